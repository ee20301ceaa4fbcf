using BenchmarkDotNet.Attributes;
using Engine;

namespace DataBench;

/// <summary>
/// The cost of a save: building the file's text of a record with 50 bag entries (plain and enciphered), a
/// whole save with its flush to the disk and the replacing rename, and the autosave's "changed since the
/// last save" test on records of 50 and 100 000 entries.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private PlayerData record;
    private HeadlessHost host;
    private DataMgr manager;
    private string folder;

    [Params(50, 100_000)]
    public int Entries;

    [GlobalSetup]
    public void Setup()
    {
        record = Records.WithBag(Entries);
        folder = Path.Combine(Path.GetTempPath(), "databench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppInfo.SetDataFolder(folder);
        host = new HeadlessHost();
        ConfigInfoMgr.Instance.Init();
        manager = DataMgr.Instance;
        manager.isEncrypt = false;
        // Init makes the save's store; the record is then replaced by the bench's own.
        manager.Init();
        manager.mPlayerData = Records.WithBag(Entries);
        CheckEachCaseWorks();
    }

    // Once before timing: the texts read back as the record, the save reaches the file, and the test
    // tells a saved record from a changed one.
    private void CheckEachCaseWorks()
    {
        foreach (bool encrypt in new[] { false, true })
        {
            var back = PlayerDataFile.Parse(PlayerDataFile.Bytes(PlayerDataFile.ToText(record, encrypt)), out string fault);
            if (back?.bagItems.Count != Entries) throw new InvalidOperationException("the text does not read back: " + fault);
        }
        string path = DataMgr.SavePath;
        if (File.Exists(path)) File.Delete(path);
        if (!manager.SaveConfig() || File.ReadAllText(path) != manager.SaveText())
            throw new InvalidOperationException("the save did not write the record");
        if (manager.HasUnsavedChanges) throw new InvalidOperationException("a record just saved counts as changed");
        manager.mPlayerData.bagItems[^1].count++;
        if (!manager.HasUnsavedChanges) throw new InvalidOperationException("a changed record counts as saved");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Drop the record first so the end of the host writes nothing more.
        manager.mPlayerData = null;
        host.Dispose();
        AppInfo.SetDataFolder(null);
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public string PlainText() => PlayerDataFile.ToText(record, encrypt: false);

    [Benchmark]
    public string EncipheredText() => PlayerDataFile.ToText(record, encrypt: true);

    [Benchmark]
    public bool SaveConfigToDisk() => manager.SaveConfig();

    [Benchmark]
    public bool HasUnsavedChanges() => manager.HasUnsavedChanges;
}

using BenchmarkDotNet.Attributes;
using Engine;

namespace DataBench;

/// <summary>
/// The cost of a save: building the file's text of a record with 50 bag entries (plain and
/// enciphered), and a whole save with its flush to the disk and the replacing rename.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private PlayerData record;
    private HeadlessHost host;
    private DataMgr manager;
    private string folder;

    [GlobalSetup]
    public void Setup()
    {
        record = Record();
        folder = Path.Combine(Path.GetTempPath(), "databench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppInfo.SetDataFolder(folder);
        host = new HeadlessHost();
        manager = DataMgr.Instance;
        manager.isEncrypt = false;
        manager.mPlayerData = Record();
        manager.SaveConfig();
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

    private static PlayerData Record()
    {
        var data = new PlayerData
        {
            version = "1.0.0",
            tongban = "1234567890",
            caifuzhi = "987654321",
            lastLogin = "1750000000000",
            bagItems = new List<BagDataItem>(),
            faQiItems = new List<FaQiDataItem>(),
        };
        for (int i = 0; i < 50; i++) data.bagItems.Add(new BagDataItem { gongpinId = "gp_" + i.ToString("00"), count = i + 1 });
        for (int i = 0; i < 5; i++) data.faQiItems.Add(new FaQiDataItem { faQiId = "fq_" + i.ToString("00"), leftPanCount = 8 - i });
        return data;
    }

    [Benchmark]
    public string PlainText() => PlayerDataFile.ToText(record, encrypt: false);

    [Benchmark]
    public string EncipheredText() => PlayerDataFile.ToText(record, encrypt: true);

    [Benchmark]
    public void SaveConfigToDisk() => manager.SaveConfig();
}

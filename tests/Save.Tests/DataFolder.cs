using Newtonsoft.Json.Linq;
using NFramework;

namespace Save.Tests;

/// <summary>A data folder of one test, with the save files in it and the ways to seed and read them.</summary>
internal sealed class DataFolder : IDisposable
{
    public const long Coins = 100_000;

    public DataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "savetest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Root { get; }

    public string Dir => Path.Combine(Root, "data");

    public string Save => Path.Combine(Dir, PlayerDataFile.FileName);

    public string Backup => Save + PlayerDataFile.BackupSuffix;

    /// <summary>A returning player's record as the game writes it: enough coins for any offering, the privacy terms accepted.</summary>
    public static string Record(long coins = Coins, string bag = "[]", long fortune = 100) =>
        $$"""{"version":"1.0.0","tongban":"{{coins}}","caifuzhi":"{{fortune}}","lastLogin":"{{Tools.GetTimeStampMilliseconds()}}","isOpenEffectMusic":false,"isOpenBgMusic":false,"isShowPrivate":false,"bagItems":{{bag}},"faQiItems":[{"faQiId":"fq_01","leftPanCount":8}]}""";

    /// <summary>
    /// Two sessions' worth of files, written by the game's own store: the backup holds
    /// <paramref name="start"/> (the save as the last session found it), the save <paramref name="current"/>,
    /// with the integrity list beside them.
    /// </summary>
    public void Generations(string start, string current, bool encrypt)
    {
        foreach (var json in new[] { start, current })
        {
            var store = new SaveStore(Save, () => DateTimeOffset.UtcNow);
            store.Load();
            store.Write(encrypt ? Tools.EncryptString(json) : json);
        }
    }

    /// <summary>The record the save file holds now, in either form.</summary>
    public PlayerData Read(string file = null)
    {
        var record = PlayerDataFile.Read(file ?? Save, out string fault);
        Assert.True(record != null, $"{file ?? Save} {fault}");
        return record;
    }

    public string[] SetAside() => Directory.GetFileSystemEntries(Dir, "*.corrupt-*").Order().ToArray();

    /// <summary>A settings file like the shipped one, with the changes given (dotted keys).</summary>
    public string Settings(params (string Key, JToken Value)[] changes)
    {
        var settings = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, DeploySettings.FileName)));
        foreach (var (key, value) in changes) settings.SelectToken(key)!.Replace(value);
        string file = Path.Combine(Root, "settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, settings.ToString());
        return file;
    }

    /// <summary>Writes a script for --script and returns its path.</summary>
    public string Script(params string[] steps)
    {
        string file = Path.Combine(Root, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(file, steps);
        return file;
    }

    public void Dispose()
    {
        try
        {
            // A test that made the folder read-only gives it back first.
            if (Directory.Exists(Dir) && !OperatingSystem.IsWindows()) File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Root, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

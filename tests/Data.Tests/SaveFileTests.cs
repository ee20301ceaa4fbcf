/*
 * Follows the player record through saving, enciphering, reading back and recovery from damaged
 * files. Start fixes the clock, initialises the configuration tables and then lets DataMgr read
 * the save, while NextRun puts a new host in place to imitate a restart after a kill. The tests
 * write or inspect the save file, its .bak copy and the .corrupt- files directly on disk. A
 * balance of 88 coins marks a new player, so other balances prove that a stored record was used.
 */
using System.Text;
using Engine;
using NFramework;

namespace Data.Tests;

public class SaveFileTests
{
    /// <summary>
    /// Milliseconds since the Unix epoch, equal to 2025-06-15 15:06:40 UTC. The name expected for a
    /// file set aside, 20250615T150640000Z, is this same instant, so the two must change together.
    /// </summary>
    private const long T0 = 1_750_000_000_000;

    private static DataMgr Start(Game game, bool encrypt = false)
    {
        DataMgr.Now = () => T0;
        ConfigInfoMgr.Instance.Init();
        var mgr = DataMgr.Instance;
        // The switch is set before Init because Init reads the save file and has to know whether
        // to decipher it.
        mgr.isEncrypt = encrypt;
        mgr.Init();
        return mgr;
    }

    /// <summary>Ends the run without any save point, as a killed process would, and starts the next one.</summary>
    private static DataMgr NextRun(Game game, bool encrypt = false)
    {
        // Only the constructor's effect is wanted: the new host takes over without the old one
        // quitting or destroying its entities, so unsaved changes are lost and DataMgr.Instance
        // starts again from disk.
        _ = new HeadlessHost();
        return Start(game, encrypt);
    }

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single braces of the JSON stay
    /// literal. The coins text goes in unchecked, which lets tests build valid JSON around a
    /// malformed amount.
    /// </summary>
    private static string Good(string coins) =>
        $$"""{"version":"1.0.0","tongban":"{{coins}}","caifuzhi":"100","lastLogin":"{{T0}}","isOpenEffectMusic":true,"isOpenBgMusic":true,"isShowPrivate":true,"bagItems":[],"faQiItems":[]}""";

    /// <summary>
    /// The wildcard after PlayerData.json also admits names with .bak in between, so a backup set
    /// aside is counted too. Sorting is needed because GetFiles promises no order.
    /// </summary>
    private static string[] SetAside(Game game) =>
        Directory.GetFiles(game.Data, "PlayerData.json*.corrupt-*").Select(Path.GetFileName).Order().ToArray();

    [Fact]
    public void TheFileIsCompactJsonWithoutAByteOrderMarkAndTheOldOneStaysAsBackup()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game);

        mgr.SaveConfig();
        string first = File.ReadAllText(game.SaveFile);
        // The purchase makes the second save differ from the first, taking coins from 88 to 78;
        // otherwise the backup check could not tell the two apart.
        mgr.BuyAProp(ConfigInfoMgr.Instance.GetGongPinById("g1"));
        mgr.SaveConfig();

        byte[] bytes = File.ReadAllBytes(game.SaveFile);
        // A UTF-8 byte order mark would put 0xEF here instead of the brace.
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal(mgr.mPlayerData.ToJson(), Encoding.UTF8.GetString(bytes));
        // Comparing the whole text fixes field order, spacing and number-as-string values, so
        // adding or reordering a field of the record changes this expectation.
        Assert.Equal(
            $$"""{"version":"{{AppInfo.Version}}","tongban":"78","caifuzhi":"100","lastLogin":"{{T0}}","isOpenEffectMusic":true,"isOpenBgMusic":true,"isShowPrivate":true,"bagItems":[{"gongpinId":"g1","count":1}],"faQiItems":[{"faQiId":"f1","leftPanCount":3},{"faQiId":"f2","leftPanCount":5}]}""",
            Encoding.UTF8.GetString(bytes));
        Assert.Equal(first, File.ReadAllText(game.SaveFile + ".bak"));
        // The exact listing also proves that saving leaves no temporary file behind.
        Assert.Equal(new[] { "PlayerData.json", "PlayerData.json.bak" }, Directory.GetFiles(game.Data).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnEncipheredFileIsBase64AndReadsBackToTheSameRecord()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game, encrypt: true);
        // These two changes make the record differ from a new player's. Without them, a failed
        // read that fell back to a new record could still pass the comparison.
        mgr.BuyAProp(ConfigInfoMgr.Instance.GetGongPinById("g2"));
        mgr.UpDateFaqiPanLeftCount("f1", -1);
        string json = mgr.mPlayerData.ToJson();

        mgr.SaveConfig();

        string text = File.ReadAllText(game.SaveFile);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", text);
        Assert.Equal(json, Tools.DecryptString(text));
        var next = NextRun(game, encrypt: true);
        Assert.Equal(json, next.mPlayerData.ToJson());
        // A fallback or a set-aside file would log a warning, so the absence of anything above
        // plain log entries confirms a direct read.
        Assert.DoesNotContain(game.Log, l => l.Kind != LogKind.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCipherSwitchComesFromTheDeploymentSettings(bool encrypt)
    {
        using var game = new Game();
        game.SmallTables();
        // The path is remembered because the settings are process-wide and have to be loaded again
        // from here when the test ends.
        string shipped = DeploySettings.Current.SourcePath;
        var settings = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(shipped));
        settings["playerData"]["isEncrypt"] = encrypt;
        string path = Path.Combine(game.Folder, "settings.json");
        File.WriteAllText(path, settings.ToString());
        try
        {
            DeploySettings.Load(path);
            DataMgr.Now = () => T0;
            // Start is not used because it assigns isEncrypt itself, which would hide the value
            // taken from the settings.
            ConfigInfoMgr.Instance.Init();
            var mgr = DataMgr.Instance;
            Assert.Equal(encrypt, mgr.isEncrypt);
            mgr.Init();
            mgr.SaveConfig();
        }
        finally
        {
            // Restoring in finally keeps a failed assertion from leaving the altered settings to
            // later tests.
            DeploySettings.Load(shipped);
        }

        string text = File.ReadAllText(game.SaveFile);
        // The plain save opens with a brace, a character that Base64 does not contain, so the
        // first character tells the two forms apart.
        Assert.Equal(encrypt, !text.StartsWith('{'));
        Assert.Equal("88", PlayerDataFile.Read(game.SaveFile, encrypt, out _).tongban);
    }

    [Fact]
    public void EverySavePointWritesAndAKilledRunLeavesTheLastSave()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game);
        game.Host.Step(0.016);
        // An ordinary frame is not a save point, so no file exists yet.
        Assert.False(File.Exists(game.SaveFile));

        mgr.UpdateTongBan(1, true);
        // The balance climbs one coin per save point: 88 to 89 is written by the quit, and 89 to
        // 90 by destroying the manager's entity in the next run.
        game.Host.RequestQuit();
        game.Host.Step(0.016);
        Assert.Contains("\"tongban\":\"89\"", File.ReadAllText(game.SaveFile));

        mgr = NextRun(game);
        Assert.Equal("89", mgr.mPlayerData.tongban);
        mgr.UpdateTongBan(1, true);
        mgr.Entity.Destroy();
        game.Host.Step(0.016);
        Assert.Contains("\"tongban\":\"90\"", File.ReadAllText(game.SaveFile));

        mgr = NextRun(game);
        // These 50 coins are never saved, so the run after the kill reads 90 and not 140.
        mgr.UpdateTongBan(50, true);
        mgr = NextRun(game);
        Assert.Equal("90", mgr.mPlayerData.tongban);
    }

    [Fact]
    public void NothingIsSavedBeforeThereIsARecord()
    {
        using var game = new Game();
        var mgr = DataMgr.Instance;

        // Init has not been called, so there is no record. An explicit save, destruction of the
        // entity and a quit are tried in turn, and none may create a file.
        mgr.SaveConfig();
        mgr.Entity.Destroy();
        game.Host.RequestQuit();
        game.Host.Step(0.016);

        Assert.Empty(Directory.GetFiles(game.Data));
    }

    /// <summary>
    /// The rows fail at different stages: parsing, an absent record, amount checks and deciphering.
    /// Amounts must be plain non-negative digits that fit a long, so 9223372036854775808, one above
    /// its maximum, is refused like '1e3' and ' 12'. A missing coins field is reported as an empty
    /// amount, and a plain file read with the cipher on counts as undecipherable.
    /// </summary>
    public static TheoryData<string, bool, string> Unreadable => new()
    {
        // file text, enciphered, what the warning says
        { "{\"tongban\":\"5\",", false, "is not readable JSON" },
        { "", false, "holds no record" },
        { "[1,2]", false, "is not readable JSON" },
        { Good("-5"), false, "coins '-5'" },
        { Good("9223372036854775808"), false, "coins '9223372036854775808'" },
        { Good("1e3"), false, "coins '1e3'" },
        { Good(" 12"), false, "coins ' 12'" },
        { Good("12").Replace("\"caifuzhi\":\"100\"", "\"caifuzhi\":\"12.5\""), false, "fortune '12.5'" },
        { Good("12").Replace("\"tongban\":\"12\",", ""), false, "coins ''" },
        { Good("12"), true, "does not decipher" },
        { "QUJDREVGR0hJSktMTU5PUA==", true, "does not decipher" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsSetAsideAndANewPlayerBegins(string text, bool encrypt, string fault)
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, text);

        var mgr = Start(game, encrypt);

        Assert.Equal(("88", 0), (mgr.mPlayerData.tongban, mgr.mPlayerData.bagItems.Count));
        var aside = SetAside(game);
        Assert.Equal(new[] { "PlayerData.json.corrupt-20250615T150640000Z" }, aside);
        // The damaged text is kept unchanged under the new name, and the next check shows that it
        // was moved, not copied.
        Assert.Equal(text, File.ReadAllText(Path.Combine(game.Data, aside[0])));
        Assert.False(File.Exists(game.SaveFile));
        Assert.Contains(game.Log, l => l.Kind == LogKind.Warning && l.Message.Contains(fault) && l.Message.Contains(aside[0]));

        mgr.SaveConfig();
        Assert.Equal("88", PlayerDataFile.Read(game.SaveFile, encrypt, out _).tongban);
        // Saving the new player's record must neither overwrite nor add to the files set aside.
        Assert.Equal(aside, SetAside(game));
    }

    [Fact]
    public void BadJsonStillLogsTheReadersTwoLines()
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, "{oops");
        game.SilenceFacade();

        Start(game);

        // Filtering on errors leaves out the warning about the file set aside, so only the JSON
        // reader's own two lines are counted, the second of them quoting the bad text.
        var errors = game.Log.Where(l => l.Kind == LogKind.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("报错,请求数据有误", errors[0]);
        Assert.Equal("jsonstr数据:{oops", errors[1]);
    }

    [Fact]
    public void AGoodBackupIsUsedWhenTheFileIsUnreadable()
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, Good("1"));
        File.WriteAllText(game.SaveFile + ".bak", Good("4321"));
        File.WriteAllBytes(game.SaveFile, new byte[] { 0x7B, 0x22, 0x74 }); // cut short, as a torn write would leave it

        var mgr = Start(game);

        Assert.Equal("4321", mgr.mPlayerData.tongban);
        Assert.Single(SetAside(game));
        Assert.Contains(game.Log, l => l.Kind == LogKind.Warning && l.Message.Contains("backup"));

        mgr.SaveConfig();
        Assert.Contains("\"tongban\":\"4321\"", File.ReadAllText(game.SaveFile));
        // The damaged file had already been moved away, so this first save must not push anything
        // into .bak; the good copy stays intact.
        Assert.Equal(Good("4321"), File.ReadAllText(game.SaveFile + ".bak"));
    }

    [Fact]
    public void ABackupAloneIsStillRead()
    {
        using var game = new Game();
        game.SmallTables();
        // No main file is written, so a missing one does not by itself mean a new player.
        File.WriteAllText(game.SaveFile + ".bak", Good("777"));

        Assert.Equal("777", Start(game).mPlayerData.tongban);
    }

    [Fact]
    public void WhenTheBackupIsUnreadableTooBothAreSetAside()
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, "garbage");
        // This backup is well-formed JSON and fails only on its coins value, so a backup passes
        // through the same amount checks. Each of the two files gives one warning.
        File.WriteAllText(game.SaveFile + ".bak", Good("x"));

        var mgr = Start(game);

        Assert.Equal("88", mgr.mPlayerData.tongban);
        Assert.Equal(2, SetAside(game).Length);
        Assert.False(File.Exists(game.SaveFile + ".bak"));
        Assert.Equal(2, game.Log.Count(l => l.Kind == LogKind.Warning));
    }
}

/*
 * Follows the player record to disk and back. Start sets the cipher switch and lets DataMgr.Init
 * read the save, SaveConfig writes it, and NextRun drops the session unsaved and loads again, so
 * the game's data folder is what carries over. Beside the save the tests watch the backup, the
 * integrity list, temporary files and unreadable saves set aside. They cover when a save happens,
 * both text forms, which damage is recognised, and how loading falls back from the save to the
 * backup and then to a new player.
 */
using System.Text;
using Engine;
using NFramework;

namespace Data.Tests;

public class SaveFileTests
{
    /// <summary>
    /// The clock stands still at the lastLogin of the fixtures, so no absence is charged and file
    /// names built from the time can be compared.
    /// </summary>
    private const long T0 = 1_750_000_000_000;

    private static DataMgr Start(Game game, bool encrypt = false, bool accepted = true)
    {
        DataMgr.Now = () => T0;
        ConfigInfoMgr.Instance.Init();
        var mgr = DataMgr.Instance;
        // Set before Init, because a file found in the other form has to count as an unsaved
        // change as soon as it is loaded.
        mgr.isEncrypt = encrypt;
        mgr.Init();
        // A player who has not accepted the privacy terms yet has nothing saved.
        if (accepted) mgr.mPlayerData.isShowPrivate = false;
        return mgr;
    }

    /// <summary>Ends the run without any save point, as a killed process would, and starts the next one.</summary>
    private static DataMgr NextRun(Game game, bool encrypt = false)
    {
        // Once this host exists, DataMgr.Instance answers with a manager that has loaded nothing,
        // so unsaved changes of the old session are lost and Init sees the disk alone.
        _ = new HeadlessHost();
        return Start(game, encrypt);
    }

    /// <summary>
    /// The bag and faQi arguments are raw JSON, so a case can plant broken lists as well as good
    /// ones.
    /// </summary>
    private static string Good(string coins, string bag = "[]", string faQi = "[]") =>
        $$"""{"version":"1.0.0","tongban":"{{coins}}","caifuzhi":"100","lastLogin":"{{T0}}","isOpenEffectMusic":true,"isOpenBgMusic":true,"isShowPrivate":false,"bagItems":{{bag}},"faQiItems":{{faQi}}}""";

    /// <summary>
    /// The star after .json lets the pattern match a set-aside backup as well as a set-aside save.
    /// </summary>
    private static string[] SetAside(Game game) =>
        Directory.GetFileSystemEntries(game.Data, "PlayerData.json*.corrupt-*").Select(Path.GetFileName).Order().ToArray();

    private static string[] Files(Game game) => Directory.GetFileSystemEntries(game.Data).Select(Path.GetFileName).Order().ToArray();

    [Fact]
    public void TheFileIsCompactJsonWithoutAByteOrderMarkAndTheBackupIsTheSaveAsTheSessionFoundIt()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game);
        mgr.SaveConfig();
        string first = File.ReadAllText(game.SaveFile);
        mgr.UpdateTongBan(1, true);
        // This replaces a save of the same session, and such a save does not become the backup.
        mgr.SaveConfig();
        Assert.False(File.Exists(game.SaveFile + ".bak"), "a new player's session has no earlier generation");

        mgr = NextRun(game);
        // Coins go from 89 to 79 here and are saved, then to 84 and are saved again.
        mgr.BuyAProp(ConfigInfoMgr.Instance.GetGongPinById("g1"));
        mgr.SaveConfig();
        mgr.UpdateTongBan(5, true);
        mgr.SaveConfig();

        // Read as bytes, because File.ReadAllText would swallow a byte order mark unnoticed.
        byte[] bytes = File.ReadAllBytes(game.SaveFile);
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal(
            $$"""{"version":"{{AppInfo.Version}}","tongban":"84","caifuzhi":"100","lastLogin":"{{T0}}","isOpenEffectMusic":true,"isOpenBgMusic":true,"isShowPrivate":false,"bagItems":[{"gongpinId":"g1","count":1}],"faQiItems":[{"faQiId":"f1","leftPanCount":3},{"faQiId":"f2","leftPanCount":5}]}""",
            Encoding.UTF8.GetString(bytes));
        // Two saves in this session, and the backup is still the save of the session before.
        Assert.NotEqual(first, File.ReadAllText(game.SaveFile + ".bak"));
        // 89 is what this session loaded; its own first save, with 79, must not have taken the
        // backup's place.
        Assert.Contains("\"tongban\":\"89\"", File.ReadAllText(game.SaveFile + ".bak"));
        // The exact list also shows that no temporary file stays behind after a successful save.
        Assert.Equal(new[] { "PlayerData.json", "PlayerData.json.bak", "PlayerData.json.sha256" }, Files(game));
        Assert.Contains(game.Log, l => l.Message.StartsWith("存档成功 ") && l.Message.EndsWith("铜板 84, 财运值 100, 背包 1"));
    }

    [Fact]
    public void AnEncipheredFileIsBase64AndReadsBackToTheSameRecord()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game, encrypt: true);
        mgr.BuyAProp(ConfigInfoMgr.Instance.GetGongPinById("g2"));
        mgr.UpDateFaqiPanLeftCount("f1", -1);
        // The clock does not move between the sessions, so lastLogin stays the same and the whole
        // text can be compared after reloading.
        string json = mgr.mPlayerData.ToJson();

        mgr.SaveConfig();

        string text = File.ReadAllText(game.SaveFile);
        Assert.Matches("^[A-Za-z0-9+/]+={0,2}$", text);
        Assert.Equal(json, Tools.DecryptString(text));
        var next = NextRun(game, encrypt: true);
        Assert.Equal(json, next.mPlayerData.ToJson());
        // A save in the configured form that its integrity list names must load without warning or
        // error.
        Assert.DoesNotContain(game.Log, l => l.Kind != LogKind.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCipherSwitchAndTheAutosaveIntervalComeFromTheDeploymentSettings(bool encrypt)
    {
        using var game = new Game();
        game.SmallTables();
        // Kept for the finally block: the current settings are shared, and the altered interval
        // and cipher switch would otherwise reach later tests.
        string shipped = DeploySettings.Current.SourcePath;
        var settings = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(shipped));
        Assert.Equal(30.0, (double)settings["playerData"]["autoSaveSeconds"]);
        settings["playerData"]["isEncrypt"] = encrypt;
        settings["playerData"]["autoSaveSeconds"] = 7.5;
        string path = Path.Combine(game.Folder, "settings.json");
        File.WriteAllText(path, settings.ToString());
        try
        {
            // Loaded before the manager is first asked for; both values are expected on it before
            // Init runs.
            DeploySettings.Load(path);
            DataMgr.Now = () => T0;
            ConfigInfoMgr.Instance.Init();
            var mgr = DataMgr.Instance;
            Assert.Equal((encrypt, 7.5), (mgr.isEncrypt, mgr.autoSaveSeconds));
            mgr.Init();
            mgr.mPlayerData.isShowPrivate = false;
            mgr.SaveConfig();
        }
        finally
        {
            DeploySettings.Load(shipped);
        }

        string text = File.ReadAllText(game.SaveFile);
        // Base64 has no brace, so the first character tells the two forms apart.
        // PlayerDataFile.Read, below, is not told which form it gets.
        Assert.Equal(encrypt, !text.StartsWith('{'));
        Assert.Equal("88", PlayerDataFile.Read(game.SaveFile, out _).tongban);
    }

    [Fact]
    public void EveryWayOutSavesOnceAndAKilledRunLeavesTheLastSave()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game);
        mgr.UpdateTongBan(1, true);
        game.Host.RequestQuit();
        game.Host.Step(0.016);
        Assert.Contains("\"tongban\":\"89\"", File.ReadAllText(game.SaveFile));
        // Quitting has already saved, so destroying the entity afterwards must not write again:
        // the log may hold a single success line.
        mgr.Entity.Destroy();
        game.Host.Step(0.016);
        Assert.Single(game.Log, l => l.Message.StartsWith("存档成功 "));

        mgr = NextRun(game);
        Assert.Equal("89", mgr.mPlayerData.tongban);
        mgr.UpdateTongBan(1, true);
        // Without a quit, destroying the manager's entity is a save point of its own: 89 + 1 = 90.
        mgr.Entity.Destroy();
        game.Host.Step(0.016);
        Assert.Contains("\"tongban\":\"90\"", File.ReadAllText(game.SaveFile));

        mgr = NextRun(game);
        mgr.UpdateTongBan(50, true);
        // The 50 coins are still unsaved when the session is dropped, so the next one finds 90,
        // not 140.
        mgr = NextRun(game);
        Assert.Equal("90", mgr.mPlayerData.tongban);
    }

    [Fact]
    public void ThePlayerRecordIsSavedEveryIntervalWhileChangedAndWhenTheWindowGoesToTheBackground()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game);
        mgr.autoSaveSeconds = 30;
        // Quarter-second frames are finer than the margins around the 30-second interval: 29
        // seconds fall short of it and 30.5 are past it.
        game.Host.FrameSeconds = 0.25;
        game.Host.Advance(29);
        Assert.False(File.Exists(game.SaveFile));
        game.Host.Advance(1.5);
        Assert.True(File.Exists(game.SaveFile), "the new record is a change");

        mgr.UpdateTongBan(7, true);
        // This reaches 59.5 seconds, short of the second interval's end, so the file still has 88.
        // The next 1.5 seconds pass it and write 88 + 7 = 95.
        game.Host.Advance(29);
        Assert.Contains("\"tongban\":\"88\"", File.ReadAllText(game.SaveFile));
        game.Host.Advance(1.5);
        Assert.Contains("\"tongban\":\"95\"", File.ReadAllText(game.SaveFile));

        // Nothing changed: the intervals pass without a write.
        game.Host.Advance(65);
        Assert.Equal(2, game.Log.Count(l => l.Message.StartsWith("存档成功 ")));

        mgr.UpdateTongBan(1, true);
        // Losing focus saves at once, without waiting for the interval or even for a frame.
        game.Host.ReportFocus(false);
        Assert.Contains("\"tongban\":\"96\"", File.ReadAllText(game.SaveFile));
        game.Host.ReportFocus(true);
        // Going to the background again with nothing changed writes nothing, so the count stays at
        // three.
        game.Host.ReportFocus(false);
        Assert.Equal(3, game.Log.Count(l => l.Message.StartsWith("存档成功 ")));
    }

    [Fact]
    public void NothingIsSavedBeforeTheRecordExistsOrThePrivacyTermsAreAccepted()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = DataMgr.Instance;
        // Init has not run, so there is no record. The result is still true: having nothing to
        // save is no failure, unlike a write that went wrong, which gives false.
        Assert.True(mgr.SaveConfig());
        mgr = Start(game, accepted: false);
        // Makes a real change, so it is the unaccepted terms that hold the save back and not a
        // lack of anything to write.
        mgr.UpdateTongBan(5, true);

        Assert.True(mgr.SaveConfig());
        // Losing focus, letting 40 seconds pass (the shipped interval is 30) and quitting are save
        // points for an accepted player. Here the folder must stay empty, without even a temporary
        // file.
        game.Host.ReportFocus(false);
        game.Host.Advance(40);
        game.Host.RequestQuit();
        game.Host.Step(0.016);

        Assert.Empty(Directory.GetFileSystemEntries(game.Data));
    }

    /// <summary>
    /// Coins and fortune are stored as text and must be plain digits from 0 to 9223372036854775807.
    /// One above that, a minus sign, an exponent, a leading space and a fraction are faults, and a
    /// missing field is reported as an empty value.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        // file text, what the warning says
        { "{\"tongban\":\"5\",", "is not readable JSON" },
        { "", "holds no record" },
        { "[1,2]", "is not readable JSON" },
        { Good("-5"), "coins '-5'" },
        { Good("9223372036854775808"), "coins '9223372036854775808'" },
        { Good("1e3"), "coins '1e3'" },
        { Good(" 12"), "coins ' 12'" },
        { Good("12").Replace("\"caifuzhi\":\"100\"", "\"caifuzhi\":\"12.5\""), "fortune '12.5'" },
        { Good("12").Replace("\"tongban\":\"12\",", ""), "coins ''" },
        { "QUJDREVGR0hJSktMTU5PUA==", "does not decipher" },
        { "not base64 at all!", "does not decipher" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsSetAsideAndANewPlayerBegins(string text, string fault)
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, text);

        var mgr = Start(game);

        Assert.Equal(("88", 0), (mgr.mPlayerData.tongban, mgr.mPlayerData.bagItems.Count));
        var aside = SetAside(game);
        // The suffix is the test clock in UTC down to the millisecond, which is why the exact name
        // can be expected.
        Assert.Equal(new[] { "PlayerData.json.corrupt-20250615T150640000Z" }, aside);
        Assert.Equal(text, File.ReadAllText(Path.Combine(game.Data, aside[0])));
        // The file is moved rather than copied, which frees the name for the new player's first
        // save.
        Assert.False(File.Exists(game.SaveFile));
        Assert.Contains(game.Log, l => l.Kind == LogKind.Warning && l.Message.Contains(fault) && l.Message.Contains(aside[0]));

        // Saving then works as in a first run and leaves the set-aside file untouched.
        mgr.SaveConfig();
        Assert.Equal("88", PlayerDataFile.Read(game.SaveFile, out _).tongban);
        Assert.Equal(aside, SetAside(game));
    }

    [Fact]
    public void BadJsonStillLogsTheReadersTwoLinesAndALongTextOnlyItsStart()
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, "{oops");
        // The reader's two error lines must reach the engine's log even with the facade silent.
        game.SilenceFacade();
        Start(game);
        var errors = game.Log.Where(l => l.Kind == LogKind.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("报错,请求数据有误", errors[0]);
        Assert.Equal("jsonstr数据:{oops", errors[1]);

        // 12 characters before the sevens and 5000 sevens make 5012. The log keeps the first 200
        // and states the full length, so a large broken save does not flood it.
        string broken = "{\"tongban\":\"" + new string('7', 5000);
        File.WriteAllText(game.SaveFile, broken);
        NextRun(game);
        string echoed = game.Log.Last(l => l.Message.StartsWith("jsonstr数据:")).Message;
        Assert.Equal("jsonstr数据:" + broken[..200] + "…(5012 characters)", echoed);
    }

    /// <summary>
    /// Parsing is not enough: both lists must be present, and their entries must be objects with a
    /// non-empty id and an integer count. Entries are counted from 0, and a count in quotes is
    /// refused. The last case spells its key faqiid and is faulted for the missing leftPanCount
    /// instead, so the letter case of that key does not matter.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        // a record that reads as JSON but is not whole, what the warning says
        { Good("5").Replace("\"bagItems\"", "\"bagItemz\""), "has no list 'bagItems'" },
        { Good("5").Replace("\"faQiItems\"", "\"fa#iItems\""), "has no list 'faQiItems'" },
        { Good("5").Replace("\"bagItems\":[]", "\"bagItems\":{}"), "is not readable JSON" },
        { Good("5", bag: """[{"count":2}]"""), "entry 0 of 'bagItems' without its 'gongpinId'" },
        { Good("5", bag: """[{"gongpinId":"g1","count":1},{"gongpinId":"","count":1}]"""), "entry 1 of 'bagItems' without its 'gongpinId'" },
        { Good("5", bag: """[{"gongpinId":"g1"}]"""), "entry 0 of 'bagItems' without a whole-number 'count'" },
        { Good("5", bag: """[{"gongpinId":"g1","count":"2"}]"""), "entry 0 of 'bagItems' without a whole-number 'count'" },
        { Good("5", bag: "[null]"), "entry 0 of 'bagItems' that is not an object" },
        { Good("5", faQi: """[{"faQiId":"f1"}]"""), "entry 0 of 'faQiItems' without a whole-number 'leftPanCount'" },
        { Good("5", faQi: """[{"faqiid":"f1"}]"""), "entry 0 of 'faQiItems' without a whole-number 'leftPanCount'" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ARecordThatIsNotWholeIsSetAsideAndTheBackupOfTheSessionsStartIsRead(string damaged, string fault)
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, Good("4321", bag: """[{"gongpinId":"g2","count":3}]"""));
        var mgr = Start(game);
        mgr.UpdateTongBan(1, true);
        mgr.SaveConfig();
        // By now the save holds 4322 coins and the backup the 4321 this session began with.
        // Damaging the save sends the next run to the backup, which loses the one coin earned
        // since but keeps the bag.
        File.WriteAllText(game.SaveFile, damaged);

        mgr = NextRun(game);

        Assert.Equal(("4321", 3), (mgr.mPlayerData.tongban, mgr.mPlayerData.bagItems.Single().count));
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(game.Data, SetAside(game).Single())));
        Assert.Contains(game.Log, l => l.Kind == LogKind.Warning && l.Message.Contains(fault));
        Assert.Contains(game.Log, l => l.Kind == LogKind.Warning && l.Message.Contains("backup"));
        // The backup stays the session's start: it is not rewritten when it was what the session read.
        string backup = File.ReadAllText(game.SaveFile + ".bak");
        mgr.SaveConfig();
        Assert.Equal(backup, File.ReadAllText(game.SaveFile + ".bak"));
        // The damaged file was moved away, so this save puts the restored record under the main
        // name again.
        Assert.Contains("\"tongban\":\"4321\"", File.ReadAllText(game.SaveFile));
    }

    /// <summary>
    /// The setting decides how a save is written, not what can be read, so progress survives a
    /// switch of the cipher in either direction.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ASaveInTheOtherFormIsReadAndWrittenBackInTheConfiguredForm(bool writtenEnciphered, bool configuredEnciphered)
    {
        using var game = new Game();
        game.SmallTables();
        string json = Good("777", bag: """[{"gongpinId":"g1","count":2}]""");
        File.WriteAllText(game.SaveFile, writtenEnciphered ? Tools.EncryptString(json) : json);

        var mgr = Start(game, encrypt: configuredEnciphered);
        Assert.Equal(("777", 2), (mgr.mPlayerData.tongban, mgr.mPlayerData.bagItems[0].count));
        // The differing form itself counts as an unsaved change, so the quit below rewrites the
        // file although the player did nothing.
        Assert.True(mgr.HasUnsavedChanges);
        game.Host.RequestQuit();
        game.Host.Step(0.016);

        string text = File.ReadAllText(game.SaveFile);
        Assert.Equal(configuredEnciphered, !text.StartsWith('{'));
        Assert.Contains("\"tongban\":\"777\"", configuredEnciphered ? Tools.DecryptString(text) : text);
        Assert.Empty(SetAside(game));
    }

    [Fact]
    public void AnEncipheredSaveIsReadWithOrWithoutItsIntegrityListAndOneMissingFromTheListIsAddedToIt()
    {
        using var game = new Game();
        game.SmallTables();
        // Written before lists were kept: no list beside it.
        File.WriteAllText(game.SaveFile, Tools.EncryptString(Good("600")));
        // The missing list does not stop the load; the save that follows creates it.
        var mgr = Start(game, encrypt: true);
        Assert.Equal("600", mgr.mPlayerData.tongban);
        mgr.UpdateTongBan(1, true);
        mgr.SaveConfig();
        // The new save, and the one it replaced, which is also the backup.
        string list = game.SaveFile + ".sha256";
        Assert.Equal(2, File.ReadAllLines(list).Length);

        // A save copied back by hand: it deciphers into a whole record, which the list does not name.
        string copied = Tools.EncryptString(Good("999999"));
        File.WriteAllText(game.SaveFile, copied);
        mgr = NextRun(game, encrypt: true);

        // A save the list does not name is loaded and not set aside. The mismatch shows as a
        // warning, and the list is brought up to date.
        Assert.Equal("999999", mgr.mPlayerData.tongban);
        Assert.Empty(SetAside(game));
        Assert.Contains(game.Log, l => l.Kind == LogKind.Warning && l.Message.Contains("is not in the integrity list") && l.Message.Contains("written anew"));
        var listed = File.ReadAllLines(list);
        // The two earlier digests stay and the copied save's is added, 2 + 1 = 3. The digest is
        // taken over the enciphered text as it stands in the file, not over the JSON inside.
        Assert.Equal(3, listed.Length);
        Assert.Contains(SaveIntegrity.Digest(PlayerDataFile.Bytes(copied)), listed);
    }

    [Fact]
    public void WithNoSaveFileANewPlayerBeginsAndTheBackupBesideItIsLeftAlone()
    {
        using var game = new Game();
        game.SmallTables();
        // The backup serves when a save exists but cannot be used. With no save at all its 777
        // coins are passed over and the player starts with 88.
        File.WriteAllText(game.SaveFile + ".bak", Good("777"));

        var mgr = Start(game);
        Assert.Equal("88", mgr.mPlayerData.tongban);
        mgr.SaveConfig();

        // This session found no save, so it has no earlier generation to back up and must not
        // overwrite the one lying there.
        Assert.Equal(Good("777"), File.ReadAllText(game.SaveFile + ".bak"));
        Assert.DoesNotContain(game.Log, l => l.Kind == LogKind.Warning);
    }

    [Fact]
    public void WhenTheBackupIsUnreadableTooBothAreSetAsideAndThePlayerIsTold()
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, "garbage");
        // This backup parses as JSON, but its coins are 'x', so it fails the same check a save has
        // to pass.
        File.WriteAllText(game.SaveFile + ".bak", Good("x"));

        var mgr = Start(game);
        mgr.ShowLoadNotice();

        Assert.Equal("88", mgr.mPlayerData.tongban);
        Assert.Equal(2, SetAside(game).Length);
        Assert.False(File.Exists(game.SaveFile + ".bak"));
        Assert.Equal(2, game.Log.Count(l => l.Kind == LogKind.Warning));
        // The wording differs from the notice for a save restored from its backup, so the player
        // learns that the progress was not recovered.
        Assert.Equal("存档无法读取，已另存备查；开始新的游戏", Tips.Last(game));
    }

    [Fact]
    public void ASaveThatIsAFolderOrADanglingLinkIsSetAside()
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile + ".bak", Good("55"));
        // File.Exists is false for a folder, so a check with it alone would take this for a first
        // run and pass over the backup. The folder has to count as an unusable save instead: it is
        // set aside and the backup's 55 coins are read.
        Directory.CreateDirectory(game.SaveFile);
        var mgr = Start(game);
        Assert.Equal("55", mgr.mPlayerData.tongban);
        Assert.Contains(game.Log, l => l.Message.Contains("is not a regular file (a folder)"));

        // Setting the folder aside has freed the name, so a link can take its place; its target
        // does not exist.
        File.CreateSymbolicLink(game.SaveFile, Path.Combine(game.Folder, "nowhere"));
        mgr = NextRun(game);
        mgr.ShowLoadNotice();
        Assert.Equal("55", mgr.mPlayerData.tongban);
        // The clock read the same both times, so the second entry needs a name of its own and must
        // not replace the first.
        Assert.Equal(2, SetAside(game).Length);
        Assert.Equal("存档无法读取，已从备份恢复（原存档已另存）", Tips.Last(game));
    }

    /// <summary>
    /// Names beside the save file that a save has to write to. A folder under one of them makes
    /// that write fail without any change of file permissions.
    /// </summary>
    public static TheoryData<string> InTheWay => new() { ".tmp", ".bak", ".sha256", ".bak.tmp" };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void AFolderInTheWayFailsTheSaveLoudlyAndLeavesTheFileAsItWasUntilARetryWorks(string suffix)
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, Good("100"));
        var mgr = Start(game);
        mgr.UpdateTongBan(23, true);
        // Placed after Start, so that loading is untouched and the save alone meets the obstacle.
        Directory.CreateDirectory(game.SaveFile + suffix);

        // The failure comes back as false and not as an exception.
        Assert.False(mgr.SaveConfig());

        Assert.Equal(Good("100"), File.ReadAllText(game.SaveFile));
        // The change must stay marked as unsaved so that a later save point tries again; clearing
        // the mark here would lose the 23 coins.
        Assert.True(mgr.HasUnsavedChanges);
        // Single also demands that one failed save logs exactly one error.
        var error = game.Log.Single(l => l.Kind == LogKind.Error).Message;
        Assert.StartsWith("存档失败: " + game.SaveFile, error);
        Directory.Delete(game.SaveFile + suffix);
        Assert.True(mgr.SaveConfig());
        Assert.Contains("\"tongban\":\"123\"", File.ReadAllText(game.SaveFile));
        // The failed attempt must not spoil the backup: after the retry it is still the save as
        // the session found it.
        Assert.Equal(Good("100"), File.ReadAllText(game.SaveFile + ".bak"));
    }
}

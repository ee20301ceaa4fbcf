/*
 * Writes a hand-made save next to the fixture's tables, starts DataMgr on it and checks how the
 * bag and instrument lists come out. Load puts the tables and the save file in place before
 * DataMgr.Init runs. The theory compares the resulting lists as text, while the two facts go on to
 * rub, save and buy. DataMgr and ConfigInfoMgr are reached through shared instances, so each test
 * sets them up again inside its own Game.
 */
using NFramework;

namespace Data.Tests;

/// <summary>A record saved under other tables, loaded under the fixture's (offerings g1, g2; instruments f1 with 3, f2 with 5).</summary>
public class TableChangeTests
{
    /// <summary>
    /// Both lists are raw JSON pasted in without quotes, so "null" gives a JSON null rather than an
    /// empty list.
    /// </summary>
    private static DataMgr Load(Game game, string bag, string faQis)
    {
        game.SmallTables();
        ConfigInfoMgr.Instance.Init();
        // In a $$ string single braces are literal JSON and only double braces insert a value. The
        // file must exist before Init below, which loads it.
        File.WriteAllText(game.SaveFile,
            $$"""{"version":"0.9","tongban":"88","caifuzhi":"100","lastLogin":"{{Tools.GetTimeStampMilliseconds()}}","isShowPrivate":false,"bagItems":{{bag}},"faQiItems":{{faQis}}}""");
        var mgr = DataMgr.Instance;
        mgr.Init();
        return mgr;
    }

    /// <summary>
    /// The counts 1 and 0 differ from the tables' 3 and 5, so a load that refilled known
    /// instruments would show.
    /// </summary>
    private const string BothInstruments = """[{"faQiId":"f1","leftPanCount":1},{"faQiId":"f2","leftPanCount":0}]""";

    /// <summary>
    /// Repeated ids join at the place of the first: g2 with 2 and 3 becomes g2:5, ahead of g1. The
    /// sum stops at int.MaxValue, since 2147483600 + 100 would overflow. A missing instrument is
    /// appended with its table count.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Records => new()
    {
        // case, saved bag, saved instruments, bag after loading, instruments after loading
        { "instrument added", "[]", """[{"faQiId":"f1","leftPanCount":1}]""", "", "f1:1 f2:5" },
        { "no instruments yet", "[]", "[]", "", "f1:3 f2:5" },
        { "rows removed", """[{"gongpinId":"g9","count":2},{"gongpinId":"g1","count":1}]""", """[{"faQiId":"f9","leftPanCount":4},{"faQiId":"f1","leftPanCount":0}]""",
            "g9:2 g1:1", "f9:4 f1:0 f2:5" },
        { "count 0 and below", """[{"gongpinId":"g1","count":0},{"gongpinId":"g2","count":-3},{"gongpinId":"g9","count":0}]""", BothInstruments, "", "f1:1 f2:0" },
        { "repeated id", """[{"gongpinId":"g2","count":2},{"gongpinId":"g1","count":1},{"gongpinId":"g2","count":3}]""", BothInstruments, "g2:5 g1:1", "f1:1 f2:0" },
        { "repeated id past the maximum", """[{"gongpinId":"g1","count":2147483600},{"gongpinId":"g1","count":100}]""", BothInstruments, "g1:2147483647", "f1:1 f2:0" },
        { "repeated id after a count of 0", """[{"gongpinId":"g1","count":0},{"gongpinId":"g1","count":4}]""", BothInstruments, "g1:4", "f1:1 f2:0" },
        // A record without one of its lists is damage: with no backup the player starts anew.
        { "instruments key missing", "[]", "null", "", "f1:3 f2:5" },
        { "bag key missing", "null", BothInstruments, "", "f1:3 f2:5" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ALoadedRecordIsBroughtInLineWithTheTables(string @case, string bag, string faQis, string bagAfter, string faQisAfter)
    {
        using var game = new Game();
        game.SilenceFacade();

        var record = Load(game, bag, faQis).mPlayerData;

        // Comparing joined text checks order as well as counts, and Assert.True lets a failure
        // name its case.
        Assert.True(bagAfter == string.Join(" ", record.bagItems.Select(b => $"{b.gongpinId}:{b.count}")), @case);
        Assert.True(faQisAfter == string.Join(" ", record.faQiItems.Select(f => $"{f.faQiId}:{f.leftPanCount}")), @case);
    }

    [Fact]
    public void AnAddedInstrumentCanBeRubbedAndRestoredAndEntriesWithoutRowsReachTheSaveFile()
    {
        using var game = new Game();
        var mgr = Load(game, """[{"gongpinId":"g9","count":2}]""", """[{"faQiId":"f9","leftPanCount":4},{"faQiId":"f1","leftPanCount":1}]""");

        // The save has no f2, so loading added it with 5 and one rub leaves 4. Restoring 5 then
        // gives 9: the table's 5 is a starting count, not a cap.
        mgr.UpDateFaqiPanLeftCount("f2", -1);
        Assert.Equal(4, mgr.GetFaQiPanLeftById("f2"));
        mgr.UpDateFaqiPanLeftCount("f2", 5);
        Assert.Equal(9, mgr.GetFaQiPanLeftById("f2"));

        mgr.SaveConfig();
        var saved = File.ReadAllText(game.SaveFile).ToObj<PlayerData>();
        Assert.Equal(new[] { ("g9", 2) }, saved.bagItems.Select(b => (b.gongpinId, b.count)));
        Assert.Equal(new[] { ("f9", 4), ("f1", 1), ("f2", 9) }, saved.faQiItems.Select(f => (f.faQiId, f.leftPanCount)));
    }

    [Fact]
    public void BuyingAnOfferingHeldAtTheMaximumCountKeepsTheMaximum()
    {
        using var game = new Game();
        var mgr = Load(game, """[{"gongpinId":"g1","count":2147483647}]""", BothInstruments);

        mgr.BuyAProp(ConfigInfoMgr.Instance.GetGongPinById("g1"));

        Assert.Equal(int.MaxValue, mgr.mPlayerData.bagItems.Single().count);
        // The purchase is still charged when the count cannot rise: 88 coins less a price of 10.
        Assert.Equal("78", mgr.mPlayerData.tongban);
    }
}

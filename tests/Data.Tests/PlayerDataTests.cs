/*
 * Checks what DataMgr does with the player record in memory: how Init makes or loads it, what an
 * absence costs, and how coins, fortune, bag and instrument counts change. The tests go through
 * Start, which fixes the clock, loads the tables and puts a save in place before DataMgr.Init
 * needs them. Updates show in the record at once, while the host is stepped before change events
 * are counted. Where Changes is opened matters: before Start it also counts events raised by
 * loading, after it just those of the calls under test.
 */
using System.Text;
using Engine;
using NFramework;

namespace Data.Tests;

public class PlayerDataTests
{
    private const long T0 = 1_750_000_000_000;
    /// <summary>
    /// Times are Unix milliseconds, so a day is 24 * 3600 * 1000.
    /// </summary>
    private const long Day = 86_400_000;

    /// <summary>Tables read, the clock at <paramref name="now"/>, and a save file when given.</summary>
    private static DataMgr Start(Game game, long now = T0, string saveText = null)
    {
        // DataMgr.Init compares this clock with the save's lastLogin and takes a new player's
        // instruments from the tables, so both are set up first. Without a save text no file is
        // written, which makes a first run.
        DataMgr.Now = () => now;
        ConfigInfoMgr.Instance.Init();
        if (saveText != null) File.WriteAllText(game.SaveFile, saveText);
        var mgr = DataMgr.Instance;
        mgr.Init();
        return mgr;
    }

    /// <summary>
    /// The single instrument and the switched-off music set this record apart from a new player's.
    /// </summary>
    private static string Record(string coins = "88", string fortune = "100", string lastLogin = "1750000000000", string bag = "[]") =>
        $$"""{"version":"0.9","tongban":"{{coins}}","caifuzhi":"{{fortune}}","lastLogin":"{{lastLogin}}","isOpenEffectMusic":true,"isOpenBgMusic":false,"isShowPrivate":false,"bagItems":{{bag}},"faQiItems":[{"faQiId":"f1","leftPanCount":1}]}""";

    [Fact]
    public void AFirstRunMakesANewPlayerFromTheInstrumentTable()
    {
        using var game = new Game();
        game.SmallTables();
        using var changes = new Changes();

        var mgr = Start(game);

        var p = mgr.mPlayerData;
        Assert.Equal((AppInfo.Version, "88", "100", T0.ToString()), (p.version, p.tongban, p.caifuzhi, p.lastLogin));
        Assert.True(p.isOpenBgMusic && p.isOpenEffectMusic && p.isShowPrivate);
        Assert.Empty(p.bagItems);
        // The starting counts are the DayLimit values of the fixture table, in file order.
        Assert.Equal(new[] { ("f1", 3), ("f2", 5) }, p.faQiItems.Select(f => (f.faQiId, f.leftPanCount)));
        Assert.Equal("", mgr.dayLog);
        Assert.False(File.Exists(game.SaveFile), "Init does not save");
        // A queued event would arrive during this step, so the 0 below means that making a new
        // player raises none.
        game.Host.Step(0.016);
        Assert.Equal(0, changes.Count);
        Assert.Equal("DataMgr", mgr.Entity.Name);
    }

    /// <summary>
    /// A whole day away costs 20, but the absence must exceed one day: exactly 86400000 ms costs
    /// nothing, one millisecond more costs 20. Part days are dropped, so 3 days and 5 hours cost 3
    /// * 20 = 60. A clock that went back charges nothing.
    /// </summary>
    public static TheoryData<long, string, string, string> Absences => new()
    {
        // time away, fortune before, fortune after, the day log
        { Day, "100", "100", "" },
        { Day + 1, "100", "80", "1天未登录,财富值减少20" },
        { 3 * Day + 5 * 3_600_000, "500", "440", "3天未登录,财富值减少60" },
        { -5000, "100", "100", "" },
        // The fortune stops at 0; the message names what was taken.
        { 10 * Day, "50", "0", "10天未登录,财富值减少50" },
        { 3 * Day, "50", "0", "3天未登录,财富值减少50" },
        { 3 * Day, "60", "0", "3天未登录,财富值减少60" },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void WholeDaysAwayAreCharged(long away, string before, string after, string dayLog)
    {
        using var game = new Game();
        game.SmallTables();
        game.SilenceFacade();
        using var changes = new Changes();

        var mgr = Start(game, T0 + away, Record(fortune: before, lastLogin: T0.ToString()));

        Assert.Equal(after, mgr.mPlayerData.caifuzhi);
        Assert.Equal(dayLog, mgr.dayLog);
        // The stamp moves to now even when nothing was charged, so the same absence is not counted
        // again at the next start.
        Assert.Equal((T0 + away).ToString(), mgr.mPlayerData.lastLogin);
        Assert.Equal("88", mgr.mPlayerData.tongban);
        Assert.Equal("0.9", mgr.mPlayerData.version);
        Assert.Equal(dayLog != "", game.Log.Any(l => l.Kind == LogKind.Log && l.Message == dayLog));
        game.Host.Step(0.016);
        // A charge raises one event; a new lastLogin alone raises none.
        Assert.Equal(dayLog == "" ? 0 : 1, changes.Count);
    }

    /// <summary>
    /// A word, a fraction, an empty text and a number above the 64-bit range. Thirty days have
    /// passed, so taking such a stamp for 0 would eat the whole fortune; the unchanged 100 shows it
    /// does not count as a time.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("17500000.5")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    public void ALastLoginThatIsNoTimeStampChargesNothingAndBecomesNow(string lastLogin)
    {
        using var game = new Game();
        game.SmallTables();

        var mgr = Start(game, T0 + 30 * Day, Record(lastLogin: lastLogin));

        Assert.Equal("100", mgr.mPlayerData.caifuzhi);
        Assert.Equal("", mgr.dayLog);
        Assert.Equal((T0 + 30 * Day).ToString(), mgr.mPlayerData.lastLogin);
    }

    [Fact]
    public void AStampFarInThePastChargesWithoutWrapping()
    {
        using var game = new Game();
        game.SmallTables();

        // The span is 9223372036854775807 / 86400000 = 106751991167 whole days, costing
        // 2135039823340. Neither number fits 32 bits, so a narrower type in the calculation would
        // give a wrong charge.
        var mgr = Start(game, long.MaxValue, Record(fortune: "9223372036854775807", lastLogin: "0"));

        long days = long.MaxValue / Day;
        Assert.Equal($"{days}天未登录,财富值减少{days * 20}", mgr.dayLog);
        Assert.Equal((9223372036854775807UL - (ulong)days * 20).ToString(), mgr.mPlayerData.caifuzhi);
    }

    [Fact]
    public void CoinsAndFortuneStayBetweenZeroAndTheSigned64BitMaximum()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game);
        using var changes = new Changes();

        // 88 - 89, and below it 100 less the unsigned maximum, must stop at 0 instead of wrapping
        // round to a huge value.
        mgr.UpdateTongBan(89, false);
        mgr.UpdateCaiYun(ulong.MaxValue, false);
        Assert.Equal(("0", "0"), (mgr.mPlayerData.tongban, mgr.mPlayerData.caifuzhi));
        // From 0 this reaches one below the maximum, so the 5 added next are cut to 1.
        mgr.UpdateTongBan(long.MaxValue - 1, true);
        mgr.UpdateTongBan(5, true);
        mgr.UpdateCaiYun(ulong.MaxValue, true);
        Assert.Equal(("9223372036854775807", "9223372036854775807"), (mgr.mPlayerData.tongban, mgr.mPlayerData.caifuzhi));
        mgr.UpdateTongBan(7, false);
        Assert.Equal("9223372036854775800", mgr.mPlayerData.tongban);

        game.Host.Step(0.016);
        // Six calls give six events, including those whose amount was cut.
        Assert.Equal(6, changes.Count);
        Assert.Same(mgr.mPlayerData, changes.Last);
    }

    [Fact]
    public void BuyingWithExactCoinsSpendsThemAllAndOneCoinShortChangesNothing()
    {
        using var game = new Game();
        game.SmallTables();
        // Apple costs 30, so this is the exact-price edge.
        var mgr = Start(game, saveText: Record(coins: "30"));
        var apple = ConfigInfoMgr.Instance.GetGongPinById("g2");
        using var changes = new Changes();

        mgr.BuyAProp(apple);
        game.Host.Step(0.016);

        Assert.Equal("0", mgr.mPlayerData.tongban);
        Assert.Equal(("g2", 1), (mgr.mPlayerData.bagItems.Single().gongpinId, mgr.mPlayerData.bagItems[0].count));
        Assert.Equal(2, changes.Count);
        Assert.Equal("购买成功，请在背包中查看", Tips.Last(game));

        mgr.UpdateTongBan(29, true);
        mgr.BuyAProp(apple);
        game.Host.Step(0.016);

        Assert.Equal("29", mgr.mPlayerData.tongban);
        Assert.Equal(1, mgr.mPlayerData.bagItems.Single().count);
        // Two events from the first purchase and one from UpdateTongBan; the refused purchase adds
        // none.
        Assert.Equal(3, changes.Count);
        Assert.Equal("铜板不足，请通过钱庄获取", Tips.Last(game));
    }

    [Fact]
    public void BuyingTwiceGivesOneEntryOfTwoAndTwoEventsEach()
    {
        using var game = new Game();
        game.SmallTables();
        game.SilenceFacade();
        var mgr = Start(game);
        var incense = ConfigInfoMgr.Instance.GetGongPinById("g1");
        using var changes = new Changes();

        mgr.BuyAProp(incense);
        mgr.BuyAProp(ConfigInfoMgr.Instance.GetGongPinById("g2"));
        mgr.BuyAProp(incense);
        game.Host.Step(0.016);

        Assert.Equal(new[] { ("g1", 2), ("g2", 1) }, mgr.mPlayerData.bagItems.Select(b => (b.gongpinId, b.count)));
        // 88 - 10 - 30 - 10 = 38.
        Assert.Equal("38", mgr.mPlayerData.tongban);
        Assert.Equal(6, changes.Count);
        // The logged number is that of bag entries, not of items, so the second incense leaves it
        // at 2.
        Assert.Equal(new[] { "propList.Count:1", "propList.Count:2", "propList.Count:2" },
            game.Log.Where(l => l.Message.StartsWith("propList.Count:")).Select(l => l.Message));
    }

    [Fact]
    public void BagCountsChangeOnlyForHeldOfferingsAndEntriesLeaveAtZero()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game, saveText: Record(bag: """[{"gongpinId":"g1","count":1},{"gongpinId":"g2","count":3}]"""));
        using var changes = new Changes();

        // g9 is not held and G2 differs from g2 in case, so neither call may create an entry or
        // raise an event.
        mgr.UpDateGongPinLeftCount("g9", -1);
        mgr.UpDateGongPinLeftCount("G2", -1);
        game.Host.Step(0.016);
        Assert.Equal(0, changes.Count);

        // 1 - 1 = 0 removes the entry, and g2 moves up to index 0. An index past the end gives
        // null here, whereas the table lookups throw.
        mgr.UpDateGongPinLeftCount("g1", -1);
        Assert.Equal("g2", mgr.GetBagDataByIndex(0).gongpinId);
        Assert.Null(mgr.GetBagDataByIndex(1));
        mgr.UpDateGongPinLeftCount("g2", 2);
        Assert.Equal(5, mgr.GetBagDataByIndex(0).count);
        // 5 - 9 is below zero and removes the entry just as reaching 0 does.
        mgr.UpDateGongPinLeftCount("g2", -9);
        Assert.Empty(mgr.mPlayerData.bagItems);
        Assert.Null(mgr.GetBagDataByIndex(0));
        game.Host.Step(0.016);
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void RubsChangeOnlyForInstrumentsTheRecordHolds()
    {
        using var game = new Game();
        game.SmallTables();
        var mgr = Start(game);
        using var changes = new Changes();

        Assert.Equal(0, mgr.GetFaQiPanLeftById("f9"));
        // An update does not add an instrument the record lacks. Since that one reads as 0 too, a
        // 0 alone does not tell it from a used-up one.
        mgr.UpDateFaqiPanLeftCount("f9", 4);
        Assert.Equal(0, mgr.GetFaQiPanLeftById("f9"));
        game.Host.Step(0.016);
        Assert.Equal(0, changes.Count);

        mgr.UpDateFaqiPanLeftCount("f2", -1);
        // 3 + 3 = 6 goes past the DayLimit of 3: the update does not cap the count at the table's
        // value.
        mgr.UpDateFaqiPanLeftCount("f1", 3);
        Assert.Equal((6, 4), (mgr.GetFaQiPanLeftById("f1"), mgr.GetFaQiPanLeftById("f2")));
        game.Host.Step(0.016);
        Assert.Equal(2, changes.Count);
    }
}

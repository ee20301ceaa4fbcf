/*
 * Checks that play survives a save and tables that disagree: entries without a row, a count of
 * zero, a negative bonus, an instrument the save lacks and a very large fortune. Each test shapes
 * the record before login through Shrine's callback, and some then change a loaded row's AddGD
 * before offering. An offering's gain varies by up to 9 above the table bonuses, so tests read the
 * actual amount from the log and compare the fortune with that.
 */
using System.Text.RegularExpressions;
using Engine;
using NFramework;

namespace Worship.Tests;

/// <summary>Records saved under other tables, played through the bag and the instruments.</summary>
public class TableChangeTests
{
    private static BagDataItem Entry(string id, int count) => new() { gongpinId = id, count = count };

    /// <summary>
    /// Takes the signed number at the end of the one matching log line, so "-495" stays negative.
    /// Assert.Single makes this valid only after exactly one offering in the game.
    /// </summary>
    private static long LoggedAdd(Shrine game) =>
        long.Parse(Regex.Match(Assert.Single(game.Log, l => l.Message.StartsWith("final CaiYun Add ")).Message, @"-?\d+$").Value);

    private static void SelectAllAndOffer(Shrine game)
    {
        var link = Shrine.Link<BagPanel_Link>(game.OpenBag());
        game.Click(link.Toggle_SelectAll);
        game.Click(link.Btn_Ok);
    }

    [Fact]
    public void AnEntryWhoseRowIsGoneIsNeitherShownNorOfferedAndTheOthersAre()
    {
        // The entry without a row sits between two good ones, so a list that merely cut off the
        // end or mixed up indices would show the wrong counts.
        using var game = new Shrine(r => r.bagItems.AddRange(new[] { Entry("gp_01", 1), Entry("gp_gone", 3), Entry("gp_02", 2) }));
        var bag = game.OpenBag();
        var list = Shrine.Link<BagPanel_Link>(bag).ListView_Scroll;
        Assert.Equal(2, list.ItemCount);
        Assert.Equal(new[] { "1", "2" }, new[] { 0, 1 }.Select(i => Shrine.ItemAt<BagTemplate>(list, i).count.Content));

        game.Click(Shrine.Link<BagPanel_Link>(bag).Toggle_SelectAll);
        game.Click(Shrine.Link<BagPanel_Link>(bag).Btn_Ok);

        Assert.False(bag.IsAlive, "the bag closed");
        // One offering uses up one of each selected entry: gp_01 falls from 1 to 0 and is removed,
        // gp_02 goes from 2 to 1, and gp_gone keeps its 3.
        Assert.Equal(new[] { ("gp_gone", 3), ("gp_02", 1) }, game.Record.bagItems.Select(e => (e.gongpinId, e.count)));
        long added = LoggedAdd(game);
        long bonus = new[] { "gp_01", "gp_02" }.Sum(id => long.Parse(ConfigInfoMgr.Instance.GetGongPinById(id).AddGD));
        Assert.InRange(added, bonus, bonus + 9);
        Assert.Equal(100UL + (ulong)added, game.Fortune);
    }

    [Fact]
    public void AnEntryOfCountZeroIsNeitherSelectedNorRewarded()
    {
        using var game = new Shrine(r => r.bagItems.AddRange(new[] { Entry("gp_01", 0), Entry("gp_02", 1) }));
        // A bonus this large would push the logged gain past the allowed range if the empty entry
        // were rewarded.
        ConfigInfoMgr.Instance.GetGongPinById("gp_01").AddGD = "1000";

        SelectAllAndOffer(game);

        // The zero entry is dropped from the bag as well, not left behind or taken to -1.
        Assert.Empty(game.Record.bagItems);
        long bonus = long.Parse(ConfigInfoMgr.Instance.GetGongPinById("gp_02").AddGD);
        Assert.InRange(LoggedAdd(game), bonus, bonus + 9);
    }

    /// <summary>
    /// Starting from 100, a loss of 491 to 500 must stop at 0; starting from 1000 it leaves 500 to
    /// 509.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(1000)]
    public void ANegativeBonusLowersTheFortuneButNeverBelowZero(long before)
    {
        using var game = new Shrine(r =>
        {
            r.caifuzhi = before.ToString();
            r.bagItems.Add(Entry("gp_01", 1));
        });
        ConfigInfoMgr.Instance.GetGongPinById("gp_01").AddGD = "-500";

        SelectAllAndOffer(game);

        long added = LoggedAdd(game);
        Assert.InRange(added, -500, -491);
        // The sum is clamped while still signed; casting a negative long to ulong first would give
        // a huge fortune.
        Assert.Equal((ulong)Math.Max(0, before + added), game.Fortune);
        game.Host.Advance(5.5);
        Assert.Equal(game.Record.caifuzhi, game.Main.Text_CaiYunValue.Content);
    }

    [Fact]
    public void AnInstrumentAddedToTheTableAfterTheFirstRunCanBeRubbedAndRestored()
    {
        var added = Shrine.FaQiRows[^1];
        // Removing the last row's entry makes the save look older than that row, so the game has
        // to supply the rub count itself.
        using var game = new Shrine(r => r.faQiItems.RemoveAll(e => e.faQiId == added.FaQiId));
        var panel = game.OpenFaQi();
        var list = Shrine.Link<FaQiPanel_Link>(panel).ListView_Scroll;
        // The last row must be scrolled into view first, or ItemAt returns null.
        list.ScrollToIndex(Shrine.FaQiRows.Count - 1);
        game.Host.RunFrames(1);
        var item = Shrine.ItemAt<FaQiTemplate>(list, Shrine.FaQiRows.Count - 1)
            ?? throw new InvalidOperationException("the added instrument's item is not shown");
        Assert.Equal(added.DayLimit, item.panLeft.Content);

        for (int i = 0; i < int.Parse(added.DayLimit); i++) game.Click(item.panBtn);
        // Each rub adds 10 to the starting 100, so a day limit of 5 would end at 150.
        Assert.Equal(100UL + 10UL * ulong.Parse(added.DayLimit), game.Fortune);
        Assert.True(item.adBtn.Entity.ActiveSelf);

        // The video button is tapped only once an ad has loaded, with up to 10 seconds of game
        // time for it.
        Assert.True(game.Host.RunUntil(() => ADManager.Instance.rewardAd != null, 10), "a rewarded video loads");
        game.Click(item.adBtn);
        Assert.True(game.Host.RunUntil(() => game.Tips().Contains($"恭喜您的可盘值+{added.DayLimit}"), 10));
        game.Host.RunFrames(2);
        Assert.Equal(int.Parse(added.DayLimit), DataMgr.Instance.GetFaQiPanLeftById(added.FaQiId));
        Assert.Equal(added.DayLimit, item.panLeft.Content);
    }

    [Fact]
    public void ANineteenDigitFortuneCountsOnFromWhereItStands()
    {
        // Lies 807 below the largest long. Doubles of this size are 1024 apart, so counting in
        // floating point would show 9223372036854774784, less than the start.
        const ulong start = 9_223_372_036_854_775_000;
        using var game = new Shrine(r => r.caifuzhi = start.ToString());
        Assert.Equal(start.ToString(), game.Main.Text_CaiYunValue.Content);
        var item = Shrine.ItemAt<FaQiTemplate>(Shrine.Link<FaQiPanel_Link>(game.OpenFaQi()).ListView_Scroll, 0);

        // Uses the bare click because game.Click would run two frames before the first figure is
        // recorded. The 40 steps then cover 0.8 seconds of counting.
        game.Ui.Click(item.panBtn);
        var shown = new List<ulong>();
        for (int i = 0; i < 40; i++)
        {
            game.Host.Step(0.02);
            shown.Add(ulong.Parse(game.Main.Text_CaiYunValue.Content));
        }

        Assert.All(shown, v => Assert.InRange(v, start, start + 10));
        Assert.Equal(start + 10, shown[^1]);
    }
}

/*
 * Plays the bag screen through its widgets and checks the result in the saved record, the log and
 * the main screen. A test starts its own Shrine, seeded by Bag where the player must already own
 * offerings, ticks rows in the opened bag and presses Btn_Ok. The fortune added holds a random
 * part of 0 to 9, so LoggedAdd reads the amount from the log and the test checks it against a
 * range. Prices and bonuses come from the configuration rows, while the starting 88 coins and 100
 * fortune are written as literals.
 */
using System.Text.RegularExpressions;
using Engine;
using NFramework;

namespace Worship.Tests;

public class BagTests
{
    private static BagDataItem Entry(string id, int count) => new() { gongpinId = id, count = count };

    /// <summary>
    /// Entries are appended in the order given, and the tests rely on that order when they address
    /// a list row by index.
    /// </summary>
    private static Action<PlayerData> Bag(params BagDataItem[] entries) => r => r.bagItems.AddRange(entries);

    private static ListView List(Entity bag) => Shrine.Link<BagPanel_Link>(bag).ListView_Scroll;

    private static int Price(GongPinConfig row) => int.Parse(row.Price);

    private static int Add(GongPinConfig row) => int.Parse(row.AddGD);

    // The amount the confirmation added, from its own log line.
    private static int LoggedAdd(Shrine game)
    {
        // Exactly one such line must exist, so this helper suits only a game in which Btn_Ok has
        // been confirmed once.
        var line = Assert.Single(game.Log, l => l.Message.StartsWith("final CaiYun Add ")).Message;
        // The pattern is anchored at both ends: a negative amount or trailing text leaves the
        // group empty, and int.Parse then throws.
        return int.Parse(Regex.Match(line, @"^final CaiYun Add (\d+)$").Groups[1].Value);
    }

    /// <summary>
    /// Buys one of row 0 and two of row 1, offers one of each, then watches the animation to its
    /// end.
    /// </summary>
    [Fact]
    public void TheRoadOfOneWorshipFromTheShopToTheGodsBlessing()
    {
        using var game = new Shrine();
        var shop = game.OpenShop();
        var shopList = Shrine.Link<GongPinPanel_Link>(shop).ListView_Scroll;
        game.Click(Shrine.ItemAt<GongPinTemplate>(shopList, 0).buyBtn);
        game.Click(Shrine.ItemAt<GongPinTemplate>(shopList, 1).buyBtn);
        game.Click(Shrine.ItemAt<GongPinTemplate>(shopList, 1).buyBtn);
        game.Click(Shrine.Link<GongPinPanel_Link>(shop).Btn_Close);
        game.Host.Advance(2);
        var rows = Shrine.GongPinRows;
        // The two purchases of row 1 are both charged: 88 less one price of row 0 and two of row
        // 1.
        Assert.Equal((88 - Price(rows[0]) - 2 * Price(rows[1])).ToString(), game.Main.Text_TongBanValue.Content);

        var bag = game.OpenBag();
        var list = List(bag);
        Assert.Equal(new[] { "1", "2" }, new[] { 0, 1 }.Select(i => Shrine.ItemAt<BagTemplate>(list, i).count.Content));
        game.Click(Shrine.ItemAt<BagTemplate>(list, 0).selectToggle);
        game.Click(Shrine.ItemAt<BagTemplate>(list, 1).selectToggle);
        game.Ui.Click(Shrine.Link<BagPanel_Link>(bag).Btn_Ok);

        // The incense at 1 leaves the bag; the apples go from 2 to 1.
        Assert.Equal(new[] { ("gp_02", 1) }, game.Record.bagItems.Select(e => (e.gongpinId, e.count)));
        int added = LoggedAdd(game);
        int bonus = Add(rows[0]) + Add(rows[1]);
        // Two rows are ticked, yet the upper bound is bonus + 9 and not bonus + 18, because the
        // random part is added once per confirmation.
        Assert.InRange(added, bonus, bonus + 9);
        ulong fortune = 100UL + (ulong)added;
        Assert.Equal(fortune, game.Fortune);
        Assert.False(bag.IsAlive);

        // The main screen hides its controls and pulses the god for 4.8 s while the fortune counts up.
        var hide = game.Main.Tran_Hide;
        var god = game.Main.Tran_god.GetComponent<Image>();
        var alphas = new List<float>();
        var shown = new List<ulong>();
        // The frame length equals the step below, and the loop stops at about 4.7 s, just short of
        // the end at 4.8 s, so every sample falls inside the animation.
        game.Host.FrameSeconds = 0.05;
        for (double t = 0; t < 4.7; t += 0.05)
        {
            game.Host.Step(0.05);
            Assert.False(hide.ActiveSelf, $"controls hidden at {t:0.00} s");
            alphas.Add(god.Color.A);
            shown.Add(ulong.Parse(game.Main.Text_CaiYunValue.Content));
        }
        // A value strictly between start and end proves that the number counts up instead of
        // jumping.
        Assert.Contains(shown, v => v > 100 && v < fortune);
        // Comparing the samples with their sorted copy fails if the number ever falls back.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(fortune, shown[^1]);
        Assert.True(alphas.Max() - alphas.Min() > 0.5f, "the god pulses");
        // The success tip must wait for the end of the animation; the next 0.2 s carry the clock
        // to about 4.9 s, past that end.
        Assert.Empty(game.Tips());
        game.Host.Advance(0.2);
        Assert.True(hide.ActiveSelf);
        Assert.Equal(new[] { $"膜拜成功！财运值+{added}!" }, game.Tips());
    }

    /// <summary>
    /// With no row ticked the bonus is 0, so the whole gain is the random part and may itself be 0;
    /// the entry keeps its count of 1.
    /// </summary>
    [Fact]
    public void ConfirmingWithNothingTickedAddsOnlyTheRandomAmountAndStillPlaysTheAnimation()
    {
        using var game = new Shrine(Bag(Entry("gp_01", 1)));
        var bag = game.OpenBag();
        game.Click(Shrine.Link<BagPanel_Link>(bag).Btn_Ok);

        int added = LoggedAdd(game);
        Assert.InRange(added, 0, 9);
        Assert.Equal(100UL + (ulong)added, game.Fortune);
        Assert.Equal(("gp_01", 1), (game.Record.bagItems[0].gongpinId, game.Record.bagItems[0].count));
        Assert.False(game.Main.Tran_Hide.ActiveSelf);
        game.Host.Advance(5);
        Assert.True(game.Main.Tran_Hide.ActiveSelf);
        Assert.Contains($"膜拜成功！财运值+{added}!", game.Tips());
    }

    /// <summary>
    /// Counts 1, 3 and 2 cover both outcomes of taking one: gp_01 runs out and leaves the record,
    /// the others drop to 2 and 1.
    /// </summary>
    [Fact]
    public void SelectAllThenConfirmTakesOneOfEveryEntryAndClicksOncePerToggle()
    {
        using var game = new Shrine(Bag(Entry("gp_01", 1), Entry("gp_05", 3), Entry("gp_08", 2)));
        var bag = game.OpenBag();
        var link = Shrine.Link<BagPanel_Link>(bag);
        // The counter also holds the clicks heard while the bag was opened, so only the difference
        // from here is compared.
        int clicks = game.ClicksHeard();
        game.Click(link.Toggle_SelectAll);
        var list = List(bag);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Shrine.ItemAt<BagTemplate>(list, i).selectToggle.IsOn));
        // One click comes from the select-all toggle and one from each of the three row toggles it
        // switches.
        Assert.Equal(clicks + 1 + 3, game.ClicksHeard());

        game.Click(link.Btn_Ok);
        Assert.Equal(new[] { ("gp_05", 2), ("gp_08", 1) }, game.Record.bagItems.Select(e => (e.gongpinId, e.count)));
        int bonus = new[] { "gp_01", "gp_05", "gp_08" }.Sum(id => Add(Shrine.GongPinRows.Single(r => r.GongPinId == id)));
        Assert.InRange(LoggedAdd(game), bonus, bonus + 9);
    }

    /// <summary>
    /// The second press must clear the panel's selection as well as the ticks, so the confirmation
    /// afterwards takes nothing and both entries stay.
    /// </summary>
    [Fact]
    public void UntickingAllEmptiesTheSelectionThroughTheItems()
    {
        using var game = new Shrine(Bag(Entry("gp_01", 1), Entry("gp_02", 1)));
        var bag = game.OpenBag();
        var link = Shrine.Link<BagPanel_Link>(bag);
        game.Click(link.Toggle_SelectAll);
        game.Click(link.Toggle_SelectAll);
        Assert.Empty(bag.GetComponent<BagPanel>()._bagDataItems);
        Assert.Contains(game.Log, l => l.Message == "_bagDataItems Count:0///[]");

        game.Click(link.Btn_Ok);
        Assert.Equal(2, game.Record.bagItems.Count);
    }

    /// <summary>
    /// A fresh player owns nothing: select-all has no rows to switch, and confirming still logs a
    /// gain made of the random part alone.
    /// </summary>
    [Fact]
    public void AnEmptyBagShowsAnEmptyListAndSelectAllSelectsNothing()
    {
        using var game = new Shrine();
        var bag = game.OpenBag();
        var link = Shrine.Link<BagPanel_Link>(bag);
        Assert.Equal(0, link.ListView_Scroll.ShownItemCount);
        Assert.DoesNotContain("select_Toggle", game.Ui.ShownWidgetNames());

        game.Click(link.Toggle_SelectAll);
        game.Click(link.Btn_Ok);
        Assert.Empty(game.Record.bagItems);
        Assert.InRange(LoggedAdd(game), 0, 9);
    }

    /// <summary>
    /// The list shows many rows with few item objects, so a tick must belong to the entry and not
    /// to the object that happens to display it.
    /// </summary>
    [Fact]
    public void AReusedItemShowsTheTickOfItsNewEntryAndOnlyTheTickedEntryIsOffered()
    {
        var ids = Shrine.GongPinRows.Select(r => r.GongPinId).ToArray();
        // Each count is its row index plus one, so a stale item is recognisable: row 4 must show
        // 5.
        using var game = new Shrine(Bag(ids.Select((id, i) => Entry(id, i + 1)).ToArray()));
        var bag = game.OpenBag();
        var list = List(bag);
        var first = Shrine.ItemAt<BagTemplate>(list, 0);
        game.Click(first.selectToggle);

        game.DragUp(list, 600);
        // Finds which row the object of row 0 displays now; Single fails if it shows none, which
        // would mean the drag did not reuse it.
        int row = Enumerable.Range(0, ids.Length).Single(i => ReferenceEquals(Shrine.ItemAt<BagTemplate>(list, i), first));
        Assert.True(row > 0, "the first row's item now shows another row");
        Assert.Equal((row + 1).ToString(), first.count.Content);
        Assert.Equal(Shrine.GongPinRows[row].Des, first.des.Content);
        Assert.Equal(Shrine.GongPinRows[row].Name, first.itemName.Content);
        Assert.False(first.selectToggle.IsOn, "the reused item shows an entry that was never ticked");

        game.Ui.Click(Shrine.Link<BagPanel_Link>(bag).Btn_Ok);
        // Only row 0 was ticked and it held one, so it disappears; the others keep their counts, 2
        // up to the number of rows.
        Assert.Equal(ids.Skip(1), game.Record.bagItems.Select(e => e.gongpinId));
        Assert.Equal(Enumerable.Range(2, ids.Length - 1), game.Record.bagItems.Select(e => e.count));
    }

    /// <summary>
    /// The rows ticked at first are scrolled out of view before select-all is switched off, so
    /// clearing must reach entries that no item displays any more.
    /// </summary>
    [Fact]
    public void UntickingAllAfterScrollingLeavesNothingSelected()
    {
        var ids = Shrine.GongPinRows.Select(r => r.GongPinId).ToArray();
        // With two of each, an offering wrongly taken would show as a count of 1.
        using var game = new Shrine(Bag(ids.Select(id => Entry(id, 2)).ToArray()));
        var bag = game.OpenBag();
        var link = Shrine.Link<BagPanel_Link>(bag);
        game.Click(link.Toggle_SelectAll);
        game.DragUp(link.ListView_Scroll, 2000);
        game.Click(link.Toggle_SelectAll);

        game.Ui.Click(link.Btn_Ok);
        Assert.All(game.Record.bagItems, e => Assert.Equal(2, e.count));
        Assert.InRange(LoggedAdd(game), 0, 9);
    }
}

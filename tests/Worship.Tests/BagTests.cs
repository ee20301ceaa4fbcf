using System.Text.RegularExpressions;
using Engine;
using NFramework;

namespace Worship.Tests;

public class BagTests
{
    private static BagDataItem Entry(string id, int count) => new() { gongpinId = id, count = count };

    private static Action<PlayerData> Bag(params BagDataItem[] entries) => r => r.bagItems.AddRange(entries);

    private static ListView List(Entity bag) => Shrine.Link<BagPanel_Link>(bag).ListView_Scroll;

    // The amount the confirmation added, from its own log line.
    private static int LoggedAdd(Shrine game)
    {
        var line = Assert.Single(game.Log, l => l.Message.StartsWith("final CaiYun Add ")).Message;
        return int.Parse(Regex.Match(line, @"^final CaiYun Add (\d+)$").Groups[1].Value);
    }

    private static List<(bool Show, int Add)> ListenForMainHide()
    {
        var heard = new List<(bool, int)>();
        EventDispatcher.AddEventListener<bool, int>(EventKey.OnShowMainHide, (s, a) => heard.Add((s, a)));
        return heard;
    }

    [Fact]
    public void TickingTwoOfferingsAndConfirmingConsumesOneOfEachAndAddsTheirBonusesPlusUpToNine()
    {
        using var game = new Shrine(Bag(Entry("gp_01", 1), Entry("gp_02", 2), Entry("gp_03", 4)));
        var heard = ListenForMainHide();
        var bag = game.Open(UIPanel.BagPanel);
        var list = List(bag);
        game.Click(Shrine.ItemAt<BagTemplate>(list, 0).selectToggle);
        game.Click(Shrine.ItemAt<BagTemplate>(list, 1).selectToggle);
        Assert.Equal(new[] { "gp_01", "gp_02" }, bag.GetComponent<BagPanel>()._bagDataItems.Select(e => e.gongpinId));

        game.Click(Shrine.Link<BagPanel_Link>(bag).Btn_Ok);

        Assert.Equal(new[] { ("gp_02", 1), ("gp_03", 4) }, game.Record.bagItems.Select(e => (e.gongpinId, e.count)));
        int added = LoggedAdd(game);
        Assert.InRange(added, 2 + 5, 2 + 5 + 9);
        Assert.Equal(100UL + (ulong)added, game.Fortune);
        Assert.False(bag.IsAlive);
        Assert.Equal(new[] { (true, added) }, heard);
        Assert.Equal(3, game.ClicksHeard());
    }

    [Fact]
    public void ConfirmingWithNothingTickedAddsOnlyTheRandomAmount()
    {
        using var game = new Shrine(Bag(Entry("gp_01", 1)));
        var heard = ListenForMainHide();
        var bag = game.Open(UIPanel.BagPanel);
        game.Click(Shrine.Link<BagPanel_Link>(bag).Btn_Ok);

        int added = LoggedAdd(game);
        Assert.InRange(added, 0, 9);
        Assert.Equal(100UL + (ulong)added, game.Fortune);
        Assert.Equal(("gp_01", 1), (game.Record.bagItems[0].gongpinId, game.Record.bagItems[0].count));
        Assert.Equal(new[] { (true, added) }, heard);
    }

    [Fact]
    public void SelectAllThenConfirmTakesOneOfEveryEntryAndClicksOncePerToggle()
    {
        using var game = new Shrine(Bag(Entry("gp_01", 1), Entry("gp_05", 3), Entry("gp_08", 2)));
        var bag = game.Open(UIPanel.BagPanel);
        var link = Shrine.Link<BagPanel_Link>(bag);
        game.Click(link.Toggle_SelectAll);
        var list = List(bag);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Shrine.ItemAt<BagTemplate>(list, i).selectToggle.IsOn));
        Assert.Equal(1 + 3, game.ClicksHeard());

        game.Click(link.Btn_Ok);
        Assert.Equal(new[] { ("gp_05", 2), ("gp_08", 1) }, game.Record.bagItems.Select(e => (e.gongpinId, e.count)));
        Assert.InRange(LoggedAdd(game), 2 + 35 + 300, 2 + 35 + 300 + 9);
    }

    [Fact]
    public void UntickingAllEmptiesTheSelectionThroughTheItems()
    {
        using var game = new Shrine(Bag(Entry("gp_01", 1), Entry("gp_02", 1)));
        var bag = game.Open(UIPanel.BagPanel);
        var link = Shrine.Link<BagPanel_Link>(bag);
        game.Click(link.Toggle_SelectAll);
        game.Click(link.Toggle_SelectAll);
        Assert.Empty(bag.GetComponent<BagPanel>()._bagDataItems);
        Assert.Contains(game.Log, l => l.Message == "_bagDataItems Count:0///[]");

        game.Click(link.Btn_Ok);
        Assert.Equal(2, game.Record.bagItems.Count);
    }

    [Fact]
    public void AnEmptyBagShowsAnEmptyListAndSelectAllSelectsNothing()
    {
        using var game = new Shrine();
        var bag = game.Open(UIPanel.BagPanel);
        var link = Shrine.Link<BagPanel_Link>(bag);
        Assert.Equal(0, link.ListView_Scroll.ShownItemCount);
        Assert.DoesNotContain(game.Ui.ShownWidgetNames(), n => n == "select_Toggle");

        game.Click(link.Toggle_SelectAll);
        game.Click(link.Btn_Ok);
        Assert.Empty(game.Record.bagItems);
        Assert.InRange(LoggedAdd(game), 0, 9);
    }

    [Fact]
    public void ALongBagScrollsAndAReusedItemShowsItsNewEntry()
    {
        string[] ids = null;
        using var game = new Shrine(r =>
        {
            ids = ConfigInfoMgr.Instance.GongPins.Keys.ToArray();
            r.bagItems.AddRange(ids.Select((id, i) => Entry(id, i + 1)));
        });
        var list = List(game.Open(UIPanel.BagPanel));
        var first = Shrine.ItemAt<BagTemplate>(list, 0);
        game.Click(first.selectToggle);

        game.DragUp(list, 2000);
        int row = Enumerable.Range(0, ids.Length).Single(i => ReferenceEquals(Shrine.ItemAt<BagTemplate>(list, i), first));
        Assert.Equal((row + 1).ToString(), first.count.Content);
        Assert.Equal(ConfigInfoMgr.Instance.GetGongPinById(ids[row]).Des, first.des.Content);
        // The tick stays with the item, not with the entry it shows now.
        Assert.True(first.selectToggle.IsOn);
    }
}

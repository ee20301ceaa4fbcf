/*
 * Exercises the offering shop through its list: showing rows, buying, scrolling and closing. Each
 * test opens the shop in a fresh Shrine, whose player owns 88 coins unless the test arranges
 * otherwise, and compares widgets and player record with the loaded offering table. The list
 * creates fewer items than it has rows and reuses them, so an item must be looked up by row index,
 * and one held across a scroll may come to stand for another row.
 */
using Engine;
using NFramework;

namespace Worship.Tests;

public class ShopTests
{
    private static ListView List(Entity shop) => Shrine.Link<GongPinPanel_Link>(shop).ListView_Scroll;

    [Fact]
    public void TheShopListsEveryOfferingInTableOrderAndScrollsByWheelAndDrag()
    {
        using var game = new Shrine();
        var list = List(game.OpenShop());
        var rows = ConfigInfoMgr.Instance.GongPins.Values.ToList();
        Assert.Equal(rows.Count, list.ItemCount);
        Assert.True(list.ShownItemCount < rows.Count, "the fixture needs a list longer than the panel");

        var seen = new Dictionary<int, (string Des, string Price, string Add, string Icon)>();
        // Adds the rows visible at the current scroll position; a row seen again simply overwrites
        // its entry.
        void Collect()
        {
            for (int i = 0; i < rows.Count; i++)
                if (Shrine.ItemAt<GongPinTemplate>(list, i) is { } item)
                    seen[i] = (item.des.Content, item.price.Content, item.add.Content, item.Icon.Picture?.ResourcePath);
        }
        Collect();
        game.Wheel(list, -2);
        Assert.True(list.ScrollPosition > 0, "the wheel scrolls the list");
        Collect();
        game.DragUp(list, 500);
        Assert.Equal(list.MaxScroll, list.ScrollPosition);
        Collect();

        var expected = rows.Select(r => (r.Des, r.Price, r.AddGD, StrDefine.GongPinImgPath + r.ResName));
        // Indexing seen throws for a row that was never visible, so the three stops together must
        // cover the whole table.
        Assert.Equal(expected, Enumerable.Range(0, rows.Count).Select(i => seen[i]));
    }

    [Fact]
    public void BuyingOncePerTapUntilTheCoinsRunOutThenOnlyATip()
    {
        using var game = new Shrine();
        var list = List(game.OpenShop());
        var apple = Shrine.ItemAt<GongPinTemplate>(list, 1);
        Assert.Equal("30", apple.price.Content);
        int clicks = game.ClicksHeard();

        game.Click(apple.buyBtn);
        game.Click(apple.buyBtn);
        // Two apples cost 60, leaving 88 - 60 = 28, which is below the price of 30 and makes the
        // third tap fail.
        Assert.Equal(28UL, game.Coins);
        // Repeated purchases of one offering raise the count of a single bag entry.
        Assert.Equal(2, Assert.Single(game.Record.bagItems).count);
        Assert.Equal(clicks, game.ClicksHeard());

        // Lets the tips of the two purchases disappear, so that the next check sees only the
        // shortage tip.
        game.Host.Advance(2);
        Assert.Empty(game.Tips());
        game.Click(apple.buyBtn);
        Assert.Equal(new[] { "铜板不足，请通过钱庄获取" }, game.Tips());
        Assert.Equal(28UL, game.Coins);
        var entry = Assert.Single(game.Record.bagItems);
        Assert.Equal(("gp_02", 2), (entry.gongpinId, entry.count));
    }

    [Fact]
    public void AReusedItemKeepsExactlyOneBuyHandlerBoundToItsNewRow()
    {
        // Enough coins that the price of whichever row the item lands on cannot block the
        // purchase.
        using var game = new Shrine(r => r.tongban = "100000");
        var list = List(game.OpenShop());
        var first = Shrine.ItemAt<GongPinTemplate>(list, 0);

        game.DragUp(list, 2000);
        int last = ConfigInfoMgr.Instance.GongPins.Count - 1;
        // Finds the row now shown by the very same object; Single fails if the item is no longer
        // in use.
        int reusedRow = Enumerable.Range(0, last + 1).Single(i => ReferenceEquals(Shrine.ItemAt<GongPinTemplate>(list, i), first));
        Assert.True(reusedRow > 0, "the first row's item now shows another row");

        // A handler left over from row 0 would make one tap buy two offerings, which the single
        // bag entry and the exact coin count below would also reveal.
        Assert.Equal(1, first.buyBtn.OnClick.ListenerCount);
        game.Click(first.buyBtn);
        var row = ConfigInfoMgr.Instance.GetGongPinByIndex(reusedRow);
        var entry = Assert.Single(game.Record.bagItems);
        Assert.Equal((row.GongPinId, 1), (entry.gongpinId, entry.count));
        Assert.Equal(100000UL - ulong.Parse(row.Price), game.Coins);
    }

    [Fact]
    public void TheCloseButtonClicksAndDestroysTheShop()
    {
        using var game = new Shrine();
        var shop = game.OpenShop();
        int clicks = game.ClicksHeard();
        game.Click(Shrine.Link<GongPinPanel_Link>(shop).Btn_Close);
        Assert.False(shop.IsAlive);
        Assert.Null(UIManager.Instance.GetPanel(UIPanel.GongPinPanel));
        Assert.Equal(clicks + 1, game.ClicksHeard());
    }
}

/*
 * Plays the offering shop through a headless game and checks what the player sees against the
 * tables and the saved record. Each test starts its own Shrine, opens the shop from the main
 * screen, fetches list items by row with ItemAt and acts on them with taps, wheel turns and drags.
 * ItemAt gives null for a row that is not on screen, so tests that need later rows scroll first.
 * Results are then read from the record's coins and bag, the tips and the count of clicks heard.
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

        // Keyed by table row and filled a screenful at a time. Texts are copied out at once
        // because an item that scrolls away can come back showing another row.
        var seen = new Dictionary<int, (string Name, string Des, string Price, string Add, string Icon)>();
        void Collect()
        {
            for (int i = 0; i < rows.Count; i++)
                if (Shrine.ItemAt<GongPinTemplate>(list, i) is { } item)
                    seen[i] = (item.itemName.Content, item.des.Content, item.price.Content, item.add.Content, item.Icon.Picture?.ResourcePath);
        }
        Collect();
        game.Wheel(list, -2);
        Assert.True(list.ScrollPosition > 0, "the wheel scrolls the list");
        Collect();
        // Ten strokes are the limit, so a list that stops moving fails the assertion below instead
        // of looping forever.
        for (int stroke = 0; stroke < 10 && list.ScrollPosition < list.MaxScroll; stroke++)
        {
            game.DragUp(list, 400);
            Collect();
        }
        Assert.Equal(list.MaxScroll, list.ScrollPosition);

        var expected = rows.Select(r => (r.Name, r.Des, r.Price, r.AddGD, StrDefine.GongPinImgPath + r.ResName));
        // Looking up seen[i] throws for a row that never came on screen, so this also proves that
        // scrolling skipped none.
        Assert.Equal(expected, Enumerable.Range(0, rows.Count).Select(i => seen[i]));
    }

    [Fact]
    public void BuyingOncePerTapUntilTheCoinsRunOutThenOnlyATip()
    {
        using var game = new Shrine();
        var list = List(game.OpenShop());
        var apple = Shrine.ItemAt<GongPinTemplate>(list, 1);
        ulong price = ulong.Parse(apple.price.Content);
        ulong start = game.Coins;
        // Integer division rounds down, so after this many buys the coins left are fewer than one
        // price. With 88 coins and a price of 25, three buys leave 13 and the fourth must fail.
        int affordable = (int)(start / price);
        Assert.True(affordable >= 2, "the fixture needs an offering the new player can buy twice");
        int clicks = game.ClicksHeard();

        for (int i = 0; i < affordable; i++) game.Click(apple.buyBtn);
        Assert.Equal(start - (ulong)affordable * price, game.Coins);
        // Repeated buys of one offering must add to a single bag entry, not append new ones.
        Assert.Equal(affordable, Assert.Single(game.Record.bagItems).count);
        Assert.Equal(clicks, game.ClicksHeard());

        // No tip may be up before the tap that fails, so the one found afterwards can only come
        // from it.
        game.Host.Advance(2);
        Assert.Empty(game.Tips());
        game.Click(apple.buyBtn);
        Assert.Equal(new[] { "铜板不足，请通过钱庄获取" }, game.Tips());
        Assert.Equal(start - (ulong)affordable * price, game.Coins);
        var entry = Assert.Single(game.Record.bagItems);
        Assert.Equal(("gp_02", affordable), (entry.gongpinId, entry.count));
    }

    [Fact]
    public void ATooDearOfferingLooksDimmedAndItsTapStillTellsWhy()
    {
        using var game = new Shrine(r => r.tongban = "70");
        var list = List(game.OpenShop());
        // Stops at the first row not on screen, so the items are the unbroken run from row 0 and
        // their positions match the row numbers.
        var items = Enumerable.Range(0, list.ItemCount).Select(i => Shrine.ItemAt<GongPinTemplate>(list, i)).TakeWhile(i => i != null).ToList();
        Assert.True(items.Count >= 4, "the fixture needs the first offerings shown");
        foreach (var item in items)
        {
            // A price equal to the coins still counts as affordable; only a higher one dims the
            // button, seen here as any tint other than white.
            bool dear = ulong.Parse(item.price.Content) > 70;
            Assert.Equal(!dear, item.IsAffordable);
            Assert.Equal(dear, item.buyBtn.GetComponent<Image>().Color != Color.White);
        }
        var tea = items.First(i => !i.IsAffordable);
        game.Click(tea.buyBtn);
        Assert.Equal(new[] { "铜板不足，请通过钱庄获取" }, game.Tips());
        Assert.Equal(70UL, game.Coins);

        // Buying the orange (60) leaves 10 coins: the apple (25) dims once the change is delivered.
        var orange = items[2];
        var apple = items[1];
        Assert.True(apple.IsAffordable);
        game.Click(orange.buyBtn);
        game.Host.RunFrames(2);
        Assert.Equal(10UL, game.Coins);
        Assert.False(apple.IsAffordable);
        // The first offering stays lit with 10 coins, which shows that prices are compared one by
        // one and the whole list is not dimmed.
        Assert.True(items[0].IsAffordable);
    }

    [Fact]
    public void TheColumnHeadingsStandOverTheColumnsTheyName()
    {
        using var game = new Shrine();
        var shop = game.OpenShop();
        var link = Shrine.Link<GongPinPanel_Link>(shop);
        var item = Shrine.ItemAt<GongPinTemplate>(link.ListView_Scroll, 0);
        // The price text's parent is the column's box; the text's own rectangle is not what the
        // heading is measured against.
        AssertOver(link.Text_Price, item.price.Entity.Parent.GetComponent<RectTransform>());
        AssertOver(link.Text_AddCaiyun, item.add.Entity.Parent.GetComponent<RectTransform>());

        static void AssertOver(Text heading, RectTransform column)
        {
            // The heading's box spans its column's, left edge to right edge, and stands above it.
            var h = heading.RectTransform.CanvasRect;
            var c = column.CanvasRect;
            // Both edges may be off by up to 2 canvas units. Y grows upwards here, so a heading
            // above has its lower edge over the column's top.
            Assert.InRange(h.X, c.X - 2, c.X + 2);
            Assert.InRange(h.XMax, c.XMax - 2, c.XMax + 2);
            Assert.True(h.Y > c.YMax, $"{heading.Content} stands above its column");
        }
    }

    [Fact]
    public void AReusedItemKeepsExactlyOneBuyHandlerBoundToItsNewRow()
    {
        using var game = new Shrine(r => r.tongban = "100000");
        var list = List(game.OpenShop());
        var first = Shrine.ItemAt<GongPinTemplate>(list, 0);

        // Far enough for row 0 to leave the view and its item to be handed to a later row. The
        // coins are plentiful so that the price of that row cannot block the buy.
        game.DragUp(list, 2000);
        int last = ConfigInfoMgr.Instance.GongPins.Count - 1;
        // Finds the row now shown by the very same item object; Single throws if the item is not
        // in use or serves two rows.
        int reusedRow = Enumerable.Range(0, last + 1).Single(i => ReferenceEquals(Shrine.ItemAt<GongPinTemplate>(list, i), first));
        Assert.True(reusedRow > 0, "the first row's item now shows another row");

        // A handler left over from the old row would make one tap buy two offerings, which the
        // single bag entry and the coin total below would also reveal.
        Assert.Equal(1, first.buyBtn.OnClick.ListenerCount);
        game.Click(first.buyBtn);
        var row = ConfigInfoMgr.Instance.GetGongPinByIndex(reusedRow);
        // A dear row asks before buying.
        if (ulong.Parse(row.Price) >= DeploySettings.Current.ConfirmPriceAtLeast) game.Click(game.Ui.RequireWidget("Btn_ConfirmYes"));
        var entry = Assert.Single(game.Record.bagItems);
        Assert.Equal((row.GongPinId, 1), (entry.gongpinId, entry.count));
        Assert.Equal(100000UL - ulong.Parse(row.Price), game.Coins);
    }

    [Fact]
    public void TheCloseButtonClicksAndDestroysTheShop()
    {
        using var game = new Shrine();
        var shop = game.OpenShop();
        // Counted after the shop is open, so the tap that opened it is left out and closing must
        // add exactly one.
        int clicks = game.ClicksHeard();
        game.Click(Shrine.Link<GongPinPanel_Link>(shop).Btn_Close);
        Assert.False(shop.IsAlive);
        Assert.Null(UIManager.Instance.GetPanel(UIPanel.GongPinPanel));
        Assert.Equal(clicks + 1, game.ClicksHeard());
    }
}

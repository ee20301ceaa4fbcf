/*
 * Covers choosing how many of each offering to give, skipping the worship animation, the question
 * before an expensive purchase, and videos closed too soon. The tests press widgets in a fresh
 * Shrine and read the panels, the tips and the player record. Bag seeds offerings, LoggedAdd
 * recovers the gain with its random part, EndState captures the screen after a worship so two runs
 * can be compared, and ShownDearRow finds a row expensive enough to ask. Price and timing limits
 * are taken from DeploySettings where the tests depend on them.
 */
using System.Text.RegularExpressions;
using Engine;
using NFramework;

namespace Worship.Tests;

/// <summary>The bag's quantities and gains, the empty bag, the skipped worship and the shop's question.</summary>
public class MultiOfferingTests
{
    private static ListView List(Entity bag) => Shrine.Link<BagPanel_Link>(bag).ListView_Scroll;

    private static int Add(string id) => int.Parse(ConfigInfoMgr.Instance.GetGongPinById(id).AddGD);

    /// <summary>
    /// Expects a single confirmation in this game's log; a second one would make Assert.Single
    /// fail.
    /// </summary>
    private static int LoggedAdd(Shrine game)
    {
        var line = Assert.Single(game.Log, l => l.Message.StartsWith("final CaiYun Add ")).Message;
        return int.Parse(Regex.Match(line, @"^final CaiYun Add (\d+)$").Groups[1].Value);
    }

    private static Action<PlayerData> Bag(params (string Id, int Count)[] entries) =>
        r => r.bagItems.AddRange(entries.Select(e => new BagDataItem { gongpinId = e.Id, count = e.Count }));

    /// <summary>
    /// Offers three of gp_01 and one of gp_03, and checks the forecast, the entries left, the gain
    /// and the number of change events.
    /// </summary>
    [Fact]
    public void OfferingThreeOfOneRowAndOneOfAnotherTakesThemOutOneByOneWithOneRandomPart()
    {
        using var game = new Shrine(Bag(("gp_01", 5), ("gp_03", 2)));
        var bag = game.OpenBag();
        var ui = Shrine.Link<BagPanel_Link>(bag);
        var incense = Shrine.ItemAt<BagTemplate>(List(bag), 0);
        var orange = Shrine.ItemAt<BagTemplate>(List(bag), 1);
        Assert.Equal(("财运 +" + Add("gp_01"), "财运 +" + Add("gp_03")), (incense.add.Content, orange.add.Content));
        Assert.False(incense.quantity.ActiveInHierarchy);

        game.Click(incense.selectToggle);
        Assert.True(incense.quantity.ActiveInHierarchy);
        Assert.Equal("1", incense.quantityText.Content);
        // A ticked row starts at 1, the lowest quantity, so the button that lowers it is disabled.
        Assert.False(incense.lessBtn.Interactable);
        // Three presses raise the quantity from 1 to 4, and one press down gives the 3 expected
        // below.
        for (int i = 0; i < 3; i++) game.Click(incense.moreBtn);
        game.Click(incense.lessBtn);
        Assert.Equal("3", incense.quantityText.Content);
        game.Click(orange.selectToggle);
        int bonus = 3 * Add("gp_01") + Add("gp_03");
        // The forecast spans only 9 although four offerings are given, because the random part is
        // rolled once for the whole worship.
        Assert.Equal($"本次膜拜 财运值 +{bonus}～{bonus + 9}", ui.Text_Gain.Content);

        int changes = 0;
        // Registered just before the confirmation, so changes made while opening the bag and
        // choosing quantities are not counted.
        EventDispatcher.AddEventListener<PlayerData>(EventKey.OnPlayerChange, _ => changes++);
        game.Click(ui.Btn_Ok);
        // Three of five leave 2, and one of two leaves 1.
        Assert.Equal(new[] { ("gp_01", 2), ("gp_03", 1) }, game.Record.bagItems.Select(e => (e.gongpinId, e.count)));
        int added = LoggedAdd(game);
        Assert.InRange(added, bonus, bonus + 9);
        Assert.Equal(100UL + (ulong)added, game.Fortune);
        // One change for each offering taken out, one for the fortune: as the single offering does, four times.
        Assert.Equal(5, changes);
    }

    /// <summary>
    /// The entry holds two, so of four presses on moreBtn only the first has an effect. Unticking
    /// forgets the 2: ticked again, the row offers one, and one apple stays in the bag.
    /// </summary>
    [Fact]
    public void AQuantityStopsAtTheEntrysCountAndARowTickedAgainStartsAtOne()
    {
        using var game = new Shrine(Bag(("gp_02", 2)));
        var bag = game.OpenBag();
        var apple = Shrine.ItemAt<BagTemplate>(List(bag), 0);
        game.Click(apple.selectToggle);
        for (int i = 0; i < 4; i++) game.Click(apple.moreBtn);
        Assert.Equal("2", apple.quantityText.Content);
        Assert.False(apple.moreBtn.Interactable);

        game.Click(apple.selectToggle);
        Assert.False(apple.quantity.ActiveInHierarchy);
        game.Click(apple.selectToggle);
        Assert.Equal("1", apple.quantityText.Content);
        game.Click(Shrine.Link<BagPanel_Link>(bag).Btn_Ok);
        Assert.Equal(new[] { ("gp_02", 1) }, game.Record.bagItems.Select(e => (e.gongpinId, e.count)));
    }

    [Fact]
    public void AnEmptyBagSaysSoAndLeadsToTheShop()
    {
        using var game = new Shrine();
        var bag = game.OpenBag();
        var ui = Shrine.Link<BagPanel_Link>(bag);
        Assert.True(ui.Tran_Empty.ActiveInHierarchy);
        Assert.Contains("还没有贡品", ui.Tran_Empty.Find("Text").GetComponent<Text>().Content);

        game.Click(ui.Btn_GoShop);
        // The button replaces the bag with the shop, so the bag must be closed and not merely
        // covered.
        Assert.False(bag.IsAlive);
        Assert.NotNull(UIManager.Instance.GetPanel(UIPanel.GongPinPanel));

        // With an offering bought, the bag is no longer empty.
        game.Click(Shrine.ItemAt<GongPinTemplate>(Shrine.Link<GongPinPanel_Link>(UIManager.Instance.GetPanel(UIPanel.GongPinPanel).Entity).ListView_Scroll, 0).buyBtn);
        game.Click(game.Ui.RequireWidget("Btn_Close"));
        Assert.False(Shrine.Link<BagPanel_Link>(game.OpenBag()).Tran_Empty.ActiveInHierarchy);
    }

    // Where a worship ends: the numbers shown, the controls, the god's alpha and the tips.
    private static (string Fortune, string Coins, bool Controls, float Alpha, string Tips) EndState(Shrine game) =>
        (game.Main.Text_CaiYunValue.Content, game.Main.Text_TongBanValue.Content, game.Main.Tran_Hide.ActiveInHierarchy,
         game.Main.Tran_god.GetComponent<Image>().Color.A, string.Join(" | ", game.Tips()));

    /// <summary>
    /// Plays the same worship twice, once waiting and once skipping, and requires the same end
    /// state both times.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    public void AClickOrAKeyDuringTheWorshipSkipsToTheSameEndAsWaiting(string how)
    {
        (string, string, bool, float, string) Worship(bool skip)
        {
            // Disposed when the local function returns, so the waited and the skipped run each
            // have a game of their own.
            using var game = new Shrine(Bag(("gp_05", 1)));
            var bag = game.OpenBag();
            game.Click(Shrine.ItemAt<BagTemplate>(List(bag), 0).selectToggle);
            game.Click(Shrine.Link<BagPanel_Link>(bag).Btn_Ok);
            var main = (MainPanel)UIManager.Instance.GetPanel(UIPanel.MainPanel);
            Assert.True(main.IsWorshipping);
            // 4.9 s is just beyond the 4.8 s of the animation; the skipping branches let hardly
            // any time pass.
            if (!skip) game.Host.Advance(4.9);
            else if (how == "click") game.Ui.ClickAt(UiDriver.ScreenPoint(game.Main.Tran_god.GetComponent<Image>()));
            else
            {
                // The key is held for one frame and released in the next, so the game sees a
                // complete press.
                game.Host.PressKey(Key.Space);
                game.Host.RunFrames(1);
                game.Host.ReleaseKey(Key.Space);
                game.Host.RunFrames(1);
            }
            Assert.False(main.IsWorshipping);
            // The fortune added is whatever the random part gave; the end state is compared without it.
            var end = EndState(game);
            // The random gain differs between runs, so a shown fortune that equals the saved one
            // becomes "record" and digits in the tips become N. A fortune that does not match the
            // record stays a number and fails the comparison below.
            return (end.Fortune == game.Record.caifuzhi ? "record" : end.Fortune, end.Coins, end.Controls, end.Alpha,
                Regex.Replace(end.Tips, @"\d+", "N"));
        }

        var waited = Worship(skip: false);
        var skipped = Worship(skip: true);
        Assert.Equal(waited, skipped);
        // Equality alone would also pass if both runs ended wrongly in the same way, so the end is
        // spelled out: 88 coins untouched, controls back, the god's alpha at 0 and a single tip.
        Assert.Equal(("record", "88", true, 0f, "膜拜成功！财运值+N!"), skipped);
    }

    // The shop scrolled to its end, and the first row shown there whose price asks.
    private static GongPinTemplate ShownDearRow(Shrine game)
    {
        // The shop must already be open, since the list is taken from its panel.
        var list = Shrine.Link<GongPinPanel_Link>(UIManager.Instance.GetPanel(UIPanel.GongPinPanel).Entity).ListView_Scroll;
        game.DragUp(list, 3000);
        var rows = Shrine.GongPinRows;
        // ItemAt gives null for rows out of view, so those are passed over. A shown item is
        // matched to its configuration row by name, which therefore has to be unique, and First
        // throws if no shown row reaches the price limit.
        return Enumerable.Range(0, rows.Count).Select(i => Shrine.ItemAt<GongPinTemplate>(list, i))
            .First(t => t != null && ulong.Parse(rows.Single(r => r.Name == t.itemName.Content).Price) >= DeploySettings.Current.ConfirmPriceAtLeast);
    }

    /// <summary>
    /// Runs once for each answer: yes takes the price and adds one entry, no leaves the coins and
    /// the bag as they were.
    /// </summary>
    [Theory]
    [InlineData("Btn_ConfirmYes", true)]
    [InlineData("Btn_ConfirmNo", false)]
    public void ADearOfferingAsksBeforeBuying(string answer, bool buys)
    {
        // The player needs enough coins for the row, because an offering that cannot be paid for
        // brings a tip and no question.
        using var game = new Shrine(r => r.tongban = "100000");
        game.OpenShop();
        var item = ShownDearRow(game);
        var dear = ConfigInfoMgr.Instance.GetGongPinById(Shrine.GongPinRows.Single(r => r.Name == item.itemName.Content).GongPinId);
        game.Click(item.buyBtn);

        var question = UIManager.Instance.GetPanel(ConfirmPanel.Path).GetComponent<ConfirmPanel_Link>();
        Assert.Contains(dear.Price, question.Text_msg.Content);
        Assert.Contains(dear.Name, question.Text_msg.Content);
        // Nothing may enter the bag until the question is answered.
        Assert.Empty(game.Record.bagItems);
        game.Click(game.Ui.RequireWidget(answer));

        Assert.Null(UIManager.Instance.GetPanel(ConfirmPanel.Path));
        Assert.Equal(buys ? 100000UL - ulong.Parse(dear.Price) : 100000UL, game.Coins);
        Assert.Equal(buys ? 1 : 0, game.Record.bagItems.Count);
    }

    /// <summary>
    /// Buys the first row straight away, then tries an expensive row with what is left of the 88
    /// coins: the shortage is reported and no question opens.
    /// </summary>
    [Fact]
    public void ACheapOfferingAndOneTheCoinsCannotPayForAskNothing()
    {
        using var game = new Shrine();
        var shop = game.OpenShop();
        game.Click(Shrine.ItemAt<GongPinTemplate>(Shrine.Link<GongPinPanel_Link>(shop).ListView_Scroll, 0).buyBtn);
        Assert.Single(game.Record.bagItems);
        game.Click(ShownDearRow(game).buyBtn);
        Assert.Null(UIManager.Instance.GetPanel(ConfirmPanel.Path));
        Assert.Contains("铜板不足，请通过钱庄获取", game.Tips());
    }

    /// <summary>
    /// Tries both places that play a rewarded video: the coin panel and the instruments panel.
    /// </summary>
    [Theory]
    [InlineData("Btn_QianZhuang", "Btn_PlayAd")]
    [InlineData("Btn_FaQi", "adBtn")]
    public void AVideoClosedBeforeItsEndSaysNothingWasGivenAndWhy(string opener, string play)
    {
        // Every instrument is put at 0 rubs, because its video button is active only then.
        using var game = new Shrine(r => r.faQiItems.ForEach(f => f.leftPanCount = 0));
        game.Ui.Click(opener);
        // Half a second beyond the configured loading time, so a video is ready when the button is
        // pressed.
        game.Host.Advance(DeploySettings.Current.AdLoadSeconds + 0.5);
        // Coins and the sum of all rubs are taken together, so one comparison covers the reward of
        // either panel.
        var before = (game.Coins, game.Record.faQiItems.Sum(f => f.leftPanCount));
        game.Ui.Click(play);
        game.Host.Advance(0.5);
        // Closed half a second in, well before the end that would earn the reward.
        game.Ui.Click("AdVideo_Close");
        game.Host.RunFrames(3);

        Assert.Equal(before, (game.Coins, game.Record.faQiItems.Sum(f => f.leftPanCount)));
        Assert.Contains("视频没有看完，未获得奖励：看到结尾才有奖励", game.Tips());
    }
}

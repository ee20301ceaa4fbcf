/*
 * Checks the instruments panel, where each row offers a limited number of rubs and, once they run
 * out, a rewarded video that restores them. Rubs seeds the counts left in the player record, Item
 * finds a row's widgets by instrument id, and Buttons tells which of the two buttons is active.
 * Tests that watch a video call WaitForVideo before the tap that should play it, because a tap
 * before loading shows nothing. Results are read from DataMgr, the row's text and the tips.
 */
using Engine;
using NFramework;

namespace Worship.Tests;

public class FaQiTests
{
    /// <summary>
    /// Changes entries the record already has; Single throws when an id is missing or appears
    /// twice.
    /// </summary>
    private static Action<PlayerData> Rubs(params (string Id, int Left)[] counts) => r =>
    {
        foreach (var (id, left) in counts) r.faQiItems.Single(e => e.faQiId == id).leftPanCount = left;
    };

    /// <summary>
    /// Turns the id into its configuration row index, which is also its list index. The row must be
    /// in view, since ItemAt gives null for a row that is scrolled away.
    /// </summary>
    private static FaQiTemplate Item(Entity panel, string faQiId)
    {
        var list = Shrine.Link<FaQiPanel_Link>(panel).ListView_Scroll;
        int row = Shrine.FaQiRows.FindIndex(r => r.FaQiId == faQiId);
        return Shrine.ItemAt<FaQiTemplate>(list, row) ?? throw new InvalidOperationException($"row {row} is not shown");
    }

    /// <summary>
    /// The pair is (true, false) while rubs remain and (false, true) when none are left.
    /// </summary>
    private static (bool Rub, bool Video) Buttons(FaQiTemplate item) => (item.panBtn.Entity.ActiveSelf, item.adBtn.Entity.ActiveSelf);

    /// <summary>
    /// Runs the game until the ad manager holds a loaded video and fails the test after 10 seconds
    /// without one.
    /// </summary>
    private static void WaitForVideo(Shrine game) =>
        Assert.True(game.Host.RunUntil(() => ADManager.Instance.rewardAd != null, 10), "a rewarded video loads");

    /// <summary>
    /// Only fq_02 is seeded with 0, so it must show the video button, while the others show their
    /// full DayLimit and the rub button.
    /// </summary>
    [Fact]
    public void EveryInstrumentIsListedWithItsRubsLeft()
    {
        using var game = new Shrine(Rubs(("fq_02", 0)));
        var panel = game.OpenFaQi();
        var rows = Shrine.FaQiRows;
        var list = Shrine.Link<FaQiPanel_Link>(panel).ListView_Scroll;
        Assert.Equal(rows.Count, list.ItemCount);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Rows below the panel's edge come into view as the list scrolls.
            for (int strokes = 0; Shrine.ItemAt<FaQiTemplate>(list, i) == null && strokes < 10; strokes++) game.DragUp(list, 200);
            var item = Item(panel, row.FaQiId);
            bool none = row.FaQiId == "fq_02";
            Assert.Equal((row.Name, row.Des, none ? "0" : row.DayLimit, StrDefine.FaQiImgPath + row.ResName),
                (item.itemName.Content, item.des.Content, item.panLeft.Content, item.Icon.Picture?.ResourcePath));
            Assert.Equal((!none, none), Buttons(item));
        }
    }

    /// <summary>
    /// Starts fq_01 at its last rub: one tap takes it from 1 to 0 and the fortune from 100 to 110.
    /// </summary>
    [Fact]
    public void TheLastRubAddsTenAndTheVideoButtonTakesTheRubButtonsPlace()
    {
        using var game = new Shrine(Rubs(("fq_01", 1)));
        var item = Item(game.OpenFaQi(), "fq_01");
        int clicks = game.ClicksHeard();

        game.Click(item.panBtn);

        Assert.Equal(110UL, game.Fortune);
        Assert.Equal(0, DataMgr.Instance.GetFaQiPanLeftById("fq_01"));
        Assert.Equal(new[] { "恭喜您的财运值+10" }, game.Tips());
        Assert.Equal("0", item.panLeft.Content);
        Assert.Equal((false, true), Buttons(item));
        Assert.Equal(clicks + 1, game.ClicksHeard());
        // The other instruments keep their rubs and their rub buttons.
        Assert.Equal((true, false), Buttons(Item(UIManager.Instance.GetPanel(UIPanel.FaQiPanel).Entity, "fq_02")));
    }

    [Fact]
    public void AVideoWatchedToTheEndRestoresTheDailyRubs()
    {
        using var game = new Shrine(Rubs(("fq_03", 0)));
        var item = Item(game.OpenFaQi(), "fq_03");
        Assert.Equal((false, true), Buttons(item));
        WaitForVideo(game);

        game.Click(item.adBtn);
        // Six seconds carry the game past the end of the video, where the reward is given.
        game.Host.Advance(6);

        // The reward restores the three daily rubs of fq_03, and the tip names the same number.
        Assert.Equal(3, DataMgr.Instance.GetFaQiPanLeftById("fq_03"));
        Assert.Equal("3", item.panLeft.Content);
        Assert.Equal((true, false), Buttons(item));
        Assert.Contains("恭喜您的可盘值+3", game.Tips());
        // Another video must load after the first was used, so the next tap can play one.
        WaitForVideo(game);
    }

    /// <summary>
    /// The pending reward is a single slot: the tap on fq_03 fills it, the tap on fq_06 replaces
    /// it, and the one video then pays only fq_06, with 4 rubs.
    /// </summary>
    [Fact]
    public void OfTwoInstrumentsOutOfRubsOnlyTheOneTappedLastIsRewarded()
    {
        using var game = new Shrine(Rubs(("fq_03", 0), ("fq_06", 0)));
        var panel = game.OpenFaQi();
        // The first tap comes before the video has loaded: nothing is shown, but its reward is set.
        game.Click(Item(panel, "fq_03").adBtn);
        Assert.Contains(game.Log, l => l.Message == "请先加载广告");
        WaitForVideo(game);
        game.Click(Item(panel, "fq_06").adBtn);
        game.Host.Advance(6);

        Assert.Equal(0, DataMgr.Instance.GetFaQiPanLeftById("fq_03"));
        Assert.Equal(4, DataMgr.Instance.GetFaQiPanLeftById("fq_06"));
        // The filter keeps only the reward tips, so other messages from the early tap do not
        // disturb the comparison.
        Assert.Equal(new[] { "恭喜您的可盘值+4" }, game.Tips().Where(t => t.StartsWith("恭喜")));
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothing()
    {
        using var game = new Shrine(Rubs(("fq_03", 0)));
        var item = Item(game.OpenFaQi(), "fq_03");
        WaitForVideo(game);
        game.Click(item.adBtn);
        game.Host.Advance(1);
        game.Ui.Click("AdVideo_Close");
        // Waits as long as a full video would take, so a reward that arrived late would be caught
        // too.
        game.Host.Advance(6);

        Assert.Equal(0, DataMgr.Instance.GetFaQiPanLeftById("fq_03"));
        Assert.Equal((false, true), Buttons(item));
        Assert.DoesNotContain(game.Tips(), t => t.StartsWith("恭喜"));
    }
}

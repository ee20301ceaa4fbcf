/*
 * Presses keys on a running `Shrine` game and checks which panel reacts and which widget holds the
 * focus. `Press` plays a whole key stroke with the frames it needs, and `Keys` gives the
 * navigation object whose `Focused` widget the tests read or set. A plain `new Shrine()` starts at
 * the privacy terms, while `Returning` starts from a saved record at the login screen with a
 * filled bag. Without a focused button or toggle, Enter goes to the panel's own main button; with
 * one, it presses that widget.
 */
using Engine;
using NFramework;

namespace Screens.Tests;

/// <summary>Enter, Tab, Shift+Tab, Space, the arrows and the page keys on the panels.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Holds the key for one frame, then runs two more after the release so that a panel has opened
    /// or closed before the test looks.
    /// </summary>
    private static void Press(Shrine game, Key key, bool shift = false)
    {
        // Shift goes down before the key and up after it, so the frame that handles the key sees
        // both held.
        if (shift) game.Host.PressKey(Key.LeftShift);
        game.Host.PressKey(key);
        game.Host.RunFrames(1);
        game.Host.ReleaseKey(key);
        if (shift) game.Host.ReleaseKey(Key.LeftShift);
        game.Host.RunFrames(2);
    }

    private static KeyboardNavigation Keys() => Stage.FindActive<KeyboardNavigation>();

    /// <summary>
    /// The record must be saved before the launch, which reads it. The game comes back already
    /// launched, so callers must not launch it again, and they dispose it.
    /// </summary>
    private static Shrine Returning()
    {
        var game = new Shrine();
        var record = Shrine.Returning(Tools.GetTimeStampMilliseconds());
        // Eight kinds, `gp_01` to `gp_08`, two of each: enough rows for the bag's list to have
        // something to scroll.
        record.bagItems.AddRange(Enumerable.Range(1, 8).Select(i => new BagDataItem { gongpinId = $"gp_0{i}", count = 2 }));
        game.Save(record);
        game.Launch();
        return game;
    }

    [Fact]
    public void EnterAcceptsTheTermsEntersTheShrineAndAnswersYes()
    {
        using var game = new Shrine();
        game.Launch();
        Press(game, Key.Enter);
        Assert.Null(game.Panel(UIPanel.PrivatePanel));
        Assert.NotNull(game.Panel(UIPanel.LoginPanel));
        Press(game, Key.Enter);
        Assert.NotNull(game.Panel(UIPanel.MainPanel));
        Assert.Null(game.Panel(UIPanel.LoginPanel));
        // On the main screen Enter has nothing to press.
        Press(game, Key.Enter);
        // Only children with a `UIBase` are compared, because a new player's guidance overlay also
        // sits on the canvas and is no panel.
        Assert.Equal(new[] { UIPanel.MainPanel }, UIManager.Instance.Canvas.Entity.Children.Where(c => c.GetComponent<UIBase>() != null).Select(c => c.Name));
    }

    [Fact]
    public void EnterOffersTheBagAndClosesTheSoundPanel()
    {
        using var game = Returning();
        game.Ui.Click("Btn_Login");
        game.Ui.Click("Btn_Music");
        Press(game, Key.Enter);
        Assert.Null(game.Panel(UIPanel.SoundPanel));

        game.Ui.Click("Btn_MoBai");
        // Enter stands for the bag's offer button here: the bag closes and the worship starts on
        // the main panel.
        Press(game, Key.Enter);
        Assert.Null(game.Panel(UIPanel.BagPanel));
        Assert.True(((MainPanel)UIManager.Instance.GetPanel(UIPanel.MainPanel)).IsWorshipping);
    }

    [Fact]
    public void EnterAnswersAQuestionYesAndEscapeNo()
    {
        using var game = new Shrine();
        game.Launch();
        game.Ui.Click("Btn_Jujue");
        // The refusal button asks before quitting. Escape takes the question away and the game
        // goes on; Enter on the same question asks the host to quit.
        Press(game, Key.Escape);
        Assert.Null(game.Panel(ConfirmPanel.Path));
        Assert.False(game.Host.QuitRequested);
        game.Ui.Click("Btn_Jujue");
        Press(game, Key.Enter);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void TabMovesAVisibleFocusInReadingOrderAndSpacePressesIt()
    {
        using var game = Returning();
        game.Ui.Click("Btn_Login");
        game.Ui.Click("Btn_Music");
        var sound = game.Link<SoundPanel_Link>(UIPanel.SoundPanel);
        var order = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            Press(game, Key.Tab);
            order.Add(Keys().Focused.Entity.Name);
        }
        // The close button at the top right first, then the rows from the top, then 确定, and round again.
        Assert.Equal(new[] { "Btn_Close", "Toggle_BgMusic", "Slider_Music", "Toggle_SoundEffect", "Slider_Effects", "Btn_Ok" }, order);
        var ring = Keys().Focused.Entity.Find("FocusRing");
        Assert.True(ring.ActiveInHierarchy);
        // The six presses above ended on `Btn_Ok`. Going back, one press gives `Slider_Effects`,
        // two more pass `Toggle_SoundEffect` to `Slider_Music`, and a fourth reaches
        // `Toggle_BgMusic`.
        Press(game, Key.Tab, shift: true);
        Assert.Equal("Slider_Effects", Keys().Focused.Entity.Name);
        Press(game, Key.Tab, shift: true);
        Press(game, Key.Tab, shift: true);
        Assert.Equal("Slider_Music", Keys().Focused.Entity.Name);
        Press(game, Key.Tab, shift: true);
        Assert.Same(sound.Toggle_BgMusic, Keys().Focused);

        Assert.True(sound.Toggle_BgMusic.IsOn);
        Press(game, Key.Space);
        Assert.False(sound.Toggle_BgMusic.IsOn);
        // The toggle writes through to the player's record at once, without waiting for the panel
        // to close.
        Assert.False(DataMgr.Instance.mPlayerData.isOpenBgMusic);
        // Enter presses the focused widget rather than the panel's 确定.
        Press(game, Key.Enter);
        Assert.True(sound.Toggle_BgMusic.IsOn);
        Assert.NotNull(game.Panel(UIPanel.SoundPanel));
    }

    [Fact]
    public void TheArrowKeysMoveAFocusedSliderAndTheFocusLeavesWithItsPanel()
    {
        using var game = Returning();
        game.Ui.Click("Btn_Login");
        game.Ui.Click("Btn_Music");
        var sound = game.Link<SoundPanel_Link>(UIPanel.SoundPanel);
        Keys().SetFocus(sound.Slider_Music);
        Press(game, Key.Left);
        Press(game, Key.Left);
        Assert.Equal(0.8f, sound.Slider_Music.Value, 3);
        // The slider acts while it moves: the first audio source already has the new volume before
        // the panel is confirmed.
        Assert.Equal(0.8f, AudioSourceManager.Instance.audioSource[0].Volume, 3);
        // Enter on a slider presses the panel's 确定, which keeps the volume for the next start.
        Press(game, Key.Enter);
        Assert.Null(game.Panel(UIPanel.SoundPanel));
        // The focused slider went with its panel; a focus left on it would send later keys to a
        // widget that is no longer there.
        Assert.Null(Keys().Focused);
        Assert.Equal(0.8f, ScreenPrefs.Current.MusicVolume, 3);
    }

    [Theory]
    [InlineData(Key.Down, Key.Up)]
    [InlineData(Key.PageDown, Key.PageUp)]
    public void TheArrowAndPageKeysScrollTheListOfTheFocusOrUnderThePointer(Key down, Key up)
    {
        using var game = Returning();
        game.Ui.Click("Btn_Login");
        game.Ui.Click("Btn_BeiBao");
        var list = game.Link<BagPanel_Link>(UIPanel.BagPanel).ListView_Scroll;
        // Nothing has the focus yet, so the pointer alone decides which list the keys scroll.
        game.Host.MovePointer(UiDriver.ScreenPoint(list));
        Press(game, down);
        float after = list.ScrollPosition;
        Assert.True(after > 0, "the list moved down");
        Press(game, down);
        Assert.True(list.ScrollPosition > after);
        Press(game, up);
        Press(game, up);
        // Two steps down and two up cancel out, so the list is back at its top, within one
        // decimal.
        Assert.Equal(0f, list.ScrollPosition, 1);

        // With the focus on a row's tick, the keys scroll that row's list wherever the pointer is.
        game.Host.MovePointer(new System.Numerics.Vector2(5, 5));
        Keys().SetFocus(game.Ui.FindWidget("select_Toggle", 1));
        Press(game, down);
        Assert.True(list.ScrollPosition > 0);
    }

    // Each panel: how to reach it, the widget Tab reaches first (reading order starts at the top left), and
    // what Space on it does.
    public static TheoryData<string, string, string> Panels => new()
    {
        { "privacy", "Btn_Jujue", "question" },
        { "login", "Btn_Login", "main" },
        { "main", "Btn_TongBanTip", "tip" },
        { "Btn_Gongpin", "Btn_Close", "closed" },
        { "Btn_FaQi", "Btn_Close", "closed" },
        { "Btn_QianZhuang", "Btn_Close", "closed" },
        { "Btn_BeiBao", "Btn_Close", "closed" },
        { "Btn_Music", "Btn_Close", "closed" },
        { "question", "Btn_ConfirmNo", "closed" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void OnEveryPanelTabReachesItsFirstWidgetAndSpacePressesIt(string road, string first, string effect)
    {
        // The terms and the refusal question come before a record exists, so these two roads need
        // a new player. The others start from `Returning`, which has launched the game already;
        // hence the separate launch below.
        using var game = road is "privacy" or "question" ? new Shrine() : Returning();
        if (road == "privacy" || road == "question") game.Launch();
        if (road == "question") game.Ui.Click("Btn_Jujue");
        // `main` and the roads named after a button lie behind the login screen, and the button
        // roads then click their own name to open the panel.
        if (road is not ("privacy" or "login" or "question")) game.Ui.Click("Btn_Login");
        if (road.StartsWith("Btn_")) game.Ui.Click(road);
        // Kept from before the keys are pressed, so that afterwards `IsAlive` tells whether this
        // very panel was closed.
        var top = KeyboardNavigation.TopScope().Entity;
        int tips = game.Tips().Count;

        Press(game, Key.Tab);
        Assert.Equal(first, Keys().Focused?.Entity.Name);
        // The focus must lie inside the topmost panel, not on a widget of the same name in a panel
        // below it.
        Assert.Same(top, Keys().Focused.Entity.GetComponentInParent<FocusScope>().Entity);
        Press(game, Key.Space);

        switch (effect)
        {
            case "question": Assert.NotNull(game.Panel(ConfirmPanel.Path)); break;
            case "main": Assert.NotNull(game.Panel(UIPanel.MainPanel)); Assert.False(top.IsAlive); break;
            case "tip": Assert.Equal(tips + 1, game.Tips().Count); break;
            // This also covers the question, where Space presses the No button: it must close
            // without asking the host to quit.
            case "closed": Assert.False(top.IsAlive); Assert.False(game.Host.QuitRequested); break;
        }
    }
}

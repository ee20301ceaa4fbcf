/*
 * Plays the game headless and checks that the effects and music switches of the settings panel act
 * at once, reach the save file and, for the music, hold across a relaunch. Each test builds its
 * own Shrine, launches it, enters the main screen and clicks widgets by name. The outcome is read
 * from the recorder's list of played clips, the saved record and the first audio source.
 */
using NFramework;

namespace Screens.Tests;

public class SoundTests
{
    [Fact]
    public void EffectsSwitchedOffSilenceEveryLaterClickAndAreSaved()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        game.Ui.Click("Btn_Music");
        // Counted after Btn_Music, so only the three clicks that follow are measured; the one that
        // switches the effects off must itself be silent.
        int before = game.Clicks;

        game.Ui.Click("Toggle_SoundEffect");
        Assert.False(game.Saved().isOpenEffectMusic);
        game.Ui.Click("Btn_Close");
        game.Ui.Click("Btn_CaiyunTip");
        Assert.Equal(before, game.Clicks);

        game.Ui.Click("Btn_Music");
        Assert.False(game.Link<SoundPanel_Link>(UIPanel.SoundPanel).Toggle_SoundEffect.IsOn);
        game.Ui.Click("Toggle_SoundEffect");
        // Btn_Music was clicked with effects still off, so the one new sound is that of the toggle
        // switching them on.
        Assert.Equal(before + 1, game.Clicks);
        Assert.True(game.Saved().isOpenEffectMusic);
    }

    [Fact]
    public void TheOkButtonClosesTheSettingsWithTheClickAlsoAfterASecondInit()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        game.Ui.Click("Btn_Music");
        // Opening a cached panel again runs Init a second time; the button must still click once.
        UIManager.OpenUI(UIPanel.SoundPanel);
        // Read after the second opening, so a handler attached twice would show as before + 2.
        int before = game.Clicks;

        game.Ui.Click("Btn_Ok");

        Assert.Null(game.Panel(UIPanel.SoundPanel));
        Assert.Equal(before + 1, game.Clicks);
        Assert.NotNull(game.Panel(UIPanel.MainPanel));
    }

    [Fact]
    public void MusicSwitchedOffStopsAtOnceIsSavedAndARelaunchIsSilent()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        var music = AudioSourceManager.Instance.audioSource[0];
        Assert.True(music.IsPlaying);
        game.Ui.Click("Btn_Music");

        game.Ui.Click("Toggle_BgMusic");
        Assert.False(music.IsPlaying);
        Assert.False(game.Saved().isOpenBgMusic);

        game.Launch();
        Assert.NotNull(game.Panel(UIPanel.LoginPanel));
        game.EnterShrine();
        // The first run did play this clip, so the check relies on the recorder's list starting
        // anew with the launch. The source is fetched again below because the music variable
        // belongs to the ended run.
        Assert.DoesNotContain(game.Sound.Played, p => p.ClipPath == StrDefine.SoundBgPath);
        Assert.False(AudioSourceManager.Instance.audioSource[0].IsPlaying);
    }

    [Fact]
    public void MusicSwitchedBackOnStartsAgainFromTheBeginning()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        game.Ui.Click("Btn_Music");
        game.Ui.Click("Toggle_BgMusic");
        game.Ui.Click("Toggle_BgMusic");

        // One play comes from entering the shrine and one from switching back on, so the clip is
        // started anew and not merely resumed.
        Assert.Equal(2, game.Sound.Played.Count(p => p.ClipPath == StrDefine.SoundBgPath));
        Assert.True(AudioSourceManager.Instance.audioSource[0].IsPlaying);
        Assert.True(game.Saved().isOpenBgMusic);
    }
}

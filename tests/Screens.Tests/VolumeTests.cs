/*
 * Checks that the music and effects volumes set with the sliders reach the audio sources at once
 * and survive a restart. The test changes both by mouse in a first run, ends it, launches again
 * over the same data folder and compares the sources first, then the sliders.
 */
using Engine;
using NFramework;

namespace Screens.Tests;

public class VolumeTests
{
    [Fact]
    public void TheVolumesSetWithTheSlidersAreHeardAndRememberedOnTheNextStart()
    {
        using var game = new Shrine();
        game.Save(Shrine.Returning(Tools.GetTimeStampMilliseconds()));
        game.Launch();
        game.Ui.Click("Btn_Login");
        game.Ui.Click("Btn_Music");
        var sound = game.Link<SoundPanel_Link>(UIPanel.SoundPanel);
        // The saved record sets no volumes, so both sliders start at 1.
        Assert.Equal((1f, 1f), (sound.Slider_Music.Value, sound.Slider_Effects.Value));

        // A click a quarter of the way along the music's slider, and the effects' handle dragged to the left end.
        var track = ((RectTransform)sound.Slider_Music.Transform).ScreenRect;
        game.Ui.ClickAt(new System.Numerics.Vector2(track.X + track.Width / 4, track.Y + track.Height / 2));
        var effects = ((RectTransform)sound.Slider_Effects.Transform).ScreenRect;
        // The drag ends 40 to the left of the slider, so the value must be held at exactly 0 and
        // not go below.
        game.Ui.Drag(UiDriver.ScreenPoint(sound.Slider_Effects.Handle), new System.Numerics.Vector2(effects.X - 40, effects.Y + effects.Height / 2));
        Assert.Equal(0.25f, sound.Slider_Music.Value, 2);
        Assert.Equal(0f, sound.Slider_Effects.Value);
        var sources = AudioSourceManager.Instance.audioSource;
        Assert.Equal((0.25f, 0f), (MathF.Round(sources[0].Volume, 2), sources[1].Volume));
        // The switches keep their meaning: still on.
        Assert.True(DataMgr.Instance.mPlayerData.isOpenBgMusic && DataMgr.Instance.mPlayerData.isOpenEffectMusic);
        game.Ui.Click("Btn_Ok");

        // Ends the first run, so its save points write before the next start reads the file.
        game.Host.Dispose();
        game.Launch();
        sources = AudioSourceManager.Instance.audioSource;
        // Compared before the settings are opened: the start itself must apply the saved volumes,
        // not the panel.
        Assert.Equal((0.25f, 0f), (MathF.Round(sources[0].Volume, 2), sources[1].Volume));
        game.Ui.Click("Btn_Login");
        game.Ui.Click("Btn_Music");
        sound = game.Link<SoundPanel_Link>(UIPanel.SoundPanel);
        Assert.Equal((0.25f, 0f), (sound.Slider_Music.Value, sound.Slider_Effects.Value));
    }
}

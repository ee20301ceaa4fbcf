/*
 * Checks audio sources against AudioOutput.Recorder, which keeps a list of the plays and a count
 * of what sounds now, so no sound device is needed. Wav builds silent clips of a known length, and
 * the tests move time on with Step to see clips overlap, loop, pause and end. The host comes
 * before the sources, as it drives the clock they are measured by.
 */
using System.Text;
using Engine;

namespace EngineUI.Tests;

public class AudioTests
{
    /// <summary>A silent mono 16-bit WAV of the given length.</summary>
    internal static byte[] Wav(double seconds, int rate = 8000)
    {
        // The cast drops a part sample: 0.25 s at 8000 Hz gives 2000 samples, or 4000 bytes of
        // data.
        int samples = (int)(rate * seconds);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own 8-byte header: 4 bytes for "WAVE", 24 for the format
        // chunk and 8 for the data chunk's header make 36, plus the samples.
        w.Write(36 + samples * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        // In order: chunk size, PCM format, one channel, sample rate, bytes per second, bytes per
        // sample frame, bits per sample. The casts to short matter, because BinaryWriter writes as
        // many bytes as the argument's type has.
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Fact]
    public void OneShotsOverlapAndPlayRestartsTheMainClip()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05 };
        var e = new Entity("soundMgr");
        var music = e.AddComponent<AudioSource>();
        var effects = e.AddComponent<AudioSource>();
        var click = new AudioClip(Wav(0.5), "wav", "click");
        music.Clip = new AudioClip(Wav(2), "wav", "tune");
        music.Loop = true;

        effects.PlayOneShot(click);
        host.Step(0.1);
        effects.PlayOneShot(click, 0.5f);
        var rec = AudioOutput.Recorder;
        Assert.Equal(2, rec.PlayingCount);
        Assert.False(effects.IsPlaying); // one-shots are not the source's main clip
        // The time is now 0.55 s: the first click ran from 0 to 0.5, and the second runs from 0.1
        // to 0.6.
        host.Step(0.45);
        Assert.Equal(1, rec.PlayingCount); // the first ended after 0.5 s, the second still sounds
        Assert.Equal(new[] { "click", "click" }, rec.Played.Select(p => p.ClipName));
        Assert.All(rec.Played, p => Assert.True(p.OneShot));
        Assert.Equal(0.5f, rec.Played[1].Volume);
        Assert.Equal("soundMgr", rec.Played[0].SourcePath);

        music.Play();
        music.Play();
        Assert.True(music.IsPlaying);
        host.Step(5);
        Assert.True(music.IsPlaying); // it loops
        music.Stop();
        Assert.False(music.IsPlaying);
        // Each Play call leaves its own entry, so the restart counts as a second play, while the
        // loop's repeats add none.
        Assert.Equal(2, rec.Played.Count(p => p.ClipName == "tune" && !p.OneShot && p.Loop));

        effects.PlayOneShot(click);
        // Stop silences the source's one-shots too, although IsPlaying does not count them.
        effects.Stop();
        Assert.Equal(0, rec.PlayingCount);
    }

    [Fact]
    public void AClipFromResourcesKnowsItsLengthAndEndsByItself()
    {
        using var res = new TempResources();
        res.Write("Music/beep.wav", Wav(0.25));
        using var host = new HeadlessHost();
        var source = new Entity("s").AddComponent<AudioSource>();
        source.Clip = Assets.Load<AudioClip>("Music/beep");
        Assert.Equal(0.25, source.Clip.Length, 3);
        source.Play();
        host.Step(0.2);
        Assert.True(source.IsPlaying);
        // The 0.25 s clip has had 0.2 s so far; this brings it to 0.3 s, past its end, without a
        // call to Stop.
        host.Step(0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal("Music/beep", AudioOutput.Recorder.Played.Single().ClipPath);
    }

    [Fact]
    public void APausedClipNeitherSoundsNorEndsAndGoesOnFromWhereItWasHeld()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05 };
        var source = new Entity("s").AddComponent<AudioSource>();
        source.Clip = new AudioClip(Wav(1), "wav", "tune");
        source.Pause();
        Assert.False(source.IsPaused, "nothing to hold before it plays");

        source.Play();
        host.Step(0.6);
        source.Pause();
        // A second pause must change nothing: the clip stays held at 0.6 s.
        source.Pause();
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        host.Step(3); // far past the clip's end
        Assert.True(source.IsPaused);

        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Step(0.3);
        Assert.True(source.IsPlaying); // 0.9 s of the clip heard
        // 0.6 + 0.3 + 0.2 = 1.1 s heard, past the 1 s clip's end. The 3 s spent paused do not
        // count.
        host.Step(0.2);
        Assert.False(source.IsPlaying);
        // Going on after a pause is not a new play, so there is still one entry.
        Assert.Single(AudioOutput.Recorder.Played);

        source.Play();
        source.Pause();
        // Stopping a held clip also drops the hold, so nothing is left to resume.
        source.Stop();
        Assert.False(source.IsPaused);
    }
}

using System.Buffers.Binary;
using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Gallery.Tests;

/// <summary>
/// Voices played through a real sound device (a PulseAudio server with a null sink is enough); skipped,
/// saying why, where there is none.
/// </summary>
public class DeviceAudioTests
{
    [SoundFact]
    public void OneShotsOverlapAndEndWithTheirClipOggPlaysStopEndsAndABrokenClipIsSilent()
    {
        using var audio = DeviceAudio.Open();
        Assert.True(audio != null, "the sound server answers, yet no sound device opened");
        var tone = new AudioClip(Tone(0.3, 440), "wav", "tone");
        var errors = new List<string>();
        LogReceiver receiver = (m, _, kind) => { if (kind == LogKind.Error) lock (errors) errors.Add(m); };
        EngineLog.AddReceiver(receiver);
        try
        {
            var started = Stopwatch.StartNew();
            int a = audio.Start(null, tone, 1f, false, true);
            int b = audio.Start(null, tone, 1f, false, true);
            Assert.True(audio.IsPlaying(a) && audio.IsPlaying(b), "two one-shots of one clip play at once");
            // The device takes its time to start: wait for the end, as frames would.
            while ((audio.IsPlaying(a) || audio.IsPlaying(b)) && started.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(16);
                audio.Update();
            }
            Assert.False(audio.IsPlaying(a) || audio.IsPlaying(b), "one-shots end with their clip");
            Assert.True(started.Elapsed >= TimeSpan.FromSeconds(0.28), $"the one-shots ended after {started.Elapsed.TotalSeconds:F2} s, before their clip did");

            var music = Assets.Load<AudioClip>("Music/Bg/Arctic Piano Music/1 - Arctic Piano");
            Assert.Equal("ogg", music.Format);
            int tune = audio.Start(null, music, 0.2f, true, false);
            Assert.True(audio.IsPlaying(tune), "an OGG clip decodes and plays");
            audio.Stop(tune);
            Assert.False(audio.IsPlaying(tune));

            // A clip long enough to be streamed ends with its clip too.
            started.Restart();
            int longOne = audio.Start(null, new AudioClip(Tone(4.2, 330), "wav", "long tone"), 0.2f, false, false);
            while (audio.IsPlaying(longOne) && started.Elapsed < TimeSpan.FromSeconds(8))
            {
                Thread.Sleep(16);
                audio.Update();
            }
            Assert.False(audio.IsPlaying(longOne), "a streamed clip that does not loop ends");
            Assert.True(started.Elapsed >= TimeSpan.FromSeconds(4.1), $"the streamed clip ended after {started.Elapsed.TotalSeconds:F2} s, before its 4.2 s");

            int broken = audio.Start(null, new AudioClip(new byte[] { 1, 2, 3, 4 }, "wav", "broken"), 1f, false, false);
            Assert.False(audio.IsPlaying(broken));
            lock (errors) Assert.Contains(errors, m => m.Contains("could not be decoded"));
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
        }
    }

    [SoundTheory]
    [InlineData(0.3)] // decoded whole
    [InlineData(4.5)] // streamed
    public void ALoopIsHeardLongAfterItsClipWouldEndAndStoppingSilencesIt(double clipSeconds)
    {
        using var audio = DeviceAudio.Open();
        Assert.True(audio != null, "the sound server answers, yet no sound device opened");
        string wav = Path.Combine(Path.GetTempPath(), "heard-" + Guid.NewGuid().ToString("N") + ".wav");
        // Only this process's own stream is recorded: other programs on the server (the game's music in a
        // test running beside this one) cannot be heard in it.
        using var recording = OwnStreamRecording.Start(SoundServer.Recorder, wav);
        Assert.True(recording != null, "the sound device opened, yet the server lists no stream of this process");
        Frames(0.5, audio);
        int voice = audio.Start(null, new AudioClip(Tone(clipSeconds, 440), "wav", "tone"), 1f, true, false);
        Frames(clipSeconds + 2.2, audio);
        // The last half second recorded lies well past the clip's end, whatever the device's delay.
        double looping = TailPeak(wav, 0.5);
        audio.Stop(voice);
        Frames(2.0, audio);
        double stopped = TailPeak(wav, 0.5);
        Assert.True(looping > 0.1, $"the loop was not heard {clipSeconds + 2.2:F1} s after it started (peak {looping:F3})");
        Assert.True(stopped < 0.02, $"the loop was still heard after it was stopped (peak {stopped:F3})");
    }

    /// <summary>Passes time as the frame loop does, updating the output 60 times a second.</summary>
    private static void Frames(double seconds, DeviceAudio audio)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(16);
            audio.Update();
        }
    }

    /// <summary>
    /// The loudest sample, from 0 to 1, of the last <paramref name="seconds"/> written to a recording still
    /// going (its header's sizes are not final yet).
    /// </summary>
    private static double TailPeak(string wavFile, double seconds)
    {
        byte[] b;
        // The recorder still has the file open for writing, so sharing must allow that. The length
        // is taken once, and bytes added later are ignored.
        using (var f = new FileStream(wavFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            b = new byte[f.Length];
            f.ReadExactly(b);
        }
        int data = -1, bytesPerSecond = 0;
        // Walks the chunks after the 12 bytes of "RIFF", size and "WAVE". Each has a 4-byte name
        // and a 4-byte size before its content. In "fmt " the bytes per second lie 16 bytes from
        // the chunk's start. The walk stops at "data" without using its size, which is not final
        // yet.
        for (int i = 12; i + 8 <= b.Length;)
        {
            if (b[i] == 'f' && b[i + 1] == 'm' && b[i + 2] == 't') bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i + 16));
            if (b[i] == 'd' && b[i + 1] == 'a' && b[i + 2] == 't' && b[i + 3] == 'a') { data = i + 8; break; }
            i += 8 + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i + 4));
        }
        Assert.True(data > 0 && bytesPerSecond > 0, "the recording has no readable header");
        // Subtraction binds tighter than &, so the start is rounded down to an even offset and
        // samples are not read across their halves: 100001 - 22050 = 77951 becomes 77950. Max
        // keeps the header out when less than the wanted time was recorded.
        int from = Math.Max(data, b.Length - (int)(seconds * bytesPerSecond) & ~1);
        int peak = 0;
        // The bound skips a sample of which just one byte is written. The cast to int matters:
        // Math.Abs on the short -32768 would overflow.
        for (int i = from; i + 1 < b.Length; i += 2)
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(i))));
        return peak / 32768.0;
    }

    /// <summary>A sine tone as a 16-bit mono WAV file.</summary>
    private static byte[] Tone(double seconds, double hz)
    {
        const int rate = 22050;
        int n = (int)(seconds * rate);
        // The header takes 44 bytes and each sample 2; 0.3 s makes 6615 samples and 13,274 bytes.
        var b = new byte[44 + n * 2];
        void Text(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        Text(0, "RIFF");
        // The RIFF size leaves out the first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + n * 2);
        Text(8, "WAVE");
        Text(12, "fmt ");
        // The format chunk is 16 bytes: PCM (1), one channel, sample rate, bytes per second, 2
        // bytes per sample frame and 16 bits per sample.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Text(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), n * 2);
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)(Math.Sin(2 * Math.PI * hz * i / rate) * 12000));
        return b;
    }
}

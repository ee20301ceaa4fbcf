using System.Buffers.Binary;
using Engine;
using Engine.Desktop;

namespace Gallery.Tests;

/// <summary>
/// Voices played through a real sound device. Runs where one is present (a PulseAudio server with a null
/// sink is enough); elsewhere it says so and checks nothing.
/// </summary>
public class DeviceAudioTests
{
    [Fact]
    public void OneShotsOverlapLoopsGoOnStopEndsAndABrokenClipIsSilent()
    {
        using var audio = DeviceAudio.Open();
        if (audio == null)
        {
            Console.WriteLine("no sound device here; the device audio test did not run");
            return;
        }
        var tone = new AudioClip(Tone(0.3, 440), "wav", "tone");
        var errors = new List<string>();
        LogReceiver receiver = (m, _, kind) => { if (kind == LogKind.Error) lock (errors) errors.Add(m); };
        EngineLog.AddReceiver(receiver);
        try
        {
            int a = audio.Start(null, tone, 1f, false, true);
            int b = audio.Start(null, tone, 1f, false, true);
            int looped = audio.Start(null, tone, 0.5f, true, false);
            Assert.True(audio.IsPlaying(a) && audio.IsPlaying(b), "two one-shots of one clip play at once");

            Thread.Sleep(600);
            audio.Update();
            Assert.False(audio.IsPlaying(a) || audio.IsPlaying(b), "one-shots end with their clip");
            Assert.True(audio.IsPlaying(looped), "a looping voice goes on past its clip's end");
            Thread.Sleep(100);
            audio.Update();
            Assert.True(audio.IsPlaying(looped));

            audio.Stop(looped);
            Assert.False(audio.IsPlaying(looped));

            int broken = audio.Start(null, new AudioClip(new byte[] { 1, 2, 3, 4 }, "wav", "broken"), 1f, false, false);
            Assert.False(audio.IsPlaying(broken));
            lock (errors) Assert.Contains(errors, m => m.Contains("could not be decoded"));
        }
        finally
        {
            EngineLog.RemoveReceiver(receiver);
        }
    }

    /// <summary>A sine tone as a 16-bit mono WAV file.</summary>
    private static byte[] Tone(double seconds, double hz)
    {
        const int rate = 22050;
        int n = (int)(seconds * rate);
        var b = new byte[44 + n * 2];
        void Text(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        Text(0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + n * 2);
        Text(8, "WAVE");
        Text(12, "fmt ");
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

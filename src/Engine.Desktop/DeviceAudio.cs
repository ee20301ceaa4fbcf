using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays audio sources through the sound device. Each clip is decoded once from its bytes; each voice is
/// a sound of its own made from that decoding (sounds of a clip that finished are used again), so
/// one-shots of one clip overlap. A looping voice starts again in the frame after it ends (a gap of at
/// most one frame).
/// </summary>
internal sealed class DeviceAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Decoded> clips = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private int next;
    private bool closed;

    /// <summary>Opens the default device; null (and one log line) when there is none.</summary>
    public static DeviceAudio Open()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new DeviceAudio();
        EngineLog.Warning("No audio device: the game runs silent.");
        return null;
    }

    public int Start(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        int id = ++next;
        if (closed) return id; // the window has closed: nothing can sound any more
        var decoded = DecodedOf(clip);
        if (decoded == null) return id; // undecodable: a voice that is over at once
        var sound = decoded.Idle.Count > 0 ? decoded.Idle.Pop() : Raylib.LoadSoundFromWave(decoded.Wave);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        voices[id] = new Voice(decoded, sound, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        v.Clip.Idle.Push(v.Sound);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Loop = loop };
    }

    public void Update()
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else ended.Add(id);
        }
        foreach (int id in ended) Stop(id);
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToList()) Stop(id);
        foreach (var d in clips.Values)
        {
            if (d == null) continue;
            foreach (var s in d.Idle) Raylib.UnloadSound(s);
            Raylib.UnloadWave(d.Wave);
        }
        clips.Clear();
        closed = true;
        Raylib.CloseAudioDevice();
    }

    private Decoded DecodedOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var decoded)) return decoded;
        var wave = Raylib.LoadWaveFromMemory("." + clip.Format, clip.Bytes);
        if (wave.SampleCount == 0)
        {
            EngineLog.Error($"Sound '{clip.ResourcePath}' could not be decoded.");
            decoded = null;
        }
        else decoded = new Decoded(wave);
        clips[clip] = decoded;
        return decoded;
    }

    private sealed class Decoded
    {
        public Decoded(Wave wave) => Wave = wave;

        public Wave Wave { get; }

        /// <summary>Sounds of this clip not playing any voice now.</summary>
        public Stack<Sound> Idle { get; } = new();
    }

    private readonly record struct Voice(Decoded Clip, Sound Sound, bool Loop);
}

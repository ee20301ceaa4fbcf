using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays audio sources through the sound device. Each clip is decoded once from its bytes; every voice is
/// an alias of that sound, so one-shots of one clip overlap. A looping voice starts again in the frame
/// after it ends (a gap of at most one frame).
/// </summary>
internal sealed class DeviceAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<int, (Sound Alias, bool Loop)> voices = new();
    private readonly List<int> ended = new();
    private int next;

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
        var sound = SoundOf(clip);
        if (sound.FrameCount == 0) return id; // undecodable: a voice that is over at once
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        voices[id] = (alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, volume);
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
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else ended.Add(id);
        }
        foreach (int id in ended) Stop(id);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        voices.Clear();
        foreach (var s in sounds.Values)
            if (s.FrameCount > 0) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory("." + clip.Format, clip.Bytes);
        if (wave.SampleCount == 0)
        {
            EngineLog.Error($"Sound '{clip.ResourcePath}' could not be decoded.");
            sound = default;
        }
        else
        {
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }
}

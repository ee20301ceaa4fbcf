namespace Engine;

/// <summary>
/// An output that plays nothing and remembers what was played, for tests and for machines without a
/// sound device. A voice counts as playing until its clip's length has passed in real time, or until
/// stopped when it loops; time spent paused does not count.
/// </summary>
public sealed class AudioRecorder : IAudioOutput
{
    private readonly List<AudioPlay> played = new();
    private readonly Dictionary<int, (long StartTicks, long LengthTicks, bool Loop)> voices = new();
    private readonly Dictionary<int, long> pausedAt = new();
    private int next;

    /// <summary>Every start, in order.</summary>
    public IReadOnlyList<AudioPlay> Played => played;

    /// <summary>Voices playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var id in voices.Keys) if (IsPlaying(id)) n++;
            return n;
        }
    }

    public void Clear() => played.Clear();

    public int Start(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        int id = ++next;
        played.Add(new AudioPlay(clip.Name, clip.ResourcePath, source?.Entity?.Path ?? "", oneShot, loop, volume, Clock.RealTimeSinceStartup, Clock.Time));
        voices[id] = (Clock.RealTicks, clip.Length.SecondsToTicks(), loop);
        return id;
    }

    public void Stop(int voice)
    {
        voices.Remove(voice);
        pausedAt.Remove(voice);
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || pausedAt.ContainsKey(voice)) return false;
        if (v.Loop) return true;
        return Clock.RealTicks - v.StartTicks < v.LengthTicks;
    }

    /// <summary>Whether a voice is held by <see cref="Pause"/>.</summary>
    public bool IsPaused(int voice) => pausedAt.ContainsKey(voice);

    public void Pause(int voice)
    {
        if (voices.ContainsKey(voice)) pausedAt.TryAdd(voice, Clock.RealTicks);
    }

    public void Resume(int voice)
    {
        if (!pausedAt.Remove(voice, out long since) || !voices.TryGetValue(voice, out var v)) return;
        voices[voice] = v with { StartTicks = v.StartTicks + (Clock.RealTicks - since) };
    }

    public void SetVolume(int voice, float volume) { }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Loop = loop };
    }

    public void Update()
    {
        List<int> over = null;
        foreach (var id in voices.Keys)
            if (!pausedAt.ContainsKey(id) && !IsPlaying(id)) (over ??= new List<int>()).Add(id);
        if (over != null) foreach (var id in over) voices.Remove(id);
    }
}

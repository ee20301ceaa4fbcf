namespace Engine;

/// <summary>
/// An output that plays nothing and remembers what was played, for tests and for machines without a
/// sound device. A voice counts as playing until its clip's length has passed in real time, or until
/// stopped when it loops.
/// </summary>
public sealed class AudioRecorder : IAudioOutput
{
    private readonly List<AudioPlay> played = new();
    private readonly Dictionary<int, (long StartTicks, long LengthTicks, bool Loop)> voices = new();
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

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        if (v.Loop) return true;
        return Clock.RealTicks - v.StartTicks < v.LengthTicks;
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
            if (!IsPlaying(id)) (over ??= new List<int>()).Add(id);
        if (over != null) foreach (var id in over) voices.Remove(id);
    }
}

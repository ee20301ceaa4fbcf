namespace Engine;

/// <summary>
/// An animation read from a data file ("*.anim.json", see <see cref="AnimationClipReader"/>): tracks of keys
/// over <see cref="Length"/> seconds, looping or not, and events at times. A clip is a shared resource:
/// every animator that plays it sees the events added to it.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(float length, bool loop, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEvent> events = null)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive number of seconds.");
        Length = length;
        Loop = loop;
        Tracks = tracks?.ToArray() ?? Array.Empty<AnimationTrack>();
        foreach (var e in events ?? Array.Empty<AnimationEvent>()) AddEvent(e);
    }

    /// <summary>Seconds from the start to the end (and, looping, back to the start).</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>The events in time order (those at one time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds an event (also while the clip plays: it fires the next time the play head passes it).</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (string.IsNullOrEmpty(animationEvent.FunctionName)) throw new ArgumentException("An animation event names the function it calls.", nameof(animationEvent));
        if (!(animationEvent.Time >= 0f && animationEvent.Time <= Length))
            throw new ArgumentOutOfRangeException(nameof(animationEvent), animationEvent.Time, $"An event's time lies within the clip's {Length} seconds.");
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > animationEvent.Time) at--;
        events.Insert(at, animationEvent);
    }

    /// <summary>
    /// Appends the events the play head passes going from <paramref name="from"/> to <paramref name="to"/>
    /// (those at <paramref name="to"/> included, those at <paramref name="from"/> only when
    /// <paramref name="withFrom"/>), in time order.
    /// </summary>
    internal void EventsBetween(float from, float to, bool withFrom, List<AnimationEvent> into)
    {
        foreach (var e in events)
        {
            if (e.Time > to) break;
            if (e.Time > from || (withFrom && e.Time == from)) into.Add(e);
        }
    }
}

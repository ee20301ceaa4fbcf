using System.Numerics;

namespace Engine;

/// <summary>
/// Plays one of its clips on its entity and the entity's descendants, advanced by game time each frame.
/// The events whose time the play head passes in a frame are sent to the entity (see
/// <see cref="Entity.SendMessage"/>, with the event's text) once each, in time order, after the frame's
/// values are applied: also when one frame passes several of them or goes round the loop, more than once
/// when it goes round more than once. An event at the clip's start fires when play begins.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimationEvent> crossed = new();
    private AnimationClip clip;
    private Entity[] targets = Array.Empty<Entity>();
    private float time;
    // The next step also fires the events at the play head's own time (a fresh start or a new loop).
    private bool fromStart;

    /// <summary>The clips this animator can play, by name.</summary>
    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>Name of a clip to play when the animator starts; empty for none.</summary>
    public string PlayOnStart { get; set; } = "";

    /// <summary>Multiplies game time (0 holds the play head).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip playing or last played, or null.</summary>
    public AnimationClip CurrentClip => clip;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => time;

    public bool IsPlaying { get; private set; }

    /// <summary>Plays the clip of that name from its start; false (and nothing changes) when there is none.</summary>
    public bool Play(string clipName)
    {
        var found = Clips.Find(c => c != null && c.Name == clipName);
        if (found == null)
        {
            EngineLog.Warning($"Animator on '{Entity?.Name}' has no clip '{clipName}'.");
            return false;
        }
        clip = found;
        targets = clip.Tracks.Select(t => t.Path.Length == 0 ? Entity : Entity.Find(t.Path)).ToArray();
        time = 0f;
        fromStart = true;
        IsPlaying = true;
        Apply();
        return true;
    }

    /// <summary>Holds the play head where it is.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void OnStart()
    {
        if (!string.IsNullOrEmpty(PlayOnStart) && clip == null) Play(PlayOnStart);
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || clip == null) return;
        Advance(Clock.DeltaTime * Speed);
    }

    private void Advance(float seconds)
    {
        if (seconds < 0f) seconds = 0f;
        crossed.Clear();
        float end = time + seconds;
        float length = clip.Length;
        if (clip.Loop)
        {
            while (end >= length)
            {
                clip.EventsBetween(time, length, fromStart, crossed);
                end -= length;
                time = 0f;
                fromStart = true;
            }
        }
        else if (end >= length)
        {
            end = length;
            IsPlaying = false;
        }
        clip.EventsBetween(time, end, fromStart, crossed);
        fromStart = false;
        time = end;
        Apply();
        // Handlers may play another clip or add events: the list is this frame's own.
        foreach (var e in crossed.ToArray())
        {
            if (!IsAlive) break;
            Entity.SendMessage(e.FunctionName, e.StringParameter ?? "");
        }
    }

    private void Apply()
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            if (target == null || !target.IsAlive) continue;
            var track = tracks[i];
            var v = track.Evaluate(time);
            var tr = target.Transform;
            switch (track.Property)
            {
                case AnimatedProperty.Position: tr.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Rotation: tr.LocalRotation = AnimationTrack.AsQuaternion(v); break;
                case AnimatedProperty.Scale: tr.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                default: SetColor(target, new Color(v.X, v.Y, v.Z, v.W)); break;
            }
        }
    }

    private static void SetColor(Entity target, Color color)
    {
        if (target.GetComponent<Graphic>() is { } graphic) graphic.Color = color;
        else if (target.GetComponent<WorldGraphic>()?.Material is { } material) material.Color = color;
    }
}

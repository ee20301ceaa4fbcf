using System.Numerics;

namespace Engine;

/// <summary>
/// Keys of one property of one entity (the animator's own, or a descendant by path), in time order. Between
/// keys the value moves linearly (rotations along the shorter arc); before the first and after the last
/// it holds.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<AnimationKey> keys)
    {
        Path = path ?? "";
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        if (Keys.Count == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
    }

    /// <summary>Path of the moved entity below the animator's ("" for the animator's own).</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<AnimationKey> Keys { get; }

    /// <summary>The track's value at <paramref name="time"/> seconds.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
            if (Property != AnimatedProperty.Rotation) return Vector4.Lerp(a.Value, b.Value, t);
            var q = Quaternion.Slerp(AsQuaternion(a.Value), AsQuaternion(b.Value), t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return keys[^1].Value;
    }

    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

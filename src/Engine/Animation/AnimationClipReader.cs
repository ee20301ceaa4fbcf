using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads an animation clip file:
/// <code>
/// {
///   "length": 2, "loop": true,
///   "tracks": [ { "path": "Arm", "property": "rotation", "keys": [ [0, 0, 0, 0], [1, 0, 90, 0] ] } ],
///   "events": [ { "time": 0.5, "function": "OnStep", "parameter": "left" } ]
/// }
/// </code>
/// Each key is its time followed by the value: x, y, z for "position" and "scale", Euler angles in degrees
/// for "rotation", red, green, blue and an optional alpha (0 to 1) for "color". "path" is optional (the
/// animator's own entity), and so are "loop" (false), "tracks" and "events".
/// </summary>
public static class AnimationClipReader
{
    /// <summary>The clip in <paramref name="json"/>; a file that does not fit fails naming <paramref name="source"/>.</summary>
    public static AnimationClip Read(string json, string source)
    {
        try
        {
            var root = JObject.Parse(json);
            float length = (float?)root["length"] ?? throw new FormatException("\"length\" is missing");
            bool loop = (bool?)root["loop"] ?? false;
            var tracks = new List<AnimationTrack>();
            foreach (var t in root["tracks"] as JArray ?? new JArray())
                tracks.Add(ReadTrack((JObject)t));
            var events = new List<AnimationEvent>();
            foreach (var e in root["events"] as JArray ?? new JArray())
                events.Add(new AnimationEvent(
                    (float?)e["time"] ?? throw new FormatException("an event has no \"time\""),
                    (string)e["function"] ?? throw new FormatException("an event has no \"function\""),
                    (string)e["parameter"] ?? ""));
            return new AnimationClip(length, loop, tracks, events);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or Newtonsoft.Json.JsonException)
        {
            throw new FormatException($"{source}: not an animation clip: {e.Message}", e);
        }
    }

    private static AnimationTrack ReadTrack(JObject t)
    {
        string name = (string)t["property"] ?? throw new FormatException("a track has no \"property\"");
        if (!Enum.TryParse<AnimatedProperty>(name, true, out var property) || !Enum.IsDefined(property))
            throw new FormatException($"unknown track property \"{name}\"");
        var keys = new List<AnimationKey>();
        foreach (var k in t["keys"] as JArray ?? throw new FormatException("a track has no \"keys\""))
        {
            var numbers = ((JArray)k).Select(x => (float)x).ToArray();
            int wanted = property == AnimatedProperty.Color ? 4 : 3;
            if (numbers.Length < 4 || numbers.Length > wanted + 1)
                throw new FormatException($"a {name} key is its time and {wanted} numbers, not [{string.Join(", ", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)))}]");
            keys.Add(new AnimationKey(numbers[0], ValueOf(property, numbers[1..])));
        }
        return new AnimationTrack((string)t["path"] ?? "", property, keys);
    }

    private static Vector4 ValueOf(AnimatedProperty property, float[] v) => property switch
    {
        AnimatedProperty.Rotation => AsVector(TemplateReader.Euler(v)),
        AnimatedProperty.Color => new Vector4(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f),
        _ => new Vector4(v[0], v[1], v[2], 0f),
    };

    private static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

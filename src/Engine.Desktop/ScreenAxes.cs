using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// How a graphic's world matrix lays it on screen, in the terms the drawing calls take: a scale on each
/// axis, a turn, and whether it is mirrored. A reflection (one axis scaled by a negative number) is a
/// mirror in x followed by a turn: mirrored in y is mirrored in x and turned half a circle.
/// </summary>
internal readonly record struct ScreenAxes(float ScaleX, float ScaleY, float Degrees, bool MirroredX)
{
    /// <summary>Degrees are clockwise on screen (y down), as the drawing calls take them.</summary>
    public static ScreenAxes Of(in Matrix4x4 world)
    {
        var ax = new Vector2(world.M11, world.M12);
        var ay = new Vector2(world.M21, world.M22);
        bool mirrored = ax.X * ay.Y - ax.Y * ay.X < 0;
        var along = mirrored ? -ax : ax;
        float degrees = MathF.Abs(along.Y) > 1e-5f || along.X < 0 ? -MathF.Atan2(along.Y, along.X) * 180f / MathF.PI : 0;
        return new ScreenAxes(ax.Length(), ay.Length(), degrees, mirrored);
    }
}

/*
 * Stores a corner and a size as an immutable value, and computes edges, centre and hit tests from
 * them on demand.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: lower-left corner and size (y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Edges count as inside, so a point on a shared border is in both rectangles.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons: rectangles that merely touch do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    /// <summary>
    /// Corners are not sorted; a swapped pair gives a negative size, which IsEmpty reports as
    /// empty.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The common part of two rectangles (empty when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Spans 0 to 10 and 20 to 30 give x1 - x0 = -10, clamped to width 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override string ToString() => FormattableString.Invariant($"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}

namespace Engine.Desktop;

/// <summary>A rectangle of whole window pixels (origin top left, y down).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>
    /// The pixels an area of the screen can touch: a pixel is drawn when its centre lies inside what is
    /// drawn, so one pixel more on every side is safe against rounding.
    /// </summary>
    public static PixelRect Around(in Rect area)
    {
        if (area.IsEmpty) return default;
        int x0 = (int)MathF.Floor(area.X) - 1, y0 = (int)MathF.Floor(area.Y) - 1;
        int x1 = (int)MathF.Ceiling(area.XMax) + 1, y1 = (int)MathF.Ceiling(area.YMax) + 1;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The pixels an axis-aligned area is sure to cover when drawn: those whose centres lie inside it by a
    /// margin no rounding of its corners can cross.
    /// </summary>
    public static PixelRect Within(in Rect area)
    {
        const float margin = 1f / 64;
        int x0 = (int)MathF.Ceiling(area.X - 0.5f + margin), y0 = (int)MathF.Ceiling(area.Y - 0.5f + margin);
        int x1 = (int)MathF.Floor(area.XMax - 0.5f - margin) + 1, y1 = (int)MathF.Floor(area.YMax - 0.5f - margin) + 1;
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    public static PixelRect Union(in PixelRect a, in PixelRect b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new PixelRect(x0, y0, Math.Max(a.XMax, b.XMax) - x0, Math.Max(a.YMax, b.YMax) - y0);
    }

    public static PixelRect Intersect(in PixelRect a, in PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Whether an area (window pixels, fractions allowed) can touch one of these pixels.</summary>
    public bool Meets(in Rect area) =>
        !IsEmpty && area.X - 1 < XMax && area.XMax + 1 > X && area.Y - 1 < YMax && area.YMax + 1 > Y;
}

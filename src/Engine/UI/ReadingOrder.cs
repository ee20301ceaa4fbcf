namespace Engine;

/// <summary>
/// Orders widgets as a player reads the screen: top to bottom, and left to right within a row. Two
/// widgets are in one row when their centres lie within half the shorter one's height of each other.
/// </summary>
public static class ReadingOrder
{
    /// <summary>Sorts <paramref name="widgets"/> in place by their rectangles on the screen.</summary>
    public static void Sort<T>(List<T> widgets) where T : Component
    {
        var rects = new Dictionary<T, Rect>(widgets.Count);
        foreach (var w in widgets) rects[w] = ScreenRectOf(w);
        widgets.Sort((a, b) => Compare(rects[a], rects[b]));
    }

    /// <summary>Whether <paramref name="a"/> comes before (below 0) or after (above 0) <paramref name="b"/>.</summary>
    public static int Compare(in Rect a, in Rect b)
    {
        float ay = a.Y + a.Height / 2, by = b.Y + b.Height / 2;
        float tolerance = MathF.Min(a.Height, b.Height) / 2;
        if (MathF.Abs(ay - by) > tolerance) return ay.CompareTo(by);
        return (a.X + a.Width / 2).CompareTo(b.X + b.Width / 2);
    }

    private static Rect ScreenRectOf(Component c) => c.Transform is RectTransform rt ? rt.ScreenRect : default;
}

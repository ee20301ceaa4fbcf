namespace Engine.Desktop;

/// <summary>What is left of a rectangle once some rectangles inside it are taken away, as rectangles.</summary>
internal static class UncoveredArea
{
    /// <summary>
    /// Adds to <paramref name="into"/> rectangles that together hold every pixel of <paramref name="area"/>
    /// outside all <paramref name="covers"/>, each pixel once: band by band between the covers' top and
    /// bottom edges, a piece that continues one of the band above side for side lengthening it.
    /// </summary>
    public static void Of(in PixelRect area, List<PixelRect> covers, List<PixelRect> into)
    {
        if (area.IsEmpty) return;
        var edges = new List<int> { area.Y, area.YMax };
        foreach (var c in covers)
        {
            if (c.Y > area.Y && c.Y < area.YMax) edges.Add(c.Y);
            if (c.YMax > area.Y && c.YMax < area.YMax) edges.Add(c.YMax);
        }
        edges.Sort();
        var spans = new List<(int From, int To)>();
        var open = new List<int>();
        var next = new List<int>();
        for (int e = 0; e + 1 < edges.Count; e++)
        {
            int top = edges[e], height = edges[e + 1] - top;
            if (height == 0) continue;
            spans.Clear();
            foreach (var c in covers)
                if (!c.IsEmpty && c.Y <= top && c.YMax >= top + height && c.XMax > area.X && c.X < area.XMax)
                    spans.Add((Math.Max(c.X, area.X), Math.Min(c.XMax, area.XMax)));
            spans.Sort();
            next.Clear();
            int x = area.X;
            foreach (var (from, to) in spans)
            {
                if (from > x) Piece(x, from);
                x = Math.Max(x, to);
            }
            if (x < area.XMax) Piece(x, area.XMax);
            (open, next) = (next, open);

            void Piece(int x0, int x1)
            {
                foreach (int i in open)
                {
                    if (into[i].X != x0 || into[i].XMax != x1) continue;
                    into[i] = into[i] with { Height = into[i].Height + height };
                    next.Add(i);
                    return;
                }
                into.Add(new PixelRect(x0, top, x1 - x0, height));
                next.Add(into.Count - 1);
            }
        }
    }
}

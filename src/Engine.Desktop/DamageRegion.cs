namespace Engine.Desktop;

/// <summary>
/// The parts of the window to draw again this frame: a few rectangles, or the whole window. Rectangles
/// that meet, or lie so close that one would cost little more than both, are merged, and a frame keeps
/// at most <see cref="MaxRects"/> of them, because each is a pass over the frame's gathered quads.
/// </summary>
internal sealed class DamageRegion
{
    /// <summary>Most rectangles drawn in one frame.</summary>
    public const int MaxRects = 4;

    // Beyond this many the merging's pairwise search costs more than it saves: all become one.
    private const int MergeLimit = 48;

    // Above this share of the window the rest is not worth keeping: the whole window is drawn. (Drawing
    // costs about what its area costs, so only a sliver is not worth a scissor.)
    private const double WholeShare = 0.9;

    private readonly List<PixelRect> rects = new();
    private PixelRect window;

    /// <summary>The rectangles to draw, once <see cref="Finish"/> has run.</summary>
    public IReadOnlyList<PixelRect> Rects => rects;

    /// <summary>Whether the whole window is drawn.</summary>
    public bool IsWhole { get; private set; }

    public bool IsEmpty => rects.Count == 0;

    /// <summary>Pixels drawn in all.</summary>
    public long Area
    {
        get
        {
            long a = 0;
            foreach (var r in rects) a += r.Area;
            return a;
        }
    }

    /// <summary>Starts a frame in a window of this size, with nothing to draw.</summary>
    public void Begin(int windowWidth, int windowHeight)
    {
        rects.Clear();
        IsWhole = false;
        window = new PixelRect(0, 0, windowWidth, windowHeight);
    }

    /// <summary>Adds the pixels an area of the screen touches (clipped to the window).</summary>
    public void Add(in Rect area)
    {
        if (IsWhole) return;
        var r = PixelRect.Intersect(PixelRect.Around(area), window);
        if (!r.IsEmpty) rects.Add(r);
    }

    /// <summary>The whole window is drawn.</summary>
    public void AddWhole()
    {
        rects.Clear();
        rects.Add(window);
        IsWhole = true;
    }

    /// <summary>Merges the rectangles into at most <see cref="MaxRects"/>.</summary>
    public void Finish()
    {
        if (IsWhole || rects.Count == 0) return;
        if (rects.Count > MergeLimit)
        {
            var all = rects[0];
            foreach (var r in rects) all = PixelRect.Union(all, r);
            rects.Clear();
            rects.Add(all);
        }
        // Merge the pair whose union wastes least while merging is free (the union no larger than both
        // apart) or while there are too many.
        while (rects.Count > 1)
        {
            int bestA = -1, bestB = -1;
            long bestWaste = long.MaxValue;
            for (int a = 0; a < rects.Count; a++)
            {
                for (int b = a + 1; b < rects.Count; b++)
                {
                    long waste = PixelRect.Union(rects[a], rects[b]).Area - rects[a].Area - rects[b].Area;
                    if (waste < bestWaste)
                    {
                        bestWaste = waste;
                        bestA = a;
                        bestB = b;
                    }
                }
            }
            if (bestWaste > 0 && rects.Count <= MaxRects) break;
            rects[bestA] = PixelRect.Union(rects[bestA], rects[bestB]);
            rects.RemoveAt(bestB);
        }
        if (Area > window.Area * WholeShare) AddWhole();
    }
}

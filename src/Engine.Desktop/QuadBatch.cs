using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The textured quads of one frame, gathered in drawing order and drawn at the end in runs of one texture
/// and one clip. A quad may join an earlier run of its texture when nothing drawn since then overlaps
/// it, so the picture is the same as drawing in order, with far fewer texture changes (each of which
/// costs the driver a draw call): a list of labelled buttons draws in two runs instead of two per button.
/// What is gathered may be drawn more than once, each time inside one rectangle of the window only (the
/// parts that changed), before it is emptied.
/// </summary>
internal sealed class QuadBatch
{
    /// <summary>How many runs back a quad looks for one to join; keeps adding cheap on busy screens.</summary>
    private const int LookBack = 48;

    /// <summary>How many quads of a passed run a quad is compared with before it counts as overlapping.</summary>
    private const int CheckBudget = 256;

    /// <summary>Texture id that stands for plain rectangles of colour.</summary>
    private const uint Shapes = 0;

    /// <summary>Texture id that stands for a text in the window library's own font (its quad's head names the text).</summary>
    private const uint LibraryText = uint.MaxValue;

    private readonly List<(string Content, float X, float Y, float Width, float Size, RColor Tint)> texts = new();

    private Quad[] quads = new Quad[256];
    private Run[] runs = new Run[64];
    private Rect[] clips = new Rect[8];
    private int quadCount;
    private int runCount;
    private int clipCount;

    /// <summary>Runs drawn by the last <see cref="Flush"/>.</summary>
    public int RunsLastFlush { get; private set; }

    /// <summary>Starts a clip (window pixels) for the quads that follow; returns its number.</summary>
    public int Clip(in Rect screenRect)
    {
        if (clipCount > 0 && clips[clipCount - 1] == screenRect) return clipCount - 1;
        if (clipCount == clips.Length) Array.Resize(ref clips, clipCount * 2);
        clips[clipCount] = screenRect;
        return clipCount++;
    }

    /// <summary>
    /// Adds a quad: <paramref name="source"/> of <paramref name="texture"/> (or, with no texture, a
    /// rectangle of colour) to <paramref name="dest"/>, turned by <paramref name="rotation"/> degrees
    /// about <paramref name="origin"/> as the drawing functions take them. <paramref name="bounds"/> is
    /// the screen area it may touch, <paramref name="clip"/> a number from <see cref="Clip"/> or -1. A
    /// default texture (id 0) stands for a rectangle of colour.
    /// </summary>
    public void Add(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint, in Rect bounds, int clip)
    {
        uint id = texture.Id;
        int target = -1;
        int budget = CheckBudget;
        for (int j = runCount - 1, stop = Math.Max(0, runCount - LookBack); j >= stop; j--)
        {
            ref var r = ref runs[j];
            if (r.Texture == id && r.Clip == clip)
            {
                target = j;
                break;
            }
            if (Overlaps(r, bounds, ref budget)) break;
        }
        if (quadCount == quads.Length) Array.Resize(ref quads, quadCount * 2);
        quads[quadCount] = new Quad { TextureValue = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint, Bounds = bounds, Next = -1 };
        if (target < 0)
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runCount * 2);
            runs[runCount++] = new Run { Texture = id, Clip = clip, Bounds = bounds, Head = quadCount, Tail = quadCount };
        }
        else
        {
            ref var r = ref runs[target];
            quads[r.Tail].Next = quadCount;
            r.Tail = quadCount;
            r.Bounds = Union(r.Bounds, bounds);
        }
        quadCount++;
    }

    /// <summary>
    /// Adds a text in the window library's own font at a point (window pixels), lines broken at
    /// <paramref name="width"/>; it may cover anything, so nothing drawn after it joins a run before it.
    /// </summary>
    public void AddLibraryText(string content, float x, float y, float width, float size, RColor tint)
    {
        var everywhere = new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        if (quadCount == quads.Length) Array.Resize(ref quads, quadCount * 2);
        quads[quadCount] = new Quad { Bounds = everywhere, Next = -1 };
        if (runCount == runs.Length) Array.Resize(ref runs, runCount * 2);
        runs[runCount++] = new Run { Texture = LibraryText, Clip = -1, Bounds = everywhere, Head = quadCount, Tail = texts.Count };
        texts.Add((content, x, y, width, size, tint));
        quadCount++;
    }

    /// <summary>Whether a text in the library's own font is gathered (its area is not known exactly).</summary>
    public bool HasLibraryText => texts.Count > 0;

    /// <summary>Draws every run in order and empties the batch.</summary>
    public void Flush()
    {
        Draw(null);
        Clear();
    }

    /// <summary>
    /// Draws every run in order, only inside <paramref name="within"/> when given (quads outside it are
    /// skipped, clips narrowed to it), keeping what is gathered.
    /// </summary>
    public void Draw(PixelRect? within) => Draw(within, 0, int.MaxValue);

    /// <summary>As <see cref="Draw(PixelRect?)"/>, the runs from <paramref name="from"/> up to (not with) <paramref name="to"/> only.</summary>
    public void Draw(PixelRect? within, int from, int to)
    {
        PixelRect? scissor = null;
        for (int j = from, end = Math.Min(to, runCount); j < end; j++)
        {
            ref var r = ref runs[j];
            if (within is { } w0 && !w0.Meets(r.Bounds)) continue;
            PixelRect? wanted = r.Clip >= 0 ? ClipPixels(clips[r.Clip]) : null;
            if (within is { } w1) wanted = wanted is { } c ? PixelRect.Intersect(c, w1) : w1;
            if (wanted is { IsEmpty: true }) continue;
            if (wanted != scissor)
            {
                if (scissor != null) Raylib.EndScissorMode();
                scissor = wanted;
                if (scissor is { } s) Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
            }
            if (r.Texture == LibraryText)
            {
                var t = texts[r.Tail];
                FallbackText.Draw(t.Content, t.X, t.Y, t.Width, t.Size, t.Tint);
                continue;
            }
            for (int i = r.Head; i >= 0; i = quads[i].Next)
            {
                ref var q = ref quads[i];
                if (within is { } w2 && !w2.Meets(q.Bounds)) continue;
                if (r.Texture == Shapes) Raylib.DrawRectanglePro(q.Dest, q.Origin, q.Rotation, q.Tint);
                else Raylib.DrawTexturePro(q.TextureValue, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
            }
        }
        if (scissor != null) Raylib.EndScissorMode();
        RunsLastFlush = runCount;
    }

    /// <summary>The first run that meets <paramref name="within"/> under a clip (-1 for none): all before it lies under it.</summary>
    public int FirstClippedRun(in PixelRect within)
    {
        for (int j = 0; j < runCount; j++)
        {
            ref var r = ref runs[j];
            if (r.Texture == LibraryText) return -1;
            if (r.Clip >= 0 && within.Meets(r.Bounds)) return j;
        }
        return -1;
    }

    /// <summary>Adds to <paramref name="into"/> every quad of the runs before <paramref name="to"/> that meets <paramref name="within"/>, as drawn.</summary>
    public void NoteUnder(in PixelRect within, int to, List<Underneath> into)
    {
        for (int j = 0; j < Math.Min(to, runCount); j++)
        {
            ref var r = ref runs[j];
            if (!within.Meets(r.Bounds)) continue;
            var clip = r.Clip >= 0 ? clips[r.Clip] : default;
            for (int i = r.Head; i >= 0; i = quads[i].Next)
            {
                var q = quads[i];
                if (!within.Meets(q.Bounds)) continue;
                q.Next = j;
                into.Add(new Underneath(q, clip, r.Clip >= 0 ? 1 : 0));
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the pixels of <paramref name="within"/> that an opaque rectangle of
    /// colour from run <paramref name="from"/> on is sure to cover: whatever lies there before it is
    /// painted over whole.
    /// </summary>
    public void NoteOpaqueCover(in PixelRect within, int from, List<PixelRect> into)
    {
        for (int j = Math.Max(0, from); j < runCount; j++)
        {
            ref var r = ref runs[j];
            if (r.Texture != Shapes || !within.Meets(r.Bounds)) continue;
            var limit = r.Clip >= 0 ? PixelRect.Intersect(ClipPixels(clips[r.Clip]), within) : within;
            for (int i = r.Head; i >= 0; i = quads[i].Next)
            {
                ref var q = ref quads[i];
                if (q.Tint.A != 255 || q.Rotation != 0 || q.Dest.Width <= 0 || q.Dest.Height <= 0) continue;
                var cover = PixelRect.Intersect(PixelRect.Within(new Rect(q.Dest.X - q.Origin.X, q.Dest.Y - q.Origin.Y, q.Dest.Width, q.Dest.Height)), limit);
                if (!cover.IsEmpty) into.Add(cover);
            }
        }
    }

    /// <summary>Empties the batch.</summary>
    public void Clear()
    {
        quadCount = runCount = clipCount = 0;
        texts.Clear();
    }

    /// <summary>The scissor of a clip, rounded as it always was (the picture must not move by a pixel).</summary>
    private static PixelRect ClipPixels(in Rect c) =>
        new((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));

    /// <summary>Whether a quad of the run meets the area; a run too long to check counts as meeting it.</summary>
    private bool Overlaps(in Run r, in Rect area, ref int budget)
    {
        if (!r.Bounds.Overlaps(area)) return false;
        for (int i = r.Head; i >= 0; i = quads[i].Next)
        {
            if (--budget < 0 || quads[i].Bounds.Overlaps(area)) return true;
        }
        return false;
    }

    private static Rect Union(in Rect a, in Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>A quad under a clipped part, with all that decides its pixels (compared byte for byte).</summary>
    internal readonly record struct Underneath(Quad Quad, Rect Clip, int Clipped);

    internal struct Quad
    {
        public Texture2D TextureValue;
        public Rectangle Source;
        public Rectangle Dest;
        public Vector2 Origin;
        public float Rotation;
        public RColor Tint;
        public Rect Bounds;
        public int Next;
    }

    private struct Run
    {
        public uint Texture;
        public int Clip;
        public Rect Bounds;
        public int Head;
        public int Tail;
    }
}

using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Finds what changed on screen between two drawn frames from what the canvases sent to be drawn, graphic
/// by graphic: a graphic whose quads differ in any field (place, picture, colour, clip) damages where it
/// was and where it is; one that appeared or went away, where it is or was; and one that kept its quads
/// but moved in the drawing order relative to others that kept theirs, where it is. So every source of
/// change (a transform, a layout, a text, a tween, a picture finishing its upload, an entity shown, hidden,
/// moved among its siblings or destroyed) is found without each having to say where it draws.
/// </summary>
internal sealed class DamageTracker
{
    private Sent now = new(), before = new();
    private readonly List<int> survivors = new(); // indexes into before, in the order of now
    private readonly List<int> survivorsNow = new();
    private readonly List<int> lisTails = new(), lisPrev = new(), lisAt = new();
    private bool[] matched = Array.Empty<bool>();

    /// <summary>Starts gathering a frame.</summary>
    public void Begin() => now.Clear();

    /// <summary>Notes a quad <paramref name="owner"/> sent, in drawing order.</summary>
    public void Note(Graphic owner, in DrawnQuad quad) => now.Add(owner, quad);

    /// <summary>Adds to <paramref name="damage"/> what changed since the frame gathered before, and keeps this one.</summary>
    public void Collect(DamageRegion damage)
    {
        if (matched.Length < before.Count) matched = new bool[Math.Max(before.Count, matched.Length * 2)];
        Array.Clear(matched, 0, before.Count);
        survivors.Clear();
        survivorsNow.Clear();
        for (int i = 0; i < now.Count; i++)
        {
            if (before.IndexOf(now.Owners[i]) is int j)
            {
                matched[j] = true;
                if (SameQuads(now, i, before, j))
                {
                    survivors.Add(j);
                    survivorsNow.Add(i);
                    continue;
                }
                damage.Add(before.Areas[j]);
            }
            damage.Add(now.Areas[i]);
        }
        for (int j = 0; j < before.Count; j++)
            if (!matched[j]) damage.Add(before.Areas[j]);
        // Of the unchanged, those outside a longest run kept in order moved relative to some other: every
        // pair whose order turned has one of them outside it.
        MarkInLongestRun();
        for (int k = 0; k < survivors.Count; k++)
            if (lisAt[k] == 0) damage.Add(now.Areas[survivorsNow[k]]);
        (now, before) = (before, now);
    }

    /// <summary>Forgets the last frame: the next <see cref="Collect"/> finds everything new.</summary>
    public void Forget() => before.Clear();

    private static bool SameQuads(Sent a, int i, Sent b, int j)
    {
        var x = a.QuadsOf(i);
        var y = b.QuadsOf(j);
        return x.Length == y.Length && MemoryMarshal.AsBytes(x).SequenceEqual(MemoryMarshal.AsBytes(y));
    }

    /// <summary>Sets lisAt[k] to 1 for the survivors on one longest increasing run of their former places.</summary>
    private void MarkInLongestRun()
    {
        int n = survivors.Count;
        lisTails.Clear();
        lisPrev.Clear();
        lisAt.Clear();
        for (int k = 0; k < n; k++)
        {
            lisAt.Add(0);
            int v = survivors[k];
            int lo = 0, hi = lisTails.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (survivors[lisTails[mid]] < v) lo = mid + 1;
                else hi = mid;
            }
            lisPrev.Add(lo > 0 ? lisTails[lo - 1] : -1);
            if (lo == lisTails.Count) lisTails.Add(k);
            else lisTails[lo] = k;
        }
        for (int k = lisTails.Count > 0 ? lisTails[^1] : -1; k >= 0; k = lisPrev[k]) lisAt[k] = 1;
    }

    /// <summary>The quads of one frame, grouped by the graphic that sent them.</summary>
    private sealed class Sent
    {
        public readonly List<Graphic> Owners = new();
        public readonly List<Rect> Areas = new();
        private readonly List<int> starts = new();
        private readonly Dictionary<Graphic, int> index = new(ReferenceEqualityComparer.Instance);
        private DrawnQuad[] quads = new DrawnQuad[256];
        private int quadCount;

        public int Count => Owners.Count;

        public void Clear()
        {
            Owners.Clear();
            Areas.Clear();
            starts.Clear();
            index.Clear();
            quadCount = 0;
        }

        public void Add(Graphic owner, in DrawnQuad quad)
        {
            int last = Owners.Count - 1;
            if (last < 0 || !ReferenceEquals(Owners[last], owner))
            {
                // A graphic is walked once a frame, so its quads come together.
                index[owner] = Owners.Count;
                Owners.Add(owner);
                starts.Add(quadCount);
                Areas.Add(quad.Bounds);
                last++;
            }
            else Areas[last] = Union(Areas[last], quad.Bounds);
            if (quadCount == quads.Length) Array.Resize(ref quads, quadCount * 2);
            quads[quadCount++] = quad;
        }

        public int? IndexOf(Graphic g) => index.TryGetValue(g, out int i) ? i : null;

        public ReadOnlySpan<DrawnQuad> QuadsOf(int i)
        {
            int start = starts[i], end = i + 1 < starts.Count ? starts[i + 1] : quadCount;
            return quads.AsSpan(start, end - start);
        }

        private static Rect Union(in Rect a, in Rect b)
        {
            if (a.IsEmpty) return b;
            if (b.IsEmpty) return a;
            float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
            return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
        }
    }
}

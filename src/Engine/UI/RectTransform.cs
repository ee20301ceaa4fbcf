using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a widget: a rectangle placed relative to its parent's rectangle. The anchors are
/// fractions of the parent's rectangle (equal anchors: a fixed size; apart: the rectangle stretches with
/// the parent). <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point. Coordinates
/// are canvas units, y up. Changing a rectangle keeps every descendant's anchored position, so children
/// follow a resized parent the way their anchors say.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    // A rectangle that replaces a plain transform starts at anchored position 0; its parent's rectangle
    // may not be final yet, so it is placed at its first use.
    private bool placePending;
    private Vector3 copiedPosition;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) Relayout(ref anchorMin, value); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) Relayout(ref anchorMax, value); }
    }

    /// <summary>The point of the rectangle, as fractions of its size, that its position and rotation refer to.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) Relayout(ref pivot, value); }
    }

    /// <summary>Size minus the part the anchors give (with equal anchors: the size itself).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) Relayout(ref sizeDelta, value); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Place();
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference(ParentRect());
        }
        set
        {
            placePending = false;
            var r = AnchorReference(ParentRect()) + value;
            LocalPosition = new Vector3(r.X, r.Y, LocalPosition.Z);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - pivot * sizeDelta;
        set
        {
            var size = OffsetMax - value;
            SizeDelta = size;
            AnchoredPosition = value + pivot * size;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (Vector2.One - pivot) * sizeDelta;
        set
        {
            var min = OffsetMin;
            var size = value - min;
            SizeDelta = size;
            AnchoredPosition = min + pivot * size;
        }
    }

    /// <summary>The rectangle in its own space (the pivot is the origin).</summary>
    public Rect Rect => ComputeRect(ParentRect(), out _);

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Corners in canvas coordinates: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Apply(m, r.X, r.Y);
        corners[1] = Apply(m, r.X, r.YMax);
        corners[2] = Apply(m, r.XMax, r.YMax);
        corners[3] = Apply(m, r.XMax, r.Y);
    }

    /// <summary>The bounding rectangle of the corners in canvas coordinates.</summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The centre of the rectangle in canvas coordinates.</summary>
    public Vector2 CanvasRectCenter()
    {
        var r = Rect;
        return Apply(WorldMatrix, r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>
    /// The bounding rectangle in screen pixels of the viewport, origin top left (as the pointer reports),
    /// through the scale of the canvas this rectangle is on.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas.Of(Entity);
            var r = CanvasRect;
            if (canvas == null) return r;
            var a = canvas.CanvasToScreen(new Vector2(r.X, r.YMax));
            var b = canvas.CanvasToScreen(new Vector2(r.XMax, r.Y));
            return Rect.FromMinMax(a, b);
        }
    }

    /// <summary>Sets anchors, pivot and size at once, keeping descendants' anchored positions.</summary>
    public void SetLayout(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta)
    {
        var saved = Snapshot();
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        sizeDelta = newSizeDelta;
        Restore(saved);
    }

    /// <summary>Makes the rectangle fill its parent.</summary>
    public void Stretch() => SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            sizeDelta = r.sizeDelta;
        }
        else
        {
            placePending = true;
            copiedPosition = other.LocalPosition;
        }
    }

    /// <summary>Matrix to the parent's space; the translation is the pivot's place in the parent's rectangle.</summary>
    public override Matrix4x4 LocalMatrix
    {
        get
        {
            Place();
            return base.LocalMatrix;
        }
    }

    protected override void OnChanged()
    {
        // A position set on purpose wins over the pending placement.
        if (placePending && LocalPosition != copiedPosition) placePending = false;
    }

    protected internal override void OnCreate() => Place();

    private void Place()
    {
        if (!placePending || Entity == null) return;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The parent's rectangle in the parent's space; for a root, a zero rectangle at the origin.</summary>
    internal Rect ParentRect() => Entity?.Parent?.Transform is RectTransform p ? p.Rect : default;

    /// <summary>This rectangle given its parent's; <paramref name="size"/> is its width and height.</summary>
    internal Rect ComputeRect(in Rect parent, out Vector2 size)
    {
        size = sizeDelta + (anchorMax - anchorMin) * parent.Size;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Where the anchored position is measured from, in the parent's space.</summary>
    private Vector2 AnchorReference(in Rect parent)
    {
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return parent.Min + a * parent.Size;
    }

    private void Relayout(ref Vector2 field, Vector2 value)
    {
        var saved = Snapshot();
        field = value;
        Restore(saved);
    }

    // A change of one rectangle is rare (set-up, a resize): keeping descendants right costs a walk of them.
    private static readonly Stack<List<(RectTransform, Vector2)>> pool = new();

    private List<(RectTransform Rt, Vector2 Anchored)> Snapshot()
    {
        var list = pool.Count > 0 ? pool.Pop() : new List<(RectTransform, Vector2)>();
        if (Entity == null) return list;
        list.Add((this, AnchoredPosition));
        Collect(Entity, list);
        return list;
    }

    private static void Collect(Entity e, List<(RectTransform, Vector2)> into)
    {
        var children = e.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Transform is RectTransform r) into.Add((r, r.AnchoredPosition));
            Collect(children[i], into);
        }
    }

    private static void Restore(List<(RectTransform Rt, Vector2 Anchored)> saved)
    {
        // Pre-order: a parent's rectangle is final before its children are placed in it.
        foreach (var (rt, anchored) in saved) rt.AnchoredPosition = anchored;
        saved.Clear();
        pool.Push(saved);
    }

    internal static Vector2 Apply(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }
}

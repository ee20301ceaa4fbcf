using System.Numerics;

namespace Engine;

/// <summary>
/// Walks canvases the way they draw: root canvases by sorting order, each tree depth first with later
/// siblings after earlier ones, inactive entities and disabled graphics skipped, masks narrowing the clip.
/// Drawing and hit testing share it, so what is seen on top is what is hit.
/// </summary>
internal static class UiWalk
{
    private static readonly List<Canvas> roots = new();

    public static void WalkAll<T>(ref T visitor) where T : struct, IUiVisitor
    {
        Canvas.SortedRoots(roots);
        for (int i = 0; i < roots.Count; i++) WalkCanvas(roots[i], ref visitor);
    }

    public static void WalkCanvas<T>(Canvas canvas, ref T visitor) where T : struct, IUiVisitor
    {
        if (canvas == null || !canvas.IsActiveAndEnabled) return;
        var identity = Matrix4x4.Identity;
        Walk(canvas.Entity, identity, default, default, false, canvas, ref visitor);
    }

    private static void Walk<T>(Entity e, in Matrix4x4 parentWorld, in Rect parentRect, Rect clip, bool clipped, Canvas canvas, ref T visitor)
        where T : struct, IUiVisitor
    {
        if (e.dead || !e.ActiveInHierarchy) return;
        var t = e.Transform;
        var world = t.LocalMatrix * parentWorld;
        Rect rect = default;
        if (t is RectTransform rt) rect = rt.ComputeRect(parentRect, out _);
        var comps = e.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RectMask mask && mask.Enabled && !mask.dead)
            {
                var box = BoundsOf(world, rect);
                clip = clipped ? Rect.Intersect(clip, box) : box;
                clipped = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.dead && g.created)
                visitor.Visit(g, world, rect, clip, clipped, canvas);
        }
        var children = e.ChildrenList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], world, rect, clip, clipped, canvas, ref visitor);
    }

    internal static Rect BoundsOf(in Matrix4x4 m, in Rect r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = RectTransform.Apply(m, r.X, r.Y);
        c[1] = RectTransform.Apply(m, r.X, r.YMax);
        c[2] = RectTransform.Apply(m, r.XMax, r.YMax);
        c[3] = RectTransform.Apply(m, r.XMax, r.Y);
        return RectTransform.Bounds(c);
    }
}

using System.Numerics;

namespace Engine;

/// <summary>Finds the last-drawn raycast target under a point, honouring clips.</summary>
internal struct UiHitTest : IUiVisitor
{
    private readonly Vector2 screen;
    private readonly bool screenMode;
    private Canvas lastCanvas;
    private Vector2 point;

    /// <summary>A test in one canvas, at a point in its units.</summary>
    public UiHitTest(Vector2 canvasPoint)
    {
        point = canvasPoint;
        screen = default;
        screenMode = false;
        lastCanvas = null;
        Top = null;
    }

    /// <summary>A test over several canvases, at a screen point converted for each.</summary>
    public static UiHitTest AtScreen(Vector2 screenPoint) => new(screenPoint, true);

    private UiHitTest(Vector2 screenPoint, bool _)
    {
        screen = screenPoint;
        screenMode = true;
        lastCanvas = null;
        point = default;
        Top = null;
    }

    public Graphic Top { get; private set; }

    public void Visit(Graphic g, in Matrix4x4 world, in Rect rect, in Rect clip, bool clipped, Canvas canvas)
    {
        if (!g.RaycastTarget) return;
        if (screenMode)
        {
            if (canvas != lastCanvas)
            {
                lastCanvas = canvas;
                point = canvas.ScreenToCanvas(screen);
            }
            var caster = canvas.Entity.GetComponent<GraphicRaycaster>();
            if (caster == null || !caster.Enabled) return;
        }
        if (clipped && !clip.Contains(point)) return;
        if (!Matrix4x4.Invert(world, out var inv)) return;
        var local = RectTransform.Apply(inv, point.X, point.Y);
        if (rect.Contains(local)) Top = g;
    }
}

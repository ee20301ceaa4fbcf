using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a tree of widgets drawn over the screen. Its rectangle is driven: lower-left corner at the
/// origin, the size of the viewport divided by the scale of its <see cref="CanvasScaler"/> (1 without
/// one). Canvases draw in ascending <see cref="SortingOrder"/> (equal orders: in creation order); inside
/// one, widgets draw in hierarchy order, later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> active = new();
    private Vector2 appliedScreen = new(-1, -1);
    private float appliedScale = -1;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>Canvas units per screen pixel's inverse: screen pixels = canvas units × ScaleFactor.</summary>
    [Transient]
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => RectTransform?.SizeDelta ?? Vector2.Zero;

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>A canvas that is not inside another one.</summary>
    public bool IsRoot => Entity?.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>The pointer in this canvas's coordinates (origin lower left, y up).</summary>
    public Vector2 PointerPosition => ScreenToCanvas(Pointer.Position);

    /// <summary>Screen pixels (origin top left) to canvas units (origin lower left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor <= 0 ? 1 : ScaleFactor;
        return new Vector2(screen.X / s, (AppInfo.ScreenHeight - screen.Y) / s);
    }

    /// <summary>Canvas units (origin lower left) to screen pixels (origin top left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(canvas.X * ScaleFactor, AppInfo.ScreenHeight - canvas.Y * ScaleFactor);

    /// <summary>The root canvas an entity is drawn on, or null.</summary>
    public static Canvas Of(Entity e)
    {
        Canvas found = null;
        for (var x = e; x != null; x = x.Parent)
        {
            var c = x.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>Enabled root canvases of the running host, in drawing order (back to front).</summary>
    internal static List<Canvas> SortedRoots(List<Canvas> into)
    {
        into.Clear();
        for (int i = active.Count - 1; i >= 0; i--)
            if (!active[i].IsAlive) active.RemoveAt(i);
        foreach (var c in active)
            if (c.IsActiveAndEnabled && c.IsRoot) into.Add(c);
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && Later(into[j], x)) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
        return into;
    }

    /// <summary>The scale of the backmost enabled root canvas, or 1 when none is shown.</summary>
    internal static float RootScale()
    {
        Canvas first = null;
        foreach (var c in active)
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRoot && (first == null || Later(first, c))) first = c;
        return first == null || first.ScaleFactor <= 0 ? 1f : first.ScaleFactor;
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.sequence > b.sequence;

    /// <summary>Applies the scaler and the screen size to the canvas's rectangle when either changed.</summary>
    public void UpdateLayout()
    {
        if (!IsAlive || !IsRoot) return;
        var rt = RectTransform;
        if (rt == null) return;
        var screen = new Vector2(AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        var scaler = Entity.GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.Enabled ? scaler.ScaleFor(screen) : 1f;
        if (scale <= 0 || float.IsNaN(scale)) scale = 1f;
        if (screen == appliedScreen && scale == appliedScale && rt.Pivot == Vector2.Zero && rt.SizeDelta == screen / scale) return;
        appliedScreen = screen;
        appliedScale = scale;
        ScaleFactor = scale;
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = Vector3.One;
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, screen / scale);
    }

    protected internal override void OnCreate()
    {
        if (Transform is not Engine.RectTransform) Entity.AddComponent<Engine.RectTransform>();
        UiSystem.Ensure();
        UpdateLayout();
    }

    protected internal override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
        appliedScale = -1;
        UpdateLayout();
    }

    protected internal override void OnDisable() => active.Remove(this);

    protected internal override void OnDestroyed() => active.Remove(this);
}

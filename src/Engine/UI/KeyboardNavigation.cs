using System.Numerics;

namespace Engine;

/// <summary>
/// The keyboard over the topmost <see cref="FocusScope"/>: Tab and Shift+Tab move a visible focus over its
/// shown widgets in reading order, Space or Enter presses the focused one, Enter with nothing focused
/// presses the scope's default button and Escape its cancel button; the arrow keys and Page Up / Page Down
/// scroll the list of the focus or under the pointer, and Left / Right move a focused slider. A widget
/// covered by something drawn over it (a video) is out of reach, as it is for the pointer.
/// </summary>
public sealed class KeyboardNavigation : Component
{
    private const string RingName = "FocusRing";
    private const float RingMargin = 10f;

    private Entity ring;

    /// <summary>
    /// Resource path of the picture of the frame drawn around the focused widget (nine-sliced), loaded when
    /// first needed; without one the focus is shown as a tinted box.
    /// </summary>
    public string RingPicture { get; set; }

    /// <summary>The widget that has the focus, or null.</summary>
    [Transient]
    public Selectable Focused { get; private set; }

    protected internal override void OnFrame()
    {
        if (Focused != null && !Reachable(Focused)) SetFocus(null);
        if (!Keyboard.AnyWentDown()) return;
        var scope = TopScope();
        if (Focused != null && Focused.Entity.GetComponentInParent<FocusScope>() is var own && own != scope && own is not { Overlay: true }) SetFocus(null);
        if (Keyboard.WentDown(Key.Tab)) MoveFocus(scope, Keyboard.IsHeld(Key.LeftShift) || Keyboard.IsHeld(Key.RightShift) ? -1 : 1);
        else if (Keyboard.WentDown(Key.Escape)) { SetFocus(null); Press(scope?.CancelButton); }
        // A focused slider has nothing to press: Enter then presses the panel's main button.
        else if (Keyboard.WentDown(Key.Enter) && !AltHeld()) Press(Focused is Button or Toggle ? Focused : scope?.DefaultButton);
        else if (Keyboard.WentDown(Key.Space)) Press(Focused);
        else if (Focused is Slider slider && (Keyboard.WentDown(Key.Left) || Keyboard.WentDown(Key.Right)))
            slider.Step(Keyboard.WentDown(Key.Left) ? -1 : 1);
        else Scroll(scope);
    }

    // Alt+Enter belongs to the window (fullscreen).
    private static bool AltHeld() => Keyboard.IsHeld(Key.LeftAlt) || Keyboard.IsHeld(Key.RightAlt);

    /// <summary>Gives the focus to <paramref name="widget"/> (null: to nothing) and puts the ring around it.</summary>
    public void SetFocus(Selectable widget)
    {
        Focused = widget;
        if (widget == null)
        {
            if (ring != null && ring.IsAlive) ring.SetActive(false);
            return;
        }
        if (ring == null || !ring.IsAlive) ring = MakeRing();
        ring.SetParent(widget.Entity);
        ring.Layer = widget.Entity.Layer;
        var rt = (RectTransform)ring.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(-RingMargin, -RingMargin);
        rt.OffsetMax = new Vector2(RingMargin, RingMargin);
        ring.SetAsLastSibling();
        ring.SetActive(true);
    }

    /// <summary>The topmost active scope in drawing order, or null.</summary>
    public static FocusScope TopScope()
    {
        var finder = new ScopeFinder();
        UiWalk.WalkAll(ref finder);
        return finder.Top;
    }

    /// <summary>The widgets of <paramref name="scope"/> and of the overlays a player can reach now, in reading order.</summary>
    public static List<Selectable> ReachableWidgets(FocusScope scope)
    {
        var found = new List<Selectable>();
        if (scope == null) return found;
        foreach (var s in scope.Entity.GetComponentsInChildren<Selectable>())
            if (s.Entity.GetComponentInParent<FocusScope>() == scope && Reachable(s)) found.Add(s);
        foreach (var overlay in Stage.FindAllActive<FocusScope>())
            if (overlay.Overlay && overlay.IsActiveAndEnabled)
                found.AddRange(overlay.Entity.GetComponentsInChildren<Selectable>().Where(Reachable));
        ReadingOrder.Sort(found);
        return found;
    }

    private void MoveFocus(FocusScope scope, int direction)
    {
        var widgets = ReachableWidgets(scope);
        if (widgets.Count == 0) { SetFocus(null); return; }
        int at = Focused == null ? -1 : widgets.IndexOf(Focused);
        int next = at < 0 ? (direction > 0 ? 0 : widgets.Count - 1) : (at + direction + widgets.Count) % widgets.Count;
        SetFocus(widgets[next]);
    }

    private static void Press(Selectable widget)
    {
        if (widget == null || !Reachable(widget)) return;
        switch (widget)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.Press(); break;
        }
    }

    private void Scroll(FocusScope scope)
    {
        float notches = Keyboard.WentDown(Key.Up) ? -1 : Keyboard.WentDown(Key.Down) ? 1 : 0;
        float pages = Keyboard.WentDown(Key.PageUp) ? -1 : Keyboard.WentDown(Key.PageDown) ? 1 : 0;
        if (notches == 0 && pages == 0) return;
        var list = ListToScroll(scope);
        if (list == null) return;
        float page = (list.Transform as RectTransform)?.Rect.Height * 0.9f ?? 0;
        list.ScrollPosition += notches * list.WheelStep + pages * page;
    }

    // The list of the focus, else the one under the pointer, else the scope's only list.
    private ListView ListToScroll(FocusScope scope)
    {
        var list = Focused?.Entity.GetComponentInParent<ListView>();
        if (list != null) return list;
        list = EventSystem.RaycastAt(Pointer.Position)?.Entity.GetComponentInParent<ListView>();
        if (list != null && list.Entity.GetComponentInParent<FocusScope>() == scope) return list;
        var lists = scope?.Entity.GetComponentsInChildren<ListView>();
        return lists is { Count: 1 } && lists[0].IsActiveAndEnabled ? lists[0] : null;
    }

    /// <summary>Shown, enabled, interactable and not covered: the point at its centre hits it, as a click there would.</summary>
    public static bool Reachable(Selectable s)
    {
        if (!s.IsAlive || !s.IsActiveAndEnabled || !s.Interactable || s.Transform is not RectTransform rt) return false;
        var canvas = Canvas.Of(s.Entity);
        if (canvas == null) return false;
        var hit = EventSystem.RaycastAt(canvas.CanvasToScreen(rt.CanvasRectCenter()));
        for (var e = hit?.Entity; e != null; e = e.Parent)
            if (e == s.Entity) return true;
        return false;
    }

    private Entity MakeRing()
    {
        var e = new Entity(RingName);
        e.AddComponent<RectTransform>();
        var image = e.AddComponent<Image>();
        image.Picture = string.IsNullOrEmpty(RingPicture) ? null : Assets.Load<Picture>(RingPicture);
        image.RaycastTarget = false;
        if (image.Picture == null) image.Color = new Color(1f, 0.85f, 0.2f, 0.5f);
        return e;
    }

    private struct ScopeFinder : IUiVisitor
    {
        private Entity last;

        public FocusScope Top { get; private set; }

        public void Visit(Graphic g, in Matrix4x4 world, in Rect rect, in Rect clip, bool clipped, Canvas canvas)
        {
            if (g.Entity == last) return;
            last = g.Entity;
            var scope = g.Entity.GetComponentInParent<FocusScope>();
            if (scope != null && scope.IsActiveAndEnabled && !scope.Overlay) Top = scope;
        }
    }
}

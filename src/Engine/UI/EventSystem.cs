using System.Numerics;

namespace Engine;

/// <summary>
/// Routes the pointer to widgets, once per frame right after input is read. The topmost raycast target
/// under the pointer (drawing order, active entities only, clips honoured) is the hit; each event goes to
/// the nearest enabled handler of its kind on the hit's entity or its ancestors. The primary button
/// gives press, release and click; moving more than <see cref="DragThreshold"/> pixels while held starts
/// a drag, which cancels the click unless the same handler takes both. The wheel goes to the nearest
/// wheel handler. Hover enter and exit go to every hover handler along the hit's ancestors.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEvent ev = new();
    private readonly List<IHoverHandler> hover = new();
    private readonly List<IHoverHandler> nextHover = new();
    private Vector2 lastPosition;
    private bool hasLast;
    private IPressHandler pressHandler;
    private IReleaseHandler releaseHandler;
    private IClickHandler clickHandler;
    private IDragHandler dragHandler;
    private bool pressing;

    /// <summary>Movement in screen pixels before a held press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The first enabled event system on an active entity, or null.</summary>
    public static EventSystem Current => Host.Current != null ? Stage.FindActive<EventSystem>() : null;

    /// <summary>The raycast target under the pointer in the last processed frame.</summary>
    [Transient]
    public Graphic HoveredGraphic { get; private set; }

    /// <summary>The topmost raycast target under a screen point over every canvas with a raycaster, or null.</summary>
    public static Graphic RaycastAt(Vector2 screenPoint)
    {
        var hit = UiHitTest.AtScreen(screenPoint);
        UiWalk.WalkAll(ref hit);
        return hit.Top;
    }

    protected internal override void OnCreate() => UiSystem.Ensure();

    protected internal override void OnDisable()
    {
        pressing = false;
        pressHandler = null;
        releaseHandler = null;
        clickHandler = null;
        dragHandler = null;
        ev.Dragging = false;
        hover.Clear();
    }

    /// <summary>
    /// One frame's pass over the pointer: each press and release of the primary button in the order they
    /// happened, at the place they happened (two clicks within a frame are two), then the pointer where it
    /// ended up for hover, drag and wheel.
    /// </summary>
    internal void Process(InputState input)
    {
        ev.Wheel = 0;
        ev.Button = PointerButton.Primary;
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != PointerButton.Primary || e.Kind is not (InputEventKind.ButtonDown or InputEventKind.ButtonUp)) continue;
            var at = MoveTo(e.Position);
            if (e.Kind == InputEventKind.ButtonDown) Press(at, e.Position);
            else if (pressing) Release(at);
        }
        var hitEntity = MoveTo(input.PointerPosition);
        ev.Wheel = input.Wheel;
        if (ev.Wheel != 0 && hitEntity != null) SendWheel(hitEntity);
    }

    // Apart from Process, whose every call would otherwise make the handler's closure.
    private void SendWheel(Entity hitEntity)
    {
        var wheel = Nearest<IWheelHandler>(hitEntity);
        if (wheel != null) Call(() => wheel.OnWheel(ev));
    }

    /// <summary>The pointer at a point: what it hits, hover, and the drag it may start or carry on.</summary>
    private Entity MoveTo(Vector2 pos)
    {
        ev.ScreenPosition = pos;
        ev.ScreenDelta = hasLast ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLast = true;

        var hit = RaycastAt(pos);
        HoveredGraphic = hit;
        ev.Hit = hit;
        var hitEntity = hit?.Entity;
        UpdateHover(hitEntity);

        if (pressing && !ev.Dragging && dragHandler != null && Vector2.Distance(pos, ev.PressScreenPosition) > DragThreshold)
        {
            BeginDrag();
            // The first move of a drag covers the way from the press, so the moves add up to the gesture.
            var delta = ev.ScreenDelta;
            ev.ScreenDelta = pos - ev.PressScreenPosition;
            if (Alive(dragHandler)) Call(() => dragHandler.OnDrag(ev));
            ev.ScreenDelta = delta;
        }
        else if (pressing && ev.Dragging && ev.ScreenDelta != Vector2.Zero && Alive(dragHandler)) Call(() => dragHandler.OnDrag(ev));
        return hitEntity;
    }

    private void Press(Entity hitEntity, Vector2 pos)
    {
        pressing = true;
        ev.PressScreenPosition = pos;
        ev.PressEntity = hitEntity;
        ev.Dragging = false;
        pressHandler = hitEntity != null ? Nearest<IPressHandler>(hitEntity) : null;
        releaseHandler = hitEntity != null ? Nearest<IReleaseHandler>(hitEntity) : null;
        clickHandler = hitEntity != null ? Nearest<IClickHandler>(hitEntity) : null;
        dragHandler = hitEntity != null ? Nearest<IDragHandler>(hitEntity) : null;
        if (pressHandler != null) Call(() => pressHandler.OnPress(ev));
    }

    private void BeginDrag()
    {
        ev.Dragging = true;
        if ((object)clickHandler != dragHandler)
        {
            // The gesture belongs to the dragged thing now: the pressed widget lets go and will not click.
            clickHandler = null;
            if (Alive(releaseHandler) && (object)releaseHandler != dragHandler) Call(() => releaseHandler.OnRelease(ev));
            releaseHandler = (object)releaseHandler == dragHandler ? releaseHandler : null;
        }
        if (Alive(dragHandler)) Call(() => dragHandler.OnDragStart(ev));
    }

    private void Release(Entity hitEntity)
    {
        pressing = false;
        if (Alive(releaseHandler)) Call(() => releaseHandler.OnRelease(ev));
        if (ev.Dragging && Alive(dragHandler)) Call(() => dragHandler.OnDragEnd(ev));
        if (!ev.Dragging && clickHandler != null && hitEntity != null && Alive(clickHandler)
            && (object)Nearest<IClickHandler>(hitEntity) == clickHandler)
            Call(() => clickHandler.OnClick(ev));
        ev.Dragging = false;
        pressHandler = null;
        releaseHandler = null;
        clickHandler = null;
        dragHandler = null;
    }

    private void UpdateHover(Entity hitEntity)
    {
        nextHover.Clear();
        for (var e = hitEntity; e != null; e = e.Parent)
        {
            var comps = e.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IHoverHandler h && comps[i].IsActiveAndEnabled) nextHover.Add(h);
        }
        for (int i = 0; i < hover.Count; i++)
        {
            var h = hover[i];
            if (!nextHover.Contains(h) && Alive(h)) Call(() => h.OnHoverExit(ev));
        }
        for (int i = 0; i < nextHover.Count; i++)
        {
            var h = nextHover[i];
            if (!hover.Contains(h)) Call(() => h.OnHoverEnter(ev));
        }
        hover.Clear();
        hover.AddRange(nextHover);
    }

    /// <summary>The nearest active, enabled component of a kind on the entity or its ancestors.</summary>
    private static T Nearest<T>(Entity e) where T : class
    {
        for (var x = e; x != null; x = x.Parent)
        {
            var comps = x.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    private static bool Alive(object handler) => handler is Component c && c.IsAlive && !c.Entity.IsDestroyRequested;

    private static void Call(Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}

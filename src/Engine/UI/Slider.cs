using System.Numerics;

namespace Engine;

/// <summary>
/// A horizontal value from 0 to 1, set by a click or a drag along its rectangle, or by the arrow keys
/// while it has the focus. <see cref="Fill"/> stretches from the left edge to the value and
/// <see cref="Handle"/> sits at it. <see cref="OnValueChanged"/> runs only when the value really changes.
/// </summary>
public sealed class Slider : Selectable, IClickHandler, IDragHandler
{
    private float value;
    private RectTransform fill;
    private RectTransform handle;

    /// <summary>How far one press of an arrow key moves the value.</summary>
    public float KeyStep { get; set; } = 0.1f;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The part drawn from the left edge to the value.</summary>
    public RectTransform Fill
    {
        get => fill;
        set { fill = value; Place(); }
    }

    /// <summary>The knob at the value.</summary>
    public RectTransform Handle
    {
        get => handle;
        set { handle = value; Place(); }
    }

    [Transient]
    public Signal<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>Moves the value by <paramref name="steps"/> key steps, as the arrow keys do.</summary>
    public void Step(int steps)
    {
        if (CanAct) Value = value + steps * KeyStep;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Place();
    }

    void IClickHandler.OnClick(PointerEvent e) => SetFromScreen(e.ScreenPosition);

    void IDragHandler.OnDragStart(PointerEvent e) => SetFromScreen(e.ScreenPosition);

    void IDragHandler.OnDrag(PointerEvent e) => SetFromScreen(e.ScreenPosition);

    void IDragHandler.OnDragEnd(PointerEvent e) { }

    private void SetFromScreen(Vector2 screen)
    {
        if (!CanAct || Transform is not RectTransform rt) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0) return;
        Value = (screen.X - r.X) / r.Width;
    }

    private void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        // Steps of a tenth add up to 0.30000001 and the like; a value so near a hundredth is that hundredth.
        v = MathF.Round(v * 100f) / 100f;
        if (v == value) return;
        value = v;
        Place();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void Place()
    {
        if (fill != null && fill.IsAlive) fill.AnchorMax = new Vector2(value, fill.AnchorMax.Y);
        if (handle != null && handle.IsAlive)
        {
            handle.AnchorMin = new Vector2(value, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(value, handle.AnchorMax.Y);
        }
    }
}

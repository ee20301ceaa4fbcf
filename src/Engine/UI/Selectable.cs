namespace Engine;

/// <summary>
/// Base of the widgets the player presses. It tints its <see cref="TargetGraphic"/> (by default the
/// graphic on its own entity) to show the normal, hovered, pressed and disabled looks.
/// </summary>
public abstract class Selectable : Component, IHoverHandler, IPressHandler, IReleaseHandler
{
    private bool interactable = true;
    private bool hovered;
    private bool pressed;
    private Graphic applied;

    /// <summary>Whether clicks do anything.</summary>
    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyLook(); }
    }

    /// <summary>The graphic that shows the looks.</summary>
    public Graphic TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);

    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f, 1f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>The pointer is over the widget.</summary>
    public bool IsHovered => hovered;

    /// <summary>The primary button went down on the widget and has not come up.</summary>
    public bool IsPressed => pressed;

    /// <summary>The tint the widget shows now.</summary>
    public Color CurrentLook => !interactable ? DisabledColor : pressed ? PressedColor : hovered ? HoverColor : NormalColor;

    protected internal override void OnCreate()
    {
        TargetGraphic ??= Entity.GetComponent<Graphic>();
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        ApplyLook();
    }

    void IHoverHandler.OnHoverEnter(PointerEvent e) { hovered = true; ApplyLook(); }

    void IHoverHandler.OnHoverExit(PointerEvent e) { hovered = false; ApplyLook(); }

    void IPressHandler.OnPress(PointerEvent e) { pressed = true; ApplyLook(); }

    void IReleaseHandler.OnRelease(PointerEvent e) { pressed = false; ApplyLook(); }

    /// <summary>Whether a click now should act.</summary>
    protected bool CanAct => interactable && IsActiveAndEnabled;

    private void ApplyLook()
    {
        if (applied != null && applied != TargetGraphic && applied.IsAlive) applied.Tint = Color.White;
        applied = TargetGraphic;
        if (applied != null) applied.Tint = CurrentLook;
    }
}

namespace Engine;

/// <summary>
/// An on/off widget: a click flips <see cref="IsOn"/>. Setting <see cref="IsOn"/> (by click or by code)
/// runs the <see cref="OnValueChanged"/> listeners only when the value really changes;
/// <see cref="SetIsOnWithoutNotify"/> changes it silently. <see cref="Graphic"/> shows only while on.
/// </summary>
public sealed class Toggle : Selectable, IClickHandler
{
    private bool isOn;
    private Graphic graphic;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic Graphic
    {
        get => graphic;
        set { graphic = value; ShowGraphic(); }
    }

    [Transient]
    public Signal<bool> OnValueChanged { get; } = new();

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        ShowGraphic();
    }

    void IClickHandler.OnClick(PointerEvent e) => Press();

    /// <summary>Flips the value as a click does (the keyboard's Enter or Space); nothing while not interactable.</summary>
    public void Press()
    {
        if (CanAct) IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic != null && graphic.IsAlive) graphic.Enabled = isOn;
    }
}

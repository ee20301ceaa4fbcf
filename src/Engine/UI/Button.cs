namespace Engine;

/// <summary>A widget that runs its <see cref="OnClick"/> listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IClickHandler
{
    [Transient]
    public Signal OnClick { get; } = new();

    void IClickHandler.OnClick(PointerEvent e) => Press();

    /// <summary>Acts as a click does (the keyboard's Enter or Space); nothing while not interactable.</summary>
    public void Press()
    {
        if (CanAct) OnClick.Invoke();
    }
}

namespace Engine;

/// <summary>A widget that runs its <see cref="OnClick"/> listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IClickHandler
{
    [Transient]
    public Signal OnClick { get; } = new();

    void IClickHandler.OnClick(PointerEvent e)
    {
        if (CanAct) OnClick.Invoke();
    }
}

namespace Engine;

/// <summary>Told when the primary button goes down and up over the same handler, without a drag between.</summary>
public interface IClickHandler
{
    void OnClick(PointerEvent e);
}

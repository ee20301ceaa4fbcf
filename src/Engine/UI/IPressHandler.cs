namespace Engine;

/// <summary>Told when the primary button goes down over the entity (or a child without its own handler).</summary>
public interface IPressHandler
{
    void OnPress(PointerEvent e);
}

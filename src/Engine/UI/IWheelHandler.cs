namespace Engine;

/// <summary>Told when the wheel turns over the entity.</summary>
public interface IWheelHandler
{
    void OnWheel(PointerEvent e);
}

namespace Engine;

/// <summary>Told when the button that went down on this entity comes up, wherever the pointer is then.</summary>
public interface IReleaseHandler
{
    void OnRelease(PointerEvent e);
}

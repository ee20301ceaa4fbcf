namespace Engine;

/// <summary>Told when the pointer comes over the entity or one of its descendants, and when it leaves.</summary>
public interface IHoverHandler
{
    void OnHoverEnter(PointerEvent e);

    void OnHoverExit(PointerEvent e);
}

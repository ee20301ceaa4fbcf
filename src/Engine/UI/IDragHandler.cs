namespace Engine;

/// <summary>Told when the pointer moves far enough with the button held after a press on the entity.</summary>
public interface IDragHandler
{
    void OnDragStart(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnDragEnd(PointerEvent e);
}

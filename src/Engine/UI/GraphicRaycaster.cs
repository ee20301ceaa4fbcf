using System.Numerics;

namespace Engine;

/// <summary>Lets the pointer hit the graphics of the canvas on the same entity; a canvas without one takes no hits.</summary>
public sealed class GraphicRaycaster : Component
{
    /// <summary>The topmost raycast target of this canvas under a screen point, or null.</summary>
    public Graphic Raycast(Vector2 screenPoint)
    {
        var canvas = Entity.GetComponent<Canvas>();
        if (canvas == null || !IsActiveAndEnabled) return null;
        var hit = new UiHitTest(canvas.ScreenToCanvas(screenPoint));
        UiWalk.WalkCanvas(canvas, ref hit);
        return hit.Top;
    }
}

namespace Engine;

/// <summary>How a canvas is placed. Only the screen overlay exists: the canvas covers the viewport.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
}

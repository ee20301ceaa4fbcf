using System.Numerics;

namespace Engine;

/// <summary>Receives the graphics of canvases in drawing order (back to front).</summary>
internal interface IUiVisitor
{
    /// <param name="graphic">The graphic to draw.</param>
    /// <param name="world">From the graphic's space to its canvas's.</param>
    /// <param name="rect">The graphic's rectangle in its own space.</param>
    /// <param name="clip">The clipping rectangle in canvas units, when <paramref name="clipped"/>.</param>
    /// <param name="clipped">Whether a mask above the graphic clips it.</param>
    /// <param name="canvas">The canvas the graphic belongs to.</param>
    void Visit(Graphic graphic, in Matrix4x4 world, in Rect rect, in Rect clip, bool clipped, Canvas canvas);
}

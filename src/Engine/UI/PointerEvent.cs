using System.Numerics;

namespace Engine;

/// <summary>What the event system knows of the pointer when it calls a handler.</summary>
public sealed class PointerEvent
{
    /// <summary>The pointer in screen pixels of the viewport (origin top left).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the primary button went down, in screen pixels.</summary>
    public Vector2 PressScreenPosition { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels (y down).</summary>
    public Vector2 ScreenDelta { get; internal set; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float Wheel { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>The raycast target under the pointer, or null.</summary>
    public Graphic Hit { get; internal set; }

    /// <summary>The entity the button went down on.</summary>
    public Entity PressEntity { get; internal set; }

    /// <summary>A drag is under way for this press.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The screen delta in the units of a canvas (y up).</summary>
    public Vector2 CanvasDelta(Canvas canvas)
    {
        float s = canvas == null || canvas.ScaleFactor <= 0 ? 1 : canvas.ScaleFactor;
        return new Vector2(ScreenDelta.X / s, -ScreenDelta.Y / s);
    }
}

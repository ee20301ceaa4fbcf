using System.Numerics;

namespace Engine;

/// <summary>What an input event reports.</summary>
public enum InputEventKind
{
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/>.</summary>
    PointerMove,
    /// <summary>A pointer button went down at <see cref="InputEvent.Position"/>.</summary>
    ButtonDown,
    /// <summary>A pointer button came up at <see cref="InputEvent.Position"/>.</summary>
    ButtonUp,
    /// <summary>The wheel turned by <see cref="InputEvent.Wheel"/> notches (positive: away from the user).</summary>
    Wheel,
    /// <summary>A key went down.</summary>
    KeyDown,
    /// <summary>A key came up.</summary>
    KeyUp,
}

/// <summary>
/// One thing the player did, in the order it happened. Positions are screen pixels of the canvases'
/// screen, origin top left.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, PointerButton Button = PointerButton.Primary, Key Key = Key.None, float Wheel = 0)
{
    /// <summary>The pointer moved.</summary>
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);

    /// <summary>A button went down at a point.</summary>
    public static InputEvent Down(Vector2 position, PointerButton button = PointerButton.Primary) => new(InputEventKind.ButtonDown, position, button);

    /// <summary>A button came up at a point.</summary>
    public static InputEvent Up(Vector2 position, PointerButton button = PointerButton.Primary) => new(InputEventKind.ButtonUp, position, button);

    /// <summary>The wheel turned at a point.</summary>
    public static InputEvent Scroll(Vector2 position, float notches) => new(InputEventKind.Wheel, position, Wheel: notches);

    /// <summary>A key went down (<paramref name="down"/>) or up.</summary>
    public static InputEvent KeyChange(Key key, bool down) => new(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, Key: key);
}

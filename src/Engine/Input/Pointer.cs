using System.Numerics;

namespace Engine;

/// <summary>The pointer of the running host (mouse or touch), in screen pixels with the origin top left.</summary>
public static class Pointer
{
    private static InputState State => Host.Current?.Input ?? Empty;

    private static readonly InputState Empty = new();

    public static Vector2 Position => State.PointerPosition;

    public static float Wheel => State.Wheel;

    public static bool IsHeld(PointerButton b = PointerButton.Primary) => State.IsHeld(b);

    public static bool WentDown(PointerButton b = PointerButton.Primary) => State.WentDown(b);

    public static bool WentUp(PointerButton b = PointerButton.Primary) => State.WentUp(b);
}

/// <summary>The keyboard of the running host.</summary>
public static class Keyboard
{
    private static InputState State => Host.Current?.Input ?? Empty;

    private static readonly InputState Empty = new();

    public static bool IsHeld(Key k) => State.IsHeld(k);

    public static bool WentDown(Key k) => State.WentDown(k);

    public static bool WentUp(Key k) => State.WentUp(k);

    /// <summary>Some key went down this frame.</summary>
    public static bool AnyWentDown() => State.AnyKeyWentDown();
}

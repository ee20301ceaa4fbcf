using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The keys of the keyboard the game reads, and the state of mouse and keyboard sampled once a frame.</summary>
internal static class DesktopInput
{
    private static readonly (Key Key, KeyboardKey Native)[] keys = BuildKeys();

    /// <summary>The engine's key for each key code the window reports.</summary>
    public static readonly IReadOnlyDictionary<int, Key> KeyCodes = keys.ToDictionary(k => (int)k.Native, k => k.Key);

    /// <summary>
    /// Reads the state of mouse and keyboard as it is now, where events cannot be had one by one: a press
    /// and release between two frames is then not seen.
    /// </summary>
    /// <param name="input">The state the frame's input is written to.</param>
    /// <param name="origin">Window pixel where the canvases' screen begins (the letterbox's corner).</param>
    public static void Sample(InputState input, Vector2 origin)
    {
        input.PointerPosition = Raylib.GetMousePosition() - origin;
        input.Wheel = Raylib.GetMouseWheelMove();
        input.SetButton(PointerButton.Primary, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(PointerButton.Secondary, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        foreach (var (key, native) in keys) input.SetKey(key, Raylib.IsKeyDown(native));
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// Input of the current frame: pointer position in screen pixels (origin top left), buttons held,
/// pressed and released this frame, wheel movement, keys. Filled by the backend at the start of a frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[3];
    private readonly bool[] pressed = new bool[3];
    private readonly bool[] released = new bool[3];
    private readonly bool[] keyHeld = new bool[(int)Key.Count];
    private readonly bool[] keyPressed = new bool[(int)Key.Count];
    private readonly bool[] keyReleased = new bool[(int)Key.Count];

    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float Wheel { get; set; }

    public bool IsHeld(PointerButton b) => held[(int)b];

    public bool WentDown(PointerButton b) => pressed[(int)b];

    public bool WentUp(PointerButton b) => released[(int)b];

    public bool IsHeld(Key k) => keyHeld[(int)k];

    public bool WentDown(Key k) => keyPressed[(int)k];

    public bool WentUp(Key k) => keyReleased[(int)k];

    /// <summary>Clears what belongs to one frame only.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Wheel = 0;
    }

    public void SetButton(PointerButton b, bool down)
    {
        int i = (int)b;
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        if (down && !keyHeld[i]) keyPressed[i] = true;
        if (!down && keyHeld[i]) keyReleased[i] = true;
        keyHeld[i] = down;
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// Input of the current frame: pointer position in screen pixels (origin top left), buttons held,
/// pressed and released this frame, wheel movement, keys, and every event of the frame in the order it
/// happened (<see cref="Events"/>), so that two clicks within one frame stay two. Filled by the backend
/// at the start of a frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[3];
    private readonly bool[] pressed = new bool[3];
    private readonly bool[] released = new bool[3];
    private readonly bool[] keyHeld = new bool[(int)Key.Count];
    private readonly bool[] keyPressed = new bool[(int)Key.Count];
    private readonly bool[] keyReleased = new bool[(int)Key.Count];
    private readonly List<InputEvent> events = new();
    private Vector2 pointerPosition;

    /// <summary>Where the pointer is at the end of the frame's events; setting it records a move.</summary>
    public Vector2 PointerPosition
    {
        get => pointerPosition;
        set
        {
            if (value == pointerPosition) return;
            Apply(InputEvent.Move(value));
        }
    }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>This frame's events, oldest first.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    public bool IsHeld(PointerButton b) => held[(int)b];

    /// <summary>The button went down at least once this frame.</summary>
    public bool WentDown(PointerButton b) => pressed[(int)b];

    /// <summary>The button came up at least once this frame.</summary>
    public bool WentUp(PointerButton b) => released[(int)b];

    public bool IsHeld(Key k) => keyHeld[(int)k];

    public bool WentDown(Key k) => keyPressed[(int)k];

    public bool WentUp(Key k) => keyReleased[(int)k];

    /// <summary>Some key went down this frame.</summary>
    public bool AnyKeyWentDown() => Array.IndexOf(keyPressed, true) >= 0;

    /// <summary>Clears what belongs to one frame only.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        events.Clear();
        Wheel = 0;
    }

    /// <summary>Sets a button's state as a device that samples it reports; a change records an event at the pointer.</summary>
    public void SetButton(PointerButton b, bool down)
    {
        if (down != held[(int)b]) Apply(down ? InputEvent.Down(pointerPosition, b) : InputEvent.Up(pointerPosition, b));
    }

    /// <summary>Sets a key's state; a change records an event.</summary>
    public void SetKey(Key k, bool down)
    {
        if (down != keyHeld[(int)k]) Apply(InputEvent.KeyChange(k, down));
    }

    /// <summary>
    /// Adds an event after the frame's others and updates the state it changes. A press and a release of
    /// the same button within one frame leave it both pressed and released this frame.
    /// </summary>
    public void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                pointerPosition = e.Position;
                break;
            case InputEventKind.ButtonDown:
                pointerPosition = e.Position;
                pressed[(int)e.Button] = true;
                held[(int)e.Button] = true;
                break;
            case InputEventKind.ButtonUp:
                pointerPosition = e.Position;
                if (held[(int)e.Button]) released[(int)e.Button] = true;
                held[(int)e.Button] = false;
                break;
            case InputEventKind.Wheel:
                Wheel += e.Wheel;
                break;
            case InputEventKind.KeyDown:
                if (e.Key is > Key.None and < Key.Count)
                {
                    if (!keyHeld[(int)e.Key]) keyPressed[(int)e.Key] = true;
                    keyHeld[(int)e.Key] = true;
                }
                break;
            case InputEventKind.KeyUp:
                if (e.Key is > Key.None and < Key.Count)
                {
                    if (keyHeld[(int)e.Key]) keyReleased[(int)e.Key] = true;
                    keyHeld[(int)e.Key] = false;
                }
                break;
        }
        events.Add(e);
    }
}

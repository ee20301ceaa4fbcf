using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Windows: the window library does not export its windowing layer there, so the window's procedure is
/// subclassed instead. Each pointer and key message is posted to <see cref="WindowEvents"/> as it is
/// dispatched, then handed on to the library's own procedure, whose state therefore stays right. The
/// messages arrive on the main thread, inside the frame's poll. The end of the session (logoff, shutdown)
/// is reported to <see cref="SessionEnding"/> while the process still runs.
/// </summary>
internal static unsafe class WindowMessages
{
    private const int WindowProcedure = -4; // GWLP_WNDPROC
    private const uint Paint = 0x000F, EndSession = 0x0016;
    private const uint KeyDown = 0x0100, KeyUp = 0x0101, SystemKeyDown = 0x0104, SystemKeyUp = 0x0105;
    private const uint MouseMove = 0x0200, LeftDown = 0x0201, LeftUp = 0x0202, LeftDouble = 0x0203;
    private const uint RightDown = 0x0204, RightUp = 0x0205, RightDouble = 0x0206;
    private const uint MiddleDown = 0x0207, MiddleUp = 0x0208, MiddleDouble = 0x0209, Wheel = 0x020A;
    private const long EndSessionLogoff = 0x80000000;
    private const int WheelNotch = 120;
    private const int RightShiftScanCode = 0x36;

    private static IntPtr next;

    /// <summary>
    /// Called, on the main thread, when Windows ends the session ("logoff" or "shutdown"); the process may be
    /// ended as soon as it returns, so whatever must be kept is written before.
    /// </summary>
    public static Action<string> SessionEnding { get; set; }

    /// <summary>Subclasses the open window <paramref name="window"/>; false when Windows refuses.</summary>
    public static bool Install(IntPtr window)
    {
        delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr> procedure = &Procedure;
        next = SetWindowLongPtrW(window, WindowProcedure, (IntPtr)procedure);
        return next != IntPtr.Zero;
    }

    [UnmanagedCallersOnly]
    private static IntPtr Procedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        try
        {
            Read(message, (long)wParam, (long)lParam);
        }
        catch (Exception e)
        {
            // An exception must not cross into the window system's code.
            EngineLog.Exception(e);
        }
        return CallWindowProcW(next, window, message, wParam, lParam);
    }

    private static void Read(uint message, long wParam, long lParam)
    {
        switch (message)
        {
            case MouseMove:
                WindowEvents.PostMove(Position(lParam));
                break;
            case LeftDown or LeftDouble or RightDown or RightDouble or MiddleDown or MiddleDouble:
            case LeftUp or RightUp or MiddleUp:
                Button(message, lParam);
                break;
            case Wheel:
                WindowEvents.PostScroll((short)(wParam >> 16) / (float)WheelNotch);
                break;
            case KeyDown or SystemKeyDown:
                // Bit 30: the key was already down, a repeat of a held key.
                if ((lParam & (1 << 30)) == 0 && KeyCode(wParam, lParam) is int down) WindowEvents.PostKey(down, true);
                break;
            case KeyUp or SystemKeyUp:
                if (KeyCode(wParam, lParam) is int up) WindowEvents.PostKey(up, false);
                break;
            case Paint:
                Redraw.Request();
                break;
            case EndSession when wParam != 0:
                SessionEnding?.Invoke((lParam & EndSessionLogoff) != 0 ? "logoff" : "shutdown");
                break;
        }
    }

    private static void Button(uint message, long lParam)
    {
        // The message carries where it happened; a move may not have been reported just before it.
        var at = Position(lParam);
        WindowEvents.PostMove(at);
        int button = message switch
        {
            LeftDown or LeftDouble or LeftUp => 0,
            RightDown or RightDouble or RightUp => 1,
            _ => 2,
        };
        WindowEvents.PostButton(button, message is LeftDown or LeftDouble or RightDown or RightDouble or MiddleDown or MiddleDouble);
    }

    /// <summary>The client-area pixel of a pointer message: two signed 16-bit halves.</summary>
    private static Vector2 Position(long lParam) => new((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));

    /// <summary>The window library's code for a Windows virtual key, or null for a key the game does not read.</summary>
    internal static int? KeyCode(long virtualKey, long lParam)
    {
        bool extended = (lParam & (1 << 24)) != 0;
        int scanCode = (int)((lParam >> 16) & 0xFF);
        KeyboardKey? key = virtualKey switch
        {
            >= 'A' and <= 'Z' => KeyboardKey.A + (int)(virtualKey - 'A'),
            >= '0' and <= '9' => KeyboardKey.Zero + (int)(virtualKey - '0'),
            >= 0x70 and <= 0x7B => KeyboardKey.F1 + (int)(virtualKey - 0x70),
            0x08 => KeyboardKey.Backspace,
            0x09 => KeyboardKey.Tab,
            // The keypad's Enter is a key of its own, as the window library reports it.
            0x0D => extended ? KeyboardKey.KpEnter : KeyboardKey.Enter,
            0x1B => KeyboardKey.Escape,
            0x20 => KeyboardKey.Space,
            0x25 => KeyboardKey.Left,
            0x26 => KeyboardKey.Up,
            0x27 => KeyboardKey.Right,
            0x28 => KeyboardKey.Down,
            // Windows names Shift, Ctrl and Alt once; the scan code or the extended flag tells the side.
            0x10 => scanCode == RightShiftScanCode ? KeyboardKey.RightShift : KeyboardKey.LeftShift,
            0x11 => extended ? KeyboardKey.RightControl : KeyboardKey.LeftControl,
            0x12 => extended ? KeyboardKey.RightAlt : KeyboardKey.LeftAlt,
            _ => null,
        };
        return key is KeyboardKey k ? (int)k : null;
    }

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Every pointer and key event of the window, as the windowing layer reports it, posted in order to the
/// host's <see cref="InputQueue"/>. The window library itself keeps only the state at each poll, so a
/// press and a release reported by one poll (an instant click, a touchpad tap) would be lost; here each
/// event is seen on its own. The library's own handlers still run after ours, so its state stays right.
/// The window being uncovered raises <see cref="Redraw"/>. On Linux the windowing layer's handlers are
/// hooked; on Windows the window's own messages are read before the layer's (<see cref="WindowMessages"/>).
/// Where neither can be reached, <see cref="Install"/> returns false and the caller samples the state once
/// per frame instead.
/// </summary>
internal static unsafe class WindowEvents
{
    private static InputQueue target;
    private static Vector2 origin;
    private static Vector2 cursor;
    private static Dictionary<int, Key> keyOf;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> nextButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> nextCursor;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> nextScroll;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> nextKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, void> nextRefresh;

    /// <summary>Whether events arrive one by one (false: the state is sampled).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Window pixel where the canvases' screen begins; positions are posted relative to it.</summary>
    public static Vector2 Origin
    {
        set => origin = value;
    }

    /// <summary>Where the windowing layer's handler setters are, or null (any thread, window open or not).</summary>
    public static Dictionary<string, IntPtr> FindSetters() => LibrarySymbols.Find("raylib", "InitWindow",
        "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback", "glfwSetKeyCallback", "glfwSetWindowRefreshCallback");

    /// <summary>
    /// Hooks the open window's event handlers through the setters <see cref="FindSetters"/> found; true
    /// when every event will be posted to <paramref name="queue"/>.
    /// </summary>
    public static bool Install(InputQueue queue, IReadOnlyDictionary<int, Key> keys, Dictionary<string, IntPtr> f)
    {
        target = queue;
        keyOf = new Dictionary<int, Key>(keys);
        if (Installed) return true;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        cursor = Raylib.GetMousePosition();
        if (OperatingSystem.IsWindows()) return Installed = WindowMessages.Install(window);
        if (f == null) return false;
        nextButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)Set(f["glfwSetMouseButtonCallback"], window, (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        nextCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)Set(f["glfwSetCursorPosCallback"], window, (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
        nextScroll = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)Set(f["glfwSetScrollCallback"], window, (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll);
        nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)Set(f["glfwSetKeyCallback"], window, (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        nextRefresh = (delegate* unmanaged[Cdecl]<IntPtr, void>)Set(f["glfwSetWindowRefreshCallback"], window, (delegate* unmanaged[Cdecl]<IntPtr, void>)&OnRefresh);
        Installed = true;
        return true;
    }

    /// <summary>The program put the pointer at a window pixel: posted as a move, which the window system does not report.</summary>
    public static void Warped(Vector2 window) => PostMove(window);

    /// <summary>Stops posting (the window closes); the library's handlers stay in place.</summary>
    public static void Detach() => target = null;

    /// <summary>The pointer is at a window pixel.</summary>
    internal static void PostMove(Vector2 window)
    {
        cursor = window;
        target?.Post(InputEvent.Move(cursor - origin));
    }

    /// <summary>A button (0 primary, 1 secondary, 2 middle) went down or up where the pointer is.</summary>
    internal static void PostButton(int button, bool down)
    {
        if (button is >= 0 and <= 2)
            target?.Post(down ? InputEvent.Down(cursor - origin, (PointerButton)button) : InputEvent.Up(cursor - origin, (PointerButton)button));
    }

    /// <summary>The wheel turned by <paramref name="notches"/> where the pointer is.</summary>
    internal static void PostScroll(float notches)
    {
        if (notches != 0) target?.Post(InputEvent.Scroll(cursor - origin, notches));
    }

    /// <summary>A key of the window library's key codes went down (a first press, not a repeat) or up.</summary>
    internal static void PostKey(int key, bool down)
    {
        if (keyOf != null && keyOf.TryGetValue(key, out var k)) target?.Post(InputEvent.KeyChange(k, down));
    }

    // Every setter of the windowing layer takes the window and the new handler and returns the old one.
    private static IntPtr Set(IntPtr setter, IntPtr window, void* handler) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, void*, IntPtr>)setter)(window, handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action is 0 or 1) PostButton(button, action == 1);
        if (nextButton != null) nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        PostMove(new Vector2((float)x, (float)y));
        if (nextCursor != null) nextCursor(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        PostScroll((float)y);
        if (nextScroll != null) nextScroll(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // Held keys repeat; only the first press and the release are events.
        if (action is 0 or 1) PostKey(key, action == 1);
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(IntPtr window)
    {
        Redraw.RequestShowAgain();
        if (nextRefresh != null) nextRefresh(window);
    }
}

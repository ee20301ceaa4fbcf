using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// What a window manager would do to a program's window, done directly on a virtual display that has
/// none: ask the window to close (the close button, Alt+F4), move the keyboard focus to it and away, and
/// mark it minimised.
/// </summary>
internal static class X11Window
{
    private const string Lib = "libX11.so.6";
    private const long ClientMessage = 33;
    private const int RevertToParent = 2;
    private const long IconicState = 3;
    private const int PropModeReplace = 0;

    /// <summary>The window of process <paramref name="pid"/>, found with xdotool once it is mapped; 0 when none came in time.</summary>
    public static ulong Find(VirtualDisplay display, int pid, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "search", "--onlyvisible", "--pid", pid.ToString() }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            using var p = System.Diagnostics.Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first != null && ulong.TryParse(first, out ulong id)) return id;
            Thread.Sleep(100);
        }
        return 0;
    }

    /// <summary>Sends the window the request to close that a window manager sends (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(VirtualDisplay display, ulong window) => With(display, d =>
    {
        var e = new long[24];
        e[0] = ClientMessage;
        e[2] = 1; // sent by a client
        e[3] = d;
        e[4] = (long)window;
        e[5] = (long)XInternAtom(d, "WM_PROTOCOLS", false);
        e[6] = 32;
        e[7] = (long)XInternAtom(d, "WM_DELETE_WINDOW", false);
        XSendEvent(d, window, false, 0, e);
    });

    /// <summary>Gives the window the keyboard focus.</summary>
    public static void Focus(VirtualDisplay display, ulong window) => With(display, d => XSetInputFocus(d, window, RevertToParent, 0));

    /// <summary>Takes the keyboard focus from every window.</summary>
    public static void Unfocus(VirtualDisplay display) => With(display, d => XSetInputFocus(d, 0, RevertToParent, 0));

    /// <summary>Marks the window minimised, as a window manager does once it has iconified it (WM_STATE).</summary>
    public static void Minimise(VirtualDisplay display, ulong window) => With(display, d =>
    {
        ulong state = XInternAtom(d, "WM_STATE", false);
        XChangeProperty(d, window, state, state, 32, PropModeReplace, new long[] { IconicState, 0 }, 2);
    });

    private static void With(VirtualDisplay display, Action<nint> action)
    {
        nint d = XOpenDisplay(display.Name);
        Assert.True(d != 0, "display " + display.Name + " could not be opened");
        try
        {
            action(d);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [DllImport(Lib)] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] private static extern int XFlush(nint display);
    [DllImport(Lib)] private static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, long[] e);
    [DllImport(Lib)] private static extern int XChangeProperty(nint display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int count);
    [DllImport(Lib)] private static extern int XSetInputFocus(nint display, ulong window, int revertTo, ulong time);
}

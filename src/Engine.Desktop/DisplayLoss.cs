using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The X display going away (its server stopped, the session ended, a remote connection cut). Xlib then
/// calls its I/O error handler and ends the process when the handler returns, so the program's last word
/// must be said inside it: the handler runs the host's <see cref="WindowHost.DisplayLost"/> on the main
/// thread, inside the window library's call that found the connection gone, and ends the process with
/// the code it returns. Nothing may draw or ask the window anything in there.
/// </summary>
internal static unsafe class DisplayLoss
{
    private static Func<int> lost;

    /// <summary>Installs the handler (X11 only); <paramref name="onLost"/> gives the exit code.</summary>
    public static void Install(Func<int> onLost)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        lost = onLost;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)set)(&OnIOError);
    }

    [UnmanagedCallersOnly]
    private static int OnIOError(IntPtr display)
    {
        int code = 1;
        try
        {
            EngineLog.Error("The connection to the display is gone.");
            code = lost?.Invoke() ?? 1;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        Environment.Exit(code);
        return code;
    }
}

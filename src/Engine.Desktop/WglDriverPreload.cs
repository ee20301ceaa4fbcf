using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// On Windows, loads the system libraries the window library opens when it starts, then the OpenGL driver,
/// on a worker while the program reads its first scene. Asking the screen how many pixel formats it has
/// makes the system load the vendor's OpenGL driver (under Wine: the host's OpenGL, its driver, and a first
/// context to read its abilities), which is most of opening the window's time that needs no window. Loading
/// is serialised by the system, so a window opened meanwhile waits for the load instead of repeating it.
/// </summary>
internal static class WglDriverPreload
{
    // What the window library loads as it starts, and OpenGL. Not its game controller libraries: under Wine
    // they take tens of milliseconds inside the system's loader lock, which holds up the main thread's own
    // loading (of the program's assemblies, of a new thread) for as long.
    private static readonly string[] Libraries =
        ["user32.dll", "gdi32.dll", "opengl32.dll", "dwmapi.dll", "shcore.dll", "winmm.dll"];

    /// <summary>Loads the libraries and the driver now.</summary>
    public static void Load()
    {
        foreach (string library in Libraries) NativeLibrary.TryLoad(library, out _);
        IntPtr screen = GetDC(IntPtr.Zero);
        if (screen == IntPtr.Zero) return;
        try
        {
            DescribePixelFormat(screen, 1, 0, IntPtr.Zero);
        }
        finally
        {
            ReleaseDC(IntPtr.Zero, screen);
        }
    }

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern IntPtr GetDC(IntPtr window);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern int ReleaseDC(IntPtr window, IntPtr dc);

    [DllImport("gdi32.dll", ExactSpelling = true)]
    private static extern int DescribePixelFormat(IntPtr dc, int format, uint size, IntPtr descriptor);
}

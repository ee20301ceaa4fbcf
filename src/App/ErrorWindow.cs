using Engine.Desktop;

namespace App;

/// <summary>
/// A window of its own for a start that ends before the game's window: it shows why until it is closed.
/// Where no window can open (no window library, no display) the console, which already has the reason,
/// is all there is.
/// </summary>
internal static class ErrorWindow
{
    /// <summary>
    /// Why no window can open here, or null. The window library goes down with the process, not with an
    /// error, when it finds no X display, so it is not asked then.
    /// </summary>
    public static string NoDisplay =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "there is no display to open a window on (DISPLAY is not set)"
            : null;

    /// <summary>Shows <paramref name="message"/> under the heading; false when no window could open.</summary>
    public static bool Show(string heading, string plain, string message, int frames, string screenshot)
    {
        if (NoDisplay != null)
        {
            Console.Error.WriteLine("no window could open to show it: " + NoDisplay);
            return false;
        }
        try
        {
            using var host = new WindowHost(540, 960, "财神庙", openWithLoop: true);
            StartupErrorView.Show(heading, plain, message);
            host.Run(frames, screenshot);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine("no window could open to show it: " + e.Message);
            return false;
        }
    }
}

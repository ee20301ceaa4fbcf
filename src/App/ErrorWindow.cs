using Engine.Desktop;

namespace App;

/// <summary>
/// A window of its own for a start that ends before the game's window: it shows why until it is closed.
/// Where no window can open (no window library, no display) the console, which already has the reason,
/// is all there is.
/// </summary>
internal static class ErrorWindow
{
    /// <summary>Shows <paramref name="message"/> under the heading; false when no window could open.</summary>
    public static bool Show(string heading, string plain, string message, int frames, string screenshot)
    {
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

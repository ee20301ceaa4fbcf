using Engine.Desktop;

namespace App;

/// <summary>
/// Logging off or shutting down Windows ends the game as a signal does on Linux: the record is saved before
/// the handler returns, since Windows may end the process at any moment after. (A program with a window
/// hears of it only through its window; the console's handler is not called for it.)
/// </summary>
internal static class SessionEnd
{
    public static void Install(WindowHost host) => host.SessionEnding += reason => ExitGuard.ExitOnSignal(reason);
}

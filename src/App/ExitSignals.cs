using System.Runtime.InteropServices;
using Engine;

namespace App;

/// <summary>
/// SIGTERM (logout, shutdown), SIGINT (Ctrl+C) and SIGHUP (the terminal closed) end the game the way the
/// exit button does: the main thread saves the record, then the loop ends. A second signal while the first
/// is still being handled ends the process at once, for a main thread that no longer answers.
/// On Windows the same three come from the console: Ctrl+C, the console window closed (SIGHUP) and the
/// system shutting down (SIGTERM). Windows ends the process as soon as the handler of a close or shutdown
/// returns (and after 5 s at most), so that handler waits for the save.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly MainThreadContext mainThread;
    private int received;

    private ExitSignals(MainThreadContext mainThread) => this.mainThread = mainThread;

    /// <summary>Starts handling the three signals; the work is posted to <paramref name="mainThread"/>.</summary>
    public static ExitSignals Install(MainThreadContext mainThread)
    {
        var signals = new ExitSignals(mainThread);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
        return signals;
    }

    // Runs on a thread of its own; the record belongs to the main thread.
    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        string name = context.Signal.ToString();
        // Left to the collector, not disposed: the main thread may set it after the wait has given up.
        var saved = new ManualResetEventSlim();
        mainThread.Post(_ =>
        {
            try { ExitGuard.ExitOnSignal(name); }
            finally { saved.Set(); }
        }, null);
        if (OperatingSystem.IsWindows() && context.Signal != PosixSignal.SIGINT) saved.Wait(WindowsGrace);
    }

    // Windows gives a console's close 5 s before it ends the process.
    private static readonly TimeSpan WindowsGrace = TimeSpan.FromSeconds(4.5);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}

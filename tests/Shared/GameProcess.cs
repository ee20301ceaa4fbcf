using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// One run of the real program (ShrineApp, built beside the tests) on a virtual display, watched while it
/// runs: every line it writes is kept with the moment it came, and the test can wait for a line, send it a
/// signal or kill it.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<(TimeSpan At, string Text)> lines = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly TaskCompletionSource outputDone = new();
    private int streamsOpen = 2;

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts the program with <paramref name="args"/> on <paramref name="display"/>. With
    /// <paramref name="obeyFilePermissions"/>, a test run as root drops the right to ignore file permissions,
    /// so that a read-only folder is read-only to the program too.
    /// </summary>
    public static GameProcess Start(VirtualDisplay display, IEnumerable<string> args, bool obeyFilePermissions = false)
    {
        var command = new List<string>();
        if (obeyFilePermissions && Environment.UserName == "root")
        {
            Assert.True(File.Exists("/usr/bin/setpriv"), "setpriv (util-linux) is needed to make a folder read-only to a program run as root");
            command.AddRange(new[] { "/usr/bin/setpriv", "--bounding-set", "-dac_override,-dac_read_search", "--" });
        }
        command.AddRange(new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "ShrineApp.dll") });
        command.AddRange(args);
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        // Each run is silent and alone: no sound server of the test machine's, no player's data folder.
        psi.Environment.Remove("SHRINE_DATA_DIR");
        return new GameProcess(Process.Start(psi)!);
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Everything written so far, one line each.</summary>
    public string Output
    {
        get { lock (lines) return string.Join("\n", lines.Select(l => l.Text)); }
    }

    /// <summary>The lines written so far.</summary>
    public List<string> Lines
    {
        get { lock (lines) return lines.Select(l => l.Text).ToList(); }
    }

    private void Add(string text)
    {
        if (text == null)
        {
            if (Interlocked.Decrement(ref streamsOpen) == 0) outputDone.TrySetResult();
            return;
        }
        lock (lines)
        {
            lines.Add((clock.Elapsed, text));
            Monitor.PulseAll(lines);
        }
    }

    /// <summary>Waits for a line that contains <paramref name="text"/>; false when none came in time or the program ended first.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var until = clock.Elapsed + timeout;
        lock (lines)
        {
            int seen = 0;
            while (true)
            {
                for (; seen < lines.Count; seen++)
                    if (lines[seen].Text.Contains(text, StringComparison.Ordinal)) return true;
                var left = until - clock.Elapsed;
                if (left <= TimeSpan.Zero || (process.HasExited && outputDone.Task.IsCompleted)) return false;
                Monitor.Wait(lines, TimeSpan.FromMilliseconds(Math.Min(100, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>As <see cref="WaitFor"/>, failing the test with the output when the line does not come.</summary>
    public void Expect(string text, TimeSpan timeout)
    {
        if (!WaitFor(text, timeout)) Assert.Fail($"the program did not write '{text}' within {timeout.TotalSeconds:0.#} s:\n{Output}");
    }

    /// <summary>Sends a signal (15 SIGTERM, 2 SIGINT, 1 SIGHUP, 9 SIGKILL).</summary>
    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0) Assert.Fail($"signal {signal} could not be sent: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the end and returns the exit code; kills the program and fails past the limit.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            process.WaitForExit();
            Assert.Fail($"the program did not end within {timeout.TotalSeconds:0.#} s:\n{Output}");
        }
        process.WaitForExit();
        outputDone.Task.Wait(TimeSpan.FromSeconds(10));
        return process.ExitCode;
    }

    /// <summary>Kills at once (SIGKILL) and waits for the end.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        outputDone.Task.Wait(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

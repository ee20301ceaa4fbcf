using System.Diagnostics;

namespace TestSupport;

/// <summary>Runs a command to its end, reading everything it writes.</summary>
internal static class ProcessRun
{
    /// <summary>
    /// Exit code and output (standard output, then standard error); killed, with an exception, past the limit.
    /// <paramref name="environment"/> sets variables for the command (a null value removes one).
    /// </summary>
    public static (int ExitCode, string Output) Run(string file, IEnumerable<string> args, string workingDirectory, TimeSpan limit, string what,
        IReadOnlyDictionary<string, string> environment = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not end within {limit.TotalMinutes:0.#} minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

using System.Diagnostics;

namespace StartupBench;

/// <summary>
/// Launch to first drawn frame, each run with a fresh data folder (a first run, so the first screen is
/// the privacy panel), timed two ways:
/// <list type="bullet">
/// <item>the game saves its first frame as a picture, written while that frame is drawn; the picture's
/// write time less the launch time counts its read-back and PNG encoding too, which a player never waits
/// for (about 0.05 s here);</item>
/// <item>the game only draws its first frame and says so on its console ("First frame drawn"); the time
/// that line arrives, less the launch time, is what a player waits.</item>
/// </list>
/// </summary>
internal static class StartupTimer
{
    private const string FirstFrameLine = "First frame drawn";

    public static int Run(int runs)
    {
        var withPicture = new List<double>();
        var shown = new List<double>();
        var whole = new List<double>();
        // The first run of each kind warms the disk cache and is not counted.
        for (int i = 0; i <= runs; i++)
        {
            if (Saved(out double toPicture, out double toExit) is string failure)
            {
                Console.Error.WriteLine($"run {i}: {failure}");
                return 1;
            }
            if (Shown(out double toLine) is string missing)
            {
                Console.Error.WriteLine($"run {i}: {missing}");
                return 1;
            }
            if (i == 0) continue;
            withPicture.Add(toPicture);
            whole.Add(toExit);
            shown.Add(toLine);
        }
        Console.WriteLine($"launch to first drawn frame, {runs} runs: median {Median(shown):F3} s (min {shown.Min():F3}, max {shown.Max():F3}); goal under 0.5 s");
        Console.WriteLine($"launch to first drawn frame saved as a picture (encoding included): median {Median(withPicture):F3} s (min {withPicture.Min():F3}, max {withPicture.Max():F3})");
        Console.WriteLine($"whole run of one frame with its picture, launch to exit: median {Median(whole):F3} s");
        return 0;
    }

    private static string Saved(out double toPicture, out double toExit)
    {
        toPicture = toExit = 0;
        string folder = GameProgram.TempFolder();
        try
        {
            string shot = Path.Combine(folder, "first.png");
            var launched = DateTime.UtcNow;
            var watch = Stopwatch.StartNew();
            using var p = GameProgram.Start("--data-dir", Path.Combine(folder, "data"), "--frames", "1", "--screenshot", shot);
            p.WaitForExit();
            watch.Stop();
            if (p.ExitCode != 0 || !File.Exists(shot))
                return $"the game ended with {p.ExitCode} and {(File.Exists(shot) ? "a" : "no")} picture";
            toPicture = (File.GetLastWriteTimeUtc(shot) - launched).TotalSeconds;
            toExit = watch.Elapsed.TotalSeconds;
            return null;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string Shown(out double toLine)
    {
        string folder = GameProgram.TempFolder();
        try
        {
            return ToFirstFrame(GameProgram.Path(), out toLine, "--data-dir", Path.Combine(folder, "data"), "--frames", "1");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Runs <paramref name="program"/> and times launch to its "First frame drawn" line; null, or what went wrong.</summary>
    internal static string ToFirstFrame(string program, out double toLine, params string[] args)
    {
        toLine = 0;
        long at = 0;
        var watch = Stopwatch.StartNew();
        using var p = GameProgram.StartProgram(program,
            line => { if (line.Contains(FirstFrameLine, StringComparison.Ordinal)) Interlocked.CompareExchange(ref at, watch.ElapsedTicks, 0); },
            args);
        p.WaitForExit();
        if (p.ExitCode != 0) return $"{Path.GetFileName(program)} ended with {p.ExitCode}";
        long ticks = Interlocked.Read(ref at);
        if (ticks == 0) return $"{Path.GetFileName(program)} never wrote \"{FirstFrameLine}\"";
        toLine = (double)ticks / Stopwatch.Frequency;
        return null;
    }

    internal static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}

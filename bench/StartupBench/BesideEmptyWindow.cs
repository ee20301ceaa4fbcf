using System.Diagnostics;

namespace StartupBench;

/// <summary>
/// The game held against an empty Raylib window of the same size, published the same way, in one run on
/// one display: launch to the first drawn frame (the game's first is the privacy panel of a first run),
/// then each left idle on screen (the game on its main screen) while its CPU time and resident memory are
/// read from /proc. The two programs take turns, so a change in the machine's load touches both.
/// </summary>
internal static class BesideEmptyWindow
{
    // Time for the game to reach its main screen and settle (counts finished, first tip gone) before the measured idle.
    private const int SettleSeconds = 8;
    internal const double TicksPerSecond = 100; // USER_HZ of Linux's /proc/PID/stat

    public static int Run(int idleSeconds, int idleRounds, int startRuns)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("beside: reads /proc, Linux only");
            return 1;
        }
        string game = GameProgram.Path(), empty = GameProgram.EmptyWindowPath();

        var gameFirst = new List<double>();
        var emptyFirst = new List<double>();
        // The first run of each warms the disk cache and is not counted.
        for (int i = 0; i <= startRuns; i++)
        {
            string folder = GameProgram.TempFolder();
            try
            {
                double e = 0;
                string failure = StartupTimer.ToFirstFrame(game, out double g, "--data-dir", Path.Combine(folder, "data"), "--frames", "1")
                    ?? StartupTimer.ToFirstFrame(empty, out e, "--frames", "1");
                if (failure != null)
                {
                    Console.Error.WriteLine($"start {i}: {failure}");
                    return 1;
                }
                if (i == 0) continue;
                gameFirst.Add(g);
                emptyFirst.Add(e);
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }

        var gameIdle = new List<Idle>();
        var emptyIdle = new List<Idle>();
        for (int r = 0; r < idleRounds; r++)
        {
            string folder = GameProgram.TempFolder();
            try
            {
                string script = Path.Combine(folder, "idle.txt");
                File.WriteAllLines(script, new[] { "click Btn_OK", "click Btn_Login", $"wait {SettleSeconds + idleSeconds + 60}", "quit" });
                gameIdle.Add(Measure(game, idleSeconds, "--data-dir", Path.Combine(folder, "data"), "--script", script));
                emptyIdle.Add(Measure(empty, idleSeconds));
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }

        double gf = StartupTimer.Median(gameFirst), ef = StartupTimer.Median(emptyFirst);
        double gc = StartupTimer.Median(gameIdle.Select(i => i.Cpu).ToList()), ec = StartupTimer.Median(emptyIdle.Select(i => i.Cpu).ToList());
        double gm = StartupTimer.Median(gameIdle.Select(i => i.RssMb).ToList()), em = StartupTimer.Median(emptyIdle.Select(i => i.RssMb).ToList());
        Console.WriteLine($"first drawn frame, median of {startRuns}: game {gf:F3} s, empty window {ef:F3} s, ratio {gf / ef:F2} (goal at most 1.30)");
        Console.WriteLine($"idle CPU over {idleSeconds} s, median of {idleRounds}: game {gc * 100:F1} % of a core, empty window {ec * 100:F1} %, ratio {gc / ec:F2} (goal at most 0.30)");
        Console.WriteLine($"resident memory at the end of the idle, median of {idleRounds}: game {gm:F1} MB, empty window {em:F1} MB, difference {gm - em:+0.0;-0.0} MB (goal at most +20)");
        Console.WriteLine("  each run: game " + string.Join(", ", gameIdle.Select(i => $"{i.Cpu * 100:F1} % {i.RssMb:F1} MB")) + "; empty " + string.Join(", ", emptyIdle.Select(i => $"{i.Cpu * 100:F1} % {i.RssMb:F1} MB")));
        Console.WriteLine("resident memory by holder, last run (MB): " + string.Join("; ", MemoryMap.Kinds.Select(k =>
            $"{k} {gameIdle[^1].Map[k] / 1024.0:F1} vs {emptyIdle[^1].Map[k] / 1024.0:F1}")));
        return 0;
    }

    private sealed record Idle(double Cpu, double RssMb, Dictionary<string, long> Map);

    private static Idle Measure(string program, int idleSeconds, params string[] args)
    {
        using var p = GameProgram.StartProgram(program, null, args);
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            long before = CpuTicks(p.Id);
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(idleSeconds));
            long after = CpuTicks(p.Id);
            double seconds = watch.Elapsed.TotalSeconds;
            if (p.HasExited) throw new InvalidOperationException($"{Path.GetFileName(program)} ended early with {p.ExitCode}");
            long rss = MemoryProbe.Status(p.Id, "VmRSS") ?? 0;
            return new Idle((after - before) / TicksPerSecond / seconds, rss / 1024.0, MemoryMap.Read(p.Id, program));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    // User and system time of every thread, from fields 14 and 15 of /proc/PID/stat (after the name in brackets).
    private static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }
}

using System.Diagnostics;

namespace StartupBench;

/// <summary>
/// The game's CPU while something on its screen moves, held against the empty window in one run: a tip
/// rising (the coin plate's tip button pressed every 1.4 s), the offerings shop's list scrolling (half a
/// wheel notch every fourth frame, six down and six up, over and over), and the worship animation (the
/// worship button, then the bag's confirm, every 7 s: the god pulses 4.8 s, the fortune counts up, a tip
/// rises), all as a player past the first-time guidance; and a first run's main screen with nothing
/// pressed, where the guidance's pointer moves. Each scene and the empty window take turns, CPU time read from /proc over the same span, with
/// the game's split between the software renderer's raster threads and the rest.
/// </summary>
internal static class WhileMoving
{
    // The script reaches the main screen and starts moving within this; the measurement begins after it.
    private const int SettleSeconds = 8;

    private static readonly string[] Enter = { "click Btn_OK", "click Btn_Login", "wait 2" };

    /// <summary>
    /// The scenes: name, the steps repeated after entering (enough for any measured span), and whether the
    /// player is past the first-time guidance (whose pointer moves on its own, measured apart).
    /// </summary>
    private static readonly (string Name, string[] Steps, int Repeat, bool GuideDone)[] Scenes =
    {
        // A click lets three frames pass before the wait starts: 1.35 s + 3 frames ≈ 1.4 s a press.
        ("tip rising", new[] { "click Btn_TongBanTip", "wait 1.35" }, 200, true),
        ("list scrolling", Enumerable.Repeat("scroll ListView_Scroll -0.5", 6).Concat(Enumerable.Repeat("scroll ListView_Scroll 0.5", 6)).ToArray(), 200, true),
        ("worship animation", new[] { "click Btn_MoBai", "wait 0.5", "click Btn_Ok", "wait 6.5" }, 40, true),
        ("first-run guidance, nothing pressed", new[] { "wait 60" }, 2, false),
    };

    public static int Run(int seconds, int rounds, string only)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("moving: reads /proc, Linux only");
            return 1;
        }
        string game = GameProgram.Path(), empty = GameProgram.EmptyWindowPath();
        foreach (var (name, steps, repeat, guideDone) in Scenes)
        {
            if (only != null && !name.Contains(only, StringComparison.Ordinal)) continue;
            var gameRuns = new List<Cpu>();
            var emptyRuns = new List<Cpu>();
            for (int r = 0; r < rounds; r++)
            {
                string folder = GameProgram.TempFolder();
                try
                {
                    string data = Path.Combine(folder, "data");
                    Directory.CreateDirectory(data);
                    if (guideDone) File.WriteAllText(Path.Combine(data, "prefs.json"), "{ \"guideDone\": true }");
                    string script = Path.Combine(folder, "moving.txt");
                    var lines = new List<string>(Enter);
                    if (name == "list scrolling") lines.AddRange(new[] { "click Btn_Gongpin", "wait 1" });
                    for (int i = 0; i < repeat; i++) lines.AddRange(steps);
                    lines.Add("quit");
                    File.WriteAllLines(script, lines);
                    var failures = new List<string>();
                    gameRuns.Add(Measure(game, seconds, line => { if (line.Contains("line ", StringComparison.Ordinal) && line.Contains("no shown", StringComparison.Ordinal)) failures.Add(line); },
                        "--data-dir", data, "--script", script));
                    if (failures.Count > 0)
                    {
                        Console.Error.WriteLine($"{name}: the script failed: {failures[0]}");
                        return 1;
                    }
                    emptyRuns.Add(Measure(empty, seconds, null));
                }
                finally
                {
                    Directory.Delete(folder, true);
                }
            }
            double g = StartupTimer.Median(gameRuns.Select(c => c.Total).ToList()), e = StartupTimer.Median(emptyRuns.Select(c => c.Total).ToList());
            double raster = StartupTimer.Median(gameRuns.Select(c => c.Raster).ToList());
            Console.WriteLine($"{name}, CPU over {seconds} s, median of {rounds}: game {g * 100:F1} % of a core ({raster * 100:F1} in the raster threads, {(g - raster) * 100:F1} in the rest), empty window {e * 100:F1} %, ratio {g / e:F2}");
            Console.WriteLine("  each run: game " + string.Join(", ", gameRuns.Select(c => $"{c.Total * 100:F1} %")) + "; empty " + string.Join(", ", emptyRuns.Select(c => $"{c.Total * 100:F1} %")));
        }
        return 0;
    }

    /// <summary>CPU over the span as shares of one core: all threads, and the software renderer's raster threads.</summary>
    private sealed record Cpu(double Total, double Raster);

    private static Cpu Measure(string program, int seconds, Action<string> onLine, params string[] args)
    {
        using var p = GameProgram.StartProgram(program, onLine, args);
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            var before = Threads(p.Id);
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = Threads(p.Id);
            double span = watch.Elapsed.TotalSeconds;
            if (p.HasExited) throw new InvalidOperationException($"{Path.GetFileName(program)} ended early with {p.ExitCode}");
            long total = 0, raster = 0;
            foreach (var (tid, (name, ticks)) in after)
            {
                long spent = ticks - (before.TryGetValue(tid, out var b) ? b.Ticks : 0);
                total += spent;
                if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += spent;
            }
            return new Cpu(total / BesideEmptyWindow.TicksPerSecond / span, raster / BesideEmptyWindow.TicksPerSecond / span);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    // User and system time of each thread now alive, by thread id, with its name. (A thread that ended
    // within the span is missed; the game's and the driver's threads live as long as the program.)
    private static Dictionary<int, (string Name, long Ticks)> Threads(int pid)
    {
        var threads = new Dictionary<int, (string, long)>();
        foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                int tid = int.Parse(Path.GetFileName(dir));
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                string name = stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')];
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                threads[tid] = (name, long.Parse(fields[11]) + long.Parse(fields[12]));
            }
            catch (IOException)
            {
                // The thread ended while it was read.
            }
        }
        return threads;
    }
}

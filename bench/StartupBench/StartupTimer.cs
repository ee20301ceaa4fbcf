using System.Diagnostics;

namespace StartupBench;

/// <summary>
/// Launch to first drawn frame: the game is run with a fresh data folder (a first run, so the first
/// screen is the privacy panel) and asked to save its first frame as a picture; the picture is written
/// while that frame is drawn, so its write time, less the launch time, is the time to the first frame
/// (the picture's encoding included, which makes the figure a little pessimistic).
/// </summary>
internal static class StartupTimer
{
    public static int Run(int runs)
    {
        var firstFrame = new List<double>();
        var whole = new List<double>();
        for (int i = 0; i <= runs; i++)
        {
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
                {
                    Console.Error.WriteLine($"run {i}: the game ended with {p.ExitCode} and {(File.Exists(shot) ? "a" : "no")} picture");
                    return 1;
                }
                // The first run warms the disk cache and is not counted.
                if (i == 0) continue;
                firstFrame.Add((File.GetLastWriteTimeUtc(shot) - launched).TotalSeconds);
                whole.Add(watch.Elapsed.TotalSeconds);
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }
        Console.WriteLine($"launch to first drawn frame, {runs} runs: median {Median(firstFrame):F3} s (min {firstFrame.Min():F3}, max {firstFrame.Max():F3}); goal under 0.5 s");
        Console.WriteLine($"whole run of one frame, launch to exit: median {Median(whole):F3} s");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}

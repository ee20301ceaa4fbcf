using System.Diagnostics;

namespace StartupBench;

/// <summary>
/// Resident memory of the game on the main screen: a script accepts the terms and enters the shrine,
/// then the game idles; its resident set (VmRSS) and peak (VmHWM) are read from /proc after the given time.
/// </summary>
internal static class MemoryProbe
{
    public static int Run(int seconds)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("memory: reads /proc, Linux only");
            return 1;
        }
        string folder = GameProgram.TempFolder();
        try
        {
            string script = Path.Combine(folder, "idle.txt");
            File.WriteAllLines(script, new[] { "click Btn_OK", "click Btn_Login", $"wait {seconds + 30}", "quit" });
            var watch = Stopwatch.StartNew();
            bool silent = false;
            using var p = GameProgram.Start(line => { if (line.Contains("No audio device", StringComparison.Ordinal)) silent = true; }, "--data-dir", Path.Combine(folder, "data"), "--script", script);
            var samples = new List<(double At, long Rss)>();
            while (watch.Elapsed.TotalSeconds < seconds && !p.HasExited)
            {
                Thread.Sleep(1000);
                if (Status(p.Id, "VmRSS") is long rss) samples.Add((watch.Elapsed.TotalSeconds, rss));
            }
            if (p.HasExited)
            {
                Console.Error.WriteLine($"the game ended early with {p.ExitCode}");
                return 1;
            }
            long now = Status(p.Id, "VmRSS") ?? 0, peak = Status(p.Id, "VmHWM") ?? 0;
            long pss = Field($"/proc/{p.Id}/smaps_rollup", "Pss") ?? 0;
            long renderer = SoftwareRendererRss(p.Id);
            p.Kill();
            p.WaitForExit();
            Console.WriteLine($"resident memory after {seconds} s on the main screen, {(silent ? "silent (no sound device)" : "the music playing")}: {now / 1024.0:F1} MB (peak {peak / 1024.0:F1} MB); goal under 150 MB");
            Console.WriteLine($"  proportional share (Pss): {pss / 1024.0:F1} MB; software OpenGL libraries mapped (LLVM, DRI): {renderer / 1024.0:F1} MB of the resident set");
            var early = samples.FirstOrDefault(s => s.At >= 5);
            if (early.Rss > 0) Console.WriteLine($"at {early.At:F0} s it was {early.Rss / 1024.0:F1} MB");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    internal static long? Status(int pid, string key) => Field($"/proc/{pid}/status", key);

    // Under a virtual display the drawing is done in software by Mesa, whose libraries a machine with a
    // graphics driver does not load; their share is reported apart.
    private static long SoftwareRendererRss(int pid)
    {
        long total = 0;
        bool counting = false;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                    counting = line.Contains("libLLVM", StringComparison.Ordinal) || line.Contains("_dri.so", StringComparison.Ordinal);
                else if (counting && line.StartsWith("Rss:", StringComparison.Ordinal))
                    total += long.Parse(line[4..].Trim().Split(' ')[0]);
            }
        }
        catch (IOException) { }
        return total;
    }

    // kB, from a /proc file of "Key: value kB" lines.
    internal static long? Field(string file, string key)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0]);
        }
        catch (IOException) { }
        return null;
    }
}

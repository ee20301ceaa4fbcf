using System.Diagnostics;
using System.Globalization;
using Engine;

namespace DataBench;

/// <summary>
/// The peak memory of the game's start reading a save of about 10 MB, over the same start with no save:
/// each in a process of its own (this program again), its peak resident size read from the system when
/// the record is loaded. Three of each, interleaved; the medians are compared with the file's size.
/// </summary>
internal static class PeakMemory
{
    private const int TargetBytes = 10_000_000;
    private const int Runs = 3;

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "databench-peak-" + Guid.NewGuid().ToString("N"));
        string withSave = Path.Combine(folder, "save"), without = Path.Combine(folder, "none");
        Directory.CreateDirectory(withSave);
        Directory.CreateDirectory(without);
        try
        {
            int entries = TargetBytes / 36;
            byte[] save = PlayerDataFile.Bytes(Records.WithBag(entries).ToJson());
            File.WriteAllBytes(Path.Combine(withSave, PlayerDataFile.FileName), save);
            var idle = new List<long>();
            var loading = new List<long>();
            for (int i = 0; i < Runs; i++)
            {
                idle.Add(Child(without, 0));
                loading.Add(Child(withSave, entries));
            }
            long idleKb = Median(idle), loadKb = Median(loading);
            double ratio = (loadKb - idleKb) * 1024.0 / save.Length;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "save of {0} entries, {1:F1} MB: peak {2:F1} MB, without a save {3:F1} MB: {4:F1} MB over the idle game = {5:F2} × the file " +
                "(runs: idle {6}; loading {7} kB)",
                entries, save.Length / 1e6, loadKb / 1024.0, idleKb / 1024.0, (loadKb - idleKb) / 1024.0, ratio,
                string.Join(" ", idle), string.Join(" ", loading)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // The child loads the record and prints its peak resident size in kB.
    public static void InChild(string folder, int entries)
    {
        AppInfo.SetDataFolder(folder);
        var host = new HeadlessHost();
        ConfigInfoMgr.Instance.Init();
        var manager = DataMgr.Instance;
        manager.isEncrypt = false;
        manager.Init();
        // The load must have read the save whole (or, without one, made a new player).
        if (manager.mPlayerData.bagItems.Count != entries)
            throw new InvalidOperationException($"read {manager.mPlayerData.bagItems.Count} bag entries of {entries}");
        Console.WriteLine(PeakKb().ToString(CultureInfo.InvariantCulture));
        manager.mPlayerData = null;
        host.Dispose();
    }

    private static long Child(string folder, int entries)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(PeakMemory).Assembly.Location);
        foreach (var a in new[] { "--peak-child", folder, entries.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException("the child failed: " + output);
        return long.Parse(output.Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
    }

    private static long PeakKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        throw new InvalidOperationException("no peak size in /proc/self/status");
    }

    private static long Median(List<long> values) => values.Order().ElementAt(values.Count / 2);
}

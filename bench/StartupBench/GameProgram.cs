using System.Diagnostics;
using System.Runtime.InteropServices;

namespace StartupBench;

/// <summary>The published game (native code), started as a player would start it.</summary>
internal static class GameProgram
{
    public static string Path() => Published("src/App", "ShrineApp");

    /// <summary>The empty window the game is measured against, published the same way.</summary>
    public static string EmptyWindowPath() => Published("bench/EmptyWindow", "EmptyWindow");

    private static string Published(string project, string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(System.IO.Path.Combine(dir.FullName, "Shrine.slnx"))) continue;
            string exe = System.IO.Path.Combine(dir.FullName, project, "bin", "Release", "net10.0", RuntimeInformation.RuntimeIdentifier, "publish", OperatingSystem.IsWindows() ? name + ".exe" : name);
            if (File.Exists(exe)) return exe;
            throw new FileNotFoundException($"{exe} is missing: publish it first with 'dotnet publish {project} -c Release'.");
        }
        throw new DirectoryNotFoundException("The repository (Shrine.slnx) is not above " + AppContext.BaseDirectory);
    }

    public static Process Start(params string[] args) => Start(null, args);

    /// <summary>Starts the game; <paramref name="onLine"/> sees each line it writes, on either stream, as it arrives.</summary>
    public static Process Start(Action<string> onLine, params string[] args) => StartProgram(Path(), onLine, args);

    /// <summary>Starts a program; <paramref name="onLine"/> sees each line it writes, on either stream, as it arrives.</summary>
    public static Process StartProgram(string program, Action<string> onLine, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        // Drain both streams so a chatty run never blocks on a full pipe.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine?.Invoke(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) onLine?.Invoke(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static string TempFolder()
    {
        string d = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "startupbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}

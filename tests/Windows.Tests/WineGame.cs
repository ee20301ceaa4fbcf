using System.Diagnostics;
using TestSupport;

namespace Windows.Tests;

/// <summary>Runs the Windows build under Wine on the build's virtual display, with a shell script acting on its window.</summary>
internal static class WineGame
{
    private const string ExitMark = "[program exit code ";

    public static string Wine => new[] { "/usr/bin/wine", "/usr/local/bin/wine" }.FirstOrDefault(File.Exists);

    /// <summary>Why the Windows build cannot be run here, or null when it can.</summary>
    public static string Missing()
    {
        if (Wine == null) return "wine is not installed (Debian packages wine and wine64; .ci/run installs them): the Windows build cannot be run here";
        if (VirtualDisplay.Server == null) return "Xvfb is not installed (Debian package xvfb): the Windows build cannot be shown here";
        if (!File.Exists("/usr/bin/zip")) return "zip is not installed (.ci/run installs it): the Windows build cannot be packed here";
        if (!File.Exists("/usr/bin/xdotool")) return "xdotool is not installed (.ci/run installs it): the Windows build's window cannot be found or clicked here";
        try
        {
            var (code, output) = ProcessRun.Run(Wine, new[] { "--version" }, Path.GetTempPath(), TimeSpan.FromSeconds(30), "wine --version");
            return code == 0 ? null : "wine cannot run on this machine: " + output.Trim();
        }
        catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception)
        {
            return "wine cannot run on this machine: " + e.Message;
        }
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/> while <paramref name="actions"/> (shell, after the window is
    /// shown and has stood 1.5 s; <c>$W</c> is its window id) acts on it. The program's exit code and what
    /// it wrote; the run is killed, failing the test, past two minutes.
    /// </summary>
    public static (int ExitCode, string Output) Run(WindowsBuild build, string actions, params string[] args)
    {
        string script = "wine \"$0\" \"$@\" & p=$!; "
            + "W=$(timeout 90 xdotool search --sync --onlyvisible --name '财神庙' | head -1); "
            + "if [ -z \"$W\" ]; then echo 'no window of the game appeared'; else sleep 1.5; " + actions + "; fi; "
            + "wait $p; echo \"" + ExitMark + "$?]\"";
        var (code, output) = ProcessRun.Run("bash", new[] { "-c", script, build.Exe }.Concat(args), build.Folder, TimeSpan.FromMinutes(2), "the Windows build under Wine", Environment(build));
        int at = output.LastIndexOf(ExitMark, StringComparison.Ordinal);
        if (at >= 0 && int.TryParse(output.AsSpan(at + ExitMark.Length, output.IndexOf(']', at) - at - ExitMark.Length), out int own)) code = own;
        return (code, output);
    }

    /// <summary>Starts the game and returns at once (for a second copy beside it).</summary>
    public static Process Start(WindowsBuild build, params string[] args)
    {
        var psi = new ProcessStartInfo(Wine!) { WorkingDirectory = build.Folder, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(build.Exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment(build))
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs a Wine tool (wineboot and the like) in the build's prefix.</summary>
    public static (int ExitCode, string Output) Tool(WindowsBuild build, string folder, string tool, params string[] args) =>
        ProcessRun.Run(Wine!, args.Prepend(tool), folder, TimeSpan.FromMinutes(2), "wine " + tool, Environment(build));

    /// <summary>Ends every Wine process of <paramref name="prefix"/> and its server.</summary>
    public static void EndWine(string prefix)
    {
        try
        {
            ProcessRun.Run("wineserver", new[] { "-k" }, Path.GetTempPath(), TimeSpan.FromSeconds(30), "wineserver -k",
                new Dictionary<string, string> { ["WINEPREFIX"] = prefix });
        }
        catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception) { }
    }

    private static Dictionary<string, string> Environment(WindowsBuild build) => new()
    {
        ["WINEPREFIX"] = build.Prefix,
        ["WINEDEBUG"] = "-all",
        // No sound server of the test machine's, and no menu entries or file associations made in the home folder.
        ["PULSE_SERVER"] = "none",
        ["WINEDLLOVERRIDES"] = "winemenubuilder.exe=d",
        ["DISPLAY"] = build.Display.Name,
        ["SHRINE_DATA_DIR"] = null,
    };
}

/// <summary>A test of the Windows build under Wine: skipped, with the reason, where Wine cannot run it.</summary>
internal sealed class WineFactAttribute : FactAttribute
{
    private static readonly Lazy<string> missing = new(WineGame.Missing);

    public WineFactAttribute() => Skip = missing.Value;
}

namespace TestSupport;

/// <summary>Runs a program in a virtual display and reports what it did.</summary>
internal static class WindowRun
{
    public static string XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    /// <summary>The program built beside the tests, on the JIT.</summary>
    public static (int ExitCode, string Output) Run(params string[] programArgs) =>
        RunCommand(new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "ShrineApp.dll") }.Concat(programArgs));

    /// <summary>Any other program, such as the published game or the widget gallery.</summary>
    public static (int ExitCode, string Output) RunProgram(string program, params string[] programArgs) =>
        RunCommand(programArgs.Prepend(program));

    /// <summary>
    /// The program built beside the tests, run from <paramref name="folder"/> (a copy of the program with
    /// its own content) when given, while a shell script acts on its window: <c>$W</c> is the window's id
    /// once it is shown, for xdotool. The script starts 1.5 s after the window appears.
    /// </summary>
    public static (int ExitCode, string Output) RunWithActions(string folder, string actions, params string[] programArgs)
    {
        string dll = Path.Combine(folder ?? AppContext.BaseDirectory, "ShrineApp.dll");
        string script = "dotnet \"$0\" \"$@\" & p=$!; "
            + "W=$(xdotool search --sync --onlyvisible --name '财神庙' | head -1); sleep 1.5; "
            + actions + "; wait $p";
        return RunCommand(new[] { "bash", "-c", script, dll }.Concat(programArgs));
    }

    /// <summary>Whether xdotool is there to act on windows.</summary>
    public static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    /// <summary>A C compiler, with which the game is published as native code, or null.</summary>
    public static string Compiler => new[] { "/usr/bin/gcc", "/usr/bin/clang" }.FirstOrDefault(File.Exists);

    /// <summary>Why a test needing <paramref name="needs"/> cannot run on this machine, or null when it can.</summary>
    public static string Missing(WindowNeeds needs) =>
        XvfbRun == null ? "xvfb-run is not installed (Debian package xvfb; .ci/run installs it): the window cannot be run here"
        : needs.HasFlag(WindowNeeds.Xdotool) && !HasXdotool ? "xdotool is not installed (.ci/run installs it): the window cannot be clicked here"
        : needs.HasFlag(WindowNeeds.Compiler) && Compiler == null ? "no C compiler (gcc or clang): the game cannot be published as native code here"
        : null;

    private const string ExitMark = "[program exit code ";

    // xvfb-run ends with its own code when it cannot clean up after itself (it happens when several run at
    // once), which would hide the program's: the program's code is printed and read back instead.
    private static (int ExitCode, string Output) RunCommand(IEnumerable<string> command)
    {
        var wrapped = new[] { "bash", "-c", "\"$@\"; echo \"" + ExitMark + "$?]\"", "bash" }.Concat(command);
        var (code, output) = ProcessRun.Run(XvfbRun!, new[] { "-a", "-s", "-screen 0 1280x1024x24" }.Concat(wrapped), AppContext.BaseDirectory, TimeSpan.FromMinutes(2), string.Join(" ", command));
        int at = output.LastIndexOf(ExitMark, StringComparison.Ordinal);
        if (at >= 0 && int.TryParse(output.AsSpan(at + ExitMark.Length, output.IndexOf(']', at) - at - ExitMark.Length), out int own)) code = own;
        return (code, output);
    }
}

/// <summary>What a window test needs beside a virtual display.</summary>
[Flags]
internal enum WindowNeeds
{
    Display = 0,
    Xdotool = 1,
    Compiler = 2,
}

/// <summary>
/// A test of a program in a virtual display: where a tool it needs is missing it is reported as skipped,
/// with the reason, instead of passing untried.
/// </summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(WindowNeeds needs = WindowNeeds.Display) => Skip = WindowRun.Missing(needs);
}

/// <summary>The same for a table of cases.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(WindowNeeds needs = WindowNeeds.Display) => Skip = WindowRun.Missing(needs);
}

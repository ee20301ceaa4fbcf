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

    private static (int ExitCode, string Output) RunCommand(IEnumerable<string> command) =>
        ProcessRun.Run(XvfbRun!, new[] { "-a", "-s", "-screen 0 1280x1024x24" }.Concat(command), AppContext.BaseDirectory, TimeSpan.FromMinutes(2), string.Join(" ", command));
}

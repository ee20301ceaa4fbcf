using System.Reflection;
using Engine;
using Engine.Desktop;
using NFramework;

namespace App;

internal static class Program
{
    private const string FirstScene = "Launch";
    private static readonly WindowPlacement DefaultWindow = new(540, 960);

    private static int Main(string[] args)
    {
        Options options;
        List<ScriptStep> script = null;
        try
        {
            options = Options.Parse(args);
            if (options.Script != null) script = Script.Parse(options.Script, File.ReadAllLines(options.Script));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        ConsoleLog.Attach();
        AppInfo.AppName = "ShrineOfWealth";
        AppInfo.Version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";
        if (options.DataDir != null) AppInfo.SetDataFolder(options.DataDir);

        using var host = new WindowHost(WindowStateFile.Read(DefaultWindow), "财神庙", openWithLoop: true)
        {
            IconFile = Path.Combine(Assets.Root, "UI", "app_icon.png"),
        };
        // The writer puts its "Log" folder under the data folder (on Windows it takes the folder as given).
        LogerWriter.Init(AppInfo.Platform == AppPlatform.Windows ? AppInfo.PersistentDataPath : "");
        ScriptRunner runner = null;
        if (script != null)
        {
            runner = new ScriptRunner(host, options.Script, script);
            host.AddSystem(FramePhase.AfterInput, runner);
        }
        bool started = StartFailure.Launch(host, FirstScene);
        // A failed start stays on screen until the window is closed, then counts as a failed run.
        host.Run(options.Frames, options.Screenshot);
        WindowStateFile.Write(host.Placement);
        if (runner?.Failure != null) return 3;
        return started ? 0 : StartFailure.ExitCode;
    }
}

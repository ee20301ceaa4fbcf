using System.Reflection;
using Engine;
using Engine.Desktop;

namespace App;

internal static class Program
{
    private const string FirstScene = "Launch";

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

        using var host = new WindowHost(540, 960, "财神庙", openWithLoop: true);
        ScriptRunner runner = null;
        if (script != null)
        {
            runner = new ScriptRunner(host, options.Script, script);
            host.AddSystem(FramePhase.AfterInput, runner);
        }
        bool demos = options.Scene != null && DemoScenes.LoadIfPresent();
        try
        {
            host.LoadFirstScene(options.Scene ?? FirstScene);
        }
        catch (ArgumentException) when (options.Scene != null)
        {
            Console.Error.WriteLine(demos
                ? $"unknown scene '{options.Scene}': there is no file Scenes/{options.Scene}.scene.json among the resources."
                : $"unknown scene '{options.Scene}': this build has only the game's scenes. {DemoScenes.NotShipped}");
            return 2;
        }
        host.Run(options.Frames, options.Screenshot);
        if (runner?.Failure != null) return 3;
        // A failed start-up stays on screen until the window is closed, then counts as a failed run.
        if (AppLaunch.StartupError != null) return 4;
        return 0;
    }
}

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
        WindowsConsole.UseUtf8();
        Options options;
        List<ScriptStep> script = null;
        try
        {
            options = Options.Parse(args);
            if (options.Script != null) script = Script.Parse(options.Script, File.ReadAllLines(options.Script));
            if (options.Settings != null) DeploySettings.Load(options.Settings);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        ConsoleLog.Attach();
        AppInfo.AppName = "ShrineOfWealth";
        AppInfo.Version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";
        if (options.DataDir != null) AppInfo.SetDataFolder(options.DataDir);
        using var instance = InstanceLock.TryTake(AppInfo.PersistentDataPath, out string lockWarning);
        if (instance == null) return AlreadyRunning.Report(options.Frames, options.Screenshot);
        if (lockWarning != null) EngineLog.Warning(lockWarning);

        using var host = new WindowHost(WindowStateFile.Read(DefaultWindow), "财神庙", openWithLoop: true)
        {
            IconFile = Path.Combine(Assets.Root, "UI", "app_icon.png"),
        };
        using var signals = ExitSignals.Install(host.Context);
        SessionEnd.Install(host);
        // The writer puts its "Log" folder under the data folder (on Windows it takes the folder as given).
        LogerWriter.Init(AppInfo.Platform == AppPlatform.Windows ? AppInfo.PersistentDataPath : "");
        ScriptRunner runner = null;
        if (script != null)
        {
            runner = new ScriptRunner(host, options.Script, script);
            host.AddSystem(FramePhase.AfterInput, runner);
        }
        if (options.Scene == null)
        {
            StartFailure.Launch(host, FirstScene);
        }
        else
        {
            bool demos = DemoScenes.LoadIfPresent();
            try
            {
                host.LoadFirstScene(options.Scene);
            }
            catch (ArgumentException)
            {
                Console.Error.WriteLine(demos
                    ? $"unknown scene '{options.Scene}': there is no file Scenes/{options.Scene}.scene.json among the resources."
                    : $"unknown scene '{options.Scene}': this build has only the game's scenes. {DemoScenes.NotShipped}");
                return 2;
            }
        }
        host.Run(options.Frames, options.Screenshot);
        WindowStateFile.Write(host.Placement);
        if (runner?.Failure != null) return 3;
        // A failed start-up stays on screen until the window is closed, then counts as a failed run.
        if (AppLaunch.StartupError != null) return StartFailure.ExitCode;
        // The player's progress did not reach the save file (a failed save, or quitting without saving).
        if (ExitGuard.LeftUnsaved) return 6;
        return 0;
    }
}

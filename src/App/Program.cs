using System.Reflection;
using Engine;
using Engine.Desktop;
using NFramework;

namespace App;

internal static class Program
{
    private const string FirstScene = "Launch";
    private const int UnsavedExitCode = 6;
    private static readonly WindowPlacement DefaultWindow = new(540, 960);

    private static int Main(string[] args)
    {
        WindowsConsole.UseUtf8();
        // The first scene's components are found among the program's types: looked up meanwhile.
        Task.Run(ComponentRegistry.Prepare);
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        ConsoleLog.Attach();
        AppInfo.AppName = "ShrineOfWealth";
        AppInfo.Version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";
        string inputProblem;
        List<ScriptStep> script;
        try
        {
            inputProblem = ReadCommandLineFiles(options, out script);
        }
        catch (FormatException e)
        {
            // A step the script's author mistyped is a usage error, like a bad option.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (inputProblem != null) return StartFailure.Report(inputProblem, options.Frames, options.Screenshot);

        if (options.DataDir != null) AppInfo.SetDataFolder(options.DataDir);
        string dataFolder = DataFolder.Prepare(options.DataDir, out string folderProblem);
        if (dataFolder == null) return StartFailure.Report(folderProblem, options.Frames, options.Screenshot);
        InstanceLock instance;
        string lockWarning;
        try
        {
            instance = InstanceLock.TryTake(dataFolder, out lockWarning);
        }
        catch (IOException e)
        {
            return StartFailure.Report($"the data folder '{dataFolder}' cannot be used: {e.Message}", options.Frames, options.Screenshot);
        }
        using var _ = instance;
        if (instance == null) return AlreadyRunning.Report(options.Frames, options.Screenshot);
        if (lockWarning != null) EngineLog.Warning(lockWarning);

        if (ErrorWindow.NoDisplay != null) return StartFailure.OnConsole(ErrorWindow.NoDisplay);
        WindowHost host;
        try
        {
            host = new WindowHost(WindowStateFile.Read(DefaultWindow), "财神庙", openWithLoop: true)
            {
                IconFile = Path.Combine(Assets.Root, "UI", "app_icon.png"),
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return StartFailure.OnConsole("the window library cannot be loaded: " + e.Message);
        }
        using var window = host;
        // Closing is not possible any more: the record is saved, as on a signal, and the process ends.
        host.DisplayLost = () =>
        {
            ExitGuard.ExitOnSignal("display lost");
            return ExitGuard.LeftUnsaved ? UnsavedExitCode : 0;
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
        // A failed start-up stays on screen until the window is closed, then counts as a failed run.
        if (AppLaunch.StartupError != null) return StartFailure.ExitCode;
        if (runner?.Failure != null) return 3;
        // The player's progress did not reach the save file (a failed save, or quitting without saving).
        if (ExitGuard.LeftUnsaved) return UnsavedExitCode;
        return 0;
    }

    /// <summary>
    /// Reads the script and the settings file named on the command line; the reason when one cannot be
    /// used. A script step that cannot be read throws <see cref="FormatException"/> naming its line.
    /// </summary>
    private static string ReadCommandLineFiles(Options options, out List<ScriptStep> script)
    {
        script = null;
        try
        {
            if (options.Script != null) script = Script.Parse(options.Script, InputFile.Read("script", options.Script).Split('\n'));
            if (options.Settings != null)
            {
                // Refused here when it is no regular file of a sane size; read and checked by the settings.
                InputFile.Read("settings file", options.Settings);
                DeploySettings.Load(options.Settings);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return e.Message;
        }
    }
}

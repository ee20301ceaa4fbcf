using Engine;

namespace App;

/// <summary>
/// The start of the game up to its first screen, with every way it can fail reported the same way: in
/// the window (through <see cref="AppLaunch.ShowFailure"/>), on the console with the file and the reason,
/// and, when the run ends, by the exit code <see cref="ExitCode"/>.
/// </summary>
internal static class StartFailure
{
    /// <summary>The program's exit code after a failed start.</summary>
    public const int ExitCode = 4;

    /// <summary>
    /// A start that failed before the game's window (the data folder, a file named on the command line,
    /// the window library): the reason on the console, then in a window of its own when one can open.
    /// </summary>
    public static int Report(string reason, int frames, string screenshot)
    {
        Console.Error.WriteLine(Heading + ": " + reason);
        ErrorWindow.Show(Heading, "The game could not start.", reason, frames, screenshot);
        return ExitCode;
    }

    /// <summary>A failed start where no window can open: the reason on the console alone.</summary>
    public static int OnConsole(string reason)
    {
        Console.Error.WriteLine(Heading + ": " + reason);
        return ExitCode;
    }

    private const string Heading = "启动失败";

    /// <summary>Loads the first scene, whose start-up component brings the game up; a failure is left in <see cref="AppLaunch.StartupError"/>.</summary>
    public static void Launch(Host host, string firstScene)
    {
        try
        {
            if (!Directory.Exists(Assets.Root)) throw new DirectoryNotFoundException($"the content folder '{Assets.Root}' is missing; reinstall the game");
            AppLaunch.LookAhead();
            string sceneProblem = ResourceCheck.SceneProblem(firstScene);
            if (sceneProblem != null) throw new InvalidDataException("the first scene cannot be loaded: " + sceneProblem);
            host.LoadFirstScene(firstScene);
        }
        catch (Exception e)
        {
            AppLaunch.ShowFailure(e);
        }
    }
}

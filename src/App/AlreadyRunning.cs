using Engine;

namespace App;

/// <summary>
/// A second start on a data folder that another copy of the game is using: it says so on the console and
/// in its window, touches nothing in the folder, and ends with code 5 when the window is closed.
/// </summary>
internal static class AlreadyRunning
{
    public const int ExitCode = 5;

    public static int Report(int frames, string screenshot)
    {
        string message = "财神庙已经在运行，数据文件夹: " + AppInfo.PersistentDataPath;
        Console.Error.WriteLine(message);
        ErrorWindow.Show("已经在运行", "The game is already running on this data folder.", message + "\n\n同一个数据文件夹同时只能运行一个游戏。", frames, screenshot);
        return ExitCode;
    }
}

using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Desktop platform the program runs on.</summary>
public enum AppPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Application services: data folder, version, platform, screen size, quitting, main thread.</summary>
public static class AppInfo
{
    private static string dataFolderOverride;
    private static string appName = "Shrine";

    /// <summary>Name of the per-user data folder under the platform's data root.</summary>
    public static string AppName
    {
        get => appName;
        set => appName = string.IsNullOrWhiteSpace(value) ? "Shrine" : value;
    }

    /// <summary>Environment variable that, when set, names the data folder (checked after the explicit override).</summary>
    public static string DataFolderVariable { get; set; } = "SHRINE_DATA_DIR";

    /// <summary>Version text of the application.</summary>
    public static string Version { get; set; } = "1.0.0";

    public static AppPlatform Platform =>
        OperatingSystem.IsWindows() ? AppPlatform.Windows
        : OperatingSystem.IsMacOS() ? AppPlatform.MacOS
        : AppPlatform.Linux;

    /// <summary>Screen (window) size in pixels.</summary>
    public static int ScreenWidth { get; internal set; } = 1080;

    public static int ScreenHeight { get; internal set; } = 1920;

    /// <summary>Managed id of the thread that runs the frame loop.</summary>
    public static int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Sets the data folder explicitly (command line, tests); null returns to the defaults.</summary>
    public static void SetDataFolder(string path) => dataFolderOverride = string.IsNullOrEmpty(path) ? null : Path.GetFullPath(path);

    /// <summary>The persistent data folder; created when missing.</summary>
    public static string PersistentDataPath
    {
        get
        {
            string path = dataFolderOverride;
            if (path == null)
            {
                string fromEnv = Environment.GetEnvironmentVariable(DataFolderVariable);
                path = !string.IsNullOrEmpty(fromEnv) ? Path.GetFullPath(fromEnv) : Path.Combine(PlatformDataRoot(), AppName);
            }
            Directory.CreateDirectory(path);
            return path.Replace('\\', '/');
        }
    }

    /// <summary>Asks the frame loop to end after the current frame.</summary>
    public static void Quit() => Host.Current?.RequestQuit();

    private static string PlatformDataRoot()
    {
        // %LOCALAPPDATA%: a save and logs of this machine, not a roaming profile's to carry between machines.
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            return Path.Combine(home, "Library", "Application Support");
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
    }
}

using Engine;
using Engine.Desktop;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace App;

/// <summary>
/// The window's size, position and fullscreen, kept in "window.json" in the data folder so that the game
/// opens next time the way the player left it. A missing or unreadable file means the default window.
/// </summary>
internal static class WindowStateFile
{
    public const string FileName = "window.json";

    private static string FilePath => Path.Combine(AppInfo.PersistentDataPath, FileName);

    /// <summary>The placement kept last time, or <paramref name="fallback"/>.</summary>
    public static WindowPlacement Read(WindowPlacement fallback)
    {
        try
        {
            if (!File.Exists(FilePath)) return fallback;
            var o = JObject.Parse(File.ReadAllText(FilePath));
            int w = (int)o["width"], h = (int)o["height"];
            if (w <= 0 || h <= 0) return fallback;
            return new WindowPlacement(w, h, (int?)o["x"], (int?)o["y"], (bool?)o["fullscreen"] ?? false).AtLeastMinimum();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            EngineLog.Warning($"{FilePath} could not be read ({e.Message}); the window opens at its default size.");
            return fallback;
        }
    }

    /// <summary>Keeps the placement for the next start; a failure to write costs only that.</summary>
    public static void Write(WindowPlacement p)
    {
        var o = new JObject { ["width"] = p.Width, ["height"] = p.Height, ["fullscreen"] = p.Fullscreen };
        if (p.X is int x && p.Y is int y)
        {
            o["x"] = x;
            o["y"] = y;
        }
        try
        {
            // Written beside and moved over, so that a crash mid-write never leaves half a file.
            string temp = FilePath + ".tmp";
            File.WriteAllText(temp, o.ToString(Formatting.Indented));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"{FilePath} could not be written: {e.Message}");
        }
    }
}

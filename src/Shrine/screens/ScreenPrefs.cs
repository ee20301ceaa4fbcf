using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// What the screens remember beside the player record, in "prefs.json" of the data folder: whether the
/// first-time guidance is over, and the music and effect volumes. Kept out of the save file, whose format
/// stays as it is. A missing or unreadable file means the defaults; a failed write costs only that.
/// </summary>
public sealed class ScreenPrefs
{
    public const string FileName = "prefs.json";

    private static ScreenPrefs current;
    private static string currentPath;

    /// <summary>The guidance was finished or skipped; it never shows again.</summary>
    public bool GuideDone { get; private set; }

    /// <summary>Volume of the music, 0 to 1.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Volume of the sound effects, 0 to 1.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    private static string FilePath => Path.Combine(AppInfo.PersistentDataPath, FileName);

    /// <summary>The preferences of the data folder in use, read on first use (again when the folder changed).</summary>
    public static ScreenPrefs Current
    {
        get
        {
            if (current == null || currentPath != FilePath)
            {
                currentPath = FilePath;
                current = Read(currentPath);
            }
            return current;
        }
    }

    public void FinishGuide()
    {
        GuideDone = true;
        Write();
    }

    public void SetVolumes(float music, float effects)
    {
        MusicVolume = Clamp(music);
        EffectsVolume = Clamp(effects);
        Write();
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static ScreenPrefs Read(string path)
    {
        var prefs = new ScreenPrefs();
        try
        {
            if (!File.Exists(path)) return prefs;
            var o = JObject.Parse(File.ReadAllText(path));
            prefs.GuideDone = (bool?)o["guideDone"] ?? false;
            prefs.MusicVolume = Clamp((float?)o["musicVolume"] ?? 1f);
            prefs.EffectsVolume = Clamp((float?)o["effectsVolume"] ?? 1f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            EngineLog.Warning($"{path} could not be read ({e.Message}); the screens take their defaults.");
        }
        return prefs;
    }

    private void Write()
    {
        var o = new JObject { ["guideDone"] = GuideDone, ["musicVolume"] = MusicVolume, ["effectsVolume"] = EffectsVolume };
        string path = FilePath;
        try
        {
            PlayerDataFile.Replace(path, System.Text.Encoding.UTF8.GetBytes(o.ToString(Formatting.Indented)));
        }
        catch (SaveWriteException e)
        {
            EngineLog.Warning($"{path} could not be written: {e.Message}");
        }
    }
}

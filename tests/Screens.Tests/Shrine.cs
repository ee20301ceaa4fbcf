using System.Runtime.CompilerServices;
using Engine;
using NFramework;

namespace Screens.Tests;

/// <summary>
/// The game on the headless host, started from the real first scene with its own data folder. Relaunch
/// ends the run (its quit and teardown save points write into the same folder) and starts a new one.
/// Everything shared is put back when disposed.
/// </summary>
public sealed class Shrine : IDisposable
{
    private readonly string previousRoot = Assets.Root;
    private readonly List<(string Message, LogKind Kind)> log = new();

    static Shrine() => RuntimeHelpers.RunClassConstructor(typeof(AppLaunch).TypeHandle);

    public Shrine()
    {
        Folder = Path.Combine(Path.GetTempPath(), "screentest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        AppInfo.SetDataFolder(Data);
        EngineLog.AddReceiver(Receive);
    }

    public string Folder { get; }

    public string Data => Path.Combine(Folder, "data");

    public string SaveFile => Path.Combine(Data, "PlayerData.json");

    public HeadlessHost Host { get; private set; }

    public UiDriver Ui { get; private set; }

    public AudioRecorder Sound => AudioOutput.Recorder;

    public IReadOnlyList<(string Message, LogKind Kind)> Log
    {
        get { lock (log) return log.ToArray(); }
    }

    /// <summary>Starts the game from the first scene and runs its first frame.</summary>
    public Shrine Launch()
    {
        Host?.Dispose();
        Host = new HeadlessHost();
        Ui = new UiDriver(Host);
        Host.LoadFirstScene("Launch");
        Host.Step(Host.FrameSeconds);
        return this;
    }

    /// <summary>Writes a save file before the game starts.</summary>
    public void Save(PlayerData record) => File.WriteAllText(SaveFile, CommonExtend.ToJson(record));

    public PlayerData Saved() => File.Exists(SaveFile) ? File.ReadAllText(SaveFile).ToObj<PlayerData>() : null;

    /// <summary>The root of an open panel, or null.</summary>
    public Entity Panel(string path) => UIManager.Instance.GetPanel(path)?.Entity;

    public T Link<T>(string path) where T : class => Panel(path)?.GetComponent<T>();

    /// <summary>The messages of the tips on screen, oldest first.</summary>
    public List<string> Tips() => TipEntities().Select(t => t.Find("Tran_bg/Text_msg").GetComponent<Text>().Content).ToList();

    public List<Entity> TipEntities() =>
        UIManager.Instance.Canvas.Entity.Children.Where(c => c.IsAlive && c.Name == "SmallTipItem").ToList();

    /// <summary>Clicks of the button sound heard so far.</summary>
    public int Clicks => Sound.Played.Count(p => p.ClipPath == StrDefine.ClickBtnSoundPath);

    /// <summary>Accepts the privacy terms and enters the main screen.</summary>
    public void EnterShrine()
    {
        if (Panel(UIPanel.PrivatePanel) != null) Ui.Click("Btn_OK");
        Ui.Click("Btn_Login");
        Host.Step(Host.FrameSeconds);
    }

    /// <summary>A record of a returning player who accepted the terms long ago.</summary>
    public static PlayerData Returning(long lastLoginMs) => new()
    {
        version = "1.0.0",
        tongban = "88",
        caifuzhi = "100",
        lastLogin = lastLoginMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
        isShowPrivate = false,
        bagItems = new List<BagDataItem>(),
        faQiItems = new List<FaQiDataItem>(),
    };

    /// <summary>Makes the resources folder a fresh one of this test's, with the packaged first scene.</summary>
    public void UseOwnResources(params (string Path, string Text)[] files)
    {
        string packaged = Assets.Root;
        Assets.Root = Path.Combine(Folder, "res");
        foreach (var (relative, text) in files.Prepend(("Scenes/Launch.scene.json", File.ReadAllText(Path.Combine(packaged, "Scenes/Launch.scene.json")))))
        {
            string full = Path.Combine(Assets.Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(full));
            File.WriteAllText(full, text);
        }
    }

    private void Receive(string message, string stackTrace, LogKind kind)
    {
        lock (log) log.Add((message, kind));
    }

    public void Dispose()
    {
        try
        {
            Host?.Dispose();
        }
        finally
        {
            EngineLog.RemoveReceiver(Receive);
            Assets.Root = previousRoot;
            AppInfo.SetDataFolder(null);
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

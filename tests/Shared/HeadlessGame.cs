using System.Globalization;
using System.Runtime.CompilerServices;
using AdPlatform;
using Engine;
using NFramework;

namespace TestSupport;

/// <summary>
/// The game on the headless host with a data folder of the test's own and the engine log kept. What a
/// test may change that others share (the data and resources folders, the log facade's level, the
/// advertising simulation, and what a fixture's <see cref="PutBack"/> adds) is put back when disposed; the host ends first, so its
/// save points write into the test's folder.
/// </summary>
public class HeadlessGame : IDisposable
{
    private readonly string previousRoot = Assets.Root;
    private readonly LogLevel previousLevel = NLog.Level;
    private readonly List<(string Message, LogKind Kind)> log = new();

    // The first scene names the game's components by type: their assembly must be loaded first.
    static HeadlessGame() => RuntimeHelpers.RunClassConstructor(typeof(AppLaunch).TypeHandle);

    protected HeadlessGame(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        AppInfo.SetDataFolder(Data);
        EngineLog.AddReceiver(Receive);
    }

    public string Folder { get; }

    /// <summary>The game's data folder.</summary>
    public string Data => Path.Combine(Folder, "data");

    public string SaveFile => Path.Combine(Data, "PlayerData.json");

    public HeadlessHost Host { get; private set; }

    public UiDriver Ui { get; private set; }

    public IReadOnlyList<(string Message, LogKind Kind)> Log
    {
        get { lock (log) return log.ToArray(); }
    }

    public List<string> Logged(LogKind kind) => Log.Where(l => l.Kind == kind).Select(l => l.Message).ToList();

    public List<string> Errors() => Logged(LogKind.Error);

    /// <summary>A fresh host with no scene loaded (a run before ends first).</summary>
    protected void NewHost()
    {
        Host?.Dispose();
        Host = new HeadlessHost();
        Ui = new UiDriver(Host);
    }

    /// <summary>Starts the game from the first scene and runs its first frame (a run before ends first).</summary>
    protected void LaunchGame()
    {
        NewHost();
        Host.LoadFirstScene("Launch");
        Host.Step(Host.FrameSeconds);
    }

    /// <summary>Accepts the privacy terms when they show and enters the main screen.</summary>
    public void EnterShrine()
    {
        if (Panel(UIPanel.PrivatePanel) != null) Ui.Click("Btn_OK");
        Ui.Click("Btn_Login");
        Host.Step(Host.FrameSeconds);
    }

    /// <summary>A record of a returning player who accepted the terms, last here at <paramref name="lastLoginMs"/>.</summary>
    public static PlayerData Returning(long lastLoginMs) => new()
    {
        version = "1.0.0",
        tongban = "88",
        caifuzhi = "100",
        lastLogin = lastLoginMs.ToString(CultureInfo.InvariantCulture),
        isShowPrivate = false,
        bagItems = new List<BagDataItem>(),
        faQiItems = new List<FaQiDataItem>(),
    };

    /// <summary>Writes a save file before the game starts.</summary>
    public void Save(PlayerData record) => File.WriteAllText(SaveFile, CommonExtend.ToJson(record));

    public PlayerData Saved() => File.Exists(SaveFile) ? File.ReadAllText(SaveFile).ToObj<PlayerData>() : null;

    /// <summary>The root of an open panel, or null.</summary>
    public Entity Panel(string path) => UIManager.Instance.GetPanel(path)?.Entity;

    public T Link<T>(string path) where T : class => Panel(path)?.GetComponent<T>();

    public List<Entity> TipEntities() =>
        UIManager.Instance.Canvas.Entity.Children.Where(c => c.IsAlive && !c.IsDestroyRequested && c.Name == "SmallTipItem").ToList();

    /// <summary>The messages of the tips on screen, oldest first.</summary>
    public List<string> Tips() => TipEntities().Select(t => t.Find("Tran_bg/Text_msg").GetComponent<Text>().Content).ToList();

    /// <summary>Button clicks heard so far.</summary>
    public int ClicksHeard() => AudioOutput.Recorder.Played.Count(p => p.ClipPath == StrDefine.ClickBtnSoundPath);

    /// <summary>
    /// Makes the resources folder a fresh one of this test's, with copies of the packaged files in
    /// <paramref name="kept"/> (those that exist) and the given files.
    /// </summary>
    protected void UseOwnResources(IEnumerable<string> kept, IEnumerable<(string Path, string Text)> files)
    {
        string packaged = Assets.Root;
        Assets.Root = Path.Combine(Folder, "res");
        Directory.CreateDirectory(Assets.Root);
        foreach (var file in kept)
        {
            string from = Path.Combine(packaged, file);
            if (!File.Exists(from)) continue;
            string to = Path.Combine(Assets.Root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(from, to);
        }
        foreach (var (relative, text) in files) Resource(relative, text);
    }

    /// <summary>Writes a resource file under the current resources folder.</summary>
    public void Resource(string relative, string text)
    {
        string full = Path.Combine(Assets.Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
    }

    /// <summary>Puts back what only one project's tests can change, after the host has ended.</summary>
    protected virtual void PutBack() { }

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
            PutBack();
            NLog.Level = previousLevel;
            ADManager.callbackOnMainThread = true;
            AdSdk.Simulation = new AdSimulation();
            Assets.Root = previousRoot;
            AppInfo.SetDataFolder(null);
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

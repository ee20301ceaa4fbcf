using System.Numerics;
using Engine;
using NFramework;

namespace Worship.Tests;

/// <summary>
/// The game on a headless host with its own data folder: canvas, UI camera, event system and the
/// sound sources, then the managers brought up in start-up order. Everything shared is put back when
/// disposed; the host ends first, so its save points write into the test's own folder.
/// </summary>
public sealed class Shrine : IDisposable
{
    private readonly List<(string Message, LogKind Kind)> log = new();

    public Shrine(Action<PlayerData> changeRecord = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "worship-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        AppInfo.SetDataFolder(Folder);
        EngineLog.AddReceiver(Receive);
        Host = new HeadlessHost();
        Ui = new UiDriver(Host);
        BuildScene();
        UIManager.Instance.Init();
        ConfigInfoMgr.Instance.Init();
        DataMgr.Instance.Init();
        changeRecord?.Invoke(DataMgr.Instance.mPlayerData);
        AudioSourceManager.Instance.Init();
        Host.RunFrames(1);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public UiDriver Ui { get; }

    public PlayerData Record => DataMgr.Instance.mPlayerData;

    public ulong Coins => ulong.Parse(Record.tongban);

    public ulong Fortune => ulong.Parse(Record.caifuzhi);

    public IReadOnlyList<(string Message, LogKind Kind)> Log
    {
        get { lock (log) return log.ToArray(); }
    }

    /// <summary>Texts of the tips on screen now, oldest first.</summary>
    public List<string> Tips() =>
        UIManager.Instance.canvas.Entity.Children
            .Where(c => c.IsAlive && !c.IsDestroyRequested && c.Name == "SmallTipItem")
            .Select(c => c.Find("Tran_bg/Text_msg").GetComponent<Text>().Content)
            .ToList();

    /// <summary>Button clicks heard so far.</summary>
    public int ClicksHeard() =>
        AudioOutput.Recorder.Played.Count(p => p.ClipPath == StrDefine.ClickBtnSoundPath);

    public Entity Open(string panel)
    {
        var e = UIManager.OpenUI(panel);
        Host.RunFrames(2);
        return e;
    }

    public static T Link<T>(Entity panel) where T : Component => panel.GetComponent<T>();

    /// <summary>The list's item showing a row, or null when none does.</summary>
    public static T ItemAt<T>(ListView list, int index) where T : Component =>
        list.GetShownItemByIndex(index)?.GetComponent<T>();

    /// <summary>Turns the wheel over a list.</summary>
    public void Wheel(ListView list, float notches)
    {
        Ui.Scroll(UiDriver.ScreenPoint(list), notches);
        Host.RunFrames(1);
    }

    /// <summary>Drags a list up by a distance in screen pixels (showing later rows), in strokes that stay on it.</summary>
    public void DragUp(ListView list, float pixels)
    {
        var centre = UiDriver.ScreenPoint(list);
        const float stroke = 400;
        for (float left = pixels; left > 0; left -= stroke)
        {
            float d = MathF.Min(stroke, left);
            var from = centre + new Vector2(0, d / 2);
            Ui.Drag(from, from - new Vector2(0, d), 8);
        }
        // Let the glide after the last stroke come to rest.
        Host.Advance(3);
    }

    /// <summary>Clicks a widget, then lets the events posted on the way arrive.</summary>
    public void Click(Component widget)
    {
        Ui.Click(widget);
        Host.RunFrames(2);
    }

    private static void BuildScene()
    {
        new Entity("UICamera").AddComponent<Camera>().Entity.AddComponent<UICamera>();
        var canvas = new Entity("Canvas") { Layer = Layers.UI };
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        canvas.AddComponent<GraphicRaycaster>();
        canvas.AddComponent<UICanvas>();
        new Entity("EventSystem").AddComponent<EventSystem>();
        var sound = new Entity("soundMgr");
        sound.AddComponent<AudioSource>().Loop = true;
        sound.AddComponent<AudioSource>();
    }

    private void Receive(string message, string stackTrace, LogKind kind)
    {
        lock (log) log.Add((message, kind));
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            EngineLog.RemoveReceiver(Receive);
            // Listeners of destroyed panels must not reach into the next test.
            EventDispatcher.Cleanup();
            AppInfo.SetDataFolder(null);
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

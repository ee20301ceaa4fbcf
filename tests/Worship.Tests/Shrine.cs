using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using NFramework;

namespace Worship.Tests;

/// <summary>
/// The game on a headless host, started from the real first scene with its own data folder and a save
/// file of a returning player (arranged by the test), then logged in to the main screen. Everything
/// shared is put back when disposed; the host ends first, so its save points write into the test's folder.
/// </summary>
public sealed class Shrine : IDisposable
{
    private readonly List<(string Message, LogKind Kind)> log = new();

    // The first scene names the game's components by type: their assembly must be loaded first.
    static Shrine() => RuntimeHelpers.RunClassConstructor(typeof(AppLaunch).TypeHandle);

    public Shrine(Action<PlayerData> arrange = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "worship-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        AppInfo.SetDataFolder(Folder);
        EngineLog.AddReceiver(Receive);
        var record = Returning();
        arrange?.Invoke(record);
        File.WriteAllText(Path.Combine(Folder, "PlayerData.json"), record.ToJson());

        Host = new HeadlessHost();
        Ui = new UiDriver(Host);
        Host.LoadFirstScene("Launch");
        Host.Step(Host.FrameSeconds);
        Ui.Click("Btn_Login");
        Host.RunFrames(2);
        Main = UIManager.Instance.GetPanel(UIPanel.MainPanel).GetComponent<MainPanel_Link>();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public UiDriver Ui { get; }

    public MainPanel_Link Main { get; }

    public PlayerData Record => DataMgr.Instance.mPlayerData;

    public ulong Coins => ulong.Parse(Record.tongban, CultureInfo.InvariantCulture);

    public ulong Fortune => ulong.Parse(Record.caifuzhi, CultureInfo.InvariantCulture);

    public IReadOnlyList<(string Message, LogKind Kind)> Log
    {
        get { lock (log) return log.ToArray(); }
    }

    /// <summary>The packaged offering and instrument tables, read as the game reads them.</summary>
    public static List<GongPinConfig> GongPinRows => Table<GongPinConfig>("GongPin");

    public static List<FaQiConfig> FaQiRows => Table<FaQiConfig>("FaQi");

    private static List<T> Table<T>(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content/Resources/Configs", name + ".json")).ToObj<List<T>>();

    /// <summary>A player who accepted the terms and was here a moment ago, with a full set of rubs.</summary>
    private static PlayerData Returning() => new()
    {
        version = "1.0.0",
        tongban = "88",
        caifuzhi = "100",
        lastLogin = Tools.GetTimeStampMilliseconds().ToString(CultureInfo.InvariantCulture),
        isShowPrivate = false,
        bagItems = new List<BagDataItem>(),
        faQiItems = FaQiRows.Select(r => new FaQiDataItem { faQiId = r.FaQiId, leftPanCount = int.Parse(r.DayLimit) }).ToList(),
    };

    /// <summary>Taps a button of the main screen and hands back the panel it opened.</summary>
    public Entity OpenFromMain(string button, string panel)
    {
        Ui.Click(button);
        Host.RunFrames(2);
        return UIManager.Instance.GetPanel(panel)?.Entity ?? throw new InvalidOperationException($"{button} did not open {panel}");
    }

    public Entity OpenShop() => OpenFromMain("Btn_Gongpin", UIPanel.GongPinPanel);

    public Entity OpenBag() => OpenFromMain("Btn_MoBai", UIPanel.BagPanel);

    public Entity OpenFaQi() => OpenFromMain("Btn_FaQi", UIPanel.FaQiPanel);

    /// <summary>Texts of the tips on screen now, oldest first.</summary>
    public List<string> Tips() =>
        UIManager.Instance.Canvas.Entity.Children
            .Where(c => c.IsAlive && !c.IsDestroyRequested && c.Name == "SmallTipItem")
            .Select(c => c.Find("Tran_bg/Text_msg").GetComponent<Text>().Content)
            .ToList();

    /// <summary>Button clicks heard so far.</summary>
    public int ClicksHeard() => AudioOutput.Recorder.Played.Count(p => p.ClipPath == StrDefine.ClickBtnSoundPath);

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
        const float stroke = 400;
        var centre = UiDriver.ScreenPoint(list);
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
            AppInfo.SetDataFolder(null);
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

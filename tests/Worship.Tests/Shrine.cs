using System.Globalization;
using System.Numerics;
using Engine;
using NFramework;
using TestSupport;

namespace Worship.Tests;

/// <summary>
/// The game from the real first scene with a save file of a returning player (arranged by the test),
/// logged in to the main screen.
/// </summary>
public sealed class Shrine : HeadlessGame
{
    public Shrine(Action<PlayerData> arrange = null) : base("worship")
    {
        var record = Returning(Tools.GetTimeStampMilliseconds());
        record.faQiItems = FaQiRows.Select(r => new FaQiDataItem { faQiId = r.FaQiId, leftPanCount = int.Parse(r.DayLimit) }).ToList();
        arrange?.Invoke(record);
        Save(record);
        LaunchGame();
        Ui.Click("Btn_Login");
        Host.RunFrames(2);
        Main = UIManager.Instance.GetPanel(UIPanel.MainPanel).GetComponent<MainPanel_Link>();
    }

    public MainPanel_Link Main { get; }

    public PlayerData Record => DataMgr.Instance.mPlayerData;

    public ulong Coins => ulong.Parse(Record.tongban, CultureInfo.InvariantCulture);

    public ulong Fortune => ulong.Parse(Record.caifuzhi, CultureInfo.InvariantCulture);

    /// <summary>The packaged offering and instrument tables, read as the game reads them.</summary>
    public static List<GongPinConfig> GongPinRows => Table<GongPinConfig>("GongPin");

    public static List<FaQiConfig> FaQiRows => Table<FaQiConfig>("FaQi");

    private static List<T> Table<T>(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content/Resources/Configs", name + ".json")).ToObj<List<T>>();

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
}

using TestSupport;

namespace Data.Tests;

/// <summary>A fresh headless host with no scene, its own data folder and, when asked, its own resources folder.</summary>
public sealed class Game : HeadlessGame
{
    // Tips are shown from the packaged tip template, whatever the tables; so is the dialog of a failed save.
    private static readonly string[] TipAndDialog =
    {
        "Templates/SmallTipItem.tpl.json", "UI/tip_bg.png", "UI/tip_bg.png.meta.json",
        "UIPanel/SaveFailPanel.tpl.json", "UI/panel.png", "UI/panel.png.meta.json",
        "UI/btn_gold.png", "UI/btn_gold.png.meta.json", "UI/btn_red.png", "UI/btn_red.png.meta.json",
    };

    public Game() : base("datatest") => NewHost();

    protected override void PutBack() => DataMgr.Now = NFramework.Tools.GetTimeStampMilliseconds;

    /// <summary>
    /// Silences the log facade: the game's own lines go to the engine's log directly and must still
    /// arrive.
    /// </summary>
    public void SilenceFacade() => NFramework.NLog.Level = NFramework.LogLevel.None;

    /// <summary>Makes the resources folder a fresh one of this test's (call before any table is read).</summary>
    public void UseOwnResources() => UseOwnResources(TipAndDialog, []);

    /// <summary>Fixture tables: two offerings and the given instruments.</summary>
    public void SmallTables(string faQiRows = """{"Id":"f1","FaQiId":"f1","Name":"A","PanAdd":"10","DayLimit":"3"},{"Id":"f2","FaQiId":"f2","Name":"B","PanAdd":"10","DayLimit":"5"}""")
    {
        UseOwnResources();
        Resource("Configs/Configs.json", """
            [{"Id":"1","ClassName":"GongPinConfig","Path":"Configs/GongPin","Container":"GongPins"},
             {"Id":"2","ClassName":"FaQiConfig","Path":"Configs/FaQi","Container":"FaQis"}]
            """);
        Resource("Configs/GongPin.json", """
            [{"Id":"g1","GongPinId":"g1","Name":"Incense","Price":"10","AddGD":"2"},
             {"Id":"g2","GongPinId":"g2","Name":"Apple","Price":"30","AddGD":"5"}]
            """);
        Resource("Configs/FaQi.json", "[" + faQiRows + "]");
    }
}

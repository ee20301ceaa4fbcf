using Engine;

namespace Data.Tests;

/// <summary>
/// A fresh headless host with its own data folder, optionally its own resources folder; everything
/// shared is put back when disposed. The host is ended first, so its save points write into the
/// test's own folder.
/// </summary>
public sealed class Game : IDisposable
{
    private readonly string previousRoot = Assets.Root;
    private readonly NFramework.LogLevel previousLevel = NFramework.NLog.Level;
    private readonly List<(string Message, LogKind Kind)> log = new();

    public Game()
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "datatest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        AppInfo.SetDataFolder(Data);
        EngineLog.AddReceiver(Receive);
        Host = new HeadlessHost();
    }

    public string Folder { get; }

    public string Data => System.IO.Path.Combine(Folder, "data");

    public string SaveFile => System.IO.Path.Combine(Data, "PlayerData.json");

    public HeadlessHost Host { get; }

    public IReadOnlyList<(string Message, LogKind Kind)> Log
    {
        get { lock (log) return log.ToArray(); }
    }

    /// <summary>
    /// Silences the log facade: the game's own lines go to the engine's log directly and must still
    /// arrive.
    /// </summary>
    public void SilenceFacade() => NFramework.NLog.Level = NFramework.LogLevel.None;

    /// <summary>Makes the resources folder a fresh one of this test's (call before any table is read).</summary>
    public void UseOwnResources()
    {
        string packaged = Assets.Root;
        Assets.Root = System.IO.Path.Combine(Folder, "res");
        Directory.CreateDirectory(Assets.Root);
        // Tips are shown from the packaged tip template, whatever the tables.
        // So is the dialog of a failed save.
        foreach (var file in new[]
        {
            "Templates/SmallTipItem.tpl.json", "UI/tip_bg.png", "UI/tip_bg.png.meta.json",
            "UIPanel/SaveFailPanel.tpl.json", "UI/panel.png", "UI/panel.png.meta.json",
            "UI/btn_gold.png", "UI/btn_gold.png.meta.json", "UI/btn_red.png", "UI/btn_red.png.meta.json",
        })
        {
            string from = System.IO.Path.Combine(packaged, file);
            if (!File.Exists(from)) continue;
            string to = System.IO.Path.Combine(Assets.Root, file);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to));
            File.Copy(from, to);
        }
    }

    /// <summary>Writes a resource file under the current resources folder.</summary>
    public void Resource(string relative, string text)
    {
        string full = System.IO.Path.Combine(Assets.Root, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
    }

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
            DataMgr.Now = NFramework.Tools.GetTimeStampMilliseconds;
            NFramework.NLog.Level = previousLevel;
            Assets.Root = previousRoot;
            AppInfo.SetDataFolder(null);
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

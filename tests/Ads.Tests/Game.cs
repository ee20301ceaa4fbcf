using System.Runtime.CompilerServices;
using AdPlatform;
using Engine;
using NFramework;

namespace Ads.Tests;

/// <summary>
/// The game on the headless host from the real first scene, with its own data folder and a returning
/// player's record, entered as far as the main screen. Everything shared is put back when disposed.
/// </summary>
public sealed class Game : IDisposable
{
    private readonly List<(string Message, LogKind Kind)> log = new();

    static Game() => RuntimeHelpers.RunClassConstructor(typeof(AppLaunch).TypeHandle);

    public Game()
    {
        Folder = Path.Combine(Path.GetTempPath(), "adstest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        AppInfo.SetDataFolder(Folder);
        File.WriteAllText(Path.Combine(Folder, "PlayerData.json"), CommonExtend.ToJson(new PlayerData
        {
            version = "1.0.0",
            tongban = "88",
            caifuzhi = "100",
            lastLogin = Tools.GetTimeStampMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture),
            isShowPrivate = false,
            isOpenBgMusic = true,
            isOpenEffectMusic = true,
            bagItems = new List<BagDataItem>(),
            faQiItems = new List<FaQiDataItem>(),
        }));
        EngineLog.AddReceiver(Receive);
        Host = new HeadlessHost();
        Ui = new UiDriver(Host);
        Host.LoadFirstScene("Launch");
        Host.Step(Host.FrameSeconds);
        Ui.Click("Btn_Login");
        Host.Step(Host.FrameSeconds);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public UiDriver Ui { get; }

    public ulong Coins => ulong.Parse(DataMgr.Instance.mPlayerData.tongban);

    public bool Shown(string widget) => Ui.FindWidget(widget) != null;

    /// <summary>The messages of the tips on screen.</summary>
    public List<string> Tips() => UIManager.Instance.Canvas.Entity.Children
        .Where(c => c.IsAlive && c.Name == "SmallTipItem")
        .Select(t => t.Find("Tran_bg/Text_msg").GetComponent<Text>().Content).ToList();

    public List<string> Errors() => Logged(LogKind.Error);

    public List<string> Logged(LogKind kind)
    {
        lock (log) return log.Where(l => l.Kind == kind).Select(l => l.Message).ToList();
    }

    /// <summary>Opens the bank from the main screen, which starts loading a video and a banner.</summary>
    public void OpenBank()
    {
        Ui.Click("Btn_QianZhuang");
        Assert.NotNull(UIManager.Instance.GetPanel(UIPanel.QianZhuangPanel));
    }

    /// <summary>Opens the bank and waits until the video and the banner have loaded.</summary>
    public void OpenBankLoaded()
    {
        OpenBank();
        Assert.True(Host.RunUntil(() => ADManager.Instance.rewardAd != null && Shown("AdBanner"), 10), "the bank's ads did not load");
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
            ADManager.callbackOnMainThread = true;
            AdSdk.Simulation = new AdSimulation();
            AppInfo.SetDataFolder(null);
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

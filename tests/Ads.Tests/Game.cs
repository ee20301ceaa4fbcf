using NFramework;
using TestSupport;

namespace Ads.Tests;

/// <summary>The game from the real first scene with a returning player's record, entered as far as the main screen.</summary>
public sealed class Game : HeadlessGame
{
    public Game() : base("adstest")
    {
        Save(Returning(Tools.GetTimeStampMilliseconds()));
        LaunchGame();
        Ui.Click("Btn_Login");
        Host.Step(Host.FrameSeconds);
    }

    public ulong Coins => ulong.Parse(DataMgr.Instance.mPlayerData.tongban);

    public bool Shown(string widget) => Ui.FindWidget(widget) != null;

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
}

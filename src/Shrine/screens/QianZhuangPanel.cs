using Engine;
using NFramework;

/// <summary>The bank: each rewarded video watched to its end adds 10000 coins. Closing it removes the banner.</summary>
public class QianZhuangPanel : UIBase
{
    private const ulong Reward = 10000;
    private const string TipReward = "恭喜您的铜板+10000";
    private const int TipMilliseconds = 2000;

    [Transient]
    public QianZhuangPanel_Link m_ui;

    public override void Init(object[] args)
    {
        m_ui = GetComponent<QianZhuangPanel_Link>();
        WireOnce(() =>
        {
            m_ui.Btn_Close.OnClick.AddListener(OnCloseClick);
            m_ui.Btn_PlayAd.OnClick.AddListener(OnPlayAdClick);
        });
    }

    private static void OnCloseClick()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        UIManager.CloseUI(UIPanel.QianZhuangPanel, true);
    }

    // However the bank closes, its banner goes (also one still loading) and its reward is forgotten.
    public override void OnClose(object[] args)
    {
        ADManager.Instance.CloseBanner();
        ADManager.ForgetReward(AddReward);
    }

    private static void OnPlayAdClick()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        ADManager.Instance.mRewardCompleteAction = AddReward;
        ADManager.Instance.ShowRewardAd(true);
    }

    // Runs when the bank's video has been watched to its end.
    private static void AddReward()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        EngineLog.Info("QianZhuangPanel:add");
        DataMgr.Instance.UpdateTongBan(Reward, true);
        UIManager.ShowTip(TipReward, TipMilliseconds);
    }
}

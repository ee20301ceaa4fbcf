using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// The shrine: the god, the coins and the fortune, and the buttons to every other screen. Follows the
/// record's changes and plays the worship animation after an offering.
/// </summary>
public class MainPanel : UIBase
{
    private const string TipTongBan = "铜板可以用过钱庄获取";
    private const string TipCaiYun = "财运值可以通过膜拜,盘法器增加";
    private const string TipWorship = "膜拜成功！财运值+{0}!";
    private const int TipMilliseconds = 1500;
    private const float CountSeconds = 0.5f;
    private const float PulseSeconds = 0.8f;
    private const int PulseLoops = 6;

    // A change this small is set at once; counting it would only flicker.
    private const ulong CountThreshold = 3;

    [Transient]
    public MainPanel_Link m_ui;

    /// <summary>The image of <c>Tran_god</c>, which pulses during worship.</summary>
    [Transient]
    public Image godImg;

    private Tween pulse;
    private int pulseAdd;
    private long pulseFrame;

    public override void Init(object[] args)
    {
        m_ui = GetComponent<MainPanel_Link>();
        godImg = m_ui.Tran_god.GetComponent<Image>();
        m_ui.Tran_Hide.SetActive(true);

        WireOnce(() =>
        {
            m_ui.Btn_Gongpin.OnClick.AddListener(() => Open(UIPanel.GongPinPanel));
            m_ui.Btn_BeiBao.OnClick.AddListener(() => Open(UIPanel.BagPanel));
            m_ui.Btn_QianZhuang.OnClick.AddListener(OnQianZhuang);
            m_ui.Btn_FaQi.OnClick.AddListener(OnFaQi);
            m_ui.Btn_MoBai.OnClick.AddListener(() => Open(UIPanel.BagPanel));
            m_ui.Btn_Exit.OnClick.AddListener(OnExit);
            m_ui.Btn_Music.OnClick.AddListener(() => Open(UIPanel.SoundPanel));
            m_ui.Btn_TongBanTip.OnClick.AddListener(() => Tip(TipTongBan));
            m_ui.Btn_CaiyunTip.OnClick.AddListener(() => Tip(TipCaiYun));
        });

        var record = DataMgr.Instance.mPlayerData;
        Show(m_ui.Text_CaiYunValue, record.caifuzhi);
        Show(m_ui.Text_TongBanValue, record.tongban);

        // Listening again on a reopened panel must not make two listeners of one.
        StopListening();
        EventDispatcher.AddEventListener<PlayerData>(EventKey.OnPlayerChange, OnTongBanChange);
        if (!string.IsNullOrEmpty(DataMgr.Instance.dayLog)) UIManager.ShowTip(DataMgr.Instance.dayLog, TipMilliseconds);
        EventDispatcher.AddEventListener<bool, int>(EventKey.OnShowMainHide, OnShowMainHide);
        GuideOverlay.ShowIfNew();
    }

    public void OnTongBanChange(PlayerData playerData)
    {
        Follow(m_ui.Text_CaiYunValue, playerData.caifuzhi);
        Follow(m_ui.Text_TongBanValue, playerData.tongban);
    }

    private static void Follow(Text text, string value)
    {
        var style = NumberStyles.None;
        var inv = CultureInfo.InvariantCulture;
        if (ulong.TryParse(value, style, inv, out ulong target) && ulong.TryParse(text.Content, style, inv, out ulong shown)
            && (target > shown ? target - shown : shown - target) > CountThreshold)
        {
            text.GetComponent<CountingNumber>().ChangeTo((long)target, CountSeconds);
            return;
        }
        Show(text, value);
    }

    // A number set directly is also where the next count starts, or that count would jump back first.
    private static void Show(Text text, string value)
    {
        var counter = text.GetComponent<CountingNumber>();
        if (counter != null && long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long number)) counter.SetNumber(number);
        else text.Content = value;
    }

    public void OnShowMainHide(bool isShow, int add)
    {
        m_ui.Tran_Hide.SetActive(false);
        if (!isShow) return;
        pulse?.Kill();
        pulseAdd = add;
        pulseFrame = Clock.FrameCount;
        pulse = Tweens.Fade(godImg, 1f, PulseSeconds)
            .SetLoops(PulseLoops, LoopType.Yoyo)
            .OnComplete(EndWorship);
    }

    /// <summary>The worship animation is playing.</summary>
    public bool IsWorshipping => pulse != null;

    // A click or a key while the god pulses skips to the end: the same numbers, tip and buttons, at once.
    // The input of the frame the animation began in is what started it, not a wish to skip.
    protected override void OnFrame()
    {
        if (pulse == null || Clock.FrameCount == pulseFrame) return;
        if (!Pointer.WentDown() && !Keyboard.AnyWentDown()) return;
        pulse.Kill();
        foreach (var text in new[] { m_ui.Text_CaiYunValue, m_ui.Text_TongBanValue })
        {
            var counter = text.GetComponent<CountingNumber>();
            if (counter != null && counter.isStartChange) counter.SetNumber(counter.targetNum);
        }
        EndWorship();
    }

    private void EndWorship()
    {
        if (pulse == null) return;
        pulse = null;
        godImg.Color = Color.White.WithAlpha(0f);
        m_ui.Tran_Hide.SetActive(true);
        UIManager.ShowTip(string.Format(CultureInfo.InvariantCulture, TipWorship, pulseAdd), TipMilliseconds);
    }

    public override void OnClose(object[] args) => StopListening();

    // A panel torn down without being closed (the end of the run) must not hear events any more.
    protected override void OnDestroyed() => StopListening();

    /// <summary>
    /// Reached from both OnClose and OnDestroyed; the event types and handlers must match those
    /// added in Init.
    /// </summary>
    private void StopListening()
    {
        EventDispatcher.RemoveEventListener<PlayerData>(EventKey.OnPlayerChange, OnTongBanChange);
        EventDispatcher.RemoveEventListener<bool, int>(EventKey.OnShowMainHide, OnShowMainHide);
    }

    private static void Open(string panel)
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        UIManager.OpenUI(panel);
    }

    private static void OnQianZhuang()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        // Loading starts before the bank opens, so the video may be ready by the time the player asks.
        ADManager.Instance.LoadRewardAd();
        // The banner needs no further call to appear, since ExpressAdListener shows it on arrival;
        // closing the bank removes it.
        ADManager.Instance.LoadExpressBannerAd();
        UIManager.OpenUI(UIPanel.QianZhuangPanel);
    }

    private static void OnFaQi()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        // Any video still held is disposed by this call, so each visit starts with a fresh load.
        ADManager.Instance.LoadRewardAd();
        UIManager.OpenUI(UIPanel.FaQiPanel);
    }

    private static void Tip(string message)
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        UIManager.ShowTip(message, TipMilliseconds);
    }

    // Quits once the record is saved; a failed save asks the player first.
    private static void OnExit()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        ExitGuard.RequestExit();
    }
}

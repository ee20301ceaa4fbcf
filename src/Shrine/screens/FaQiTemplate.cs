using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// One instrument: picture, name, description, rubs left, and either the rub button (rubs left) or the
/// watch-a-video button (none left). Follows the player record to keep the count and buttons current.
/// </summary>
public class FaQiTemplate : Component
{
    /// <summary>Fortune added by one rub.</summary>
    private const ulong PanGain = 10;
    private const int TipMilliseconds = 2000;
    private const string TipPan = "恭喜您的财运值+10";
    private const string TipRestored = "恭喜您的可盘值+{0}";

    [Transient] public Image Icon;
    [Transient] public Text itemName;
    [Transient] public Text des;
    [Transient] public Text panLeft;
    [Transient] public Button panBtn;
    [Transient] public Button adBtn;
    [Transient] public FaQiConfig mItemData;

    private bool listening;

    // The reward this item last handed to the advertising wrapper; forgotten when the item goes.
    private Action reward;

    /// <summary>Finds the widgets and starts following the record; once per item instance.</summary>
    public void Init()
    {
        Icon = Widget<Image>("Icon");
        itemName = Widget<Text>("name");
        des = Widget<Text>("des");
        panLeft = Widget<Text>("panLeft/Text_PanCount");
        panBtn = Widget<Button>("panBtn");
        adBtn = Widget<Button>("adBtn");
        if (listening) return;
        EventDispatcher.AddEventListener<PlayerData>(EventKey.OnPlayerChange, OnPlayerChange);
        listening = true;
    }

    /// <summary>Shows a row with its rubs left; the handlers of both buttons are replaced for this row.</summary>
    public void SetData(FaQiConfig itemData)
    {
        mItemData = itemData;
        itemName.Content = itemData.Name;
        des.Content = itemData.Des;
        Icon.Picture = ResourceMgr.Load<Picture>(StrDefine.FaQiImgPath + itemData.ResName);
        int left = DataMgr.Instance.GetFaQiPanLeftById(itemData.FaQiId);
        panLeft.Content = Decimal(left);
        IsSeeAdd(left <= 0);
        panBtn.OnClick.RemoveAllListeners();
        panBtn.OnClick.AddListener(() => OnPan(itemData));
        adBtn.OnClick.RemoveAllListeners();
        adBtn.OnClick.AddListener(() => OnSeeAd(itemData));
    }

    public void OnPlayerChange(PlayerData obj)
    {
        // A delivery posted before the item was destroyed may still arrive.
        if (!IsAlive || mItemData == null || obj?.faQiItems == null) return;
        foreach (var entry in obj.faQiItems)
        {
            if (!string.Equals(entry.faQiId, mItemData.FaQiId, StringComparison.Ordinal)) continue;
            panLeft.Content = Decimal(entry.leftPanCount);
            IsSeeAdd(entry.leftPanCount <= 0);
            return;
        }
    }

    /// <summary>Shows the video button and hides the rub button when <paramref name="seeAdd"/>, else the reverse.</summary>
    public void IsSeeAdd(bool seeAdd)
    {
        if (adBtn != null) adBtn.SetActive(seeAdd);
        if (panBtn != null) panBtn.SetActive(!seeAdd);
    }

    private void OnPan(FaQiConfig row)
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        var data = DataMgr.Instance;
        int left = data.GetFaQiPanLeftById(row.FaQiId);
        panLeft.Content = Decimal(left);
        IsSeeAdd(left < 1);
        if (left < 1) return;
        data.UpDateFaqiPanLeftCount(row.FaQiId, -1);
        data.UpdateCaiYun(PanGain, true);
        UIManager.ShowTip(TipPan, TipMilliseconds);
    }

    private void OnSeeAd(FaQiConfig row)
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        var ads = ADManager.Instance;
        // Only the last instrument tapped is rewarded: its callback replaces any earlier one.
        reward = () => OnRewardComplete(row);
        ads.mRewardCompleteAction = reward;
        ads.ShowRewardAd(true);
    }

    private static void OnRewardComplete(FaQiConfig row)
    {
        int n = row.ReadDayLimit();
        DataMgr.Instance.UpDateFaqiPanLeftCount(row.FaQiId, n);
        UIManager.ShowTip(string.Format(CultureInfo.InvariantCulture, TipRestored, n), TipMilliseconds);
        ADManager.Instance.LoadRewardAd();
    }

    protected override void OnDestroyed()
    {
        ADManager.ForgetReward(reward);
        if (!listening) return;
        EventDispatcher.RemoveEventListener<PlayerData>(EventKey.OnPlayerChange, OnPlayerChange);
        listening = false;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private T Widget<T>(string path) where T : class => Entity.Find(path)?.GetComponent<T>();
}

using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// The bag: the offerings the player owns, ticked one by one or all at once, each ticked row with a
/// quantity (1 unless raised, at most the row's count); confirming offers that many of each ticked
/// offering to the god, adds their bonuses plus one random 0 to 9 to the fortune value, closes the bag and
/// tells the main screen to play the worship animation. The confirm area shows what the worship will give;
/// an empty bag says so and leads to the shop.
/// </summary>
public class BagPanel : UIBase
{
    private const string ItemTemplateName = "BagTemplate";
    private const string GainFormat = "本次膜拜 财运值 +{0}～{1}";

    /// <summary>The largest random part of a worship.</summary>
    private const int RandomMax = 9;

    [Transient]
    public BagPanel_Link m_ui;

    /// <summary>The ticked bag entries, no duplicates, in the order they were ticked.</summary>
    [Transient]
    public List<BagDataItem> _bagDataItems = new();

    [Transient]
    public bool isSelectAll;

    // The bag entries the list shows, in bag order: those whose offering the table still has. The others
    // stay in the record for a table that brings their row back, but are never shown, ticked or offered.
    private List<BagDataItem> shown = new();

    // How many of a ticked entry the worship offers; an entry not here offers 1.
    private readonly Dictionary<BagDataItem, int> quantities = new();

    public override void Init(object[] args)
    {
        _bagDataItems.Clear();
        quantities.Clear();
        m_ui = GetComponent<BagPanel_Link>();
        WireOnce(() =>
        {
            m_ui.Btn_Close.OnClick.AddListener(() =>
            {
                AudioSourceManager.Instance.PlayCommanBtnClick();
                UIManager.CloseUI(UIPanel.BagPanel, true);
            });
            m_ui.Btn_Ok.OnClick.AddListener(() =>
            {
                AudioSourceManager.Instance.PlayCommanBtnClick();
                AfterSelectOk();
            });
            m_ui.Toggle_SelectAll.OnValueChanged.AddListener(x =>
            {
                isSelectAll = x;
                AudioSourceManager.Instance.PlayCommanBtnClick();
                if (x) _bagDataItems = new List<BagDataItem>(shown);
                // Unticking all empties the selection, also of entries whose items are scrolled out of being.
                else _bagDataItems.Clear();
                EventDispatcher.TriggerEvent(EventKey.OnSelectBagAll, isSelectAll);
                ShowGain();
            });
            m_ui.Btn_GoShop.OnClick.AddListener(() =>
            {
                AudioSourceManager.Instance.PlayCommanBtnClick();
                UIManager.CloseUI(UIPanel.BagPanel, true);
                UIManager.OpenUI(UIPanel.GongPinPanel);
            });
        });
        shown = DataMgr.Instance.mPlayerData.bagItems.Where(HasRow).ToList();
        // A reopened bag that has emptied must not keep the items it showed before.
        if (shown.Count > 0 || m_ui.ListView_Scroll.ItemCount > 0) m_ui.ListView_Scroll.InitListView(shown.Count, OnGetItemByIndex);
        // A reopened bag starts with nothing ticked, the select-all toggle included.
        isSelectAll = false;
        m_ui.Toggle_SelectAll.SetIsOnWithoutNotify(false);
        m_ui.Tran_Empty.SetActive(shown.Count == 0);
        ShowGain();
        StopListening();
        EventDispatcher.AddEventListener<BagDataItem, bool>(EventKey.OnSelectFaQi, OnSelectFaQi);
    }

    private static bool HasRow(BagDataItem entry) =>
        entry.gongpinId != null && ConfigInfoMgr.Instance.GongPins.ContainsKey(entry.gongpinId);

    public ListViewItem OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0 || index >= shown.Count) return null;
        var entry = shown[index];
        if (entry.count <= 0) return null;
        var item = listView.NewListViewItem(ItemTemplateName);
        if (item == null) return null;
        var view = item.GetComponent<BagTemplate>();
        if (!item.IsInitHandlerCalled)
        {
            item.IsInitHandlerCalled = true;
            view.Init();
        }
        view.SetData(entry);
        // A reused item must show its new entry's tick, not the one it showed before: what is ticked on
        // screen is what the confirmation offers. Set quietly, since the selection already knows.
        view.selectToggle.SetIsOnWithoutNotify(_bagDataItems.Contains(entry));
        view.ShowQuantity();
        return item;
    }

    public void OnSelectFaQi(BagDataItem obj, bool x)
    {
        if (x && !_bagDataItems.Contains(obj)) _bagDataItems.Add(obj);
        else if (!x && _bagDataItems.Contains(obj)) _bagDataItems.Remove(obj);
        if (!x) quantities.Remove(obj);
        ShowGain();
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "_bagDataItems Count:{0}///{1}",
            _bagDataItems.Count, _bagDataItems.ToJson()));
    }

    /// <summary>How many of <paramref name="entry"/> the worship offers: its quantity, within 1 and its count.</summary>
    public int QuantityOf(BagDataItem entry) =>
        Math.Clamp(quantities.TryGetValue(entry, out int n) ? n : 1, 1, Math.Max(1, entry.count));

    /// <summary>Raises or lowers the quantity of <paramref name="entry"/> by <paramref name="delta"/>, within 1 and its count.</summary>
    public void ChangeQuantity(BagDataItem entry, int delta)
    {
        quantities[entry] = Math.Clamp(QuantityOf(entry) + delta, 1, Math.Max(1, entry.count));
        ShowGain();
    }

    // The sum of the ticked rows' bonuses times their quantities; the worship gives that plus 0 to 9.
    private long TickedBonus() =>
        _bagDataItems.Where(HasRow).Sum(e => (long)ConfigInfoMgr.Instance.GetGongPinById(e.gongpinId).ReadAddGD() * QuantityOf(e));

    private void ShowGain()
    {
        if (m_ui?.Text_Gain == null) return;
        long bonus = TickedBonus();
        m_ui.Text_Gain.Content = string.Format(CultureInfo.InvariantCulture, GainFormat, bonus, bonus + RandomMax);
    }

    /// <summary>
    /// Offers the ticked entries: as many of each as its quantity leave the bag, one at a time, each
    /// adding its bonus; one random 0 to 9 is added for the whole worship.
    /// </summary>
    public void AfterSelectOk()
    {
        var data = DataMgr.Instance;
        // Every row is looked up before anything changes, so no entry is taken for a bonus that cannot be
        // read; an entry whose row is gone is passed by.
        var offered = _bagDataItems.Where(HasRow)
            .Select(e => (e.gongpinId, Bonus: (long)ConfigInfoMgr.Instance.GetGongPinById(e.gongpinId).ReadAddGD(), Count: QuantityOf(e)))
            .ToList();
        long total = 0;
        foreach (var (id, bonus, count) in offered)
        {
            for (int i = 0; i < count; i++)
            {
                data.UpDateGongPinLeftCount(id, -1);
                total += bonus;
            }
        }
        total += Random.Shared.Next(0, RandomMax + 1);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "final CaiYun Add {0}", total));
        // Offerings may take fortune away (a negative bonus); the fortune stops at 0.
        if (total >= 0) data.UpdateCaiYun((ulong)total, true);
        else data.UpdateCaiYun((ulong)-total, false);
        UIManager.CloseUI(UIPanel.BagPanel, true);
        EventDispatcher.TriggerEvent(EventKey.OnShowMainHide, true, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
    }

    public override void OnClose(object[] args) => StopListening();

    // A bag torn down without being closed (the end of the run) must not hear ticks any more.
    protected override void OnDestroyed() => StopListening();

    private void StopListening() =>
        EventDispatcher.RemoveEventListener<BagDataItem, bool>(EventKey.OnSelectFaQi, OnSelectFaQi);
}

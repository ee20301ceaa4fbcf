using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// The bag: the offerings the player owns, ticked one by one or all at once; confirming offers one of
/// each ticked offering to the god, adds their bonuses plus a random 0 to 9 to the fortune value, closes
/// the bag and tells the main screen to play the worship animation.
/// </summary>
public class BagPanel : UIBase
{
    private const string ItemTemplateName = "BagTemplate";

    [Transient]
    public BagPanel_Link m_ui;

    /// <summary>The ticked bag entries, no duplicates, in the order they were ticked.</summary>
    [Transient]
    public List<BagDataItem> _bagDataItems = new();

    [Transient]
    public bool isSelectAll;

    public override void Init(object[] args)
    {
        _bagDataItems.Clear();
        m_ui = GetComponent<BagPanel_Link>();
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
        var bag = DataMgr.Instance.mPlayerData.bagItems;
        if (bag.Count > 0) m_ui.ListView_Scroll.InitListView(bag.Count, OnGetItemByIndex);
        m_ui.Toggle_SelectAll.OnValueChanged.AddListener(x =>
        {
            isSelectAll = x;
            AudioSourceManager.Instance.PlayCommanBtnClick();
            if (x) _bagDataItems = new List<BagDataItem>(DataMgr.Instance.mPlayerData.bagItems);
            // Unticking all empties the selection, also of entries whose items are scrolled out of being.
            else _bagDataItems.Clear();
            EventDispatcher.TriggerEvent(EventKey.OnSelectBagAll, isSelectAll);
        });
        EventDispatcher.AddEventListener<BagDataItem, bool>(EventKey.OnSelectFaQi, OnSelectFaQi);
    }

    public ListViewItem OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0) return null;
        var entry = DataMgr.Instance.GetBagDataByIndex(index);
        if (entry == null || entry.count <= 0) return null;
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
        return item;
    }

    public void OnSelectFaQi(BagDataItem obj, bool x)
    {
        if (x && !_bagDataItems.Contains(obj)) _bagDataItems.Add(obj);
        else if (!x && _bagDataItems.Contains(obj)) _bagDataItems.Remove(obj);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "_bagDataItems Count:{0}///{1}",
            _bagDataItems.Count, _bagDataItems.ToJson()));
    }

    /// <summary>Offers the ticked entries: one of each leaves the bag, their bonuses go to the fortune value.</summary>
    public void AfterSelectOk()
    {
        var data = DataMgr.Instance;
        var tables = ConfigInfoMgr.Instance;
        int total = 0;
        foreach (var entry in _bagDataItems)
        {
            int bonus = int.Parse(tables.GetGongPinById(entry.gongpinId).AddGD, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            data.UpDateGongPinLeftCount(entry.gongpinId, -1);
            total += bonus;
        }
        total += Random.Shared.Next(0, 10);
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "final CaiYun Add {0}", total));
        data.UpdateCaiYun((ulong)total, true);
        UIManager.CloseUI(UIPanel.BagPanel, true);
        EventDispatcher.TriggerEvent(EventKey.OnShowMainHide, true, total);
    }

    public override void OnClose(object[] args) => StopListening();

    // A bag torn down without being closed (the end of the run) must not hear ticks any more.
    protected override void OnDestroyed() => StopListening();

    private void StopListening() =>
        EventDispatcher.RemoveEventListener<BagDataItem, bool>(EventKey.OnSelectFaQi, OnSelectFaQi);
}

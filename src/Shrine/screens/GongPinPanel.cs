/*
 * Builds the shop list from the offerings table: Init passes the row count, OnGetItemByIndex binds
 * a GongPinTemplate to each requested row, and that item carries out the purchase.
 */
using Engine;
using NFramework;

/// <summary>The offerings shop: every offering of the table, one purchase per tap of its buy button.</summary>
public class GongPinPanel : UIBase
{
    private const string ItemTemplateName = "GongPinTemplate";

    [Transient]
    public GongPinPanel_Link m_ui;

    public override void Init(object[] args)
    {
        m_ui = GetComponent<GongPinPanel_Link>();
        WireOnce(() => m_ui.Btn_Close.OnClick.AddListener(() =>
        {
            AudioSourceManager.Instance.PlayCommanBtnClick();
            UIManager.CloseUI(UIPanel.GongPinPanel, true);
        }));
        m_ui.ListView_Scroll.InitListView(ConfigInfoMgr.Instance.GongPins.Count, OnGetItemByIndex);
    }

    public ListViewItem OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0) return null;
        var item = listView.NewListViewItem(ItemTemplateName);
        if (item == null) return null;
        var view = item.GetComponent<GongPinTemplate>();
        // The flag lives on the item, so one scrolled back in for another row skips the widget
        // lookup and listener setup.
        if (!item.IsInitHandlerCalled)
        {
            item.IsInitHandlerCalled = true;
            view.Init();
        }
        // Runs on every request, because it also replaces the buy handler with this row's.
        view.SetData(ConfigInfoMgr.Instance.GetGongPinByIndex(index));
        return item;
    }
}

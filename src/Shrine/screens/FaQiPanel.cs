/*
 * Fills a scrolling list with one item per row of the instrument table; Init sets the row count,
 * and OnGetItemByIndex binds a FaQiTemplate, which handles rubs and videos itself.
 */
using Engine;
using NFramework;

/// <summary>The ritual instruments: rub one while it has rubs left, or watch a video to restore them.</summary>
public class FaQiPanel : UIBase
{
    private const string ItemTemplateName = "FaQiTemplate";

    [Transient]
    public FaQiPanel_Link m_ui;

    public override void Init(object[] args)
    {
        m_ui = GetComponent<FaQiPanel_Link>();
        WireOnce(() => m_ui.Btn_Close.OnClick.AddListener(() =>
        {
            AudioSourceManager.Instance.PlayCommanBtnClick();
            UIManager.CloseUI(UIPanel.FaQiPanel, true);
        }));
        m_ui.ListView_Scroll.InitListView(ConfigInfoMgr.Instance.FaQis.Count, OnGetItemByIndex);
    }

    public ListViewItem OnGetItemByIndex(ListView listView, int index)
    {
        if (index < 0) return null;
        var item = listView.NewListViewItem(ItemTemplateName);
        if (item == null) return null;
        var view = item.GetComponent<FaQiTemplate>();
        // A reused item keeps its widgets and its record listener, so view.Init runs on first use
        // alone.
        if (!item.IsInitHandlerCalled)
        {
            item.IsInitHandlerCalled = true;
            view.Init();
        }
        // Must follow view.Init, since SetData writes to the widgets found there.
        view.SetData(ConfigInfoMgr.Instance.GetFaQiByIndex(index));
        return item;
    }
}

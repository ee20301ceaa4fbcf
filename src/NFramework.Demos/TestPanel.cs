using Engine;
using NFramework;

/// <summary>
/// The demonstration panel at "TestPanel": it shows the <see cref="UIItem"/> it was opened with. It stands
/// outside any namespace, so its full name is the path it opens under, and the panel manager's
/// GetPanel&lt;TestPanel&gt;() finds it.
/// </summary>
public class TestPanel : UIBase
{
    private TestPanel_Link m_ui;

    /// <summary>How many times the panel was opened (Init ran).</summary>
    public int Opened { get; private set; }

    public override void Init(object[] args)
    {
        m_ui = GetComponent<TestPanel_Link>();
        Opened++;
        var item = args.Length > 0 ? args[0] as UIItem : null;
        m_ui.Text_Name.Content = item == null
            ? "Opened without a UIItem"
            : $"Opened with UIItem \"{item.Name}\" ({Opened}×)";
        m_ui.Btn_Close.OnClick.RemoveAllListeners();
        m_ui.Btn_Close.OnClick.AddListener(() => UIManager.CloseUI(UIPanel.TestPanel, true));
    }
}

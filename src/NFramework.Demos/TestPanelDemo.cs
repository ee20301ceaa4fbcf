using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// The panel manager at work on the test panel: opened by its path with a <see cref="UIItem"/> as its
    /// argument, found again by its type, and closed by its own button.
    /// </summary>
    public sealed class TestPanelDemo : DemoScene
    {
        private int opened;
        private Text found;

        protected override string Title => "The test panel";

        protected override void Build(DemoPage page)
        {
            found = page.AddText("Text_Found", "");
            page.AddButton("Btn_Open", "Open TestPanel with a UIItem", Open);
            Open();
        }

        private void Open()
        {
            opened++;
            UIManager.OpenUI(UIPanel.TestPanel, new object[] { new UIItem { Name = $"铜钱 copper coin {opened}" } });
        }

        protected override void Refresh()
        {
            var panel = UIManager.Instance.GetPanel<TestPanel>();
            found.Content = panel == null ? "GetPanel<TestPanel>(): none open" : $"GetPanel<TestPanel>(): open, Init ran {panel.Opened}×";
        }
    }
}

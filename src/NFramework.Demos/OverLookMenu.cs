namespace NFramework.Demos
{
    /// <summary>
    /// The menu of the demonstration scenes: one button per scene, each opened through the scene manager,
    /// whose smoothed progress is shown while the next scene is read.
    /// </summary>
    public sealed class OverLookMenu : DemoScene
    {
        private DemoBar bar;
        private Engine.Text progress;
        private bool loading;

        protected override string Title => "OverLook: the framework at work";

        protected override void Build(DemoPage page)
        {
            page.AddText("Text_Hint", "Open a scene; Escape in it comes back here.", 36);
            foreach (var (scene, label) in DemoCatalog.Scenes)
                page.AddButton("Btn_" + scene, label, () => Open(scene));
            page.Skip(20);
            progress = page.AddText("Text_Progress", "", 40);
            bar = page.AddBar("Bar_Progress");
            SceneMgr.Instance.OnPercent += ShowProgress;
        }

        private void Open(string scene)
        {
            // One load at a time: the manager's routine holds the switch until its display is full.
            if (loading) return;
            loading = true;
            SceneMgr.Instance.LoadSceneAsync(scene);
        }

        private void ShowProgress(float percent, string message)
        {
            progress.Content = message;
            bar.Set(percent);
        }

        protected override void OnDestroyed()
        {
            SceneMgr.Instance.OnPercent -= ShowProgress;
        }
    }
}

/*
 * Shows scene loading progress: the page subscribes to the scene manager's percent event, copies
 * each report into a text line and a bar, and unsubscribes when destroyed.
 */
using Engine;

namespace NFramework.Demos
{
    /// <summary>The first page of the demonstrations: the progress of opening the menu.</summary>
    public sealed class DemoLaunch : DemoScene
    {
        private DemoBar bar;
        private Text progress;

        protected override string Title => "NFramework demonstrations";

        protected override void Build(DemoPage page)
        {
            progress = page.AddText("Text_Progress", "", 40);
            bar = page.AddBar("Bar_Progress");
            // Subscribed last, because the handler writes to both widgets and would find null
            // before they are made.
            SceneMgr.Instance.OnPercent += ShowProgress;
        }

        private void ShowProgress(float percent, string message)
        {
            progress.Content = message;
            bar.Set(percent);
        }

        protected override void OnDestroyed() => SceneMgr.Instance.OnPercent -= ShowProgress;
    }
}

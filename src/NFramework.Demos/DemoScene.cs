using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// Base of each demonstration scene's component: when the scene starts it binds the panel manager to the
    /// scene's canvas and lays out its page; Escape or the page's back button return to the menu.
    /// </summary>
    public abstract class DemoScene : Component
    {
        /// <summary>The menu of the demonstration scenes.</summary>
        public const string MenuScene = "OverLook";

        /// <summary>The page of this scene, laid out at its start.</summary>
        protected DemoPage Page { get; private set; }

        /// <summary>The page's heading.</summary>
        protected abstract string Title { get; }

        /// <summary>Lays out the scene's widgets and starts what it shows.</summary>
        protected abstract void Build(DemoPage page);

        /// <summary>Called every frame after the page is laid out (live figures).</summary>
        protected virtual void Refresh() { }

        protected override void OnStart()
        {
            UIManager.Instance.Init();
            Page = new DemoPage(UIManager.Instance.Canvas.Entity, Title);
            Build(Page);
            if (Entity.Scene?.Name != MenuScene) Page.AddButton("Btn_Back", "Back to OverLook", BackToMenu);
        }

        protected override void OnFrame()
        {
            if (Page == null) return;
            if (Keyboard.WentDown(Key.Escape) && Entity.Scene?.Name != MenuScene)
            {
                BackToMenu();
                return;
            }
            Refresh();
        }

        /// <summary>Goes straight back to the menu.</summary>
        public static void BackToMenu() => Stage.LoadScene(MenuScene);
    }
}

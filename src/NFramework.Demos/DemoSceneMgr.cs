namespace NFramework.Demos
{
    /// <summary>
    /// The scene manager of the demonstration scenes: it runs the start-up chain, so that the end of the
    /// resource manager's first-frame loading opens "OverLook" with its progress shown here.
    /// </summary>
    public sealed class DemoSceneMgr : SceneMgr
    {
        public override void OnCreat() => Initialize();
    }
}

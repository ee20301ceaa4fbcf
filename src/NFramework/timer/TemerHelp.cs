using Engine;

namespace NFramework
{
    /// <summary>Ticks the frame-driven scheduler once per frame from the "TimerHelper" entity.</summary>
    public sealed class TemerHelp : Component
    {
        public NTimer xTemer;

        protected override void OnCreate() => Stage.KeepAcrossScenes(Entity);

        protected override void OnFrame() => xTemer?.Update();
    }
}

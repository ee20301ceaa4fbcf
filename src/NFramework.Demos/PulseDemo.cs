/*
 * Counts the hub's callbacks and shows the totals. The hub calls three small handlers that only
 * add to counters, while the scene's own frame callback writes the counters to the page through
 * Refresh. Fibers share one tick counter, and their handles are kept in a list so that they can be
 * stopped. Whatever Build registers, OnDestroyed takes back.
 */
using System.Collections;
using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// The frame-loop hub at work: frame, fixed-step and late callbacks counted as they come, and fibers
    /// (stepped routines) that tick twice a second until stopped.
    /// </summary>
    public sealed class PulseDemo : DemoScene
    {
        private readonly List<RoutineHandle> fibers = new();
        private Text frames, fixedSteps, lates, fiberLine;
        private int frameCount, fixedCount, lateCount, fiberTicks;

        protected override string Title => "Frame-loop hub";

        protected override void Build(DemoPage page)
        {
            frames = page.AddText("Text_Frames", "");
            fixedSteps = page.AddText("Text_Fixed", "");
            lates = page.AddText("Text_Late", "");
            fiberLine = page.AddText("Text_Fibers", "");
            page.AddButton("Btn_StartFiber", "Start a fiber", StartFiber);
            page.AddButton("Btn_StopFibers", "Stop every fiber", StopFibers);
            // Method groups rather than lambdas, so that OnDestroyed can name the same handlers
            // when it removes them.
            PulseManager.AddUpdateListener(OnHubFrame);
            PulseManager.AddFixedUpdateListener(OnHubFixed);
            PulseManager.AddLateUpdateListener(OnHubLate);
            StartFiber();
        }

        private void OnHubFrame() => frameCount++;

        private void OnHubFixed() => fixedCount++;

        private void OnHubLate() => lateCount++;

        private void StartFiber() => fibers.Add(PulseManager.StartFiber(Tick()));

        private IEnumerator Tick()
        {
            // Endless by design: the routine ends only when its handle is stopped. The wait comes
            // before the count, so a new fiber adds its first tick after half a second; three
            // fibers together add about six a second.
            while (true)
            {
                yield return new WaitSeconds(0.5);
                fiberTicks++;
            }
        }

        private void StopFibers()
        {
            foreach (var f in fibers) PulseManager.StopFiber(f);
            // The list's length is shown as the number of running fibers, so stopped handles must
            // leave it. The tick total stays.
            fibers.Clear();
        }

        protected override void Refresh()
        {
            frames.Content = $"Frame callbacks: {frameCount}";
            fixedSteps.Content = $"Fixed steps (every {Clock.FixedStep * 1000:0} ms of game time): {fixedCount}";
            lates.Content = $"Late callbacks: {lateCount}";
            fiberLine.Content = $"Fibers running: {fibers.Count}, their ticks: {fiberTicks}";
        }

        protected override void OnDestroyed()
        {
            // The hub outlives the scene: what this page added goes with it.
            StopFibers();
            PulseManager.RemoveUpdateListener(OnHubFrame);
            PulseManager.RemoveFixedUpdateListener(OnHubFixed);
            PulseManager.RemoveLateUpdateListener(OnHubLate);
        }
    }
}

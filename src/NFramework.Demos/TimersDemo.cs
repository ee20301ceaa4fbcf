using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// The timers at work: a frame-driven task (<see cref="MTask"/>), a task of the timer thread
    /// (<see cref="XTask"/>) and a repeating timer task (<see cref="NTask"/>) count live, with the task
    /// counts of both schedulers (<see cref="NTimer"/>); pause and resume hold and free the first two.
    /// </summary>
    public sealed class TimersDemo : DemoScene
    {
        private MTask mTask;
        private XTask xTask;
        private NTask nTask;
        private int mRuns, nRuns;
        private int xRuns;
        private bool paused;
        private Text mLine, xLine, nLine, schedulers, state;

        protected override string Title => "Timers and tasks";

        protected override void Build(DemoPage page)
        {
            mLine = page.AddText("Text_MTask", "");
            xLine = page.AddText("Text_XTask", "");
            nLine = page.AddText("Text_NTask", "");
            schedulers = page.AddText("Text_NTimer", "", 36);
            state = page.AddText("Text_State", "", 36);
            page.AddButton("Btn_Pause", "Pause MTask and XTask", Pause);
            page.AddButton("Btn_Resume", "Resume them", Resume);

            // Block bodies: an expression with a value ("_ => mRuns++") would bind to the overload whose
            // callback returns the next delay.
            mTask = MTask.AddTask(100, "demo: every 100 ms of game time", _ => { mRuns++; }, -1);
            mTask.Start();
            // The timer thread runs this callback on a worker: the count is shared.
            xTask = XTask.AddTask(100, "demo: every 100 ms on the timer thread", _ => { Interlocked.Increment(ref xRuns); }, -1);
            xTask.Start();
            nTask = NTask.AddTask(0.25f, "demo: every 0.25 s", _ => nRuns++, -1);
            nTask.Start();
        }

        private void Pause()
        {
            MTask.PauseTask(mTask);
            XTask.PauseTask(xTask);
            paused = true;
        }

        private void Resume()
        {
            MTask.GoOnTask(mTask);
            XTask.GoOnTask(xTask);
            paused = false;
        }

        protected override void Refresh()
        {
            mLine.Content = $"MTask runs (main thread): {mRuns}";
            xLine.Content = $"XTask runs (timer thread): {Volatile.Read(ref xRuns)}";
            nLine.Content = $"NTask runs (every 0.25 s): {nRuns}";
            schedulers.Content = $"NTimer tasks: frame-driven {NTimer.InstancPulse.TasksCount()}, timer thread {NTimer.Instanc.TasksCount()}";
            state.Content = paused ? "MTask and XTask are paused" : "All three are running";
        }

        protected override void OnDestroyed()
        {
            MTask.RemoveTask(mTask);
            XTask.RemoveTask(xTask);
            nTask?.RemoveTask(nTask.Id);
        }
    }
}

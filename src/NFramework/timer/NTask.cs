using Engine;

namespace NFramework
{
    /// <summary>
    /// A repeating or counted callback in seconds of real time since start-up, polled on the main thread by
    /// <see cref="TimerManager"/>. Run k is due k durations after the start, so a late run does not shift
    /// the later ones.
    /// </summary>
    public sealed partial class NTask
    {
        private readonly float duration;
        private readonly Action<NTask> onComplete;
        private bool isCompleted;
        private readonly string id;
        private readonly string des;
        private int runTime;
        private int HasRunCount;
        private float StartTime;
        private bool isRuning;

        // Failures of the callback not yet reported; null while it runs well.
        private TaskFailureLog failures;

        /// <param name="duration">Seconds between runs.</param>
        /// <param name="mdes">What the task is for (its description).</param>
        /// <param name="onComplete">Called at each run.</param>
        /// <param name="mRuns">Runs allowed; −1 (or 0, which becomes −1 at the start) repeats until removed.</param>
        public NTask(float duration, string mdes, Action<NTask> onComplete, int mRuns)
        {
            this.duration = duration;
            des = mdes;
            this.onComplete = onComplete;
            runTime = mRuns;
            id = Guid.NewGuid().ToString("D");
        }

        public string Id => id;

        public string DES => des;

        /// <summary>
        /// Adds a task with a duration in milliseconds (an <c>int</c>: <c>AddTask(250, …)</c>); it waits
        /// until started.
        /// </summary>
        /// <remarks>
        /// The type of the number picks the unit: <c>AddTask(1, …)</c> is one millisecond,
        /// <c>AddTask(1f, …)</c> one second. The callback's value, if it has one, is ignored.
        /// </remarks>
        public static NTask AddTask(int duration, string des, Action<NTask> onComplete, int Runs) =>
            TimerManager.Instance.AddTask(duration * 0.001f, des, onComplete, Runs);

        /// <summary>
        /// Adds a task with a duration in seconds (a <c>float</c>: <c>AddTask(0.25f, …)</c>); it waits until
        /// started.
        /// </summary>
        /// <remarks>
        /// The type of the number picks the unit: <c>AddTask(1f, …)</c> is one second,
        /// <c>AddTask(1, …)</c> one millisecond.
        /// </remarks>
        public static NTask AddTask(float duration, string des, Action<NTask> onComplete, int Runs) =>
            TimerManager.Instance.AddTask(duration, des, onComplete, Runs);

        public void RemoveTask(string timerID) => TimerManager.Instance.RemoveTask(timerID);

        /// <summary>Anchors the schedule at now; the first run is due one duration later.</summary>
        public void Start()
        {
            isRuning = true;
            StartTime = Now();
            if (runTime != -1) runTime--;
            HasRunCount++;
        }

        /// <summary>One poll, making at most one run; true when the manager is to drop the task.</summary>
        public bool TimeVerify()
        {
            if (!isRuning) return false;
            if (isCompleted) return true;
            if (Now() - StartTime < duration * HasRunCount) return false;
            HasRunCount++;
            if (runTime == -1)
            {
                Run();
                return false;
            }
            if (runTime <= 0)
            {
                // A failing last run leaves the task to run again one duration later.
                if (!Run()) return false;
                isCompleted = true;
                return true;
            }
            runTime--;
            Run();
            return false;
        }

        /// <summary>
        /// Calls the callback; a failure is logged (the first in full, then a count per second) and the
        /// poll goes on to the later tasks. False when it failed.
        /// </summary>
        private bool Run()
        {
            try
            {
                onComplete?.Invoke(this);
            }
            catch (Exception e)
            {
                TaskFailureLog.Report(ref failures, des, e);
                return false;
            }
            TaskFailureLog.Recovered(ref failures);
            return true;
        }

        /// <summary>Marks the task so that the next poll drops it without calling it.</summary>
        internal void Reomve()
        {
            isCompleted = true;
            isRuning = true;
        }

        private static float Now() => (float)Clock.RealTimeSinceStartup;
    }
}

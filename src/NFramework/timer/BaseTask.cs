using Engine;

namespace NFramework
{
    /// <summary>
    /// A delayed, counted or endless callback measured in milliseconds of game time, run by an
    /// <see cref="NTimer"/>. Base of <see cref="MTask"/> and <see cref="XTask"/>.
    /// </summary>
    public class BaseTask
    {
        public enum TaskState
        {
            noRun = 0,
            Runing = 1,
            Runed = 2,
            Pause = 3,
        }

        /// <summary>Tasks due further ahead than this are filed in the far table.</summary>
        internal const float StrideMilliseconds = 50000f;

        /// <summary>Interval before the next run, in milliseconds; while paused, the time that was left.</summary>
        public int delay;

        /// <summary>Set by removal; the scheduler drops the task and never calls it again.</summary>
        public bool IsRemove;

        /// <summary>Identifier given by the scheduler when the task is added.</summary>
        public string ID;

        /// <summary>Description shown by <see cref="NTimer.LogTask"/>.</summary>
        public string DEC;

        private readonly Action<BaseTask> action;
        private readonly Func<BaseTask, int> func;
        private TaskState runState = TaskState.noRun;
        private int Count;
        private readonly bool Dofirst;
        private float targetTime;

        // The interval to go back to once a paused task has been resumed.
        private int interval;

        // Failures of the callback not yet reported; null while it runs well.
        private TaskFailureLog failures;

        /// <summary>The scheduler the task was added to, told when its due time moves.</summary>
        internal NTimer Scheduler;

        /// <summary>The due time under which the far table holds the task; NaN while it is not there.</summary>
        internal float FarDue = float.NaN;

        /// <summary>A task whose callback returns the delay before its next run.</summary>
        public BaseTask(int _delay, string _DEC, Func<BaseTask, int> action, int count, bool _Dofirst)
        {
            delay = _delay;
            DEC = _DEC;
            func = action;
            Count = count;
            Dofirst = _Dofirst;
        }

        /// <summary>A task with a plain callback.</summary>
        public BaseTask(int _delay, string _DEC, Action<BaseTask> action, int count, bool _Dofirst)
        {
            delay = _delay;
            DEC = _DEC;
            this.action = action;
            Count = count;
            Dofirst = _Dofirst;
        }

        public TaskState RunState => runState;

        /// <summary>Due time in milliseconds of game time.</summary>
        public float TargetTime => targetTime;

        /// <summary>Makes the task due <see cref="delay"/> from now (calling it once now as well when asked to).</summary>
        public string Start()
        {
            if (Dofirst)
            {
                if (action != null) action(this);
                else func?.Invoke(this);
            }
            targetTime = realtimeSinceStartup() + delay;
            runState = TaskState.Runing;
            if (Count > 0) Count--;
            Scheduler?.Retimed(this);
            return ID;
        }

        /// <summary>Makes the task due at the scheduler's next tick.</summary>
        public string StartThenDelay()
        {
            runState = TaskState.Runing;
            targetTime = realtimeSinceStartup();
            if (Count > 0) Count--;
            Scheduler?.Retimed(this);
            return ID;
        }

        /// <summary>Keeps the time left until the due time; only a waiting task can be paused.</summary>
        public void Pause()
        {
            if (runState != TaskState.Runing) return;
            interval = delay;
            delay = (int)(targetTime - realtimeSinceStartup());
            runState = TaskState.Pause;
        }

        /// <summary>Due again after the time that was left when paused; later runs keep the task's interval.</summary>
        public void GoOn()
        {
            if (runState != TaskState.Pause) return;
            runState = TaskState.Runing;
            targetTime = realtimeSinceStartup() + delay;
            delay = interval;
            Scheduler?.Retimed(this);
            EngineLog.Error("GoOn");
        }

        public void StopTask() => IsRemove = true;

        /// <summary>One look by the tick: runs the task when it is waiting and due.</summary>
        public void verify()
        {
            if (runState != TaskState.Runing || targetTime > realtimeSinceStartup()) return;
            try
            {
                DoCallback();
            }
            catch (Exception e)
            {
                // The task keeps its state and due time, so it is tried again on the next tick.
                TaskFailureLog.Report(ref failures, DEC, e);
                return;
            }
            TaskFailureLog.Recovered(ref failures);
        }

        /// <summary>Whether the task is due more than 50 000 ms from now.</summary>
        public bool isStride() => targetTime - realtimeSinceStartup() > StrideMilliseconds;

        /// <summary>Game time of the current frame in milliseconds.</summary>
        public float realtimeSinceStartup() => (float)(Clock.TimeTicks / (double)TimeSpan.TicksPerMillisecond);

        private void DoCallback()
        {
            if (action != null) action(this);
            else if (func != null) delay = func(this);

            if (Count == 0)
            {
                runState = TaskState.Runed;
                return;
            }
            if (Count > 0) Count--;
            targetTime = realtimeSinceStartup() + delay;
        }
    }
}

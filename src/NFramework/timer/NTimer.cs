using System.Collections.Concurrent;
using Engine;

namespace NFramework
{
    /// <summary>
    /// Runs <see cref="BaseTask"/>s on ticks. Tasks due within 50 000 ms sit in the near table, examined on
    /// every tick; tasks due later sit in the far table, examined only on every 301st tick.
    /// Two instances exist: one ticked by the frame loop (<see cref="InstancPulse"/>), one by a 16 ms
    /// system timer on worker threads (<see cref="Instanc"/>).
    /// </summary>
    public sealed class NTimer : IDisposable
    {
        private const int TimerPeriodMs = 16;
        private const int TicksBetweenScans = 300;

        private static NTimer instanc;
        private static NTimer instancpulse;
        private static readonly object lockstr = new();

        // Ticks of every instance are serialised, so tasks never run on two threads at once.
        private static readonly object tickLock = new();

        // Concurrent maps, because the timer-thread instance is ticked on a worker while callers on other
        // threads look tasks up for removal, pausing and resuming.
        private readonly ConcurrentDictionary<string, BaseTask> RackTasks = new();
        private readonly ConcurrentDictionary<string, BaseTask> StrideTasks = new();
        private readonly List<BaseTask> baseTasksTemp = new();
        private Timer timer;
        private int times5S;
        private TemerHelp helper;

        // Reused by every tick, always under the tick lock.
        private readonly List<string> toMove = new();
        private readonly List<string> toRemove = new();
        private readonly List<BaseTask> filing = new();

        internal NTimer() { }

        /// <summary>The instance ticked every 16 ms on worker threads; created on first use.</summary>
        public static NTimer Instanc
        {
            get
            {
                var current = Volatile.Read(ref instanc);
                if (current != null) return current;
                lock (lockstr)
                {
                    if (instanc == null)
                    {
                        var made = new NTimer();
                        made.timer = new Timer(made.TimerTick, null, TimerPeriodMs, TimerPeriodMs);
                        Volatile.Write(ref instanc, made);
                    }
                    return instanc;
                }
            }
        }

        /// <summary>
        /// The instance ticked once per frame by the "TimerHelper" entity; created on first use, on the main
        /// thread. When the running host has torn that entity down, a fresh instance with its own entity is made.
        /// </summary>
        public static NTimer InstancPulse
        {
            get
            {
                var current = Volatile.Read(ref instancpulse);
                if (current != null && current.helper.IsAlive) return current;
                lock (lockstr)
                {
                    if (instancpulse == null || !instancpulse.helper.IsAlive)
                    {
                        var made = new NTimer();
                        var holder = new Entity("TimerHelper");
                        made.helper = holder.AddComponent<TemerHelp>();
                        made.helper.xTemer = made;
                        Volatile.Write(ref instancpulse, made);
                    }
                    return instancpulse;
                }
            }
        }

        /// <summary>Gives the task a fresh identifier and queues it for filing at the end of the next tick.</summary>
        public BaseTask AddTask(BaseTask task)
        {
            ArgumentNullException.ThrowIfNull(task);
            task.ID = Guid.NewGuid().ToString("D");
            lock (baseTasksTemp) baseTasksTemp.Add(task);
            return task;
        }

        /// <summary>Marks a filed task for removal; false when neither table holds the identifier.</summary>
        public bool RemoveTask(string id)
        {
            if (id == null) return false;
            bool found = false;
            if (RackTasks.TryGetValue(id, out var near))
            {
                near.StopTask();
                found = true;
            }
            if (StrideTasks.TryGetValue(id, out var far))
            {
                far.StopTask();
                found = true;
            }
            return found;
        }

        public bool PauseTask(string id)
        {
            var task = Find(id);
            if (task == null) return false;
            task.Pause();
            return true;
        }

        public bool GoOnTask(string id)
        {
            var task = Find(id);
            if (task == null) return false;
            task.GoOn();
            return true;
        }

        /// <summary>One tick: scans the far table when its turn has come, runs due near tasks, drops finished
        /// and removed ones, and files the tasks added since the last tick.</summary>
        public void Update()
        {
            lock (tickLock)
            {
                times5S++;
                toMove.Clear();
                toRemove.Clear();
                if (times5S > TicksBetweenScans)
                {
                    times5S = 0;
                    foreach (var pair in StrideTasks)
                    {
                        if (!pair.Value.isStride()) toMove.Add(pair.Key);
                        if (pair.Value.IsRemove) toRemove.Add(pair.Key);
                    }
                }
                foreach (var id in toMove)
                {
                    // Into the near table first, so a look-up from another thread always finds it somewhere.
                    if (StrideTasks.TryGetValue(id, out var task)) RackTasks[id] = task;
                    StrideTasks.TryRemove(id, out _);
                }

                foreach (var pair in RackTasks)
                {
                    var task = pair.Value;
                    if (task.RunState == BaseTask.TaskState.Runed || task.IsRemove)
                    {
                        toRemove.Add(pair.Key);
                        continue;
                    }
                    try
                    {
                        task.verify();
                    }
                    catch (Exception e)
                    {
                        // The failing task is tried again next tick; the others must not wait for it.
                        EngineLog.Exception(e);
                    }
                }
                foreach (var id in toRemove) RackTasks.TryRemove(id, out _);

                ADD();
            }
        }

        /// <summary>Both tables' task descriptions.</summary>
        public string LogTask()
        {
            var text = new System.Text.StringBuilder("RackTasksDes:");
            foreach (var pair in RackTasks) text.Append("---[").Append(pair.Value.DEC).Append("]---");
            text.Append("/n").Append("StrideTasksDes:");
            foreach (var pair in StrideTasks) text.Append("---[").Append(pair.Value.DEC).Append("]---");
            return text.ToString();
        }

        /// <summary>Tasks in the two tables; tasks waiting to be filed are not counted.</summary>
        public int TasksCount() => RackTasks.Count + StrideTasks.Count;

        /// <summary>Stops and releases the system timer, if this instance has one.</summary>
        public void Dispose()
        {
            Interlocked.Exchange(ref timer, null)?.Dispose();
        }

        private BaseTask Find(string id)
        {
            if (id != null)
            {
                if (RackTasks.TryGetValue(id, out var near)) return near;
                if (StrideTasks.TryGetValue(id, out var far)) return far;
            }
            EngineLog.Error(string.Format("不存在此任务 ID:{0}", id));
            return null;
        }

        private void ADD()
        {
            lock (baseTasksTemp)
            {
                filing.AddRange(baseTasksTemp);
                baseTasksTemp.Clear();
            }
            foreach (var task in filing)
            {
                if (task.isStride()) StrideTasks[task.ID] = task;
                else RackTasks[task.ID] = task;
            }
            filing.Clear();
        }

        private void TimerTick(object state)
        {
            try
            {
                Update();
            }
            catch (Exception e)
            {
                // An escaping exception would end the process from a timer thread.
                EngineLog.Exception(e);
            }
        }
    }
}

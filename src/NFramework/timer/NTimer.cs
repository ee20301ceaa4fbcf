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

        // The near table in filing order, so tasks due on the same tick run in the order they were filed.
        private readonly List<BaseTask> nearOrder = new();

        // The far table by due time (then filing order): a scan takes only the tasks that have come near
        // instead of walking every far task. Entries left behind by a task whose due time moved are stale
        // and skipped; a moved task is queued in farRetimed (from any thread) and filed again at the scan.
        private readonly PriorityQueue<BaseTask, (float Due, long Filed)> farByDue = new();
        private readonly ConcurrentQueue<BaseTask> farRetimed = new();
        private long filedCount;
        private Timer timer;
        private int times5S;
        private TemerHelp helper;

        // Reused by every tick, always under the tick lock.
        private readonly List<BaseTask> toRemove = new();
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
            task.Scheduler = this;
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
                toRemove.Clear();
                if (times5S > TicksBetweenScans)
                {
                    times5S = 0;
                    MoveNearFarTasks();
                }

                // Callbacks only queue additions and mark removals, so the walk compacts the list in place;
                // the dropped tasks leave the look-up table after it, as callbacks may still find them there.
                int n = nearOrder.Count, kept = 0;
                for (int i = 0; i < n; i++)
                {
                    var task = nearOrder[i];
                    if (task.RunState == BaseTask.TaskState.Runed || task.IsRemove)
                    {
                        toRemove.Add(task);
                        continue;
                    }
                    task.verify();
                    nearOrder[kept++] = task;
                }
                nearOrder.RemoveRange(kept, n - kept);
                foreach (var task in toRemove) RackTasks.TryRemove(task.ID, out _);

                ADD();
            }
        }

        /// <summary>Moves every far task now due within the stride into the near table, soonest first.</summary>
        private void MoveNearFarTasks()
        {
            while (farRetimed.TryDequeue(out var moved))
                if (StrideTasks.ContainsKey(moved.ID)) FileFar(moved);

            while (farByDue.TryPeek(out var task, out var key))
            {
                bool stale = key.Due != task.FarDue || !StrideTasks.ContainsKey(task.ID);
                if (!stale && !task.isStride())
                {
                    farByDue.Dequeue();
                    // Into the near table first, so a look-up from another thread always finds it somewhere.
                    RackTasks[task.ID] = task;
                    StrideTasks.TryRemove(task.ID, out _);
                    task.FarDue = float.NaN;
                    nearOrder.Add(task);
                    continue;
                }
                if (!stale) break;
                farByDue.Dequeue();
            }
        }

        private void FileFar(BaseTask task)
        {
            task.FarDue = task.TargetTime;
            farByDue.Enqueue(task, (task.TargetTime, ++filedCount));
        }

        /// <summary>A task's due time changed (from any thread); a far one is filed again at the next scan.</summary>
        internal void Retimed(BaseTask task)
        {
            if (!float.IsNaN(task.FarDue)) farRetimed.Enqueue(task);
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
                if (task.isStride())
                {
                    StrideTasks[task.ID] = task;
                    FileFar(task);
                }
                else
                {
                    RackTasks[task.ID] = task;
                    nearOrder.Add(task);
                }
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

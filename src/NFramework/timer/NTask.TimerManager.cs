using Engine;

namespace NFramework
{
    public sealed partial class NTask
    {
        /// <summary>
        /// Keeps every <see cref="NTask"/> and polls them on the main thread. A 16 ms system timer on a
        /// worker thread only posts the ticks to the main thread's synchronisation context.
        /// </summary>
        public sealed class TimerManager : Singleton<TimerManager>
        {
            private const int TimerPeriodMs = 16;

            private readonly List<NTask> timers = new();
            private bool isRuning;
            private SynchronizationContext context;
            private Timer timer;
            private readonly SendOrPostCallback tick;

            internal TimerManager() => tick = _ => Update();

            /// <summary>The tasks in the order added, finished ones until the next tick drops them.</summary>
            internal IReadOnlyList<NTask> Tasks => timers;

            internal bool TimerArmed => Volatile.Read(ref timer) != null;

            /// <summary>Sets up the system timer, once; call it on the main thread.</summary>
            public override void OnCreat()
            {
                if (isRuning) return;
                GetContext();
                ArmTimer();
                isRuning = true;
            }

            public NTask AddTask(float duration, string des, Action<NTask> onComplete, int Runs)
            {
                var task = new NTask(duration, des, onComplete, Runs);
                timers.Add(task);
                return task;
            }

            /// <summary>Marks the first task with this identifier; the next tick drops it.</summary>
            public void RemoveTask(string timerID)
            {
                foreach (var task in timers)
                {
                    if (!string.Equals(task.id, timerID, StringComparison.Ordinal)) continue;
                    task.Reomve();
                    EngineLog.Error("Reomve______" + task.des);
                    return;
                }
            }

            internal void GetContext()
            {
                // Without the main thread's context the ticks would have nowhere to go.
                context ??= PulseManager.GetContext()
                    ?? throw new InvalidOperationException("The timer manager must first be fetched on the main thread.");
            }

            internal void UpdateEx(object state) => context.Post(tick, null);

            /// <summary>One poll of every task; tasks added by a callback are polled in the same walk.</summary>
            internal void Update()
            {
                int i = 0;
                while (i < timers.Count)
                {
                    if (timers[i].TimeVerify()) timers.RemoveAt(i);
                    else i++;
                }
            }

            private void ArmTimer()
            {
                Volatile.Write(ref timer, new Timer(UpdateEx, null, TimerPeriodMs, TimerPeriodMs));
                PulseManager.AddDestroyListener(OnHubDestroyed);
            }

            private void OnHubDestroyed()
            {
                Interlocked.Exchange(ref timer, null)?.Dispose();
                // The hub's holder goes with its scene. Follow the hub into the next scene; when the run has
                // ended instead, this post is never served and the timer stays released.
                context.Post(_ => ArmTimer(), null);
            }
        }
    }
}

using Engine;

namespace NFramework
{
    /// <summary>
    /// Tasks on the timer-thread scheduler: callbacks run on worker threads, in milliseconds of the game
    /// time of the latest frame.
    /// </summary>
    public sealed class XTask : BaseTask
    {
        private static NTimer nTemer;

        private XTask(int _delay, string DEC, Func<BaseTask, int> func, int count) : base(_delay, DEC, func, count, false) => Bind();

        private XTask(int _delay, string DEC, Action<BaseTask> action, int count) : base(_delay, DEC, action, count, false) => Bind();

        /// <summary>
        /// Adds a task of the timer thread, due <paramref name="_delay"/> milliseconds after Start(), whose
        /// callback (on a worker thread) returns the delay in milliseconds before its next run.
        /// </summary>
        /// <remarks>
        /// Which overload a lambda binds to: one whose body is an expression with a value
        /// (<c>_ =&gt; runs++</c>, <c>_ =&gt; Interlocked.Increment(ref n)</c>, <c>_ =&gt; 250</c>) binds to
        /// the delay-returning one, and its value becomes the delay in milliseconds before the next run; a
        /// block body without <c>return</c> (<c>_ =&gt; { runs++; }</c>) or a call of a method returning
        /// nothing binds to the plain one, which keeps <paramref name="_delay"/>.
        /// </remarks>
        public static XTask AddTask(int _delay, string DEC, Func<BaseTask, int> func, int count)
        {
            var task = new XTask(_delay, DEC, func, count);
            nTemer.AddTask(task);
            return task;
        }

        /// <summary>
        /// Adds a task of the timer thread with a plain callback (on a worker thread), run every
        /// <paramref name="_delay"/> milliseconds after Start(). A negative count repeats until removed.
        /// </summary>
        /// <remarks>
        /// Which overload a lambda binds to: one whose body is an expression with a value
        /// (<c>_ =&gt; runs++</c>, <c>_ =&gt; Interlocked.Increment(ref n)</c>, <c>_ =&gt; 250</c>) binds to
        /// the delay-returning one, and its value becomes the delay in milliseconds before the next run; a
        /// block body without <c>return</c> (<c>_ =&gt; { runs++; }</c>) or a call of a method returning
        /// nothing binds to the plain one, which keeps <paramref name="_delay"/>.
        /// </remarks>
        public static XTask AddTask(int _delay, string DEC, Action<BaseTask> action, int count)
        {
            var task = new XTask(_delay, DEC, action, count);
            nTemer.AddTask(task);
            return task;
        }

        public static bool RemoveTask(string id)
        {
            if (string.IsNullOrEmpty(id)) return false;
            var timer = Volatile.Read(ref nTemer);
            return timer != null && timer.RemoveTask(id);
        }

        public static bool RemoveTask(XTask task) => task != null && RemoveTask(task.ID);

        public static bool PauseTask(XTask task) => PauseTask(task?.ID);

        public static bool PauseTask(string taskid) => Bound(taskid)?.PauseTask(taskid) ?? false;

        public static bool GoOnTask(XTask task) => GoOnTask(task?.ID);

        public static bool GoOnTask(string taskid) => Bound(taskid)?.GoOnTask(taskid) ?? false;

        private static void Bind()
        {
            if (Volatile.Read(ref nTemer) == null) Interlocked.CompareExchange(ref nTemer, NTimer.Instanc, null);
        }

        // Before the first task there is no scheduler, so no task can be found either.
        private static NTimer Bound(string taskid)
        {
            var timer = Volatile.Read(ref nTemer);
            if (timer == null) EngineLog.Error(string.Format("不存在此任务 ID:{0}", taskid));
            return timer;
        }
    }
}

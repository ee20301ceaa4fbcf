namespace NFramework
{
    /// <summary>Tasks on the frame-driven scheduler, run on the main thread in milliseconds of game time.</summary>
    public sealed class MTask : BaseTask
    {
        private MTask(int _delay, string DEC, Func<BaseTask, int> func, int count) : base(_delay, DEC, func, count, false) { }

        private MTask(int _delay, string DEC, Action<BaseTask> action, int count) : base(_delay, DEC, action, count, false) { }

        private static NTimer xTemer => NTimer.InstancPulse;

        /// <summary>
        /// Adds a task, due <paramref name="_delay"/> milliseconds of game time after Start(), whose
        /// callback returns the delay in milliseconds before its next run; call Start() on it.
        /// </summary>
        /// <remarks>
        /// Which overload a lambda binds to: one whose body is an expression with a value
        /// (<c>_ =&gt; runs++</c>, <c>_ =&gt; Interlocked.Increment(ref n)</c>, <c>_ =&gt; 250</c>) binds to
        /// the delay-returning one, and its value becomes the delay in milliseconds before the next run; a
        /// block body without <c>return</c> (<c>_ =&gt; { runs++; }</c>) or a call of a method returning
        /// nothing binds to the plain one, which keeps <paramref name="_delay"/>.
        /// </remarks>
        public static MTask AddTask(int _delay, string DEC, Func<BaseTask, int> func, int count) =>
            (MTask)xTemer.AddTask(new MTask(_delay, DEC, func, count));

        /// <summary>
        /// Adds a task with a plain callback, run every <paramref name="_delay"/> milliseconds of game time
        /// after Start(); call Start() on it. A negative count repeats until removed.
        /// </summary>
        /// <remarks>
        /// Which overload a lambda binds to: one whose body is an expression with a value
        /// (<c>_ =&gt; runs++</c>, <c>_ =&gt; Interlocked.Increment(ref n)</c>, <c>_ =&gt; 250</c>) binds to
        /// the delay-returning one, and its value becomes the delay in milliseconds before the next run; a
        /// block body without <c>return</c> (<c>_ =&gt; { runs++; }</c>) or a call of a method returning
        /// nothing binds to the plain one, which keeps <paramref name="_delay"/>.
        /// </remarks>
        public static MTask AddTask(int _delay, string DEC, Action<BaseTask> action, int count) =>
            (MTask)xTemer.AddTask(new MTask(_delay, DEC, action, count));

        public static bool RemoveTask(string id) => !string.IsNullOrEmpty(id) && xTemer.RemoveTask(id);

        public static bool RemoveTask(MTask task) => task != null && RemoveTask(task.ID);

        public static bool PauseTask(MTask task) => xTemer.PauseTask(task?.ID);

        public static bool PauseTask(string taskid) => xTemer.PauseTask(taskid);

        public static bool GoOnTask(MTask task) => xTemer.GoOnTask(task?.ID);

        public static bool GoOnTask(string taskid) => xTemer.GoOnTask(taskid);
    }
}

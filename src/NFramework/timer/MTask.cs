namespace NFramework
{
    /// <summary>Tasks on the frame-driven scheduler, run on the main thread in milliseconds of game time.</summary>
    public sealed class MTask : BaseTask
    {
        private MTask(int _delay, string DEC, Func<BaseTask, int> func, int count) : base(_delay, DEC, func, count, false) { }

        private MTask(int _delay, string DEC, Action<BaseTask> action, int count) : base(_delay, DEC, action, count, false) { }

        private static NTimer xTemer => NTimer.InstancPulse;

        /// <summary>Adds a task whose callback returns the delay before its next run; call Start() on it.</summary>
        public static MTask AddTask(int _delay, string DEC, Func<BaseTask, int> func, int count) =>
            (MTask)xTemer.AddTask(new MTask(_delay, DEC, func, count));

        /// <summary>Adds a task with a plain callback; call Start() on it. A negative count repeats until removed.</summary>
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

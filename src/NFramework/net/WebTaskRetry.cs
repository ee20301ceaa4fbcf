using Engine;

namespace NFramework
{
    /// <summary>
    /// The failure callback of a retried task: puts the same task back into the queue while retries are
    /// left, then ends it and tells the caller once.
    /// </summary>
    internal sealed class WebTaskRetry
    {
        /// <summary>What happens when the retries are used up.</summary>
        public enum GiveUp
        {
            /// <summary>Only the caller's callback; the task's own failure stop follows.</summary>
            CallerOnly,

            /// <summary>The task is stopped, then the caller hears.</summary>
            StopThenCaller,

            /// <summary>The caller hears, then the task is stopped.</summary>
            CallerThenStop,
        }

        private readonly WebTaskMgr mgr;
        private readonly Action<string, object> onFail;
        private readonly string retryText;
        private readonly GiveUp giveUp;
        private int tempTime;
        private int retryTimes;

        public WebTaskRetry(WebTaskMgr mgr, int retryTimes, Action<string, object> onFail, string retryText, GiveUp giveUp)
        {
            this.mgr = mgr;
            this.retryTimes = retryTimes;
            this.onFail = onFail;
            this.retryText = retryText;
            this.giveUp = giveUp;
        }

        public void OnFail(string error, object sender)
        {
            var task = (WebTaskBase)sender;
            tempTime += 1;
            if (task._done)
            {
                task.Stop();
                return;
            }
            if (retryTimes > 0)
            {
                retryTimes -= 1;
                EngineLog.Error(string.Format(retryText, tempTime, task._url));
                mgr.AddTask(task);
                return;
            }
            switch (giveUp)
            {
                case GiveUp.CallerOnly:
                    onFail?.Invoke(error, task);
                    break;
                case GiveUp.StopThenCaller:
                    task.Stop();
                    onFail?.Invoke(error, task);
                    break;
                case GiveUp.CallerThenStop:
                    onFail?.Invoke(error, task);
                    task.Stop();
                    break;
            }
        }
    }
}

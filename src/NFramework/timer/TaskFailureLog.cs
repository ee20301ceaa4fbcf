using System.Globalization;
using Engine;

namespace NFramework
{
    /// <summary>
    /// The log of one task that keeps failing: its first failure in full, with the stack trace, then at most
    /// one line per second of real time counting the failures since the last line, so a task failing on
    /// every tick does not flood the log. Used under the lock of whichever scheduler runs the task.
    /// </summary>
    internal sealed class TaskFailureLog
    {
        private const double LineSeconds = 1;

        private readonly string task;
        private double lineTime;
        private int unreported;
        private string lastMessage;

        private TaskFailureLog(string task) => this.task = task;

        /// <summary>Logs a failure of <paramref name="description"/>'s callback, making its log on the first one.</summary>
        public static void Report(ref TaskFailureLog log, string description, Exception failure)
        {
            if (log == null)
            {
                log = new TaskFailureLog(description) { lineTime = Now() };
                EngineLog.Exception(failure);
                return;
            }
            log.unreported++;
            log.lastMessage = failure.Message;
            if (Now() - log.lineTime >= LineSeconds) log.WriteCount();
        }

        /// <summary>A run went well: the failures not yet reported are written now rather than never.</summary>
        public static void Recovered(ref TaskFailureLog log)
        {
            if (log == null) return;
            if (log.unreported > 0) log.WriteCount();
            log = null;
        }

        private void WriteCount()
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
                "Task '{0}' failed {1} more times since the last report: {2}", task, unreported, lastMessage));
            unreported = 0;
            lineTime = Now();
        }

        private static double Now() => Clock.RealTimeSinceStartup;
    }
}

using System.Diagnostics;
using Engine;

namespace NFramework
{
    /// <summary>Measures how long a piece of code takes, once or summed over many executions.</summary>
    public static class StopwatchTool
    {
        /// <summary>Runs the call (none is allowed) once and returns the time it took.</summary>
        public static TimeSpan GetTime(Action call)
        {
            var watch = Stopwatch.StartNew();
            call?.Invoke();
            watch.Stop();
            return watch.Elapsed;
        }

        /// <summary>Runs the call <paramref name="executionNumber"/> times and logs the summed time in seconds.</summary>
        public static void PrintTime(Action call, int executionNumber)
        {
            if (executionNumber <= 0)
            {
                NLog.LogWarning("Stopwatch性能测试失败！执行次数应为正整数。");
                return;
            }
            double totalMs = 0;
            for (int i = 0; i < executionNumber; i++) totalMs += GetTime(call).TotalMilliseconds;
            NLog.Log(string.Format("执行这段代码{0}次所需的时间是{1}秒", executionNumber, totalMs / 1000), Color.Yellow);
        }
    }
}

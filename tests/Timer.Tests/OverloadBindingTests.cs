using Engine;
using NFramework;

namespace Timer.Tests;

/// <summary>
/// Which <c>AddTask</c> overload each way of writing the callback binds to: the compiler's choice decides
/// the behaviour, so it is shown here by behaviour. (The units of <c>NTask.AddTask</c>, an int in
/// milliseconds and a float in seconds, are shown through its one system timer in NTaskTests.)
/// </summary>
public class OverloadBindingTests
{
    public sealed class Counter
    {
        public int Runs;

        public void Count(BaseTask _) => Runs++;

        public void Bump() => Runs++;
    }

    // The form as written, the task it makes, whether its value becomes the next delay.
    public static TheoryData<string, Func<Counter, MTask>, bool> Forms => new()
    {
        { "_ => c.Runs++", c => MTask.AddTask(100, "x", _ => c.Runs++, -1), true },
        { "_ => Interlocked.Increment(ref c.Runs)", c => MTask.AddTask(100, "x", _ => Interlocked.Increment(ref c.Runs), -1), true },
        { "_ => { c.Runs++; return 250; }", c => MTask.AddTask(100, "x", _ => { c.Runs++; return 250; }, -1), true },
        { "_ => { c.Runs++; }", c => MTask.AddTask(100, "x", _ => { c.Runs++; }, -1), false },
        { "_ => c.Bump() (a method returning nothing)", c => MTask.AddTask(100, "x", _ => c.Bump(), -1), false },
        { "c.Count (a method group)", c => MTask.AddTask(100, "x", c.Count, -1), false },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void AnExpressionWithAValueBindsToTheDelayReturningOverload(string form, Func<Counter, MTask> add, bool delayReturning)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05 };
        var counter = new Counter();
        var task = add(counter);
        task.Start();

        host.Advance(0.1);

        Assert.True(counter.Runs == 1, $"{form}: ran {counter.Runs} times by 100 ms");
        Assert.True(delayReturning == (task.delay != 100), $"{form}: the delay after the first run is {task.delay} ms");
        MTask.RemoveTask(task);
    }
}

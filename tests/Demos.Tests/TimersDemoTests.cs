using Engine;

namespace Demos.Tests;

/// <summary>The timer demonstration counts what its labels say.</summary>
public class TimersDemoTests
{
    [Fact]
    public void TheTaskLabelledEvery100MsRunsTenTimesASecond()
    {
        using var run = new DemoRun("DemoTimers");
        run.Host.Advance(3.1);
        run.Host.RunFrames(1);

        string line = Stage.FindAllActive<Text>().Single(t => t.Entity.Name == "Text_MTask").Content;
        int runs = int.Parse(line[(line.LastIndexOf(':') + 1)..]);
        // A callback bound to the delay-returning overload made its count the next delay: 70 runs by now.
        Assert.InRange(runs, 30, 31);
    }
}

/*
 * Checks that StopwatchTool runs an action the requested number of times and logs one line, or
 * only a warning when the count is not positive.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using NFramework;

namespace Timer.Tests;

public class StopwatchToolTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ANonPositiveCountWarnsAndMeasuresNothing(int count)
    {
        using var log = new LogCapture();
        int calls = 0;

        StopwatchTool.PrintTime(() => calls++, count);

        Assert.Equal(0, calls);
        Assert.Equal(new[] { ("Stopwatch性能测试失败！执行次数应为正整数。", LogKind.Warning) }, log.Entries);
    }

    [Fact]
    public void ManyExecutionsAreSummedIntoOneLineInTheEnginesYellowInSeconds()
    {
        using var log = new LogCapture();
        int calls = 0;

        StopwatchTool.PrintTime(() => calls++, 10000);

        Assert.Equal(10000, calls);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogKind.Log, entry.Kind);
        // The message is matched whole, including colour and count; only the measured time is left
        // open.
        var match = Regex.Match(entry.Message, "^<color=#FFEB04>执行这段代码10000次所需的时间是(.+)秒</color>$");
        Assert.True(match.Success, entry.Message);
        // Parsed with the current culture, whose decimal separator may be a comma.
        Assert.True(double.Parse(match.Groups[1].Value, CultureInfo.CurrentCulture) >= 0);
    }

    [Fact]
    public void TimingNothingIsAllowed()
    {
        // A null action is accepted and still gives a time.
        Assert.True(StopwatchTool.GetTime(null) >= TimeSpan.Zero);
    }
}

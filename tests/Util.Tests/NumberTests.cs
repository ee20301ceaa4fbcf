/*
 * Checks the small number helpers of Utility, namely clamping, chance rolls and the conversion of
 * fixed frames to seconds, without opening a host.
 */
using NFramework;

namespace Util.Tests;

public class NumberTests
{
    [Theory]
    [InlineData(15, 1, 10, 10)]
    [InlineData(0, 1, 10, 1)]
    [InlineData(5, 1, 10, 5)]
    [InlineData(long.MinValue, -3, 3, -3)]
    public void ClampLongKeepsTheValueInRange(long value, long min, long max, long expected)
    {
        Assert.Equal(expected, Utility.ClampLong(value, min, max));
    }

    [Fact]
    public void RollIsAlwaysTrueFromOneAndNeverBelowZero()
    {
        var draws = Enumerable.Range(0, 2000).ToArray();
        Assert.All(draws, _ => Assert.True(Utility.Roll(1f)));
        Assert.All(draws, _ => Assert.True(Utility.Roll(3f)));
        Assert.All(draws, _ => Assert.False(Utility.Roll(-0.01f)));
        // About 1000 hits are expected with a standard deviation of about 22, so a margin of 200
        // makes a chance failure practically impossible.
        int hits = draws.Count(_ => Utility.Roll(0.5f));
        Assert.InRange(hits, 800, 1200);
    }

    [Fact]
    public void FixedFramesAreCountedInFixedSteps()
    {
        // Fifty frames make one second, so a fixed step is 0.02 s.
        Assert.Equal(1f, Utility.GetTimeByFixedFrame(50), 5);
        Assert.Equal(0f, Utility.GetTimeByFixedFrame(0));
    }
}

/*
 * Tests the time functions of Tools against a clock that stands still. At puts a FixedClock into
 * the static Tools.Clock, runs one read and puts the saved clock back, so expected values can be
 * exact. Because that clock is shared, the class has a collection of its own; the last test uses
 * the clock already in place.
 */
using System.Globalization;
using NFramework;

namespace Framework.Tests;

[Collection(ClockCollection.Name)]
public class ToolsClockTests
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        /// <summary>
        /// Local time equals UTC here, so the formatted hour does not depend on the machine's time
        /// zone.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// The read must finish before it returns: work deferred past this call would see the restored
    /// clock.
    /// </summary>
    private static T At<T>(DateTimeOffset now, Func<T> read)
    {
        var saved = Tools.Clock;
        Tools.Clock = new FixedClock(now);
        try { return read(); }
        finally { Tools.Clock = saved; }
    }

    /// <summary>
    /// A millisecond is 10,000 ticks, so 25001 ticks are 2.5001 ms, just past the half, and round
    /// up to 3.
    /// </summary>
    [Theory]
    [InlineData(4000, 0)]    // 0.4 ms
    [InlineData(6000, 1)]    // 0.6 ms
    [InlineData(5000, 0)]    // 0.5 ms: half goes to the even 0
    [InlineData(15000, 2)]   // 1.5 ms: half goes to the even 2
    [InlineData(25000, 2)]   // 2.5 ms
    [InlineData(25001, 3)]
    public void MillisecondsRoundToNearestHalvesToEven(long ticks, long expected)
    {
        Assert.Equal(expected, At(new DateTimeOffset(DateTime.UnixEpoch.AddTicks(ticks)), Tools.GetTimeStampMilliseconds));
    }

    [Fact]
    public void PresentDayStampAndItsText()
    {
        var now = new DateTimeOffset(2026, 12, 17, 7, 2, 1, TimeSpan.Zero).AddTicks(1_234_5678); // +1234.5678 ms
        // The first number is the Unix time of 07:02:01 in milliseconds; 1234.5678 rounds to 1235.
        long expectedMs = 1797490921000 + 1235;
        Assert.Equal(expectedMs, At(now, Tools.GetTimeStampMilliseconds));

        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("1797490922234.57", At(now, Tools.GetTimeStampMillisecondsToString));
            // Taking 7,345,678 ticks off leaves 5,000,000, exactly 500 ms, and a whole number is
            // written without decimals.
            Assert.Equal("1797490921500", At(now.AddTicks(-7_345_678), Tools.GetTimeStampMillisecondsToString));
            // The text follows the current culture, so German settings turn the decimal point into
            // a comma.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1797490922234,57", At(now, Tools.GetTimeStampMillisecondsToString));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void LocalTimeInTheChinesePattern()
    {
        var now = new DateTimeOffset(2026, 3, 5, 7, 8, 9, TimeSpan.Zero);
        Assert.Equal("2026年03月05日  07:08:09", At(now, Tools.getCurrentTimeEx));
    }

    [Fact]
    public void RealClockIsNearTheSystemTime()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long stamp = Tools.GetTimeStampMilliseconds();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The stamp rounds to the nearest millisecond while ToUnixTimeMilliseconds cuts off: at
        // 10.6 ms they give 11 and 10, hence the extra 1.
        Assert.InRange(stamp, before, after + 1);
    }
}

[CollectionDefinition(Name)]
public sealed class ClockCollection
{
    public const string Name = "tools clock";
}

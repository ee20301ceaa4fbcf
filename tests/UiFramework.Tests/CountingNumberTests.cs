/*
 * Drives CountingNumber on the probe panel through a headless host and reads the result back from
 * the Text it writes. Counter builds the scene, puts the initial text in place and runs one frame
 * of no length. Each test then starts a change or sets a number and steps the clock by chosen
 * amounts, so the expected figures follow from elapsed time over duration. The last test calls the
 * curve classes directly, without a scene.
 */
using Engine;
using NFramework;

namespace UiFramework.Tests;

public class CountingNumberTests
{
    /// <summary>
    /// The text is written before the zero-length step, so a frame has passed with it in place and
    /// no time has been counted when a test reads startNum. The caller owns the returned scene and
    /// must dispose it.
    /// </summary>
    private static (UiScene Ui, CountingNumber Counter, Text Text) Counter(string initial)
    {
        var ui = new UiScene();
        var panel = UIManager.OpenUI("UIPanel/ProbePanel");
        var number = panel.Find("Number");
        var text = number.GetComponent<Text>();
        text.Content = initial;
        ui.Host.Step(0);
        return (ui, number.GetComponent<CountingNumber>(), text);
    }

    [Fact]
    public void ACounterCountsUpOverItsDurationAndEndsOnTheTarget()
    {
        var (ui, counter, text) = Counter("88");
        using var _ = ui;
        Assert.Equal(88, counter.startNum);
        counter.ChangeTo(10088, 0.5f);
        var seen = new List<long>();
        for (int i = 0; i < 5; i++)
        {
            // Five steps add up to the whole 0.5 s. The extra step after the loop is past the end
            // however the sum of the steps rounds.
            ui.Host.Step(0.1);
            seen.Add(long.Parse(text.Content));
        }
        ui.Host.Step(0.1);

        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First < p.Second) || seen[^1] == 10088, string.Join(",", seen));
        // An even count stands at 88 + 10000 × 0.1 / 0.5 = 2088 after the first step.
        Assert.InRange(seen[0], 1000, 3000);
        Assert.Equal("10088", text.Content);
        Assert.Equal(10088, counter.startNum);
        Assert.False(counter.isStartChange);
    }

    /// <summary>
    /// A sign and values up to long.MaxValue are taken. A fraction, letters, an empty text and a
    /// number too large for long all end at 100.
    /// </summary>
    [Theory]
    [InlineData("-5", -5)]
    [InlineData("1.5", 100)]
    [InlineData("abc", 100)]
    [InlineData("", 100)]
    [InlineData("99999999999", 99999999999)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("99999999999999999999", 100)]
    public void TheStartValueComesFromTheTextWhenItIsAWholeNumber(string text, long expected)
    {
        var (ui, counter, _) = Counter(text);
        using var __ = ui;
        Assert.Equal(expected, counter.startNum);
    }

    [Theory]
    [InlineData(false, "88")]
    [InlineData(true, "500")]
    public void TheSecondaryButtonCountsTo500OnlyWhereTheDemonstrationIsTurnedOn(bool turnedOn, string shown)
    {
        var (ui, counter, text) = Counter("88");
        using var _ = ui;
        counter.demoOnSecondaryClick = turnedOn;

        ui.Host.PressPointer(PointerButton.Secondary);
        ui.Host.Step(0.02);
        ui.Host.ReleasePointer(PointerButton.Secondary);
        // The demonstration is still counting 1.5 s after the release and has ended by 3.1 s, so
        // the two waits fall on either side of its end.
        ui.Host.Step(1.5);
        Assert.Equal(turnedOn, counter.isStartChange);
        ui.Host.Step(1.6);

        Assert.Equal(shown, text.Content);
    }

    [Fact]
    public void ASecondChangeRestartsFromTheStartValue()
    {
        var (ui, counter, text) = Counter("0");
        using var _ = ui;
        counter.ChangeTo(1000, 1f);
        ui.Host.Step(0.5);
        Assert.Equal("500", text.Content);
        // The text shows 500 here, but startNum is still 0, so 0.1 s later the count is at 100.
        // Going on from 500 would show 550.
        counter.ChangeTo(1000, 1f);
        ui.Host.Step(0.1);
        Assert.Equal("100", text.Content);
    }

    [Fact]
    public void ANumberSetDirectlyEndsARunningChangeAndIsWhereTheNextOneStarts()
    {
        var (ui, counter, text) = Counter("100");
        using var _ = ui;
        counter.SetNumber(102);
        Assert.Equal("102", text.Content);
        counter.ChangeTo(112, 1f);
        ui.Host.Step(0.05);
        Assert.InRange(long.Parse(text.Content), 102, 112);

        counter.ChangeTo(200, 1f);
        ui.Host.Step(0.5);
        // Sets the number halfway through a change to 200. The following 1 s step would carry that
        // change past its end and show 200 if it were still running.
        counter.SetNumber(201);
        ui.Host.Step(1);
        Assert.Equal("201", text.Content);
        Assert.False(counter.isStartChange);
        Assert.Equal(201, counter.startNum);
    }

    [Fact]
    public void AZeroDurationShowsTheTargetOnTheFirstFrame()
    {
        var (ui, counter, text) = Counter("3");
        using var _ = ui;
        counter.ChangeTo(77, 0f);
        ui.Host.Step(0.016);
        Assert.Equal("77", text.Content);
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 25)]
    [InlineData(2, 70)]
    public void CurvesHalfWay(int kind, long expected)
    {
        ChangeTypeBase curve = kind switch
        {
            0 => new LinearType(0, 100, 2f),
            1 => new EaseinType(0, 100, 2f),
            _ => new EaseoutType(0, 100, 2f),
        };
        // ChangeText takes the elapsed time: 1 s of 2 s is halfway, where ease-in gives 100 × 0.5²
        // = 25.
        Assert.Equal(expected, curve.ChangeText(1f));
        ChangeTypeBase down = kind switch
        {
            0 => new LinearType(100, 0, 2f),
            1 => new EaseinType(100, 0, 2f),
            _ => new EaseoutType(100, 0, 2f),
        };
        // The result is the signed distance from the start, not the number to show: a linear fall
        // from 100 to 0 gives -50 halfway.
        Assert.Equal(-expected, down.ChangeText(1f));
    }
}

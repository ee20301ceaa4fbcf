/*
 * Covers the text helpers of Utility: times, number lists, positions, loose conversions and the
 * pair Serialize and Parse. They work on plain values, so no host is opened. The one piece of
 * shared state is the current culture, which a single test changes and puts back.
 */
using System.Globalization;
using System.Numerics;
using NFramework;

namespace Util.Tests;

public class TextTests
{
    /// <summary>
    /// The length counts fields from the seconds leftwards, and 0 gives all three, like 3. Two
    /// digits are a minimum: 360000 / 3600 gives the hours as 100.
    /// </summary>
    [Theory]
    [InlineData(3661, 3, "01:01:01")]
    [InlineData(59, 2, "00:59")]
    [InlineData(5, 1, "05")]
    [InlineData(360000, 3, "100:00:00")]
    [InlineData(7205, 2, "00:05")] // hours are not shown, nor folded into the minutes
    [InlineData(7205, 0, "02:00:05")]
    [InlineData(600, 1, "00")]
    public void FormatTimeGivesTwoDigitsAPieceInTheAskedLength(int sec, int length, string expected)
    {
        Assert.Equal(expected, Utility.FormatTime(sec, length));
    }

    [Fact]
    public void TimeTextIsReadAsHoursMinutesAndSeconds()
    {
        // 1 * 3600 + 2 * 60 + 3 = 3723.
        Assert.Equal(3723, Utility.GetSecTimeByString("1:02:03", ":"));
        // A lone "0" is accepted without separators, while two fields, as in "1:02" below, are
        // refused.
        Assert.Equal(0, Utility.GetSecTimeByString("0", ":"));
        // 3,600,000,000 is beyond the range of int, so the sum has to be worked out in long.
        Assert.Equal(1_000_000L * 3600, Utility.GetSecTimeByString("1000000:0:0", ":"));
        Assert.Throws<FormatException>(() => Utility.GetSecTimeByString("1:02", ":"));
        Assert.Throws<FormatException>(() => Utility.GetSecTimeByString("a:b:c", ":"));
    }

    [Fact]
    public void NumberListsSplitAtEveryGivenCharacterAndSkipEmptyPieces()
    {
        // The second argument is a set of single characters and not one separator string, so both
        // the commas and the semicolon split.
        Assert.Equal(new[] { 1, 2, 3 }, Utility.GetListByString("1,,2;3", ",;"));
        Assert.Equal(new[] { -4, 50 }, Utility.GetListByString("|-4|50|", "|"));
        Assert.Empty(Utility.GetListByString(",,", ","));
        Assert.Throws<FormatException>(() => Utility.GetListByString("1,x", ","));
    }

    [Fact]
    public void PositionsAreReadFromCommaSeparatedFloats()
    {
        Assert.Equal(new Vector3(1.5f, -2f, 3f), Utility.GetPosV3("1.5,-2,3"));
        // Surplus parts are dropped: the 9 here, and the 4 in the next line, where GetPosV4
        // returns a Vector3. Too few parts throw.
        Assert.Equal(new Vector2(0.25f, 4f), Utility.GetPosV2("0.25,4,9"));
        Assert.Equal(new Vector3(1f, 2f, 3f), Utility.GetPosV4("1,2,3,4"));
        Assert.Throws<FormatException>(() => Utility.GetPosV3("1,2"));
        Assert.Throws<FormatException>(() => Utility.GetPosV2("1"));
        // An empty piece is an error here, whereas GetListByString skips it.
        Assert.Throws<FormatException>(() => Utility.GetPosV3("1,,3"));
    }

    [Fact]
    public void ConversionsGiveNeutralValuesForNoneAndRoundHalvesToEven()
    {
        Assert.Equal("", Utility.CTString(null));
        Assert.Equal(0, Utility.CTInt(null));
        Assert.Equal(0L, Utility.CTLong(null));
        Assert.Equal(0f, Utility.CTFloat(null));
        Assert.Equal(0d, Utility.CTDouble(null));
        Assert.False(Utility.CTBoolean(null));

        // A half goes to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4; rounding away
        // from zero would give 3 for the first.
        Assert.Equal(2, Utility.CTInt(2.5));
        Assert.Equal(4, Utility.CTInt(3.5));
        Assert.Equal(-2L, Utility.CTLong(-2.5f));
        Assert.Equal(12, Utility.CTInt("12"));
        Assert.Equal(7L, Utility.CTLong(7u));
        Assert.True(Utility.CTBoolean("True"));
        Assert.True(Utility.CTBoolean(3));
        Assert.Equal("15", Utility.CTString(15));
        Assert.Throws<FormatException>(() => Utility.CTInt("twelve"));
    }

    [Fact]
    public void ConversionsReadTextInTheCurrentCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // German writes decimals with a comma, so "1,5" is one and a half. Code that needs the
            // same result on every machine must not rely on these conversions for such text.
            Assert.Equal(1.5f, Utility.CTFloat("1,5"));
            Assert.Equal(2.25d, Utility.CTDouble("2,25"));
            Assert.Equal("0,5", Utility.CTString(0.5));
        }
        finally
        {
            // Restored in finally, so that a failed assertion does not leave later code on this
            // thread with German number formats.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("hello, world")]
    [InlineData("膜拜成功！财运值+{0}!")]
    [InlineData("a text longer than the fourteen bytes of the table, so that it wraps round")]
    public void ParseUndoesSerialize(string text)
    {
        string scrambled = Utility.Serialize(text);
        Assert.Equal(text, Utility.Parse(scrambled));
        // Differing from the plain Base64 of the same UTF-8 bytes shows that Serialize alters the
        // bytes and does not merely encode them.
        if (text.Length > 0) Assert.NotEqual(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text)), scrambled);
    }

    [Fact]
    public void SerializeOfNothingIsNothingAndParseRefusesWhatIsNotBase64()
    {
        Assert.Equal("", Utility.Serialize(""));
        // The exclamation mark is not part of the Base64 alphabet.
        Assert.Throws<FormatException>(() => Utility.Parse("not base64!"));
    }
}

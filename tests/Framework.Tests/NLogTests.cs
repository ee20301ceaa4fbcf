/*
 * Checks which NLog calls reach the engine log at each level, and what text they write there.
 * Cases that write go through Run, which hands the write action a fresh marker, sets the static
 * NLog.Level for that one action and returns what LogCapture collected. The level is shared by the
 * whole process, so the class belongs to a named collection, whose classes xUnit does not run side
 * by side.
 */
using Engine;
using NFramework;

namespace Framework.Tests;

[Collection(NLogCollection.Name)]
public class NLogTests
{
    private static IReadOnlyList<(string Message, LogKind Kind)> Run(LogLevel level, Action<string> write)
    {
        // The "N" format gives 32 hex digits without dashes; the colour pattern and the
        // Substring(33) below count on that length.
        string marker = Guid.NewGuid().ToString("N");
        var saved = NLog.Level;
        using var log = new LogCapture(marker);
        NLog.Level = level;
        // The level goes back even when the action throws; otherwise later tests,
        // LevelStartsAtNormal among them, would see the wrong one.
        try { write(marker); }
        finally { NLog.Level = saved; }
        return log.Entries;
    }

    public static TheoryData<string, LogLevel, LogKind?> Thresholds()
    {
        var data = new TheoryData<string, LogLevel, LogKind?>();
        var calls = new (string Call, LogLevel Needs, LogKind Kind)[]
        {
            ("Log", LogLevel.Normal, LogKind.Log),
            ("LogColor", LogLevel.Normal, LogKind.Log),
            ("LogInfo", LogLevel.Normal, LogKind.Log),
            ("LogWarning", LogLevel.Warning, LogKind.Warning),
            ("Warning", LogLevel.Warning, LogKind.Warning),
            ("LogError", LogLevel.Error, LogKind.Error),
            ("Error", LogLevel.Error, LogKind.Error),
            ("LogException", LogLevel.Exception, LogKind.Exception),
        };
        // Crosses each call with each level. The comparison relies on the numeric order of
        // LogLevel: LogError at level Error expects one Error entry, since equal counts as
        // reached, while a level below Error expects null, meaning no entry.
        foreach (var (call, needs, kind) in calls)
            foreach (LogLevel level in Enum.GetValues<LogLevel>())
                data.Add(call, level, level >= needs ? kind : null);
        return data;
    }

    /// <summary>
    /// The names must match the table in Thresholds. There is no default case, so an unknown name
    /// writes nothing and its rows that expect an entry fail.
    /// </summary>
    private static void Call(string call, string marker)
    {
        switch (call)
        {
            case "Log": NLog.Log(marker); break;
            case "LogColor": NLog.Log(marker, new Color(0, 1, 0)); break;
            case "LogInfo": NLog.LogInfo(marker + " {0}", 1); break;
            case "LogWarning": NLog.LogWarning(marker); break;
            case "Warning": NLog.Warning(marker + " {0}", 1); break;
            case "LogError": NLog.LogError(marker); break;
            case "Error": NLog.Error(marker + " {0}", 1); break;
            case "LogException": NLog.LogException(new InvalidOperationException(marker)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void EachCallWritesOnlyAtOrAboveItsThreshold(string call, LogLevel level, LogKind? expected)
    {
        var entries = Run(level, marker => Call(call, marker));
        if (expected == null) Assert.Empty(entries);
        else Assert.Equal(expected, Assert.Single(entries).Kind);
    }

    [Fact]
    public void LevelStartsAtNormal()
    {
        // Nothing in this test assembly changes the level outside a restoring helper.
        Assert.Equal(LogLevel.Normal, NLog.Level);
    }

    /// <summary>
    /// Channels are clamped to 0..1, scaled by 255 and rounded: 0.5 gives 127.5 and so 80, 0.0039
    /// gives 0.99 and so 01, 2 gives FF and -1 gives 00. Alpha varies but never shows in the
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.3f, "FF0000")]
    [InlineData(0f, 1f, 0f, 1f, "00FF00")]
    [InlineData(0f, 0f, 1f, 0f, "0000FF")]
    [InlineData(0.5f, 0.2f, 1f, 1f, "8033FF")]
    [InlineData(2f, -1f, 0.0039f, 1f, "FF0001")]
    public void ColourMarkupCarriesRgbDigits(float r, float g, float b, float a, string hex)
    {
        // The colour picks an overload and is not a format argument, so "{0}" must come out
        // unchanged.
        var entries = Run(LogLevel.Normal, marker => NLog.Log(marker + " {0}", new Color(r, g, b, a)));
        string message = Assert.Single(entries).Message;
        Assert.Matches("^<color=#" + hex + ">[0-9a-f]{32} \\{0\\}</color>$", message);
    }

    [Fact]
    public void FormattingOnlyWithArguments()
    {
        var entries = Run(LogLevel.Max, marker =>
        {
            NLog.LogInfo(marker + " keeps {0} and {1}");
            NLog.LogInfo(marker + " coins {0} of {1}", 38, "铜板");
            NLog.Warning(marker + " w {0}", 7);
            NLog.LogWarning(marker + " {braces}");
            NLog.Error(marker + " e {1}{0}", "a", "b");
            // A null message must neither throw nor add to the five texts expected below.
            NLog.Log(null);
        });
        // Cuts off the 32 marker digits and the space after them.
        string[] texts = entries.Select(e => e.Message.Substring(33)).ToArray();
        Assert.Equal(["keeps {0} and {1}", "coins 38 of 铜板", "w 7", "{braces}", "e ba"], texts);
    }

    [Fact]
    public void ExceptionEntryIsTheExceptionItself()
    {
        var entries = Run(LogLevel.Exception, marker =>
        {
            try { throw new InvalidOperationException(marker); }
            catch (Exception e) { NLog.LogException(e); }
        });
        var entry = Assert.Single(entries);
        Assert.Equal(LogKind.Exception, entry.Kind);
        // The text opens with the full type name and a colon, as Exception.ToString() writes it.
        Assert.StartsWith("System.InvalidOperationException: ", entry.Message);
    }
}

[CollectionDefinition(Name)]
public sealed class NLogCollection
{
    public const string Name = "nlog level";
}

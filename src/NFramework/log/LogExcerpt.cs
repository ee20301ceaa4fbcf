namespace NFramework;

/// <summary>
/// The start of a text that goes into a log line: a broken file or response may be megabytes long, and a
/// log line that echoes it whole floods the console and the log file.
/// </summary>
public static class LogExcerpt
{
    /// <summary>Characters of a text a log line carries at most.</summary>
    public const int MaxChars = 200;

    /// <summary>
    /// <paramref name="text"/> itself when it is at most <see cref="MaxChars"/> characters long; otherwise its
    /// first <see cref="MaxChars"/> characters followed by how long the whole text was. Null counts as "".
    /// </summary>
    public static string Of(string text)
    {
        text ??= "";
        if (text.Length <= MaxChars) return text;
        int cut = char.IsHighSurrogate(text[MaxChars - 1]) ? MaxChars - 1 : MaxChars;
        return text[..cut] + $"…({text.Length} characters)";
    }
}

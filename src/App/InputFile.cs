using System.Text;

namespace App;

/// <summary>
/// The files named on the command line (settings, script): read only when each is a regular file of a
/// sane size, so that a named pipe, a device or a folder is refused at once instead of blocking the start
/// or reading without end.
/// </summary>
internal static class InputFile
{
    /// <summary>Far larger than any settings file or script.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>The file's text; <see cref="IOException"/> naming <paramref name="what"/>, the path and the reason otherwise.</summary>
    public static string Read(string what, string path)
    {
        try
        {
            string text = Encoding.UTF8.GetString(SaveFileBytes.Read(path, MaxBytes));
            // An editor's byte-order mark is no part of the first line.
            return text.StartsWith('\uFEFF') ? text[1..] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The reader's own faults read on from the name ("is not a regular file"); the system's do not.
            string reason = e.Message.StartsWith("is ", StringComparison.Ordinal) ? e.Message : "cannot be read: " + e.Message;
            throw new IOException($"{what} '{Path.GetFullPath(path)}' {reason}", e);
        }
    }
}

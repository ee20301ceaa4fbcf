using System.Globalization;
using System.Text;
using NFramework;

/// <summary>The two forms of a save file's text.</summary>
internal enum SaveForm
{
    /// <summary>Compact JSON.</summary>
    Plain,

    /// <summary>Base64 cipher text of the JSON.</summary>
    Enciphered,
}

/// <summary>
/// The save file of the player record: its text in either form, a reader that refuses damaged records,
/// and a writer that replaces a file in one step so that a process killed at any moment leaves it whole.
/// </summary>
internal static class PlayerDataFile
{
    /// <summary>Name of the save file in the persistent data folder.</summary>
    public const string FileName = "PlayerData.json";

    /// <summary>Appended to the save file's name for the save as it was when the session started.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Appended to a file's name while its new content is being written.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Largest file read as a save; a record is a few hundred bytes.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The file's text: compact JSON, or its Base64 cipher text when <paramref name="encrypt"/>.</summary>
    public static string ToText(PlayerData data, bool encrypt)
    {
        string json = data.ToJson();
        return encrypt ? Tools.EncryptString(json) : json;
    }

    /// <summary>UTF-8 without a byte-order mark, as the file holds it.</summary>
    public static byte[] Bytes(string text) => utf8.GetBytes(text);

    /// <summary>The file's bytes as text; a byte-order mark that an editor put in front is dropped.</summary>
    public static string Text(byte[] bytes) => utf8.GetString(WithoutMark(bytes));

    /// <summary>Cipher text begins with a Base64 character; JSON (and anything else) does not.</summary>
    public static SaveForm FormOf(string text)
    {
        var start = text.AsSpan().TrimStart();
        return start.Length > 0 && IsBase64Start(start[0]) ? SaveForm.Enciphered : SaveForm.Plain;
    }

    /// <summary>As <see cref="FormOf(string)"/>, on the file's bytes.</summary>
    public static SaveForm FormOf(ReadOnlySpan<byte> bytes)
    {
        var start = WithoutMark(bytes).TrimStart(" \t\r\n\v\f"u8);
        return start.Length > 0 && IsBase64Start((char)start[0]) ? SaveForm.Enciphered : SaveForm.Plain;
    }

    private static bool IsBase64Start(char c) => char.IsAsciiLetterOrDigit(c) || c is '+' or '/';

    private static ReadOnlySpan<byte> WithoutMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>
    /// Reads a save file's bytes, in whichever form they are, into a record; null with the fault when it is
    /// not a whole record (bad JSON, a cipher text that does not decipher, a list or an entry's id or count
    /// missing, coins or fortune that are not unsigned decimal text within the signed 64-bit range). Plain
    /// JSON is read from the bytes as they are, in one pass.
    /// </summary>
    public static PlayerData Parse(byte[] bytes, out string fault)
    {
        if (FormOf(bytes) == SaveForm.Plain) return PlayerRecordReader.Read(WithoutMark(bytes), out fault);
        string json;
        try
        {
            json = Tools.DecryptString(Text(bytes));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            fault = "does not decipher: " + e.Message;
            return null;
        }
        return PlayerRecordReader.Read(utf8.GetBytes(json), out fault);
    }

    /// <summary>As <see cref="Parse(byte[], out string)"/>, on the file's text.</summary>
    public static PlayerData Parse(string text, out string fault) => Parse(Bytes(text), out fault);

    /// <summary>Reads the file at <paramref name="path"/>; null with the fault when it is not a whole record.</summary>
    public static PlayerData Read(string path, out string fault) =>
        Parse(SaveFileBytes.Read(path, MaxBytes), out fault);

    /// <summary>
    /// Makes <paramref name="bytes"/> the content of <paramref name="path"/>: written into a temporary file in
    /// the same folder, flushed to the disk, which then takes the old file's place in one step.
    /// </summary>
    /// <exception cref="SaveWriteException">The file named in it could not be written or replaced.</exception>
    public static void Replace(string path, byte[] bytes)
    {
        string temp = path + TempSuffix;
        string step = temp;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            step = path;
            // A rename over the old file is atomic, so readers see either the old or the new content.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new SaveWriteException(step, e);
        }
    }

    /// <summary>Renames a file that cannot be read to a name carrying the time stamp, and returns the new path.</summary>
    public static string MoveAside(string path, DateTimeOffset when)
    {
        string stamped = path + ".corrupt-" + when.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = stamped;
        for (int n = 1; Names(target); n++) target = stamped + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>Whether the path names anything, a dangling link included.</summary>
    public static bool Names(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget != null || Directory.Exists(path);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

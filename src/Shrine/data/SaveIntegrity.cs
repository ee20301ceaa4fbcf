using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The integrity list kept beside the save: the SHA-256 digests of the files that may stand as the save or
/// its backup. A damaged cipher text can still decipher into a record that looks whole (a digit changed, a
/// block of the bag turned into other text); the record check catches nearly all of those, and a file the
/// list does not name is said so in the log. The list never decides alone: an enciphered file
/// that deciphers into a whole record is read even when its digest is not listed (a save copied back by
/// hand, or written by an older build beside a newer list), and the list is written anew with it.
/// The list names the new save, the one it replaces and the backup, and is replaced before the save is:
/// a process killed between the two steps leaves a save whose digest is still listed. With no list at all
/// the save was written before lists were kept, and it is read as it is.
/// </summary>
internal static class SaveIntegrity
{
    /// <summary>Appended to the save file's name for the list.</summary>
    public const string Suffix = ".sha256";

    /// <summary>The digest of <paramref name="bytes"/> as 64 lower-case hexadecimal digits.</summary>
    public static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The listed digests; null when there is no list, or when the list itself is damaged (with <paramref name="fault"/>).</summary>
    public static HashSet<string> Read(string listPath, out string fault)
    {
        fault = null;
        if (!File.Exists(listPath)) return null;
        string[] lines;
        try
        {
            lines = Encoding.ASCII.GetString(SaveFileBytes.Read(listPath, 4096)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
            return null;
        }
        if (lines.Length == 0 || lines.Any(l => l.Length != 64 || !l.All(Uri.IsHexDigit)))
        {
            fault = "is not a list of digests";
            return null;
        }
        return new HashSet<string>(lines, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The list's text: one digest a line, none repeated, nulls left out.</summary>
    public static byte[] Text(params string[] digests) =>
        Encoding.ASCII.GetBytes(string.Concat(digests.Where(d => d != null).Distinct().Select(d => d + "\n")));
}

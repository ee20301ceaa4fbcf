using System.Globalization;
using System.Text;
using NFramework;

/// <summary>
/// The save file of the player record: its text, a reader that refuses damaged records, and a writer
/// that replaces the file in one step so that a process killed at any moment leaves a whole record.
/// </summary>
internal static class PlayerDataFile
{
    /// <summary>Name of the save file in the persistent data folder.</summary>
    public const string FileName = "PlayerData.json";

    /// <summary>Appended to the save file's name for the previous good record.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Appended to the save file's name while the new record is being written.</summary>
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The file's text: compact JSON, or its Base64 cipher text when <paramref name="encrypt"/>.</summary>
    public static string ToText(PlayerData data, bool encrypt)
    {
        string json = data.ToJson();
        return encrypt ? Tools.EncryptString(json) : json;
    }

    /// <summary>
    /// Reads a save file's text into a record, or null with the fault when the text is not a usable
    /// record (bad JSON, a cipher text that does not decipher, coins or fortune that are not unsigned
    /// decimal text within the signed 64-bit range). Missing lists come back empty.
    /// </summary>
    public static PlayerData Parse(string text, bool encrypted, out string fault)
    {
        if (encrypted)
        {
            try
            {
                text = Tools.DecryptString(text);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or System.Security.Cryptography.CryptographicException)
            {
                fault = "does not decipher: " + e.Message;
                return null;
            }
        }
        var data = CommonExtend.ToObj<PlayerData>(text, out string error);
        if (data == null)
        {
            fault = error != null ? "is not readable JSON: " + error : "holds no record";
            return null;
        }
        if (!IsAmount(data.tongban))
        {
            fault = $"holds coins '{data.tongban}', which are not an unsigned decimal number within the signed 64-bit range";
            return null;
        }
        if (!IsAmount(data.caifuzhi))
        {
            fault = $"holds fortune '{data.caifuzhi}', which is not an unsigned decimal number within the signed 64-bit range";
            return null;
        }
        data.bagItems ??= new List<BagDataItem>();
        data.faQiItems ??= new List<FaQiDataItem>();
        data.bagItems.RemoveAll(item => item == null);
        data.faQiItems.RemoveAll(item => item == null);
        fault = null;
        return data;
    }

    /// <summary>Digits only, at most the signed 64-bit maximum.</summary>
    public static bool IsAmount(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value) && value <= long.MaxValue;

    /// <summary>Reads the file at <paramref name="path"/>; null with the fault when it is not a usable record.</summary>
    public static PlayerData Read(string path, bool encrypted, out string fault) =>
        Parse(File.ReadAllText(path, utf8), encrypted, out fault);

    /// <summary>
    /// Writes <paramref name="text"/> as the save file at <paramref name="path"/>: into a temporary file in
    /// the same folder, flushed to the disk, which then replaces the old file in one step; the old file
    /// stays beside it as the backup.
    /// </summary>
    public static void Write(string path, string text)
    {
        string temp = path + TempSuffix;
        byte[] bytes = utf8.GetBytes(text);
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            // A rename over the old file is atomic, so readers see either the old or the new record.
            if (File.Exists(path)) File.Replace(temp, path, path + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames a damaged file to a name carrying the time stamp, and returns the new path.</summary>
    public static string MoveAside(string path, DateTimeOffset when)
    {
        string stamped = path + ".corrupt-" + when.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = stamped;
        for (int n = 1; File.Exists(target); n++) target = stamped + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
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

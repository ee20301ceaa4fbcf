using System.Globalization;

/// <summary>What the player and the log are told about the save.</summary>
internal static class SaveNotices
{
    /// <summary>How long a tip about the save stays: longer than a purchase's, it is worth reading.</summary>
    public const int TipMilliseconds = 4000;

    /// <summary>Hexadecimal digits of a digest shown in the log.</summary>
    public const int DigestChars = 16;

    /// <summary>
    /// The tip for what the start found, or null when the save was read as it is or there was none. The
    /// names of the files set aside are long; they are in the log.
    /// </summary>
    public static string ForLoad(SaveLoad load)
    {
        if (load.SetAside.Count == 0) return null;
        return load.Record != null ? "存档无法读取，已从备份恢复（原存档已另存）" : "存档无法读取，已另存备查；开始新的游戏";
    }

    /// <summary>The log line of a save that worked: the file, the digest of its text and the figures it holds.</summary>
    public static string Saved(string path, PlayerData record, string text) =>
        "存档成功 " + Described(path, record, PlayerDataFile.Bytes(text));

    /// <summary>The log line of a record read at start, in the form of <see cref="Saved"/>, so the two can be compared.</summary>
    public static string Read(string path, PlayerData record, byte[] bytes) =>
        "player record read from " + Described(path, record, bytes);

    private static string Described(string path, PlayerData record, byte[] bytes)
    {
        long units = record.bagItems?.Sum(i => (long)i.count) ?? 0;
        string digest = SaveIntegrity.Digest(bytes)[..DigestChars];
        return string.Format(CultureInfo.InvariantCulture, "{0} (sha256 {1}): 铜板 {2}, 财运值 {3}, 背包 {4}",
            path, digest, record.tongban, record.caifuzhi, units);
    }
}

using System.Globalization;

/// <summary>What the player and the log are told about the save.</summary>
internal static class SaveNotices
{
    /// <summary>How long a tip about the save stays: longer than a purchase's, it is worth reading.</summary>
    public const int TipMilliseconds = 4000;

    /// <summary>Hexadecimal digits of a digest shown in the log.</summary>
    public const int DigestChars = 16;

    /// <summary>The tip for what the start found, or null when the save was read as it is or there was none.</summary>
    public static string ForLoad(SaveLoad load)
    {
        if (load.SetAside.Count == 0) return null;
        string names = string.Join("、", load.SetAside.Select(Path.GetFileName));
        return load.Record != null
            ? $"存档无法读取，已改用备份；原存档另存为 {names}"
            : $"存档无法读取，已另存为 {names}；开始新的游戏";
    }

    /// <summary>The log line of a save that worked: the file, the digest of its text and the figures it holds.</summary>
    public static string Saved(string path, PlayerData record, string text)
    {
        long units = record.bagItems?.Sum(i => (long)i.count) ?? 0;
        string digest = SaveIntegrity.Digest(PlayerDataFile.Bytes(text))[..DigestChars];
        return string.Format(CultureInfo.InvariantCulture, "存档成功 {0} (sha256 {1}): 铜板 {2}, 财运值 {3}, 背包 {4}",
            path, digest, record.tongban, record.caifuzhi, units);
    }
}

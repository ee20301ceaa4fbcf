using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// Values that pass the record check yet mean nothing: rubs left below zero, a last start before 1970.
/// Each is brought back to what it can mean, with a warning naming it, rather than shown to the player
/// ("剩余可盘 -100") or charged for (a million days away).
/// </summary>
internal static class RecordClamps
{
    /// <summary>Clamps <paramref name="record"/> in place; its lists must be there.</summary>
    public static void Apply(PlayerData record)
    {
        foreach (var entry in record.faQiItems)
        {
            if (entry.leftPanCount >= 0) continue;
            EngineLog.Warning($"leftPanCount {entry.leftPanCount} of instrument {LogExcerpt.Of(entry.faQiId)} is below 0; it counts as 0");
            entry.leftPanCount = 0;
        }
        if (long.TryParse(record.lastLogin, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long last) && last < 0)
        {
            EngineLog.Warning($"lastLogin '{LogExcerpt.Of(record.lastLogin)}' is before 1970; no absence is charged");
            record.lastLogin = null;
        }
    }
}

using System.Globalization;
using NFramework;

/// <summary>
/// Whether a save's JSON holds a whole record. The reader fills missing keys with defaults, so a damaged
/// list key would otherwise load as an empty bag: both lists must be there, every entry must carry its id
/// and its count, and coins and fortune must be unsigned decimal text within the signed 64-bit range.
/// Judged on what <see cref="PlayerRecordReader"/> saw while reading, in the order coins, fortune, bag,
/// instruments.
/// </summary>
internal static class PlayerRecordCheck
{
    /// <summary>Null when the record is whole, else what is wrong with it.</summary>
    public static string FindDamage(RecordSeen seen)
    {
        var record = seen.Record;
        return Amount(seen.Coins, seen.CoinsAreText, "coins")
            ?? Amount(seen.Fortune, seen.FortuneIsText, "fortune")
            ?? List(record.bagItems, seen.BagDamage, nameof(PlayerData.bagItems), nameof(BagDataItem.gongpinId), nameof(BagDataItem.count))
            ?? List(record.faQiItems, seen.InstrumentDamage, nameof(PlayerData.faQiItems), nameof(FaQiDataItem.faQiId), nameof(FaQiDataItem.leftPanCount));
    }

    /// <summary>Digits only, at most the signed 64-bit maximum.</summary>
    public static bool IsAmount(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value) && value <= long.MaxValue;

    private static string Amount(string written, bool isText, string what)
    {
        if (isText && IsAmount(written)) return null;
        return $"holds {what} '{LogExcerpt.Of(written ?? "")}', which are not an unsigned decimal number within the signed 64-bit range";
    }

    private static string List<T>(List<T> list, EntryDamage damage, string key, string idKey, string countKey)
    {
        if (list == null) return $"has no list '{key}'";
        return damage?.Fault switch
        {
            null => null,
            EntryFault.NotAnObject => $"has an entry {damage.Index} of '{key}' that is not an object",
            EntryFault.NoId => $"has an entry {damage.Index} of '{key}' without its '{idKey}'",
            _ => $"has an entry {damage.Index} of '{key}' without a whole-number '{countKey}'",
        };
    }
}

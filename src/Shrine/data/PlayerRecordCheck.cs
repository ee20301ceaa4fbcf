using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NFramework;

/// <summary>
/// Whether a save's JSON holds a whole record. The reader fills missing keys with defaults, so a damaged
/// list key would otherwise load as an empty bag: both lists must be there, every entry must carry its id
/// and its count, and coins and fortune must be unsigned decimal text within the signed 64-bit range.
/// Keys are matched without regard to case, as the reader matches them.
/// </summary>
internal static class PlayerRecordCheck
{
    /// <summary>Null when the record is whole, else what is wrong with it.</summary>
    public static string FindDamage(string json)
    {
        JObject root;
        try
        {
            root = JToken.Parse(json) as JObject;
        }
        catch (JsonException e)
        {
            return "is not readable JSON: " + e.Message;
        }
        if (root == null) return "holds no record";
        return Amount(root, nameof(PlayerData.tongban), "coins")
            ?? Amount(root, nameof(PlayerData.caifuzhi), "fortune")
            ?? List(root, nameof(PlayerData.bagItems), nameof(BagDataItem.gongpinId), nameof(BagDataItem.count))
            ?? List(root, nameof(PlayerData.faQiItems), nameof(FaQiDataItem.faQiId), nameof(FaQiDataItem.leftPanCount));
    }

    /// <summary>Digits only, at most the signed 64-bit maximum.</summary>
    public static bool IsAmount(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value) && value <= long.MaxValue;

    private static JToken Key(JObject o, string name) => o.GetValue(name, StringComparison.OrdinalIgnoreCase);

    private static string Amount(JObject root, string key, string what)
    {
        var value = Key(root, key);
        string text = value?.Type == JTokenType.String ? (string)value : value?.ToString(Formatting.None) ?? "";
        if (value?.Type == JTokenType.String && IsAmount(text)) return null;
        return $"holds {what} '{LogExcerpt.Of(text)}', which are not an unsigned decimal number within the signed 64-bit range";
    }

    private static string List(JObject root, string key, string idKey, string countKey)
    {
        if (Key(root, key) is not JArray list) return $"has no list '{key}'";
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JObject entry) return $"has an entry {i} of '{key}' that is not an object";
            if (Key(entry, idKey) is not JValue { Type: JTokenType.String } id || string.IsNullOrEmpty((string)id))
                return $"has an entry {i} of '{key}' without its '{idKey}'";
            if (Key(entry, countKey) is not JValue { Type: JTokenType.Integer } count || count.Value is not (long or int)
                || (long)count < int.MinValue || (long)count > int.MaxValue)
                return $"has an entry {i} of '{key}' without a whole-number '{countKey}'";
        }
        return null;
    }
}

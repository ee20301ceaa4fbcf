using System.Text;
using System.Text.Json;
using NFramework;

/// <summary>
/// Reads a save's JSON into a player record in one pass over its UTF-8 bytes, noting on the way what
/// <see cref="PlayerRecordCheck"/> needs to know, so the text is parsed once and no tree of it is held.
/// It reads as the game's JSON reader does: keys matched without regard to case, unknown keys passed over,
/// missing keys left at the record's defaults, comments allowed, the last of a repeated key kept. A value
/// that reader could not convert to its member (an object where a number belongs, a flag that is not one)
/// makes the text unreadable, as it did there; what reads but leaves the record incomplete is damage.
/// </summary>
internal static class PlayerRecordReader
{
    private enum Key
    {
        Unknown,
        Version,
        Coins,
        Fortune,
        LastLogin,
        EffectMusic,
        BgMusic,
        ShowPrivate,
        Bag,
        Instruments,
        Id,
        Count,
    }

    private static readonly (string Name, byte[] Utf8, Key Key)[] RecordKeys = Keys(
        (nameof(PlayerData.version), Key.Version), (nameof(PlayerData.tongban), Key.Coins),
        (nameof(PlayerData.caifuzhi), Key.Fortune), (nameof(PlayerData.lastLogin), Key.LastLogin),
        (nameof(PlayerData.isOpenEffectMusic), Key.EffectMusic), (nameof(PlayerData.isOpenBgMusic), Key.BgMusic),
        (nameof(PlayerData.isShowPrivate), Key.ShowPrivate), (nameof(PlayerData.bagItems), Key.Bag),
        (nameof(PlayerData.faQiItems), Key.Instruments));

    private static readonly (string Name, byte[] Utf8, Key Key)[] BagKeys = Keys(
        (nameof(BagDataItem.gongpinId), Key.Id), (nameof(BagDataItem.count), Key.Count));

    private static readonly (string Name, byte[] Utf8, Key Key)[] InstrumentKeys = Keys(
        (nameof(FaQiDataItem.faQiId), Key.Id), (nameof(FaQiDataItem.leftPanCount), Key.Count));

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The record in <paramref name="json"/>, or null with the fault: unreadable JSON (logged as the game's
    /// reader logs it), no record, or what <see cref="PlayerRecordCheck"/> finds incomplete.
    /// </summary>
    public static PlayerData Read(ReadOnlySpan<byte> json, out string fault)
    {
        if (IsBlank(json))
        {
            fault = "holds no record";
            return null;
        }
        var seen = new RecordSeen();
        try
        {
            var reader = new Utf8JsonReader(json, Options);
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                EnsureEnd(ref reader);
                fault = "holds no record";
                return null;
            }
            if (reader.TokenType != JsonTokenType.StartObject) throw Unexpected(ref reader, "the record");
            ReadRecord(ref reader, seen);
            EnsureEnd(ref reader);
        }
        catch (JsonException e)
        {
            CommonExtend.LogUnreadable(e.Message, Encoding.UTF8.GetString(json));
            fault = "is not readable JSON: " + e.Message;
            return null;
        }
        fault = PlayerRecordCheck.FindDamage(seen);
        return fault == null ? seen.Record : null;
    }

    private static void ReadRecord(ref Utf8JsonReader reader, RecordSeen seen)
    {
        var record = seen.Record;
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            var key = KeyOf(ref reader, RecordKeys);
            reader.Read();
            switch (key)
            {
                case Key.Version: record.version = Text(ref reader, out _); break;
                case Key.Coins:
                    record.tongban = Text(ref reader, out seen.CoinsAreText);
                    seen.Coins = record.tongban ?? "null";
                    break;
                case Key.Fortune:
                    record.caifuzhi = Text(ref reader, out seen.FortuneIsText);
                    seen.Fortune = record.caifuzhi ?? "null";
                    break;
                case Key.LastLogin: record.lastLogin = Text(ref reader, out _); break;
                case Key.EffectMusic: record.isOpenEffectMusic = Flag(ref reader); break;
                case Key.BgMusic: record.isOpenBgMusic = Flag(ref reader); break;
                case Key.ShowPrivate: record.isShowPrivate = Flag(ref reader); break;
                case Key.Bag:
                    record.bagItems = List(ref reader, BagKeys, out seen.BagDamage,
                        (id, count) => new BagDataItem { gongpinId = id, count = count });
                    break;
                case Key.Instruments:
                    record.faQiItems = List(ref reader, InstrumentKeys, out seen.InstrumentDamage,
                        (id, count) => new FaQiDataItem { faQiId = id, leftPanCount = count });
                    break;
                default: reader.Skip(); break;
            }
        }
    }

    // A list of entries, or null for a null list; the first damaged entry is noted, the rest read on.
    private static List<T> List<T>(ref Utf8JsonReader reader, (string, byte[], Key)[] keys, out EntryDamage damage,
        Func<string, int, T> make) where T : class
    {
        damage = null;
        // The game's reader took an empty text for no list, and no entry, as well.
        if (IsNothing(ref reader)) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw Unexpected(ref reader, "a list");
        var list = new List<T>();
        for (int i = 0; Next(ref reader) != JsonTokenType.EndArray; i++)
        {
            if (IsNothing(ref reader))
            {
                damage ??= new EntryDamage(i, EntryFault.NotAnObject);
                list.Add(null);
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject) throw Unexpected(ref reader, "an entry");
            var (id, idIsText, count, countIsNumber) = Entry(ref reader, keys);
            if (damage == null && (!idIsText || string.IsNullOrEmpty(id))) damage = new EntryDamage(i, EntryFault.NoId);
            if (damage == null && !countIsNumber) damage = new EntryDamage(i, EntryFault.NoCount);
            list.Add(make(id, count));
        }
        return list;
    }

    private static (string Id, bool IdIsText, int Count, bool CountIsNumber) Entry(ref Utf8JsonReader reader, (string, byte[], Key)[] keys)
    {
        string id = null;
        bool idIsText = false, countIsNumber = false;
        int count = 0;
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            var key = KeyOf(ref reader, keys);
            reader.Read();
            if (key == Key.Id) id = Text(ref reader, out idIsText);
            else if (key == Key.Count) count = Whole(ref reader, out countIsNumber);
            else reader.Skip();
        }
        return (id, idIsText, count, countIsNumber);
    }

    // Text members take numbers and flags as their text, as the game's reader converts them.
    private static string Text(ref Utf8JsonReader reader, out bool isText)
    {
        isText = reader.TokenType == JsonTokenType.String;
        return reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Null => null,
            JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            _ => throw Unexpected(ref reader, "a text"),
        };
    }

    private static bool Flag(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True: return true;
            case JsonTokenType.False: return false;
            case JsonTokenType.Number when reader.TryGetDouble(out double number): return number != 0;
            case JsonTokenType.String when bool.TryParse(reader.GetString(), out bool flag): return flag;
            default: throw Unexpected(ref reader, "a flag");
        }
    }

    // A count as a JSON number; one written as text converts, but the record check refuses it.
    private static int Whole(ref Utf8JsonReader reader, out bool isNumber)
    {
        isNumber = false;
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (!reader.TryGetInt32(out int value)) throw Unexpected(ref reader, "a 32-bit whole number");
            isNumber = true;
            return value;
        }
        if (reader.TokenType == JsonTokenType.String
            && int.TryParse(reader.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int parsed))
            return parsed;
        throw Unexpected(ref reader, "a 32-bit whole number");
    }

    private static bool IsNothing(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null || (reader.TokenType == JsonTokenType.String && reader.ValueSpan.IsEmpty);

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("The text ends inside the record.");
        return reader.TokenType;
    }

    private static void EnsureEnd(ref Utf8JsonReader reader)
    {
        if (reader.Read())
            throw new JsonException($"Additional text found after the value, at byte {reader.TokenStartIndex}.");
    }

    private static JsonException Unexpected(ref Utf8JsonReader reader, string wanted) =>
        new($"Unexpected {reader.TokenType} at byte {reader.TokenStartIndex} where {wanted} belongs.");

    private static Key KeyOf(ref Utf8JsonReader reader, (string Name, byte[] Utf8, Key Key)[] keys)
    {
        if (!reader.ValueIsEscaped && !reader.HasValueSequence && System.Text.Ascii.IsValid(reader.ValueSpan))
        {
            var name = reader.ValueSpan;
            foreach (var k in keys)
                if (System.Text.Ascii.EqualsIgnoreCase(name, k.Utf8)) return k.Key;
            return Key.Unknown;
        }
        string text = reader.GetString();
        foreach (var k in keys)
            if (string.Equals(text, k.Name, StringComparison.OrdinalIgnoreCase)) return k.Key;
        return Key.Unknown;
    }

    private static bool IsBlank(ReadOnlySpan<byte> json)
    {
        foreach (byte b in json)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')) return false;
        return true;
    }

    private static (string, byte[], Key)[] Keys(params (string Name, Key Key)[] keys) =>
        keys.Select(k => (k.Name, Encoding.UTF8.GetBytes(k.Name), k.Key)).ToArray();
}

/// <summary>What went wrong with an entry of a list, and which entry it was.</summary>
internal enum EntryFault
{
    NotAnObject,
    NoId,
    NoCount,
}

/// <summary>The first damaged entry of a list.</summary>
internal sealed record EntryDamage(int Index, EntryFault Fault);

/// <summary>The record as read, with what the record check needs to know about how its values were written.</summary>
internal sealed class RecordSeen
{
    public readonly PlayerData Record = new();

    /// <summary>The coins and fortune as written: a JSON string's value, else the JSON text; null when absent.</summary>
    public string Coins, Fortune;

    public bool CoinsAreText, FortuneIsText;

    public EntryDamage BagDamage, InstrumentDamage;
}

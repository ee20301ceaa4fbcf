/*
 * Validation runs from the outside in and stops at the first fault, returned as a phrase that
 * ResourceCheck puts after the file name. Problem checks the header and table directory, then the
 * tables it needs; for TrueType outlines it goes on to the glyph offsets and hands the character
 * maps to CmapProblem. Each length check comes before the reads that rely on it, so their order
 * matters.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks that the bytes of a font are a TrueType or OpenType font whose tables stay inside the file,
/// before the native rasteriser, which trusts every offset it reads, is handed them: a broken or foreign
/// file must be an error message, never a crash.
/// </summary>
public static class FontFile
{
    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>What is wrong with the font, or null when it can be read.</summary>
    public static string Problem(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12) return $"the file is too short for a font ({b.Length} bytes)";
        uint version = U32(b, 0);
        if (version != 0x00010000 && version != 0x74727565 /* true */ && version != 0x4F54544F /* OTTO */)
            return version == 0x74746366 /* ttcf */ ? "it is a font collection (.ttc); one face must be taken out of it" : "it is not a TrueType or OpenType font (its first bytes are wrong)";
        int count = U16(b, 4);
        // The 12-byte header and 16 bytes per record must fit: 10 tables need 172 bytes. This
        // keeps the reads in the loop below inside the file.
        if (count == 0 || count > 200 || 12 + count * 16 > b.Length) return $"its table directory is broken ({count} tables)";
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < count; i++)
        {
            int at = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(b.Slice(at, 4));
            // Held as long so that the sum of two 32-bit values cannot wrap around and pass the
            // bounds check.
            long offset = U32(b, at + 8), length = U32(b, at + 12);
            if (offset + length > b.Length) return $"its table '{tag}' lies outside the file";
            // The casts lose nothing, since both values are now at most the file's length. A
            // repeated tag keeps its last record.
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag)) return $"it has no '{tag}' table";
        var head = tables["head"];
        // 54 bytes cover both reads from this table, at 12 here and at 50 below.
        if (head.Length < 54 || U32(b, head.Offset + 12) != 0x5F0F3CF5) return "its 'head' table is broken";
        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "its 'maxp' table is broken";
        int glyphs = U16(b, maxp.Offset + 4);
        if (glyphs == 0) return "it has no glyphs";
        if (version == 0x4F54544F) return tables.ContainsKey("CFF ") ? null : "it has no 'CFF ' table";
        if (!tables.TryGetValue("loca", out var loca) || !tables.TryGetValue("glyf", out var glyf)) return "it has no 'loca' and 'glyf' tables";
        bool longOffsets = U16(b, head.Offset + 50) == 1;
        int entry = longOffsets ? 4 : 2;
        // One entry more than there are glyphs, the last marking the end: 3 glyphs with short
        // entries need 8 bytes.
        if (loca.Length < (glyphs + 1) * entry) return "its 'loca' table is shorter than its glyph count";
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // Short entries hold half the offset, so a stored 50 means byte 100.
            long o = longOffsets ? U32(b, loca.Offset + g * 4) : U16(b, loca.Offset + g * 2) * 2L;
            // Equal neighbours pass, as a glyph without an outline has no bytes.
            if (o < previous || o > glyf.Length) return $"its glyph {g} lies outside the 'glyf' table";
            previous = o;
        }
        return CmapProblem(b, tables["cmap"]);
    }

    private static string CmapProblem(ReadOnlySpan<byte> b, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is broken";
        int n = U16(b, cmap.Offset + 2);
        if (4 + n * 8 > cmap.Length) return "its 'cmap' table is broken";
        for (int i = 0; i < n; i++)
        {
            long sub = U32(b, cmap.Offset + 4 + i * 8 + 4);
            if (sub + 4 > cmap.Length) return "a character map of its 'cmap' table lies outside it";
            int format = U16(b, cmap.Offset + (int)sub);
            // These four formats keep a 32-bit length at byte 4; if that field would pass the
            // file's end, the maximum value makes the next check fail.
            long length = format is 8 or 10 or 12 or 13 ? (cmap.Offset + sub + 8 <= b.Length ? U32(b, cmap.Offset + (int)sub + 4) : uint.MaxValue) : U16(b, cmap.Offset + (int)sub + 2);
            if (sub + length > cmap.Length) return "a character map of its 'cmap' table lies outside it";
        }
        return null;
    }

    /// <summary>
    /// Slice throws when the range leaves the span, so callers check lengths first.
    /// </summary>
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
}

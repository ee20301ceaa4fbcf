using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Addresses of functions a loaded shared library holds but does not export, read from its own symbol
/// table (ELF, Linux). The window library carries its windowing layer inside itself without exporting
/// it, and only that layer reports each input event as it arrives. Null wherever the table is not there
/// (another platform, a stripped build): callers then do without.
/// </summary>
internal static class LibrarySymbols
{
    private const uint SymbolTable = 2; // SHT_SYMTAB

    /// <summary>
    /// Finds <paramref name="names"/> in the loaded library whose file name contains <paramref name="fileName"/>,
    /// placing them through <paramref name="exported"/>, a function the library does export.
    /// </summary>
    public static Dictionary<string, IntPtr> Find(string fileName, string exported, params string[] names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            string path = LoadedPath(fileName);
            if (path == null || !NativeLibrary.TryLoad(path, out var handle)) return null;
            if (!NativeLibrary.TryGetExport(handle, exported, out var anchor)) return null;
            var values = Read(File.ReadAllBytes(path), names.Append(exported).ToHashSet());
            if (values == null || !values.TryGetValue(exported, out ulong anchorValue)) return null;
            long bias = (long)anchor - (long)anchorValue;
            var found = new Dictionary<string, IntPtr>();
            foreach (var n in names)
            {
                if (!values.TryGetValue(n, out ulong v)) return null;
                found[n] = (IntPtr)((long)v + bias);
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The path of the first library mapped into this process whose file name contains <paramref name="fileName"/>, or null.</summary>
    public static string LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && Path.GetFileName(line[slash..]).Contains(fileName, StringComparison.Ordinal)) return line[slash..].Trim();
        }
        return null;
    }

    /// <summary>Values of the wanted function symbols of a 64-bit little-endian ELF file; null when it is not one.</summary>
    private static Dictionary<string, ulong> Read(byte[] elf, HashSet<string> wanted)
    {
        var b = elf.AsSpan();
        if (b.Length < 64 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return null;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(b[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > b.Length) return null;
        var found = new Dictionary<string, ulong>();
        for (int s = 0; s < shnum; s++)
        {
            var sh = b.Slice((int)(shoff + (long)s * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || offset < 0 || offset + size > b.Length) return null;
            var strHeader = b.Slice((int)(shoff + (long)link * shentsize), shentsize);
            long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]);
            if (strOffset < 0 || strOffset + strSize > b.Length) return null;
            var strings = b.Slice((int)strOffset, (int)strSize);
            for (long at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = b.Slice((int)at, (int)entsize);
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || (sym[4] & 0xf) != 2 || name >= strings.Length) continue; // STT_FUNC only
                var rest = strings[name..];
                int end = rest.IndexOf((byte)0);
                string n = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(n)) found[n] = value;
            }
        }
        return found;
    }
}

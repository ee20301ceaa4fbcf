namespace StartupBench;

/// <summary>
/// A process's resident memory from /proc/PID/smaps, by what holds it: Mesa's software renderer (which a
/// machine with a graphics driver does not load), Raylib, the program's own code, other libraries, and
/// anonymous memory (heaps: the managed heap, the C library's, the textures software OpenGL keeps).
/// </summary>
internal static class MemoryMap
{
    public static readonly string[] Kinds = { "Mesa", "Raylib", "program code", "other libraries", "anonymous", "other files" };

    /// <summary>kB resident for each of <see cref="Kinds"/>.</summary>
    public static Dictionary<string, long> Read(int pid, string program)
    {
        var kb = Kinds.ToDictionary(k => k, _ => 0L);
        string kind = "anonymous";
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (IsMappingLine(line))
                    kind = KindOf(line, program);
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    kb[kind] += long.Parse(line[4..].Trim().Split(' ')[0]);
            }
        }
        catch (IOException) { }
        return kb;
    }

    // "start-end perms offset dev inode [path]": the dev field holds a colon, the field lines do not start with hex and a dash.
    private static bool IsMappingLine(string line)
    {
        int dash = line.IndexOf('-');
        return dash > 0 && line.AsSpan(0, dash).IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    private static string KindOf(string mapping, string program)
    {
        var parts = mapping.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        string path = parts.Length >= 6 ? parts[5].Trim() : "";
        if (path.Length == 0 || path.StartsWith('[')) return "anonymous";
        if (path.Contains("libLLVM", StringComparison.Ordinal) || path.Contains("_dri.so", StringComparison.Ordinal)
            || path.Contains("libgallium", StringComparison.Ordinal) || path.Contains("libglapi", StringComparison.Ordinal)) return "Mesa";
        if (path.Contains("libraylib", StringComparison.Ordinal)) return "Raylib";
        if (path == program) return "program code";
        if (path.Contains(".so", StringComparison.Ordinal)) return "other libraries";
        return "other files";
    }
}

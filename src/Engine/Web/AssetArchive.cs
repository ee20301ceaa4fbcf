using System.IO.Compression;

namespace Engine;

/// <summary>
/// An archive of packaged resources built in memory from downloaded bytes: a ZIP file whose entries are
/// resource files named like those under the resources folder ("Roles/E_Dragon.tpl.json",
/// "Roles/dragon.png"). Entries are addressed by path without extension and decoded on first load,
/// templates, pictures, sounds and texts alike. A template's references to other resources resolve
/// through <see cref="Assets"/>, not through the archive.
/// </summary>
public sealed class AssetArchive
{
    /// <summary>Largest entry that is decoded; a bigger one loads as null.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    private readonly Dictionary<string, List<(ZipArchiveEntry Entry, string Ext)>> entries = new(StringComparer.Ordinal);
    private readonly List<string> paths = new();
    private readonly Dictionary<(Type, string), Asset> loaded = new();
    private ZipArchive zip;

    private AssetArchive(ZipArchive zip, string name)
    {
        this.zip = zip;
        Name = name ?? "";
        foreach (var entry in zip.Entries)
        {
            string file = entry.FullName.Replace('\\', '/');
            if (file.EndsWith('/') || file.Split('/').Any(part => part is ".." or ".")) continue;
            file = file.TrimStart('/');
            var ext = AssetKind.ExtensionOf(file);
            if (ext == null) continue;
            string path = file[..^ext.Length];
            if (!entries.TryGetValue(path, out var list))
            {
                entries[path] = list = new List<(ZipArchiveEntry, string)>();
                paths.Add(path);
            }
            list.Add((entry, ext));
        }
    }

    public string Name { get; }

    /// <summary>Resource paths of the entries, in the archive's order.</summary>
    public IReadOnlyList<string> Paths => paths;

    public bool IsUnloaded => zip == null;

    /// <summary>The archive read from ZIP bytes; null (and an error line) when they are not a ZIP file.</summary>
    public static AssetArchive FromBytes(byte[] bytes, string name = "")
    {
        if (bytes == null || bytes.Length == 0)
        {
            EngineLog.Error($"Archive '{name}': no data.");
            return null;
        }
        try
        {
            return new AssetArchive(new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read), name);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error($"Archive '{name}': not a ZIP file: {e.Message}");
            return null;
        }
    }

    /// <summary>The resource of type T at a path; null when it is missing, too big, unreadable or the archive is unloaded.</summary>
    public T Load<T>(string path) where T : class => path == null ? null : Load(typeof(T), Assets.Normalize(path)) as T;

    /// <summary>Every resource of type T, in the archive's order.</summary>
    public List<T> LoadAll<T>() where T : class
    {
        var all = new List<T>();
        foreach (var path in paths)
            if (Load(typeof(T), path) is T item) all.Add(item);
        return all;
    }

    /// <summary>Drops the archive and what was loaded from it; entities already made from its templates stay.</summary>
    public void Unload()
    {
        zip?.Dispose();
        zip = null;
        loaded.Clear();
    }

    private Asset Load(Type type, string path)
    {
        if (zip == null) return null;
        if (loaded.TryGetValue((type, path), out var hit)) return hit;
        if (!entries.TryGetValue(path, out var list)) return null;
        var exts = AssetKind.ExtensionsFor(type);
        foreach (var ext in exts)
        {
            var entry = list.FirstOrDefault(e => e.Ext == ext).Entry;
            if (entry == null) continue;
            var asset = Decode(entry, ext, path);
            if (asset == null || !type.IsInstanceOfType(asset)) continue;
            loaded[(type, path)] = asset;
            return asset;
        }
        return null;
    }

    private Asset Decode(ZipArchiveEntry entry, string ext, string path)
    {
        if (entry.Length > MaxEntryBytes)
        {
            EngineLog.Error($"Archive '{Name}': entry '{entry.FullName}' is larger than {MaxEntryBytes} bytes.");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = ReadBounded(entry);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error($"Archive '{Name}': entry '{entry.FullName}' cannot be read: {e.Message}");
            return null;
        }
        string name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        Asset asset = ext switch
        {
            ".tpl.json" => ReadTemplate(bytes, path),
            ".png" or ".jpg" or ".jpeg" => Picture.TryReadSize(bytes, out _, out _) ? Picture.FromEncoded(bytes, name) : null,
            ".ogg" => new AudioClip(bytes, "ogg", name),
            ".wav" => new AudioClip(bytes, "wav", name),
            ".shader" or ".glsl" => new ShaderAsset(bytes),
            ".ttf" or ".otf" => new FontAsset(bytes),
            _ when AssetKind.TextExt.Contains(ext) => new TextAsset(bytes),
            _ => null,
        };
        if (asset == null) return null;
        asset.Name = name;
        asset.ResourcePath = path;
        return asset;
    }

    // The declared size may lie; never read more than the limit.
    private static byte[] ReadBounded(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > MaxEntryBytes) throw new InvalidDataException("the entry is larger than it declares");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private Template ReadTemplate(byte[] bytes, string path)
    {
        // The template reader works on files; the entry goes through a private temporary one.
        string file = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "archive-" + Guid.NewGuid().ToString("N") + ".tpl.json");
        try
        {
            File.WriteAllBytes(file, bytes);
            return TemplateReader.ReadTemplate(file, path);
        }
        catch (TemplateException e)
        {
            EngineLog.Error($"Archive '{Name}': template '{path}' is malformed: {e.Message}");
            return null;
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }
}

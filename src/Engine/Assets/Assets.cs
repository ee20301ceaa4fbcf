using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Packaged resources by path ("UIPanel/MainPanel", "Configs/Configs"), relative to the resources folder,
/// without extension; the type asked for picks the kind. A missing resource is null, never an exception;
/// a malformed template throws <see cref="TemplateException"/> naming the file and the place. A library
/// may add folders of its own defaults (<see cref="AddFallbackFolder"/>), searched after the resources
/// folder: the game's own files win, and a file taken from such a folder is reported once as a warning.
/// </summary>
public static class Assets
{
    private static readonly AssetCache cache = new();
    // Files that could not be made into their asset, with the time they were written: asked for again
    // (a text's font, every frame) they are not read and reported again until they change.
    private static readonly ConcurrentDictionary<(Type, string), DateTime> unreadable = new();
    private static string root;
    private static readonly List<string> fallbackFolders = new();
    private static readonly ConcurrentDictionary<string, bool> fallbackWarned = new();

    /// <summary>The folder the resource paths are relative to.</summary>
    public static string Root
    {
        get => root ??= FindDefaultRoot();
        set
        {
            root = value == null ? null : System.IO.Path.GetFullPath(value);
            cache.Clear();
            unreadable.Clear();
            fallbackWarned.Clear();
        }
    }

    /// <summary>
    /// Adds a folder searched, after <see cref="Root"/> and the folders added before, for a path the
    /// resources folder lacks. Adding the same folder again changes nothing.
    /// </summary>
    public static void AddFallbackFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = System.IO.Path.GetFullPath(folder);
        lock (fallbackFolders)
        {
            if (fallbackFolders.Contains(folder)) return;
            fallbackFolders.Add(folder);
        }
        cache.Clear();
        unreadable.Clear();
    }

    /// <summary>The folders searched for a resource, in order: <see cref="Root"/>, then the fallback folders.</summary>
    public static IReadOnlyList<string> SearchedFolders
    {
        get
        {
            var list = new List<string> { Root };
            lock (fallbackFolders) list.AddRange(fallbackFolders);
            return list;
        }
    }

    /// <summary>Says where a resource of type T was looked for, for a message about it missing.</summary>
    public static string WhereLooked(string path, Type type)
    {
        string files = string.Join(" or ", AssetKind.ExtensionsFor(type).Select(ext => Normalize(path ?? "") + ext));
        return $"looked for {files} in {string.Join(", then in ", SearchedFolders)}";
    }

    /// <summary>Loads a resource of type T (Template, TextAsset, Picture, AudioClip, ShaderAsset, FontAsset, Asset).</summary>
    public static T Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static Asset Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = Normalize(path);
        if (cache.TryGet(type, path, out var hit)) return hit;
        var file = Locate(path, type);
        if (file == null) return null;
        var written = File.GetLastWriteTimeUtc(file);
        if (unreadable.TryGetValue((type, path), out var failedAt) && failedAt == written) return null;
        var asset = Read(file, path);
        if (asset == null || !type.IsInstanceOfType(asset))
        {
            unreadable[(type, path)] = written;
            return null;
        }
        unreadable.TryRemove((type, path), out _);
        return cache.Add(type, path, asset);
    }

    /// <summary>Every resource of type T under a folder (subfolders included), ordered by path.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        string dir = System.IO.Path.Combine(Root, Normalize(folder ?? ""));
        if (!Directory.Exists(dir)) return list;
        var exts = AssetKind.ExtensionsFor(typeof(T));
        // Two files may share a path but for the extension ("a.png", "a.jpg"): the path is one resource.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var ext = AssetKind.ExtensionOf(file);
            if (ext == null || !exts.Contains(ext)) continue;
            string rel = System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (!seen.Add(rel[..^ext.Length])) continue;
            var item = Load<T>(rel[..^ext.Length]);
            if (item != null) list.Add(item);
        }
        return list;
    }

    /// <summary>Starts loading on a worker thread; the request completes on a later frame.</summary>
    public static AssetRequest LoadAsync<T>(string path) where T : class => new AssetRequest(path, typeof(T));

    /// <summary>
    /// Frees, over the coming frames, the cached assets that nothing else holds; the others stay cached,
    /// so loading them again gives the same object. <see cref="Freed"/> is raised at the end.
    /// </summary>
    public static AsyncOperation UnloadUnused() => new UnloadOperation(cache, () => Freed?.Invoke());

    /// <summary>Raised on the main thread when an unload has freed what nothing held (drawing caches let go of theirs).</summary>
    internal static event Action Freed;

    /// <summary>The full file path of a resource (in the resources folder, else in a fallback folder), or null.</summary>
    public static string Locate(string path, Type type)
    {
        var file = LocateIn(Root, path, type);
        if (file != null) return file;
        string[] fallbacks;
        lock (fallbackFolders) fallbacks = fallbackFolders.ToArray();
        foreach (var folder in fallbacks)
        {
            file = LocateIn(folder, path, type);
            if (file == null) continue;
            if (fallbackWarned.TryAdd(Normalize(path), true))
                EngineLog.Warning($"The resource '{Normalize(path)}' is not in {Root}; {file} is used in its place.");
            return file;
        }
        return null;
    }

    private static string LocateIn(string folder, string path, Type type)
    {
        foreach (var ext in AssetKind.ExtensionsFor(type))
        {
            string file = System.IO.Path.Combine(folder, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    internal static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>Caches an asset read in the background; one loaded meanwhile is kept and returned instead.</summary>
    internal static Asset Store(Type type, string path, Asset asset) => cache.Add(type, path, asset);

    internal static bool TryCached(Type type, string path, out Asset asset) => cache.TryGet(type, path, out asset);

    /// <summary>Reads and decodes a file (any thread).</summary>
    internal static Asset Read(string file, string path)
    {
        var ext = AssetKind.ExtensionOf(file);
        string name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        Asset asset;
        if (ext == ".tpl.json") asset = TemplateReader.ReadTemplate(file, path);
        else
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (IOException)
            {
                return null;
            }
            asset = ext switch
            {
                ".png" or ".jpg" or ".jpeg" => ReadPicture(file, bytes, name),
                ".ogg" => new AudioClip(bytes, "ogg", name),
                ".wav" => new AudioClip(bytes, "wav", name),
                ".shader" or ".glsl" => new ShaderAsset(bytes),
                ".ttf" or ".otf" => ReadFont(path, bytes),
                ".anim.json" => AnimationClipReader.Read(new TextAsset(bytes).Text, file),
                _ => new TextAsset(bytes),
            };
        }
        if (asset == null) return null;
        asset.Name = name;
        asset.ResourcePath = path;
        return asset;
    }

    private static FontAsset ReadFont(string path, byte[] bytes)
    {
        string problem = FontFile.Problem(bytes);
        if (problem == null) return new FontAsset(bytes);
        EngineLog.Error($"Font '{path}' cannot be used: {problem}.");
        return null;
    }

    private static Picture ReadPicture(string file, byte[] bytes, string name)
    {
        var pic = Picture.FromEncoded(bytes, name);
        if (pic == null) return null;
        string meta = file + ".meta.json";
        if (File.Exists(meta))
        {
            try
            {
                var border = JObject.Parse(File.ReadAllText(meta))["border"] as JArray;
                if (border is { Count: 4 })
                    pic.Border = new System.Numerics.Vector4((float)border[0], (float)border[1], (float)border[2], (float)border[3]);
            }
            catch (Exception e)
            {
                EngineLog.Error($"{meta}: cannot read the picture's border: {e.Message}");
            }
        }
        return pic;
    }

    private static string FindDefaultRoot()
    {
        string here = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        if (Directory.Exists(here)) return here;
        // Running from a source tree (tools, benchmarks): walk up to the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "content", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return here;
    }
}

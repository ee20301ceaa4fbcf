using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Packaged resources by path ("UIPanel/MainPanel", "Configs/Configs"), relative to the resources folder,
/// without extension; the type asked for picks the kind. A missing resource is null, never an exception;
/// a malformed template throws <see cref="TemplateException"/> naming the file and the place.
/// </summary>
public static class Assets
{
    private static readonly ConcurrentDictionary<(Type, string), Asset> cache = new();
    private static string root;

    /// <summary>The folder the resource paths are relative to.</summary>
    public static string Root
    {
        get => root ??= FindDefaultRoot();
        set
        {
            root = value == null ? null : System.IO.Path.GetFullPath(value);
            cache.Clear();
        }
    }

    /// <summary>Loads a resource of type T (Template, TextAsset, Picture, AudioClip, ShaderAsset, FontAsset, Asset).</summary>
    public static T Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = Normalize(path);
        if (cache.TryGetValue((typeof(T), path), out var hit)) return hit as T;
        var file = Locate(path, typeof(T));
        if (file == null) return null;
        var asset = Read(file, path);
        if (asset is not T typed) return null;
        cache[(typeof(T), path)] = asset;
        return typed;
    }

    public static Asset Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = Normalize(path);
        if (cache.TryGetValue((type, path), out var hit)) return hit;
        var file = Locate(path, type);
        if (file == null) return null;
        var asset = Read(file, path);
        if (asset == null || !type.IsInstanceOfType(asset)) return null;
        cache[(type, path)] = asset;
        return asset;
    }

    /// <summary>Every resource of type T under a folder (subfolders included), ordered by path.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        string dir = System.IO.Path.Combine(Root, Normalize(folder ?? ""));
        if (!Directory.Exists(dir)) return list;
        var exts = AssetKind.ExtensionsFor(typeof(T));
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var ext = AssetKind.ExtensionOf(file);
            if (ext == null || !exts.Contains(ext)) continue;
            string rel = System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');
            var item = Load<T>(rel[..^ext.Length]);
            if (item != null) list.Add(item);
        }
        return list;
    }

    /// <summary>Starts loading on a worker thread; the request completes on a later frame.</summary>
    public static AssetRequest LoadAsync<T>(string path) where T : class => new AssetRequest(path, typeof(T));

    /// <summary>Drops cached assets over the coming frames; what is still referenced stays usable.</summary>
    public static AsyncOperation UnloadUnused() => new UnloadOperation(cache);

    /// <summary>The full file path of a resource, or null.</summary>
    public static string Locate(string path, Type type)
    {
        foreach (var ext in AssetKind.ExtensionsFor(type))
        {
            string file = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    internal static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    internal static void Store(Type type, string path, Asset asset) => cache[(type, path)] = asset;

    internal static bool TryCached(Type type, string path, out Asset asset) => cache.TryGetValue((type, path), out asset);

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
                ".ttf" or ".otf" => new FontAsset(bytes),
                ".anim.json" => AnimationClipReader.Read(new TextAsset(bytes).Text, file),
                _ => new TextAsset(bytes),
            };
        }
        if (asset == null) return null;
        asset.Name = name;
        asset.ResourcePath = path;
        return asset;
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

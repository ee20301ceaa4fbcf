using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Looks at packaged resources without loading them: that the file is there, reads, and is what its kind
/// needs (a picture's header, a font's tables, a sound's header, a template's whole tree with every
/// resource it names in turn). Nothing is decoded or cached as an asset, so a program can check all it
/// will ever open at start-up at little cost, and no file reaches native code before it passed.
/// </summary>
public static class ResourceCheck
{
    // A file looked at once is not read again until it changes (templates name the same pictures often),
    // or until the largest texture a picture may be changes (the window's own limit, once it opens).
    private static readonly ConcurrentDictionary<(Type Type, string File, DateTime Written, long Length, int TextureSide), string> seen = new();

    /// <summary>What is wrong with the resource at <paramref name="path"/> of kind <paramref name="type"/>, or null when it is fine.</summary>
    public static string Problem(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrEmpty(path)) return $"no {type.Name} resource is named (the path is empty)";
        path = Assets.Normalize(path);
        string file = Assets.Locate(path, type);
        if (file == null)
        {
            string tried = string.Join(" or ", AssetKind.ExtensionsFor(type).Take(3));
            return $"no {type.Name} resource at '{path}' (looked for {System.IO.Path.Combine(Assets.Root, path)}{tried})";
        }
        var info = new FileInfo(file);
        return seen.GetOrAdd((type, file, info.LastWriteTimeUtc, info.Length, PictureFile.MaxSide), k => Look(k.File));
    }

    /// <summary>What is wrong with the scene of that name (its file, its tree, every resource it names), or null.</summary>
    public static string SceneProblem(string name)
    {
        string file = SceneFiles.Locate(name);
        if (file == null) return $"there is no scene named '{name}' (looked for {System.IO.Path.Combine(Assets.Root, "Scenes", name + ".scene.json")})";
        var info = new FileInfo(file);
        return seen.GetOrAdd((typeof(TemplateNode), file, info.LastWriteTimeUtc, info.Length, PictureFile.MaxSide), k => Look(k.File));
    }

    private static string Look(string file)
    {
        string ext = AssetKind.ExtensionOf(file);
        try
        {
            if (ext == ".tpl.json" || ext == ".scene.json")
            {
                TemplateReader.Check(file, scene: ext == ".scene.json");
                return null;
            }
            byte[] bytes = File.ReadAllBytes(file);
            string fault = ext switch
            {
                ".png" or ".jpg" or ".jpeg" => PictureFile.Problem(bytes),
                ".ttf" or ".otf" => FontFile.Problem(bytes),
                ".ogg" => bytes.AsSpan().StartsWith("OggS"u8) ? null : "it is not an Ogg sound",
                ".wav" => bytes.Length >= 12 && bytes.AsSpan().StartsWith("RIFF"u8) && bytes.AsSpan(8).StartsWith("WAVE"u8) ? null : "it is not a WAV sound",
                _ => null,
            };
            return fault == null ? null : $"{file}: {fault}";
        }
        catch (TemplateException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{file}: cannot be read: {e.Message}";
        }
    }
}

/*
 * Maps a requested type to the extensions its files may have, and a file name back to its
 * extension. Assets.LocateIn tries the extensions in array order and takes the first existing
 * file. LoadAll compares ExtensionOf's result with the same arrays, so entries must be lower case
 * with the leading dot.
 */
namespace Engine;

/// <summary>The kinds of packaged resources and the file extensions that tell them apart.</summary>
internal static class AssetKind
{
    public static readonly string[] TemplateExt = { ".tpl.json" };
    public static readonly string[] SceneExt = { ".scene.json" };
    public static readonly string[] AnimationExt = { ".anim.json" };
    public static readonly string[] TextExt = { ".json", ".txt", ".bytes", ".csv", ".xml", ".md" };
    public static readonly string[] PictureExt = { ".png", ".jpg", ".jpeg" };
    public static readonly string[] AudioExt = { ".ogg", ".wav" };
    public static readonly string[] ShaderExt = { ".shader", ".glsl" };
    public static readonly string[] FontExt = { ".ttf", ".otf" };

    /// <summary>Extensions searched for a requested type, in order.</summary>
    public static string[] ExtensionsFor(Type type)
    {
        if (type == typeof(Template)) return TemplateExt;
        if (type == typeof(Picture)) return PictureExt;
        if (type == typeof(AudioClip)) return AudioExt;
        if (type == typeof(ShaderAsset)) return ShaderExt;
        if (type == typeof(AnimationClip)) return AnimationExt;
        if (type == typeof(FontAsset)) return FontExt;
        if (type == typeof(TextAsset)) return TextExt;
        // With both "a.tpl.json" and "a.png" present, a request for plain Asset finds the
        // template, whose extension comes first.
        if (type == typeof(Asset) || type == typeof(object))
            return TemplateExt.Concat(AnimationExt).Concat(PictureExt).Concat(AudioExt).Concat(ShaderExt).Concat(FontExt).Concat(TextExt).ToArray();
        return Array.Empty<string>();
    }

    /// <summary>The extension of a file among the known ones (double extensions first), or null.</summary>
    public static string ExtensionOf(string file)
    {
        string lower = file.ToLowerInvariant();
        // Must precede GetExtension, which gives ".json" for "hero.tpl.json" and would pass the
        // template off as text.
        foreach (var e in TemplateExt.Concat(SceneExt).Concat(AnimationExt))
            if (lower.EndsWith(e, StringComparison.Ordinal)) return e;
        string ext = System.IO.Path.GetExtension(lower);
        // An unlisted extension such as ".zip" is returned too; only a name without one gives
        // null.
        return ext.Length > 0 ? ext : null;
    }
}

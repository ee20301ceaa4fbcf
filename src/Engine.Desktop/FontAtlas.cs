using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A font's glyphs rasterised into one texture. The atlas holds only the characters asked for so far;
/// when a text needs one it lacks, the atlas is built again with it, so every text draws its own glyphs
/// (never "?"), whatever characters the game shows.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; texts scale from it.</summary>
    public const int BaseSize = 64;

    private const string Initial = "，。！？：；、“”‘’（）《》【】…—·￥＋－０１２３４５６７８９";

    private readonly FontAsset asset;
    private readonly HashSet<int> codepoints = new();
    private readonly Dictionary<int, int> indexOf = new();
    private readonly List<Font> retired = new();
    private Font font;
    private bool loaded;
    private bool stale = true;

    public FontAtlas(FontAsset asset, IEnumerable<int> preload)
    {
        this.asset = asset;
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var r in Initial.EnumerateRunes()) codepoints.Add(r.Value);
        Want(preload);
    }

    /// <summary>Grows each time the atlas is built again; layouts made with an older one are redone.</summary>
    public int Version { get; private set; }

    public Font Font
    {
        get
        {
            if (stale) Rebuild();
            return font;
        }
    }

    /// <summary>Notes the characters of a text; true when some were new (the atlas then rebuilds before use).</summary>
    public bool Want(ReadOnlySpan<int> text)
    {
        bool added = false;
        foreach (int c in text)
            if (c >= 32 && codepoints.Add(c)) added = true;
        if (added) stale = true;
        return added;
    }

    /// <summary>Notes characters that are likely to be shown, so they are in the next build.</summary>
    public void Want(IEnumerable<int> characters)
    {
        foreach (int c in characters)
            if (c >= 32 && codepoints.Add(c)) stale = true;
    }

    /// <summary>Characters the atlas holds or will hold after its next build.</summary>
    public int CharacterCount => codepoints.Count;

    /// <summary>The glyph index of a character, or -1.</summary>
    public int GlyphIndex(int codepoint) => indexOf.TryGetValue(codepoint, out int i) ? i : -1;

    public void Rebuild()
    {
        stale = false;
        // Quads gathered earlier in the frame still draw from the old texture: it goes after the frame.
        if (loaded) retired.Add(font);
        var cps = codepoints.ToArray();
        font = Raylib.LoadFontFromMemory(".ttf", asset.Bytes, BaseSize, cps, cps.Length);
        loaded = true;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        indexOf.Clear();
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++) indexOf[font.Glyphs[i].Value] = i;
        }
        Version++;
    }

    /// <summary>Frees the fonts replaced by rebuilds, once nothing gathered refers to them.</summary>
    public void ReleaseRetired()
    {
        if (retired.Count == 0) return;
        foreach (var f in retired) Raylib.UnloadFont(f);
        retired.Clear();
    }

    public void Dispose()
    {
        ReleaseRetired();
        if (loaded) Raylib.UnloadFont(font);
        loaded = false;
    }
}

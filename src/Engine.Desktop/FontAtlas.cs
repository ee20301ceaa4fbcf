using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A font's glyphs rasterised into one texture page, packed in shelves. The page holds only the
/// characters asked for so far; characters a text needs are rasterised and added to the page before it
/// draws (glyphs already there keep their place), so every text draws its own glyphs, never "?". When
/// the page is full it is made again, twice as large, with every character.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; texts scale from it.</summary>
    public const int BaseSize = 64;

    /// <summary>Empty pixels around each glyph, so that filtering and smaller mipmap levels do not bleed.</summary>
    public const int Padding = 4;

    private const int FirstPageSize = 1024;
    private const int MaxPageSize = 4096;
    private const string Initial = "，。！？：；、“”‘’（）《》【】…—·￥＋－０１２３４５６７８９";

    private readonly FontAsset asset;
    private readonly HashSet<int> wanted = new();
    private readonly List<int> pending = new();
    private readonly Dictionary<int, int> indexOf = new();
    private readonly List<Texture2D> retired = new();
    private Glyph[] glyphs = new Glyph[256];
    private int glyphCount;
    private byte* building; // a new page as grey and alpha bytes with room for its smaller copies, until uploaded
    private Texture2D page;
    private int pageWidth = FirstPageSize, pageHeight = FirstPageSize;
    private int shelfX, shelfY, shelfHeight;
    private bool changed;
    private bool full;

    public FontAtlas(FontAsset asset, IEnumerable<int> preload)
    {
        this.asset = asset;
        for (int c = 32; c < 127; c++) Want(c);
        foreach (var r in Initial.EnumerateRunes()) Want(r.Value);
        Want(preload);
    }

    /// <summary>Grows each time the page is made again; glyph numbers from before it no longer hold.</summary>
    public int Version { get; private set; }

    /// <summary>Times glyphs were rasterised (one pass takes every character asked for since the last).</summary>
    public int Builds { get; private set; }

    /// <summary>The page, with every character asked for so far.</summary>
    public Texture2D Texture
    {
        get
        {
            Prepare();
            return page;
        }
    }

    public ref readonly Glyph this[int index] => ref glyphs[index];

    /// <summary>Notes the characters of a text; new ones are added before the atlas is next used.</summary>
    public void Want(ReadOnlySpan<int> text)
    {
        foreach (int c in text) Want(c);
    }

    /// <summary>Notes characters that are likely to be shown, so they are in the next pass.</summary>
    public void Want(IEnumerable<int> characters)
    {
        foreach (int c in characters) Want(c);
    }

    /// <summary>The glyph number of a character after <see cref="Prepare"/>, or -1.</summary>
    public int GlyphIndex(int codepoint) => indexOf.TryGetValue(codepoint, out int i) ? i : -1;

    /// <summary>Rasterises the characters asked for since the last pass into the page (GL thread).</summary>
    public void Prepare()
    {
        if (page.Id != 0 && pending.Count == 0) return;
        if (page.Id == 0)
        {
            Rasterise();
            UploadPage();
        }
        else
        {
            changed = false;
            if (!Add(TakePending())) Grow();
            else if (changed) Raylib.GenTextureMipmaps(ref page); // the new glyphs went up one by one
        }

        // Trilinear filtering needs the mipmaps to exist when it is set.
        Raylib.SetTextureFilter(page, TextureFilter.Trilinear);
    }

    /// <summary>
    /// Before the page is first uploaded: rasterises every character asked for into a new page in memory,
    /// with its smaller copies, so that <see cref="Prepare"/> only uploads it. Touches no GL state, so it
    /// may run on any thread while nothing else uses the atlas (the window opening meanwhile).
    /// </summary>
    public void Rasterise()
    {
        if (page.Id != 0 || (building != null && pending.Count == 0)) return;
        if (building == null) NewPage();
        while (pending.Count > 0 && !Add(TakePending()))
        {
            Enlarge();
            NewPage();
        }
        MipChain.Fill(new Span<byte>(building, (int)MipChain.TotalBytes(pageWidth, pageHeight, 2)), pageWidth, pageHeight, 2);
    }

    /// <summary>Frees the pages replaced during the frame, once nothing gathered refers to them.</summary>
    public void ReleaseRetired()
    {
        foreach (var t in retired) Raylib.UnloadTexture(t);
        retired.Clear();
    }

    public void Dispose()
    {
        FreeBuilding();
        ReleaseRetired();
        if (page.Id != 0) Raylib.UnloadTexture(page);
        page = default;
    }

    private void Want(int c)
    {
        if (c >= 32 && wanted.Add(c)) pending.Add(c);
    }

    private void NewPage()
    {
        // Room for every character asked for, judged by the cell of a full-width glyph, so that a page is
        // rarely made twice over.
        long room = (long)wanted.Count * (BaseSize + 2 * Padding) * (BaseSize + 2 * Padding);
        while ((long)pageWidth * pageHeight < room && Math.Max(pageWidth, pageHeight) < MaxPageSize)
        {
            if (pageWidth <= pageHeight) pageWidth *= 2;
            else pageHeight *= 2;
        }
        // White everywhere, opaque only where glyphs are: filtering then fades edges without darkening them.
        FreeBuilding();
        building = (byte*)NativeMemory.Alloc((nuint)MipChain.TotalBytes(pageWidth, pageHeight, 2));
        new Span<ushort>(building, pageWidth * pageHeight).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        shelfX = shelfY = shelfHeight = 0;
        glyphCount = 0;
        indexOf.Clear();
    }

    /// <summary>
    /// A new page goes to the GPU whole, with the smaller copies <see cref="Rasterise"/> made: software
    /// OpenGL takes far longer to make them itself. The page is not kept on the CPU: glyphs added later
    /// go up one by one.
    /// </summary>
    private void UploadPage()
    {
        var image = new Raylib_cs.Image { Data = building, Width = pageWidth, Height = pageHeight, Mipmaps = MipChain.LevelCount(pageWidth, pageHeight), Format = PixelFormat.UncompressedGrayAlpha };
        page = Raylib.LoadTextureFromImage(image);
        FreeBuilding();
    }

    private void FreeBuilding()
    {
        NativeMemory.Free(building);
        building = null;
    }

    /// <summary>Makes the page again, larger (up to the largest size), with every character.</summary>
    private void Grow()
    {
        // Quads gathered earlier in the frame still draw from the old page: it goes after the frame.
        retired.Add(page);
        page = default;
        Enlarge();
        Rasterise();
        UploadPage();
    }

    /// <summary>Doubles the page (up to the largest size) and asks for every character again.</summary>
    private void Enlarge()
    {
        if (pageWidth <= pageHeight) pageWidth *= 2;
        else pageHeight *= 2;
        if (pageWidth > MaxPageSize || pageHeight > MaxPageSize)
        {
            if (!full) EngineLog.Error($"Font atlas: {wanted.Count} characters do not fit a page of {MaxPageSize} pixels; some draw as \"?\".");
            full = true;
            pageWidth = pageHeight = MaxPageSize;
        }
        Version++;
        pending.Clear();
        pending.AddRange(wanted);
        Builds--; // the pass that found the page full is counted once
    }

    /// <summary>The characters asked for since the last pass, counted as one pass.</summary>
    private int[] TakePending()
    {
        Builds++;
        var codepoints = pending.ToArray();
        pending.Clear();
        return codepoints;
    }

    /// <summary>Rasterises characters and packs them; false when the page ran out of room.</summary>
    private bool Add(int[] codepoints)
    {
        GlyphInfo* infos;
        fixed (byte* data = asset.Bytes)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, asset.Bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (infos == null)
        {
            EngineLog.Error($"Font '{asset.ResourcePath}' could not be read.");
            return true;
        }
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
                if (!Place(infos[i]) && !full) return false;
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
        return true;
    }

    private bool Place(in GlyphInfo info)
    {
        int w = Math.Max(0, info.Image.Width), h = Math.Max(0, info.Image.Height);
        int cellW = w + 2 * Padding, cellH = h + 2 * Padding;
        if (shelfX + cellW > pageWidth)
        {
            shelfY += shelfHeight;
            shelfX = shelfHeight = 0;
        }
        if (shelfY + cellH > pageHeight || cellW > pageWidth) return false;
        var rec = new Rectangle(shelfX + Padding, shelfY + Padding, w, h);
        if (w > 0 && h > 0 && info.Image.Data != null)
        {
            // Rasterised as grey levels: white glyphs whose alpha is the grey, so tints colour them.
            var grey = (byte*)info.Image.Data;
            int x0 = (int)rec.X, y0 = (int)rec.Y;
            if (building != null)
            {
                for (int y = 0; y < h; y++)
                {
                    byte* row = building + ((y0 + y) * pageWidth + x0) * 2;
                    for (int x = 0; x < w; x++) row[2 * x + 1] = grey[y * w + x];
                }
            }
            else
            {
                // The page is on the GPU already, blank around each glyph: only the glyph's own pixels travel.
                var cell = new byte[w * h * 2];
                for (int i = 0; i < w * h; i++)
                {
                    cell[2 * i] = 255;
                    cell[2 * i + 1] = grey[i];
                }
                Raylib.UpdateTextureRec(page, rec, cell);
                changed = true;
            }
        }
        shelfX += cellW;
        shelfHeight = Math.Max(shelfHeight, cellH);
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphCount * 2);
        glyphs[glyphCount] = new Glyph(rec, info.OffsetX, info.OffsetY, info.AdvanceX != 0 ? info.AdvanceX : w);
        indexOf[info.Value] = glyphCount++;
        return true;
    }

    /// <summary>Where a glyph lies in the page (without its padding) and how it sits on the line.</summary>
    public readonly record struct Glyph(Rectangle Rec, float OffsetX, float OffsetY, float AdvanceX);
}

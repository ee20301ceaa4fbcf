namespace Engine.Desktop;

/// <summary>
/// Where each glyph of one text goes, in canvas units, kept on the text until its content, size, font,
/// rectangle or the font's atlas change, so that drawing a text that did not change allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private const string NoLineStart = "，。！？：；、”’）》】…";

    public int TextVersion = -1;
    public int AtlasVersion = -1;
    public FontAtlas Atlas;
    public float Width = -1;
    public float Height = -1;

    public int[] Codepoints = new int[16];
    public int Count;
    public int[] Glyph = new int[16];
    public float[] X = new float[16];
    public int[] LineOf = new int[16];
    public float[] LineX = new float[4];
    public int Lines;
    public float LineAdvance;
    public float TopOffset;
    public float Scale;

    /// <summary>The size the text is laid out at: its own, or the one shrinking to fit chose.</summary>
    public int FontSize;

    /// <summary>Distance between lines as a multiple of the size, before the text's own spacing.</summary>
    private const float LineHeight = 1.25f;

    public bool IsCurrent(Text text, FontAtlas atlas, in Rect rect) =>
        TextVersion == text.Version && Atlas == atlas && AtlasVersion == atlas.Version && Width == rect.Width && Height == rect.Height;

    /// <summary>Reads the text's characters (so the atlas can be asked for them first).</summary>
    public void Decode(string s)
    {
        Count = 0;
        foreach (var r in s.EnumerateRunes())
        {
            if (Count == Codepoints.Length) Array.Resize(ref Codepoints, Count * 2);
            Codepoints[Count++] = r.Value;
        }
    }

    public void Build(Text text, FontAtlas atlas, in Rect rect)
    {
        TextVersion = text.Version;
        Atlas = atlas;
        Width = rect.Width;
        Height = rect.Height;
        Decode(text.Content);
        // A character the atlas lacks is rasterised into it now rather than drawn as "?".
        atlas.Want(Codepoints.AsSpan(0, Count));
        atlas.Prepare();
        AtlasVersion = atlas.Version;
        if (Glyph.Length < Count)
        {
            int n = Math.Max(Count, Glyph.Length * 2);
            Array.Resize(ref Glyph, n);
            Array.Resize(ref X, n);
            Array.Resize(ref LineOf, n);
        }
        int fallback = atlas.GlyphIndex('?');
        for (int i = 0; i < Count; i++)
        {
            int g = atlas.GlyphIndex(Codepoints[i]);
            Glyph[i] = g >= 0 ? g : fallback;
        }
        bool wrap = text.Wrap && !text.ShrinkToFit;
        FontSize = text.ShrinkToFit ? FittedSize(text, atlas, rect) : text.FontSize;
        Scale = FontSize / (float)FontAtlas.BaseSize;

        float Advance(int i)
        {
            if (Codepoints[i] == '\n' || Glyph[i] < 0) return 0;
            return atlas[Glyph[i]].AdvanceX * Scale;
        }

        // Lines: break at "\n"; with wrapping, also before the character that would cross the right
        // edge, going back to the last space or to a boundary next to a Chinese character.
        Lines = 0;
        int start = 0;
        float x = 0;
        int breakAt = -1;
        for (int i = 0; i <= Count; i++)
        {
            bool end = i == Count;
            int c = end ? 0 : Codepoints[i];
            if (end || c == '\n')
            {
                EndLine(start, i);
                start = i + 1;
                x = 0;
                breakAt = -1;
                continue;
            }
            if (i > start && (c == ' ' || IsWide(c) || IsWide(Codepoints[i - 1])) && NoLineStart.IndexOf((char)c) < 0) breakAt = i;
            float w = Advance(i);
            if (wrap && x + w > rect.Width && i > start)
            {
                int at = breakAt > start ? breakAt : i;
                EndLine(start, at);
                start = at;
                while (start < Count && Codepoints[start] == ' ') LineOf[start++] = -1;
                breakAt = -1;
                x = 0;
                for (int k = start; k < i; k++) x += Advance(k);
                if (start > i) { x = 0; continue; }
            }
            x += w;
        }

        LineAdvance = FontSize * LineHeight * text.LineSpacing;
        float block = Lines == 0 ? 0 : (Lines - 1) * LineAdvance + FontSize;
        var a = text.Alignment;
        int v = (int)a / 3, h = (int)a % 3;
        TopOffset = v == 0 ? 0 : v == 1 ? (rect.Height - block) * 0.5f : rect.Height - block;
        for (int l = 0; l < Lines; l++)
        {
            float lw = LineX[l];
            LineX[l] = h == 0 ? 0 : h == 1 ? (rect.Width - lw) * 0.5f : rect.Width - lw;
        }

        void EndLine(int from, int to)
        {
            int last = to;
            while (last > from && Codepoints[last - 1] == ' ') last--;
            float gx = 0;
            if (Lines == LineX.Length) Array.Resize(ref LineX, Lines * 2);
            for (int k = from; k < to; k++)
            {
                X[k] = gx;
                LineOf[k] = k < last ? Lines : -1;
                gx += k < last ? Advance(k) : 0;
            }
            if (to < Count) LineOf[to] = -1;
            LineX[Lines] = gx;
            Lines++;
        }
    }

    /// <summary>Measures the lines (split at "\n" only) at size 1 and asks <see cref="TextFit"/> for the size.</summary>
    private int FittedSize(Text text, FontAtlas atlas, in Rect rect)
    {
        float widest = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < Count; i++)
        {
            if (Codepoints[i] == '\n')
            {
                lines++;
                line = 0;
                continue;
            }
            if (Glyph[i] >= 0) line += atlas[Glyph[i]].AdvanceX;
            widest = Math.Max(widest, line);
        }
        var atOne = new System.Numerics.Vector2(widest / FontAtlas.BaseSize, 1 + (lines - 1) * LineHeight * text.LineSpacing);
        return TextFit.Size(atOne, new System.Numerics.Vector2(rect.Width, rect.Height), text.FontSize, text.MinFontSize);
    }

    private static bool IsWide(int c) => c >= 0x2E80 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF || c >= 0x3000 && c <= 0x303F;
}

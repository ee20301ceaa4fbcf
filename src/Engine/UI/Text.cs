namespace Engine;

/// <summary>
/// A text in a rectangle. The font defaults to the shipped one at <see cref="DefaultFontPath"/>.
/// With <see cref="Wrap"/> lines break at the rectangle's width (between words, and between any two
/// Chinese characters); without it a line runs past the edges. Lines always may run past the top or
/// bottom. "\n" starts a new line. With <see cref="ShrinkToFit"/> the text never wraps: it takes the
/// largest size from <see cref="FontSize"/> down to <see cref="MinFontSize"/> at which its lines fit the
/// rectangle (see <see cref="TextFit"/>).
/// </summary>
public sealed class Text : Graphic
{
    public const string DefaultFontPath = "Fonts/WenQuanYiMicroHei";

    private string content = "";
    private int fontSize = 40;
    private TextAlignment alignment = TextAlignment.UpperLeft;
    private bool wrap = true;
    private bool shrinkToFit;
    private int minFontSize = 1;
    private float lineSpacing = 1f;
    private FontAsset font;

    /// <summary>The text shown (never null).</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, content) || value == content) return;
            content = value;
            Changed();
        }
    }

    /// <summary>Height of a line's letters, in canvas units; with <see cref="ShrinkToFit"/> the largest size.</summary>
    public int FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = Math.Max(1, value); Changed(); } }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set { if (alignment != value) { alignment = value; Changed(); } }
    }

    public bool Wrap
    {
        get => wrap;
        set { if (wrap != value) { wrap = value; Changed(); } }
    }

    /// <summary>Shrinks the text, kept unwrapped, until it fits its rectangle (no smaller than <see cref="MinFontSize"/>).</summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set { if (shrinkToFit != value) { shrinkToFit = value; Changed(); } }
    }

    /// <summary>The smallest size <see cref="ShrinkToFit"/> goes down to; a text too long even then runs past the edges.</summary>
    public int MinFontSize
    {
        get => minFontSize;
        set { if (minFontSize != value) { minFontSize = Math.Max(1, value); Changed(); } }
    }

    /// <summary>Distance between lines as a multiple of the normal one.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { if (lineSpacing != value) { lineSpacing = value; Changed(); } }
    }

    /// <summary>The font; null means the shipped default.</summary>
    public FontAsset Font
    {
        get => font;
        set { if (font != value) { font = value; Changed(); } }
    }

    /// <summary>The font that draws: <see cref="Font"/>, else the default (null when that is missing too).</summary>
    public FontAsset EffectiveFont => font ?? Assets.Load<FontAsset>(DefaultFontPath);

    public override string ToString() => $"{(Entity != null ? Entity.Name : "?")} (Text \"{content}\")";
}

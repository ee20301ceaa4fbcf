/*
 * An immutable colour value whose operations return new colours and never clamp channels; hex text
 * is parsed through one packed 32-bit number, red in the highest byte.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>The engine's yellow, a little short of pure yellow.</summary>
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Since t is not clamped, 1.5 between channels 0 and 1 gives 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // A failed parse leaves all four channels 0, alpha included, despite the constructor's
        // default of 1.
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so an opaque byte is appended: "#FF8000" becomes 0xFF8000FF
        // and unpacks like the eight-digit form.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        return true;
    }

    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a text whose font is missing or broken with the window library's built-in font (Latin letters
/// and digits only), so that a message about the missing font can still be read. Lines break at the
/// rectangle's width, between characters (a long file path has no spaces to break at).
/// </summary>
internal static class FallbackText
{
    public static void Draw(string content, float x, float y, float width, float size, RColor tint)
    {
        var font = Raylib.GetFontDefault();
        float spacing = size / 10f;
        float lineY = y;
        var line = new StringBuilder();
        foreach (var paragraph in content.Split('\n'))
        {
            line.Clear();
            foreach (char c in paragraph)
            {
                line.Append(c);
                if (line.Length > 1 && Raylib.MeasureTextEx(font, line.ToString(), size, spacing).X > width)
                {
                    line.Length--;
                    Raylib.DrawTextEx(font, line.ToString(), new Vector2(x, lineY), size, spacing, tint);
                    lineY += size * 1.2f;
                    line.Clear().Append(c);
                }
            }
            Raylib.DrawTextEx(font, line.ToString(), new Vector2(x, lineY), size, spacing, tint);
            lineY += size * 1.2f;
        }
    }
}

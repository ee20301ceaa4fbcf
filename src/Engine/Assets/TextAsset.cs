using System.Text;

namespace Engine;

/// <summary>A text resource (JSON, plain text, ...).</summary>
public class TextAsset : Asset
{
    public TextAsset(byte[] bytes)
    {
        Bytes = bytes ?? Array.Empty<byte>();
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8, without a leading byte-order mark.</summary>
    public string Text => new UTF8Encoding(false).GetString(Bytes.AsSpan().StartsWith(Bom) ? Bytes.AsSpan(3) : Bytes);

    private static ReadOnlySpan<byte> Bom => new byte[] { 0xEF, 0xBB, 0xBF };
}

/// <summary>
/// A shader's source text: a vertex program after a line "[vertex]" and a fragment program after a line
/// "[fragment]". A text without those lines is a fragment program alone; a part left out is the backend's
/// plain one.
/// </summary>
public sealed class ShaderAsset : TextAsset
{
    public ShaderAsset(byte[] bytes) : base(bytes)
    {
        (VertexSource, FragmentSource) = Split(Text);
    }

    /// <summary>The vertex program, or null for the plain one.</summary>
    public string VertexSource { get; }

    /// <summary>The fragment program, or null for the plain one.</summary>
    public string FragmentSource { get; }

    private static (string Vertex, string Fragment) Split(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int vertex = Array.FindIndex(lines, l => l.Trim() == "[vertex]");
        int fragment = Array.FindIndex(lines, l => l.Trim() == "[fragment]");
        if (vertex < 0 && fragment < 0) return (null, string.IsNullOrWhiteSpace(text) ? null : text);
        string Part(int start, int other)
        {
            if (start < 0) return null;
            int end = other > start ? other : lines.Length;
            string part = string.Join("\n", lines[(start + 1)..end]);
            return string.IsNullOrWhiteSpace(part) ? null : part;
        }
        return (Part(vertex, fragment), Part(fragment, vertex));
    }
}

/// <summary>A TrueType or OpenType font file.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(byte[] bytes) => Bytes = bytes ?? Array.Empty<byte>();

    public byte[] Bytes { get; }
}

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

/// <summary>A shader's source text.</summary>
public sealed class ShaderAsset : TextAsset
{
    public ShaderAsset(byte[] bytes) : base(bytes) { }
}

/// <summary>A TrueType or OpenType font file.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(byte[] bytes) => Bytes = bytes ?? Array.Empty<byte>();

    public byte[] Bytes { get; }
}

using System.Text;

namespace Engine;

/// <summary>Keeps the body as bytes; <see cref="Text"/> reads them as UTF-8.</summary>
public sealed class BytesSink : ResponseSink
{
    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped), or null when there is none.</summary>
    public string Text => Data == null ? null : new UTF8Encoding(false).GetString(Data.AsSpan().StartsWith(Bom) ? Data.AsSpan(3) : Data);

    private static ReadOnlySpan<byte> Bom => new byte[] { 0xEF, 0xBB, 0xBF };
}

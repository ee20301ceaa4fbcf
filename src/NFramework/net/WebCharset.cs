using System.Net.Http.Headers;
using System.Text;

namespace NFramework;

/// <summary>The character set a request body declares, as an encoding that never throws while decoding.</summary>
internal static class WebCharset
{
    private static readonly Encoding utf8 = new UTF8Encoding(false);

    public static Encoding Of(string contentType)
    {
        if (contentType == null || !MediaTypeHeaderValue.TryParse(contentType, out var media) || string.IsNullOrEmpty(media.CharSet))
            return utf8;
        try
        {
            // UTF-7 is refused by the platform; it and every other unknown set are read as UTF-8.
            return Encoding.GetEncoding(media.CharSet.Trim('"'), EncoderFallback.ReplacementFallback, DecoderFallback.ReplacementFallback);
        }
        catch (ArgumentException)
        {
            return utf8;
        }
        catch (NotSupportedException)
        {
            return utf8;
        }
    }
}

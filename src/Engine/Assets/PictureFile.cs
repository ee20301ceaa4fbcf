using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks that the bytes of a picture are a whole PNG or JPEG file, without decoding it: a file cut short
/// (an interrupted copy) has a good header, and the native decoder then gives up and the picture would
/// be missing from the screen with nothing but a log line to say why.
/// </summary>
public static class PictureFile
{
    /// <summary>Side of the largest texture in the window before it opens: what desktop OpenGL drivers commonly hold.</summary>
    public const int CommonMaxSide = 16384;

    private static int maxSide = CommonMaxSide;

    /// <summary>
    /// The largest width or height a picture may have to be drawn: the window backend sets its driver's
    /// own figure when its window opens; until then (and without a window) <see cref="CommonMaxSide"/>.
    /// </summary>
    public static int MaxSide
    {
        get => Volatile.Read(ref maxSide);
        set => Volatile.Write(ref maxSide, value > 0 ? value : CommonMaxSide);
    }

    /// <summary>What is wrong with the picture, or null when it is whole.</summary>
    public static string Problem(byte[] b)
    {
        if (!Picture.TryReadSize(b, out int width, out int height)) return "it is not a PNG or JPEG picture";
        int max = MaxSide;
        if (width > max || height > max) return $"it is {width}×{height} pixels, larger than the largest texture the window holds ({max}×{max})";
        return b[0] == 0x89 ? PngProblem(b) : JpegProblem(b);
    }

    // Signature, then chunks of length, type, data and checksum, from the header to the end chunk.
    private static string PngProblem(byte[] b)
    {
        long at = 8;
        bool data = false;
        while (at + 12 <= b.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan((int)at));
            string type = System.Text.Encoding.ASCII.GetString(b, (int)at + 4, 4);
            if (at == 8 && type != "IHDR") return "its first chunk is not the header";
            if (at + 12 + length > b.Length) return $"it is cut short (its '{type}' chunk runs past the end of the file)";
            if (type == "IDAT") data = true;
            if (type == "IEND") return data ? null : "it holds no picture data";
            at += 12 + length;
        }
        return "it is cut short (it has no end chunk)";
    }

    // A JPEG ends with its end-of-image marker; encoders may pad after it, but never much.
    private static string JpegProblem(byte[] b)
    {
        int from = Math.Max(2, b.Length - 1024);
        return b.AsSpan(from).LastIndexOf(new byte[] { 0xFF, 0xD9 }) >= 0 ? null : "it is cut short (it has no end-of-image marker)";
    }
}

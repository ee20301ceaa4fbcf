using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Engine.Desktop;

/// <summary>
/// A picture's pixels as RGBA with its full chain of smaller copies, ready to upload. Made on a worker
/// thread when the picture is read, so the first frame that draws it only copies it to the GPU. The
/// pixels are native memory, given back as soon as they are uploaded: a copy left to the collector
/// would stay resident while the game idles.
/// </summary>
internal sealed unsafe class DecodedPicture : IDisposable
{
    private byte* levels;

    private DecodedPicture(int width, int height)
    {
        Width = width;
        Height = height;
        Length = (int)MipChain.TotalBytes(width, height, 4);
        levels = (byte*)NativeMemory.Alloc((nuint)Length);
    }

    ~DecodedPicture() => Free();

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes of the levels held, one after another.</summary>
    public int Length { get; private set; }

    /// <summary>The largest level held; the larger ones were let go (see <see cref="From"/>).</summary>
    public int FirstLevel { get; private set; }

    public int Mipmaps => MipChain.LevelCount(Width, Height);

    /// <summary>The levels held, largest first (until uploaded).</summary>
    internal Span<byte> Levels => new(levels, Length);

    /// <summary>
    /// Decodes a picture (any thread) and keeps its chain from <paramref name="keepFrom"/> down: a picture
    /// that waits hidden for its first draw (a glow shown only while worshipping) holds only the levels
    /// the window can sample. Null when its bytes cannot be decoded.
    /// </summary>
    public static DecodedPicture From(Picture picture, int keepFrom = 0) => Decode(picture)?.KeepFrom(keepFrom);

    private static DecodedPicture Decode(Picture picture)
    {
        if (picture.Encoded == null)
            return Chain(picture.Width, picture.Height, picture.Rgba);
        bool png = picture.Encoded.Length > 1 && picture.Encoded[0] == 0x89;
        var image = Raylib.LoadImageFromMemory(png ? ".png" : ".jpg", picture.Encoded);
        try
        {
            if (image.Width <= 0 || image.Data == null) return null;
            return image.Format switch
            {
                PixelFormat.UncompressedR8G8B8A8 => Chain(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4)),
                PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedGrayAlpha => Widened(image),
                _ => Converted(ref image),
            };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Uploads the chain from <paramref name="firstLevel"/> down (GL thread), then gives the memory back.
    /// The texture is then that level's size; draw it with source rectangles scaled to match.
    /// </summary>
    public Texture2D Upload(int firstLevel = 0)
    {
        firstLevel = UploadedLevel(firstLevel);
        long offset = HeldOffset(firstLevel, out int w, out int h);
        var image = new RImage { Data = levels + offset, Width = w, Height = h, Mipmaps = Mipmaps - firstLevel, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Dispose();
        return tex;
    }

    /// <summary>
    /// The one colour of a stretched picture's middle (between the borders, left, bottom, right, top) in
    /// the level <see cref="Upload"/> would upload for <paramref name="firstLevel"/>, when every texel a
    /// filtered draw of it at that level or the next can reach is that colour and opaque; otherwise null.
    /// </summary>
    public RColor? PlainMiddle(int firstLevel, Vector4 border)
    {
        if (levels == null) return null;
        long offset = HeldOffset(UploadedLevel(firstLevel), out int w, out int h);
        float fx = (float)w / Width, fy = (float)h / Height;
        // Two texels around: the filter reaches half a texel out at this level, one at the next.
        int x0 = (int)MathF.Floor(border.X * fx) - 2, x1 = (int)MathF.Ceiling((Width - border.Z) * fx) + 2;
        int y0 = (int)MathF.Floor(border.W * fy) - 2, y1 = (int)MathF.Ceiling((Height - border.Y) * fy) + 2;
        // Past the edge the draw wraps round to the other side, which is not looked at.
        if (x0 < 0 || y0 < 0 || x1 > w || y1 > h || x0 >= x1 || y0 >= y1) return null;
        var texels = MemoryMarshal.Cast<byte, uint>(new ReadOnlySpan<byte>(levels + offset, w * h * 4));
        uint first = texels[y0 * w + x0];
        if (first >> 24 != 255) return null;
        for (int y = y0; y < y1; y++)
            if (texels.Slice(y * w + x0, x1 - x0).IndexOfAnyExcept(first) >= 0) return null;
        return new RColor((byte)first, (byte)(first >> 8), (byte)(first >> 16), (byte)255);
    }

    private int UploadedLevel(int firstLevel) => Math.Clamp(firstLevel, FirstLevel, Mipmaps - 1);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        NativeMemory.Free(levels);
        levels = null;
    }

    private static DecodedPicture Chain(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var d = new DecodedPicture(width, height);
        rgba.CopyTo(d.Levels);
        return d.Finished();
    }

    // The usual formats of PNG and JPEG files are widened here; Raylib's own conversion is many times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static DecodedPicture Widened(in RImage image)
    {
        int count = image.Width * image.Height;
        int channels = image.Format switch { PixelFormat.UncompressedR8G8B8 => 3, PixelFormat.UncompressedGrayAlpha => 2, _ => 1 };
        var src = new ReadOnlySpan<byte>(image.Data, count * channels);
        var d = new DecodedPicture(image.Width, image.Height);
        var dst = d.Levels;
        for (int i = 0, o = 0; i < count * channels; i += channels, o += 4)
        {
            if (channels == 3)
            {
                dst[o] = src[i];
                dst[o + 1] = src[i + 1];
                dst[o + 2] = src[i + 2];
                dst[o + 3] = 255;
            }
            else
            {
                dst[o] = dst[o + 1] = dst[o + 2] = src[i];
                dst[o + 3] = channels == 2 ? src[i + 1] : (byte)255;
            }
        }
        return d.Finished();
    }

    private static DecodedPicture Converted(ref RImage image)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return Chain(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
    }

    /// <summary>Where a level starts in the levels held, and its size.</summary>
    private long HeldOffset(int level, out int width, out int height) =>
        MipChain.LevelOffset(Width, Height, level, 4, out width, out height) - MipChain.LevelOffset(Width, Height, FirstLevel, 4, out _, out _);

    /// <summary>Lets the levels above <paramref name="level"/> go.</summary>
    private DecodedPicture KeepFrom(int level)
    {
        level = Math.Clamp(level, 0, Mipmaps - 1);
        if (level <= FirstLevel) return this;
        long skip = HeldOffset(level, out _, out _);
        int kept = Length - (int)skip;
        var smaller = (byte*)NativeMemory.Alloc((nuint)kept);
        new ReadOnlySpan<byte>(levels + skip, kept).CopyTo(new Span<byte>(smaller, kept));
        NativeMemory.Free(levels);
        levels = smaller;
        Length = kept;
        FirstLevel = level;
        return this;
    }

    private DecodedPicture Finished()
    {
        MipChain.Fill(Levels, Width, Height, 4);
        return this;
    }
}

using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

/// <summary>
/// A picture (texture): encoded PNG/JPEG bytes or raw RGBA pixels, its size in pixels and, for
/// nine-slice drawing, the border that must not stretch (left, bottom, right, top).
/// </summary>
public sealed class Picture : Asset
{
    private Task<object> prepared;

    private Picture(int width, int height, byte[] encoded, byte[] rgba)
    {
        Width = width;
        Height = height;
        Encoded = encoded;
        Rgba = rgba;
        // Decoding for the screen starts now, in the background, so the first draw only uploads.
        var prepare = Preparer;
        if (prepare != null) prepared = Task.Run(() => prepare(this));
    }

    /// <summary>
    /// What the drawing backend does to every picture as soon as it is made (decoding, smaller copies),
    /// queued for a worker thread (run at once by the caller of <see cref="TakePrepared"/> if no worker
    /// has begun it yet); null where nothing draws.
    /// </summary>
    internal static Func<Picture, object> Preparer { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The file's bytes (PNG or JPEG), or null for raw pixels.</summary>
    public byte[] Encoded { get; }

    /// <summary>Raw pixels, 4 bytes per pixel, rows from the top, or null for an encoded picture.</summary>
    public byte[] Rgba { get; }

    /// <summary>Pixels of the left, bottom, right and top edges kept unstretched in nine-slice drawing.</summary>
    public Vector4 Border { get; set; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>
    /// The result of <see cref="Preparer"/> for this picture, waited for if still being made, or null when
    /// there is none or it failed. Handed out once, so the prepared copy can go once it is used.
    /// </summary>
    internal object TakePrepared()
    {
        var task = Interlocked.Exchange(ref prepared, null);
        if (task == null) return null;
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            EngineLog.Error($"Picture '{ResourcePath}' could not be prepared: {e.Message}");
            return null;
        }
    }

    /// <summary>A picture from PNG or JPEG bytes; null (and an error log) when they are neither.</summary>
    public static Picture FromEncoded(byte[] bytes, string name = "")
    {
        if (bytes != null && TryReadSize(bytes, out int w, out int h))
            return new Picture(w, h, bytes, null) { Name = name ?? "" };
        EngineLog.Error($"Picture '{name}': the data is not a PNG or JPEG image.");
        return null;
    }

    /// <summary>
    /// A picture decoded from PNG or JPEG bytes into raw pixels. Unlike <see cref="FromEncoded"/>, which reads
    /// only the header, the whole image is decoded, so a broken body is found here: null and an error log then.
    /// </summary>
    public static Picture Decode(byte[] bytes, string name = "")
    {
        if (bytes == null || !TryReadSize(bytes, out _, out _))
        {
            EngineLog.Error($"Picture '{name}': the data is not a PNG or JPEG image.");
            return null;
        }
        StbImageSharp.ImageResult image;
        try
        {
            image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Picture '{name}': the image data is broken: {e.Message}");
            return null;
        }
        return FromPixels(image.Width, image.Height, image.Data, name);
    }

    /// <summary>A picture from raw RGBA pixels.</summary>
    public static Picture FromPixels(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba == null || rgba.Length != width * height * 4)
            throw new ArgumentException("Expected width × height × 4 bytes of pixels.", nameof(rgba));
        return new Picture(width, height, null, rgba) { Name = name ?? "" };
    }

    /// <summary>Reads the pixel size from a PNG or JPEG header.</summary>
    public static bool TryReadSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G')
        {
            width = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16));
            height = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20));
            return width > 0 && height > 0;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte marker = b[i + 1];
                int len = (b[i + 2] << 8) | b[i + 3];
                bool sof = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (sof)
                {
                    height = (b[i + 5] << 8) | b[i + 6];
                    width = (b[i + 7] << 8) | b[i + 8];
                    return width > 0 && height > 0;
                }
                i += 2 + len;
            }
        }
        return false;
    }
}

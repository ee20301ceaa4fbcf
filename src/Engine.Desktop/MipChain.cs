using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Desktop;

/// <summary>
/// Smaller copies of a picture made on the CPU, each half the one before down to one pixel, laid one
/// after another as the GPU upload takes them. Software OpenGL makes them far more slowly, and on the
/// drawing thread.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain: the picture and its halvings down to 1 × 1.</summary>
    public static int LevelCount(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>Bytes of a full chain of pixels of <paramref name="bytesPerPixel"/> bytes.</summary>
    public static long TotalBytes(int width, int height, int bytesPerPixel)
    {
        long total = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * bytesPerPixel;
        return total;
    }

    /// <summary>Byte offset of <paramref name="level"/> in a chain, and that level's size.</summary>
    public static long LevelOffset(int width, int height, int level, int bytesPerPixel, out int levelWidth, out int levelHeight)
    {
        long offset = 0;
        int w = width, h = height;
        for (int l = 0; l < level; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            offset += (long)w * h * bytesPerPixel;
        levelWidth = w;
        levelHeight = h;
        return offset;
    }

    /// <summary>
    /// The first level worth uploading for a picture drawn at most <paramref name="drawnWidth"/> ×
    /// <paramref name="drawnHeight"/> screen pixels: the smallest that still covers that size. Larger
    /// levels would never be sampled, and under software OpenGL each one is held in the process's memory.
    /// Half a pixel of slack absorbs rounding in the drawn size.
    /// </summary>
    public static int FirstLevel(int width, int height, float drawnWidth, float drawnHeight)
    {
        int count = LevelCount(width, height), level = 0, w = width, h = height;
        while (level + 1 < count)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            if (nw < drawnWidth - 0.5f || nh < drawnHeight - 0.5f) break;
            level++;
            w = nw;
            h = nh;
        }
        return level;
    }

    /// <summary>
    /// Fills the levels after the first: <paramref name="chain"/> holds the picture at its start, rows
    /// from the top, and room for <see cref="TotalBytes"/>. Each pixel is the mean of the 2 × 2 it
    /// covers, channel by channel; an odd last row or column is left out, as
    /// the level sizes round down, and a side of one pixel stands for both of its pair.
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int bytesPerPixel)
    {
        int source = 0, w = width, h = height;
        for (int level = 1; level < LevelCount(width, height); level++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            int target = source + w * h * bytesPerPixel;
            Halve(chain.Slice(source, w * h * bytesPerPixel), w, h, chain.Slice(target, dw * dh * bytesPerPixel), dw, dh, bytesPerPixel);
            source = target;
            w = dw;
            h = dh;
        }
    }

    // Runs on large pictures during start-up: compiled optimised at once rather than after a slow first pass.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int dw, int dh, int bpp)
    {
        int stride = w * bpp;
        for (int y = 0; y < dh; y++)
        {
            var row0 = src.Slice(Math.Min(2 * y, h - 1) * stride, stride);
            var row1 = src.Slice(Math.Min(2 * y + 1, h - 1) * stride, stride);
            var outRow = dst.Slice(y * dw * bpp, dw * bpp);
            for (int x = 0; x < dw; x++)
            {
                int a = 2 * x * bpp, b = Math.Min(2 * x + 1, w - 1) * bpp;
                for (int c = 0; c < bpp; c++)
                    outRow[x * bpp + c] = (byte)((row0[a + c] + row0[b + c] + row1[a + c] + row1[b + c] + 2) >> 2);
            }
        }
    }
}

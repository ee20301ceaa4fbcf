using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The last drawn picture, kept in a texture of the window's size: a frame draws only what changed into
/// it, then copies it whole to the window, because what the window's back buffer holds after it is shown
/// is not promised.
/// </summary>
internal sealed class FrameCache : IDisposable
{
    private RenderTexture2D target;

    public int Width => target.Texture.Width;

    public int Height => target.Texture.Height;

    /// <summary>Makes the texture the window's size; true when it was made anew and holds nothing yet.</summary>
    public bool Fit(int width, int height)
    {
        if (target.Id != 0 && Width == width && Height == height) return false;
        Dispose();
        target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        return true;
    }

    /// <summary>Draws into the texture until <see cref="End"/>.</summary>
    public void Begin() => Raylib.BeginTextureMode(target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>Copies the picture to the window's back buffer (while drawing to the window).</summary>
    public void Present()
    {
        // Drawn as one quad at its own size, texel for pixel, with nothing blended: a straight copy. (A
        // framebuffer blit would do the same, but some software drivers build their copying programs on
        // the first one, which then holds up the first frame by tens of milliseconds.)
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A texture's rows are stored bottom first: its source is read upside down.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The picture, top row first, red, green, blue and alpha (for comparisons).</summary>
    public unsafe byte[] ReadPixels()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            int w = image.Width, h = image.Height, row = w * 4;
            var pixels = new byte[row * h];
            var data = (byte*)image.Data;
            // A texture's rows are stored bottom first.
            for (int y = 0; y < h; y++) new ReadOnlySpan<byte>(data + (h - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// What lies under a clipped part of the window (a scrolled list's rows), kept as drawn. A scroll step
/// redraws the list's whole view with every layer under it (backdrop, shade, panel), most of them
/// filtered pictures; when those layers are the same as the last time this rectangle was drawn, they are
/// copied back from here in one pass instead. The copy is taken from the window's back buffer right after
/// the layers were drawn there and laid back pixel for pixel, so the picture stays the same as a whole
/// redraw's. Layers that came out one opaque colour all over (a plain panel under the rows) are laid back
/// as rectangles of that colour, which cost the software renderer far less than a copy, and only where
/// no opaque rectangle of colour drawn over them (a card's plain middle) will paint over whole.
/// </summary>
internal sealed class KeptUnderlay : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBuffer = 0x4000;

    private readonly List<QuadBatch.Underneath> held = new();
    private readonly List<PixelRect> covers = new(), pieces = new();
    private List<QuadBatch.Underneath> wanted = new();
    private RenderTexture2D target;
    private PixelRect rect;
    private int layers;
    private RColor? plain;

    /// <summary>Frames whose layers under a clip were copied back rather than drawn.</summary>
    public int Reused { get; private set; }

    /// <summary>Of those, the ones of one colour, laid back as rectangles of it.</summary>
    public int Filled { get; private set; }

    /// <summary>
    /// Draws the gathered quads inside <paramref name="r"/> of the back buffer (of height
    /// <paramref name="bufferHeight"/>), its fill already done by <paramref name="fill"/> unless the
    /// layers are copied back.
    /// </summary>
    public void Draw(QuadBatch batch, in PixelRect r, int bufferHeight, Action<PixelRect> fill)
    {
        int under = batch.FirstClippedRun(r);
        if (under <= 0)
        {
            fill(r);
            batch.Draw(r);
            return;
        }
        wanted.Clear();
        batch.NoteUnder(r, under, wanted);
        if (r == rect && target.Id != 0 && layers == under && Same(wanted, held))
        {
            if (plain is { } colour)
            {
                // Where an opaque rectangle of colour will paint over whole, what lies there does not matter.
                covers.Clear();
                batch.NoteOpaqueCover(r, under, covers);
                pieces.Clear();
                UncoveredArea.Of(r, covers, pieces);
                // Rectangles of whole pixels in an opaque colour paint exactly it, and go to the driver together.
                foreach (var p in pieces) Raylib.DrawRectangle(p.X, p.Y, p.Width, p.Height, colour);
                Filled++;
            }
            else
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
                Rlgl.BindFramebuffer(DrawFramebuffer, 0);
                Blit(0, 0, r.Width, r.Height, r.X, bufferHeight - r.YMax, r.XMax, bufferHeight - r.Y);
                Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            }
            Reused++;
        }
        else
        {
            fill(r);
            batch.Draw(r, 0, under);
            Keep(r, bufferHeight);
            layers = under;
            held.Clear();
            held.AddRange(wanted);
        }
        batch.Draw(r, under, int.MaxValue);
    }

    /// <summary>Forgets what is kept (a texture's pixels may have changed under the same name).</summary>
    public void Forget()
    {
        held.Clear();
        rect = default;
    }

    private void Keep(in PixelRect r, int bufferHeight)
    {
        if (target.Id == 0 || target.Texture.Width != r.Width || target.Texture.Height != r.Height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(r.Width, r.Height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        Blit(r.X, bufferHeight - r.YMax, r.XMax, bufferHeight - r.Y, 0, 0, r.Width, r.Height);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        rect = r;
        plain = OneColour(target.Texture);
    }

    /// <summary>The colour of every pixel of the texture when they are all one opaque colour, else null (read once per keep).</summary>
    private static unsafe RColor? OneColour(Texture2D texture)
    {
        void* pixels = Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return null;
        try
        {
            var all = new ReadOnlySpan<uint>(pixels, texture.Width * texture.Height);
            uint first = all[0];
            if (first >> 24 != 255 || all.IndexOfAnyExcept(first) >= 0) return null;
            return new RColor((byte)first, (byte)(first >> 8), (byte)(first >> 16), (byte)255);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    private static bool Same(List<QuadBatch.Underneath> a, List<QuadBatch.Underneath> b) =>
        MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(a)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(b)));

    // Both sides in the window's orientation and of one size: a straight copy of the pixels. A blit obeys
    // the scissor, which is off between rectangles.
    private static void Blit(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1) =>
        BlitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, ColourBuffer);

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}

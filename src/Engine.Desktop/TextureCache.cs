using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Each picture uploaded on first draw and kept until the window closes or the picture is freed by an
/// unload (the cache holds pictures weakly, so it never keeps one in use), from the first level of its
/// chain that covers the largest size it has been drawn at (see <see cref="MipChain.FirstLevel"/>): a
/// 1080-wide design in a 540-wide window never samples the full-size level. Pictures are decoded in the
/// background as soon as they are read (see <see cref="DecodedPicture"/>), holding only the levels the
/// window's last scale can sample; the decoded copy is dropped once it is on the GPU, and decoded again
/// only if the picture is later drawn larger (a grown window).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly WeakPictureMap<Uploaded> textures = new();
    private readonly List<Texture2D> retired = new();
    private readonly Func<Picture, object> prepare;
    private readonly Action onFreed;
    private bool sweepDue;
    private float frameScale;
    // Screen pixels per canvas unit in the last frame that drew a picture; 0 until then (every level kept).
    private volatile float lastScale;

    public TextureCache()
    {
        prepare = p => DecodedPicture.From(p, lastScale > 0 ? OwnSizeLevel(p, lastScale) : 0);
        Picture.Preparer = prepare;
        onFreed = () => sweepDue = true;
        Assets.Freed += onFreed;
    }

    /// <summary>
    /// The picture's texture, fit to draw it at up to <paramref name="drawnWidth"/> × <paramref name="drawnHeight"/>
    /// screen pixels, and never smaller than the picture's own size at <paramref name="canvasScale"/> (screen
    /// pixels per canvas unit): a picture that first shows tiny, as a pop-in that grows from nothing, would
    /// otherwise be decoded again at each level it grows through.
    /// </summary>
    public Texture2D Get(Picture picture, float drawnWidth, float drawnHeight, float canvasScale)
    {
        frameScale = Math.Max(frameScale, canvasScale);
        int w = picture.Width, h = picture.Height;
        int level = Math.Min(MipChain.FirstLevel(w, h, drawnWidth, drawnHeight), OwnSizeLevel(picture, canvasScale));
        if (textures.TryGetValue(picture, out var had) && (had.Level <= level || had.Texture.Id == 0))
            return had.Texture;
        // A picture read before the window opened, whose preparation failed, prepared for a smaller
        // window, or drawn larger than when it was uploaded, is decoded here.
        var decoded = picture.TakePrepared() as DecodedPicture;
        if (decoded != null && decoded.FirstLevel > level)
        {
            decoded.Dispose();
            decoded = null;
        }
        decoded ??= DecodedPicture.From(picture, level);
        var middle = picture.HasBorder ? decoded?.PlainMiddle(level, picture.Border) : null;
        var tex = decoded?.Upload(level) ?? default;
        if (tex.Id == 0)
        {
            EngineLog.Error($"Picture '{picture.ResourcePath}' could not be uploaded.");
            // Keep the smaller texture, and do not try again every frame.
            if (had.Texture.Id != 0)
            {
                textures.Set(picture, had with { Level = level });
                return had.Texture;
            }
        }
        // Pictures are drawn smaller than their pixels (a 1080-wide design in a 540-wide window).
        else Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // Quads of this frame may still name the smaller texture: it goes after the frame is drawn.
        if (had.Texture.Id != 0) retired.Add(had.Texture);
        textures.Set(picture, new Uploaded(tex, level, tex.Id != 0 ? middle : null));
        return tex;
    }

    /// <summary>
    /// The one opaque colour of a stretched picture's middle in the texture <see cref="Get"/> gave last
    /// (see <see cref="DecodedPicture.PlainMiddle"/>); null when it has none or is not uploaded.
    /// </summary>
    public RColor? PlainMiddleOf(Picture picture) => textures.TryGetValue(picture, out var had) ? had.Middle : null;

    /// <summary>Textures unloaded so far.</summary>
    public int Unloaded { get; private set; }

    /// <summary>
    /// After a frame is drawn: unloads textures replaced by larger ones during it and, after an unload of
    /// assets, those of the pictures it freed; notes the frame's scale for the pictures read from now on.
    /// </summary>
    public void ReleaseRetired()
    {
        if (frameScale > 0) lastScale = frameScale;
        frameScale = 0;
        if (sweepDue)
        {
            sweepDue = false;
            foreach (var gone in textures.Sweep())
                if (gone.Texture.Id != 0) retired.Add(gone.Texture);
        }
        foreach (var t in retired) Raylib.UnloadTexture(t);
        Unloaded += retired.Count;
        retired.Clear();
    }

    public void Dispose()
    {
        ReleaseRetired();
        if (Picture.Preparer == prepare) Picture.Preparer = null;
        Assets.Freed -= onFreed;
        foreach (var t in textures.Values)
            if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
    }

    /// <summary>The first level that covers the picture at its own size on the canvas.</summary>
    private static int OwnSizeLevel(Picture p, float canvasScale) =>
        MipChain.FirstLevel(p.Width, p.Height, p.Width * canvasScale, p.Height * canvasScale);

    private readonly record struct Uploaded(Texture2D Texture, int Level, RColor? Middle);
}

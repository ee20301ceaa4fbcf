using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Each picture uploaded once, on first draw, and kept until the window closes. Pictures are decoded
/// in the background as soon as they are read (see <see cref="DecodedPicture"/>); the decoded copy is
/// dropped once it is on the GPU.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, Texture2D> textures = new();

    public TextureCache() => Picture.Preparer = DecodedPicture.From;

    public Texture2D Get(Picture picture)
    {
        if (textures.TryGetValue(picture, out var tex)) return tex;
        // A picture read before the window opened, or whose preparation failed, is decoded here.
        var decoded = picture.TakePrepared() as DecodedPicture ?? DecodedPicture.From(picture);
        tex = decoded?.Upload() ?? default;
        if (tex.Id == 0) EngineLog.Error($"Picture '{picture.ResourcePath}' could not be uploaded.");
        // Pictures are drawn smaller than their pixels (a 1080-wide design in a 540-wide window).
        else Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        textures[picture] = tex;
        return tex;
    }

    public void Dispose()
    {
        if (Picture.Preparer == (Func<Picture, object>)DecodedPicture.From) Picture.Preparer = null;
        foreach (var t in textures.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}

using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Engine.Desktop;

/// <summary>Each picture uploaded once, on first draw, and kept until the window closes.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, Texture2D> textures = new();

    public unsafe Texture2D Get(Picture picture)
    {
        if (textures.TryGetValue(picture, out var tex)) return tex;
        RImage image;
        if (picture.Encoded != null)
        {
            bool png = picture.Encoded.Length > 1 && picture.Encoded[0] == 0x89;
            image = Raylib.LoadImageFromMemory(png ? ".png" : ".jpg", picture.Encoded);
            tex = image.Width > 0 ? Raylib.LoadTextureFromImage(image) : default;
            Raylib.UnloadImage(image);
        }
        else
        {
            fixed (byte* p = picture.Rgba)
            {
                image = new RImage { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        if (tex.Id == 0) EngineLog.Error($"Picture '{picture.ResourcePath}' could not be uploaded.");
        else
        {
            // Pictures are drawn smaller than their pixels (a 1080-wide design in a 540-wide window).
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        textures[picture] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}

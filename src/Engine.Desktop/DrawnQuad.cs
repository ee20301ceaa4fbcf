using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Everything that decides the pixels of one quad a graphic sends: two quads equal field for field draw
/// the same pixels. A texture's pixels are not compared: textures are made anew, not drawn over, except
/// a font's page, which gains glyphs where it was empty.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct DrawnQuad
{
    public readonly uint Texture;
    public readonly Rectangle Source;
    public readonly Rectangle Dest;
    public readonly Vector2 Origin;
    public readonly float Rotation;
    public readonly RColor Tint;
    public readonly Rect Clip;
    public readonly Rect Bounds;

    public DrawnQuad(uint texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint, Rect clip, Rect bounds)
    {
        Texture = texture;
        Source = source;
        Dest = dest;
        Origin = origin;
        Rotation = rotation;
        Tint = tint;
        Clip = clip;
        Bounds = bounds;
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// A picture on a flat rectangle in the world: <see cref="Size"/> world units in the entity's x–y plane,
/// centred on the entity, facing along its −z (towards a camera looking along +z). The material's colour
/// tints it; its picture is the sprite's own <see cref="Picture"/> when the material has none.
/// </summary>
public sealed class Sprite : WorldGraphic
{
    public Picture Picture { get; set; }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The picture drawn: the material's, else the sprite's own.</summary>
    public Picture DrawnPicture => Material?.Picture ?? Picture;
}

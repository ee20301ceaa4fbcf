namespace Engine;

/// <summary>
/// How a surface is drawn: a colour, a picture laid over it and a shader, shared by whatever uses the
/// material (change it and every user changes). Without a shader the backend's plain one draws.
/// </summary>
public sealed class Material
{
    public Material(ShaderAsset shader = null) => Shader = shader;

    public string Name { get; set; } = "";

    /// <summary>Multiplies the picture (or stands alone without one).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture mapped onto the surface, or null.</summary>
    public Picture Picture { get; set; }

    /// <summary>Vertex and fragment programs, or null for the plain one.</summary>
    public ShaderAsset Shader { get; set; }
}

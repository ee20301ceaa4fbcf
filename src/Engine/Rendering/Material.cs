namespace Engine;

/// <summary>
/// How a surface is to be drawn: a shader, shared by whatever uses the material. The window backend draws
/// canvases only, so meshes and materials are not drawn yet.
/// </summary>
public sealed class Material
{
    public Material(ShaderAsset shader = null) => Shader = shader;

    public string Name { get; set; } = "";

    public ShaderAsset Shader { get; set; }
}

namespace Engine;

/// <summary>Gives an entity a mesh (copies of the entity share it). The window backend draws canvases only, so a mesh is shape data for now.</summary>
public sealed class MeshHolder : Component
{
    public Mesh Mesh { get; set; }
}

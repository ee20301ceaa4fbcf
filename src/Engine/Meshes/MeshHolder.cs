namespace Engine;

/// <summary>Gives an entity a mesh (copies of the entity share it), drawn in the world with its material.</summary>
public sealed class MeshHolder : WorldGraphic
{
    public Mesh Mesh { get; set; }
}

namespace Engine;

/// <summary>
/// Describes an entity's collision shape by a mesh, optionally to be treated as its convex hull. The engine
/// has no physics step yet, so nothing collides with it; it records the shape for code that asks.
/// </summary>
public sealed class MeshCollisionShape : Component
{
    public Mesh Mesh { get; set; }

    public bool Convex { get; set; }
}

using System.Numerics;
using Engine;
using NFramework;

namespace WorldBench;

/// <summary>
/// The world of the benchmark: a main camera looking straight down on a field of 1 000 six-sided walls,
/// each built like the world demonstration's with <see cref="Utility.SpawnMeshFromBottomPoints"/>, in
/// five materials, all of them in view.
/// </summary>
internal static class WallField
{
    public const int Count = 1000;
    private const int Columns = 20;
    private const float Spacing = 30f;
    private const float Radius = 11f;

    /// <summary>Makes the field; returns the transform of its first wall.</summary>
    public static Transform Build()
    {
        var eye = new Entity("MainCamera");
        eye.Transform.LocalPosition = new Vector3(0, 1400, 0);
        eye.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var camera = eye.AddComponent<Camera>();
        camera.IsMain = true;
        camera.NearClip = 100;
        camera.FarClip = 2000;
        camera.ClearColor = new Color(0.11f, 0.16f, 0.23f);

        var materials = Enumerable.Range(0, 5)
            .Select(i => new Material { Name = "wall" + i, Color = new Color(0.95f - 0.07f * i, 0.7f - 0.05f * i, 0.2f) })
            .ToArray();
        var corners = Enumerable.Range(0, 6)
            .Select(i => new Vector3(Radius * MathF.Cos(i * MathF.PI / 3), 0, Radius * MathF.Sin(i * MathF.PI / 3)))
            .ToList();
        int rows = Count / Columns;
        Transform first = null;
        for (int i = 0; i < Count; i++)
        {
            float x = (i % Columns - (Columns - 1) / 2f) * Spacing;
            float z = (i / Columns - (rows - 1) / 2f) * Spacing;
            var wall = new Entity("Wall" + i);
            Utility.SpawnMeshFromBottomPoints(corners.Select(c => c + new Vector3(x, 0, z)).ToList(), wall);
            wall.GetComponent<MeshHolder>().Material = materials[i % materials.Length];
            first ??= wall.Transform;
        }
        return first;
    }
}

using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Gallery.Tests;

public class MeshLightingTests
{
    // A wall's side on its own four vertices: one normal over both triangles.
    private static Mesh Side(bool normals = true)
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One with { Z = 0 } } };
        mesh.Triangles = new[] { 0, 1, 2, 1, 3, 2 };
        if (normals) mesh.RecalculateNormals();
        return mesh;
    }

    // Two slopes sharing the ridge's vertices: the ridge's normals lean between the two faces.
    private static Mesh Roof()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 1, 1), new Vector3(2, 0, 1) },
        };
        mesh.Triangles = new[] { 0, 1, 3, 1, 4, 3, 1, 2, 4, 2, 5, 4 };
        mesh.RecalculateNormals();
        return mesh;
    }

    [Theory]
    [InlineData("side", 1f, "AtVertices")]
    [InlineData("unlit", 1f, "AtVertices")]
    [InlineData("roof", 1f, "AtPixels")]
    [InlineData("side", 0f, "Unseen")]
    [InlineData("roof", 0f, "Unseen")]
    [InlineData("side", 0.009f, "Unseen")]     // a byte of 2: below what the plain shader keeps
    [InlineData("side", 0.01f, "AtVertices")]  // a byte of 3: kept, and blended in
    public void AMeshWithoutAPictureIsLitAtItsVerticesOnlyWhereThatLightsEveryPixelAlike(string shape, float alpha, string expected)
    {
        var mesh = shape switch { "side" => Side(), "unlit" => Side(normals: false), _ => Roof() };

        var lighting = MeshBatches.LightingOf(mesh, new Color(0.9f, 0.6f, 0.2f, alpha));

        Assert.Equal(expected, lighting.ToString());
    }
}

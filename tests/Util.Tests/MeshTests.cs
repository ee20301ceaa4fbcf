/*
 * Checks the wall that Utility.SpawnMeshFromBottomPoints builds on an entity, and the rules by
 * which Mesh guards its arrays. The helper moves the entity to the centre of the points, stores
 * the vertices relative to it and shares one mesh between a MeshHolder and a convex
 * MeshCollisionShape. Each edge of the outline becomes one upright quad, with no floor or top.
 */
using System.Numerics;
using Engine;
using NFramework;

namespace Util.Tests;

public class MeshTests
{
    [Fact]
    public void FourBottomPointsMakeAClosedWallOfFourQuadsAroundTheirCentre()
    {
        using var stage = new TestStage();
        var target = new Entity("Wall");
        var square = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) };

        Utility.SpawnMeshFromBottomPoints(square, target);

        Assert.Equal(new Vector3(5, 0, 5), target.Transform.LocalPosition);
        var mesh = target.GetComponent<MeshHolder>().Mesh;
        // Four edges with four vertices each make 16, and two triangles a quad make 8.
        // Neighbouring quads share no vertices, so each can have its own normals.
        Assert.Equal(16, mesh.Vertices.Length);
        Assert.Equal(8, mesh.Triangles.Length / 3);
        // The last quad closes the wall back to the first point.
        Assert.Equal(new[] { new Vector3(-5, 0, 5), new Vector3(-5, 50, 5), new Vector3(-5, 0, -5), new Vector3(-5, 50, -5) }, mesh.Vertices[12..16]);
        // The second quad starts at vertex 4 and at index 6, so the pattern 0, 1, 2, 1, 3, 2 is
        // shifted by 4.
        Assert.Equal(new[] { 4, 5, 6, 5, 7, 6 }, mesh.Triangles[6..12]);
        Assert.Equal(new Bounds(new Vector3(-5, 0, -5), new Vector3(5, 50, 5)), mesh.Bounds);
        // Each quad faces away from the centre, level with the ground.
        for (int q = 0; q < 4; q++)
        {
            // Vertices 0 and 2 of a quad are its bottom corners. For the first quad, (-5, 0, -5)
            // and (5, 0, -5) average to (0, 0, -5), so its normal must be (0, 0, -1).
            var middle = (mesh.Vertices[4 * q] + mesh.Vertices[4 * q + 2]) * 0.5f;
            for (int v = 4 * q; v < 4 * q + 4; v++)
                Assert.True(Vector3.Distance(Vector3.Normalize(middle), mesh.Normals[v]) < 1e-5f, $"normal {v} is {mesh.Normals[v]}");
        }
        var shape = target.GetComponent<MeshCollisionShape>();
        Assert.Same(mesh, shape.Mesh);
        Assert.True(shape.Convex);
    }

    [Fact]
    public void NoPointsGiveAnEmptyMeshAtTheOrigin()
    {
        using var stage = new TestStage();
        var target = new Entity("Wall");
        // Moved off the origin beforehand, so that the check shows the position being set even
        // without points.
        target.Transform.LocalPosition = Vector3.One;

        Utility.SpawnMeshFromBottomPoints(new List<Vector3>(), target);

        Assert.Equal(Vector3.Zero, target.Transform.LocalPosition);
        Assert.Empty(target.GetComponent<MeshHolder>().Mesh.Vertices);
    }

    [Fact]
    public void AMeshRefusesTrianglesThatDoNotFitItsVertices()
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        // Two indexes do not make a whole triangle; in the next line index 3 lies beyond the last
        // vertex, 2.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 3 });

        mesh.Triangles = new[] { 0, 1, 2 };
        // A single vertex would leave indexes 1 and 2 pointing at nothing. The refused array is
        // not kept, so there are still three vertices.
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new[] { Vector3.Zero });
        Assert.Equal(3, mesh.Vertices.Length);
    }
}

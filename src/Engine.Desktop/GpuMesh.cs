using System.Numerics;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>Copies of the engine's meshes in the form the GPU is given them.</summary>
internal static class GpuMesh
{
    /// <summary>A mesh with room for positions, normals, 16-bit indices and, if asked, picture coordinates and vertex colours.</summary>
    public static RMesh Allocate(int vertices, int triangles, bool colours, bool uvs = true)
    {
        var r = new RMesh(vertices, triangles);
        r.AllocVertices();
        if (uvs) r.AllocTexCoords();
        r.AllocNormals();
        r.AllocIndices();
        if (colours) r.AllocColors();
        return r;
    }

    /// <summary>
    /// Writes a mesh's vertices in its own space, with no normal or picture coordinate where it has none;
    /// picture coordinates only when <paramref name="uvs"/> has room for them.
    /// </summary>
    public static void Fill(Mesh mesh, Span<Vector3> positions, Span<Vector2> uvs, Span<Vector3> normals)
    {
        var v = mesh.Vertices;
        bool writeUv = !uvs.IsEmpty;
        bool hasUv = mesh.Uvs.Length == v.Length;
        bool hasNormals = mesh.Normals.Length == v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            positions[i] = v[i];
            // Pictures are uploaded top row first.
            if (writeUv) uvs[i] = hasUv ? new Vector2(mesh.Uvs[i].X, 1f - mesh.Uvs[i].Y) : Vector2.Zero;
            normals[i] = hasNormals ? mesh.Normals[i] : Vector3.Zero;
        }
    }
}

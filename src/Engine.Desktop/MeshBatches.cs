using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Meshes drawn with the plain shader, merged per picture into a few GPU meshes in world space, their
/// materials' colours carried by the vertices. A software renderer spends far more on each draw call than
/// on the triangles of a small mesh, so a thousand walls cost a handful of calls. The merged meshes are made
/// again only in a frame where one of their parts changed (moved, reshaped, recoloured, came or went).
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    // Indices are 16-bit: a merged mesh holds at most this many vertices.
    internal const int MaxVertices = ushort.MaxValue + 1;

    private List<Part> parts = new();
    private List<Part> built = new();
    private readonly List<(RMesh Mesh, Picture Picture)> batches = new();
    private readonly Dictionary<Picture, List<Part>> byPicture = new();
    private readonly List<Part> unpictured = new();

    /// <summary>Merged meshes made since start-up (for tests and benchmarks).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Adds a mesh holder to this frame's merged meshes.</summary>
    public void Add(MeshHolder holder, Engine.Mesh mesh) =>
        parts.Add(new Part(mesh, mesh.Version, holder.Transform.WorldMatrix, holder.Material?.Color ?? Color.White, holder.Material?.Picture));

    /// <summary>The merged meshes of this frame's parts, each with its picture (null for none).</summary>
    public IReadOnlyList<(RMesh Mesh, Picture Picture)> Build()
    {
        if (!SameAs(built))
        {
            Rebuild();
            Rebuilds++;
        }
        (built, parts) = (parts, built);
        parts.Clear();
        return batches;
    }

    private bool SameAs(List<Part> before)
    {
        if (before.Count != parts.Count) return false;
        for (int i = 0; i < parts.Count; i++)
            if (before[i] != parts[i]) return false;
        return true;
    }

    private void Rebuild()
    {
        Unload();
        unpictured.Clear();
        foreach (var list in byPicture.Values) list.Clear();
        foreach (var part in parts)
        {
            if (part.Picture == null) { unpictured.Add(part); continue; }
            if (!byPicture.TryGetValue(part.Picture, out var list)) byPicture[part.Picture] = list = new List<Part>();
            list.Add(part);
        }
        Merge(unpictured, null);
        foreach (var (picture, list) in byPicture) Merge(list, picture);
        // Pictures no longer drawn are not kept alive by their empty lists.
        foreach (var picture in byPicture.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) byPicture.Remove(picture);
    }

    /// <summary>Merges consecutive parts into meshes of at most <see cref="MaxVertices"/> vertices.</summary>
    private void Merge(List<Part> list, Picture picture)
    {
        int start = 0;
        while (start < list.Count)
        {
            int end = start, vertices = 0, indices = 0;
            while (end < list.Count && vertices + list[end].Mesh.Vertices.Length <= MaxVertices)
            {
                vertices += list[end].Mesh.Vertices.Length;
                indices += list[end].Mesh.Triangles.Length;
                end++;
            }
            batches.Add((Upload(list, start, end, vertices, indices), picture));
            start = end;
        }
    }

    private static RMesh Upload(List<Part> list, int start, int end, int vertexCount, int indexCount)
    {
        var r = GpuMesh.Allocate(vertexCount, indexCount / 3, colours: true);
        var positions = r.VerticesAs<Vector3>();
        var uvs = r.TexCoordsAs<Vector2>();
        var normals = r.NormalsAs<Vector3>();
        var colours = r.ColorsAs<Raylib_cs.Color>();
        var indices = r.IndicesAs<ushort>();
        int v0 = 0, i0 = 0;
        for (int p = start; p < end; p++)
        {
            var part = list[p];
            var mesh = part.Mesh;
            // Normals go through the inverse transpose, so that stretched meshes stay lit right.
            var normalMatrix = Matrix4x4.Invert(part.World, out var inverse) ? Matrix4x4.Transpose(inverse) : part.World;
            var colour = WindowHost.ToRaylib(part.Colour);
            GpuMesh.Fill(mesh, positions.Slice(v0), uvs.Slice(v0), normals.Slice(v0));
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                positions[v0 + i] = Vector3.Transform(positions[v0 + i], part.World);
                var n = Vector3.TransformNormal(normals[v0 + i], normalMatrix);
                normals[v0 + i] = n == Vector3.Zero ? n : Vector3.Normalize(n);
                colours[v0 + i] = colour;
            }
            var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i++) indices[i0 + i] = (ushort)(t[i] + v0);
            v0 += mesh.Vertices.Length;
            i0 += t.Length;
        }
        Raylib.UploadMesh(ref r, false);
        return r;
    }

    private void Unload()
    {
        foreach (var (mesh, _) in batches) Raylib.UnloadMesh(mesh);
        batches.Clear();
    }

    public void Dispose() => Unload();

    /// <summary>What a part of a merged mesh was made from; any difference makes the merged meshes again.</summary>
    private readonly record struct Part(Engine.Mesh Mesh, int Version, Matrix4x4 World, Color Colour, Picture Picture);
}

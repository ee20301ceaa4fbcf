using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Meshes drawn with the plain shader, merged per picture into a few GPU meshes in world space, their
/// materials' colours carried by the vertices. A software renderer spends far more on each draw call than
/// on the triangles of a small mesh, so a thousand walls cost a handful of calls. Meshes without a picture
/// whose triangles each have one normal (walls, boxes) are merged apart and lit at their vertices, which
/// for them is exact and saves the software renderer work on every pixel; parts whose material is too
/// transparent to draw at all are left out. The merged meshes are made again only in a frame where one of
/// their parts changed (moved, reshaped, recoloured, came or went).
/// </summary>
internal sealed class MeshBatches : IDisposable
{
    // Indices are 16-bit: a merged mesh holds at most this many vertices.
    internal const int MaxVertices = ushort.MaxValue + 1;

    // The plain shader discards what is more transparent than this; its alpha is carried in a byte.
    private const float Unseen = 0.01f;

    private List<Part> parts = new();
    private List<Part> built = new();
    private readonly List<Batch> batches = new();
    private readonly Dictionary<Picture, List<Part>> byPicture = new();
    private readonly List<Part> unpictured = new();
    private readonly List<Part> flat = new();

    /// <summary>Merged meshes made since start-up (for tests and benchmarks).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Adds a mesh holder to this frame's merged meshes.</summary>
    public void Add(MeshHolder holder, Engine.Mesh mesh) =>
        parts.Add(new Part(mesh, mesh.Version, holder.Transform.WorldMatrix, holder.Material?.Color ?? Color.White, holder.Material?.Picture));

    /// <summary>The merged meshes of this frame's parts.</summary>
    public IReadOnlyList<Batch> Build()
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
        flat.Clear();
        foreach (var list in byPicture.Values) list.Clear();
        foreach (var part in parts)
        {
            if (part.Picture == null)
            {
                var lighting = LightingOf(part.Mesh, part.Colour);
                if (lighting != Lighting.Unseen) (lighting == Lighting.AtVertices ? flat : unpictured).Add(part);
                continue;
            }
            if (!byPicture.TryGetValue(part.Picture, out var list)) byPicture[part.Picture] = list = new List<Part>();
            list.Add(part);
        }
        Merge(flat, null, litAtVertices: true);
        Merge(unpictured, null, litAtVertices: false);
        foreach (var (picture, list) in byPicture) Merge(list, picture, litAtVertices: false);
        // Pictures no longer drawn are not kept alive by their empty lists.
        foreach (var picture in byPicture.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) byPicture.Remove(picture);
    }

    /// <summary>
    /// How a mesh without a picture is drawn in a colour: not at all when the plain shader would discard
    /// every pixel of it; lit at its vertices when every triangle's three vertices share one normal (or it
    /// has none and is drawn unlit), which lights each pixel alike; otherwise lit at each pixel.
    /// </summary>
    internal static Lighting LightingOf(Engine.Mesh mesh, Color colour)
    {
        if (WindowHost.ToRaylib(colour).A / 255f < Unseen) return Lighting.Unseen;
        var n = mesh.Normals;
        if (n.Length != mesh.Vertices.Length) return Lighting.AtVertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            if (n[t[i]] != n[t[i + 1]] || n[t[i]] != n[t[i + 2]]) return Lighting.AtPixels;
        return Lighting.AtVertices;
    }

    /// <summary>Merges consecutive parts into meshes of at most <see cref="MaxVertices"/> vertices.</summary>
    private void Merge(List<Part> list, Picture picture, bool litAtVertices)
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
            // Only a picture needs its coordinates.
            batches.Add(new Batch(Upload(list, start, end, vertices, indices, uvs: picture != null), picture, litAtVertices));
            start = end;
        }
    }

    private static RMesh Upload(List<Part> list, int start, int end, int vertexCount, int indexCount, bool uvs)
    {
        var r = GpuMesh.Allocate(vertexCount, indexCount / 3, colours: true, uvs);
        var positions = r.VerticesAs<Vector3>();
        var coordinates = uvs ? r.TexCoordsAs<Vector2>() : Span<Vector2>.Empty;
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
            GpuMesh.Fill(mesh, positions.Slice(v0), uvs ? coordinates.Slice(v0) : Span<Vector2>.Empty, normals.Slice(v0));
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
        foreach (var batch in batches) Raylib.UnloadMesh(batch.Mesh);
        batches.Clear();
    }

    public void Dispose() => Unload();

    internal enum Lighting { Unseen, AtVertices, AtPixels }

    /// <summary>A merged mesh, its picture (null for none), and whether its shader may light it at the vertices.</summary>
    internal readonly record struct Batch(RMesh Mesh, Picture Picture, bool LitAtVertices);

    /// <summary>What a part of a merged mesh was made from; any difference makes the merged meshes again.</summary>
    private readonly record struct Part(Engine.Mesh Mesh, int Version, Matrix4x4 World, Color Colour, Picture Picture);
}

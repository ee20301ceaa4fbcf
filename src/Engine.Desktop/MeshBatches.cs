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
/// transparent to draw at all are left out. When a few parts only moved or changed colour, their vertices
/// are written over in place; the merged meshes are made again only in a frame where more changed, or where
/// a part was reshaped, came or went.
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
    // The lists below hold numbers of parts in this frame's list.
    private readonly Dictionary<Picture, List<int>> byPicture = new();
    private readonly List<int> unpictured = new();
    private readonly List<int> flat = new();
    // Where each part of the built list lies: its merged mesh (−1 for none) and its first vertex there.
    private readonly List<(int Batch, int Vertex)> placed = new();
    private readonly List<int> changed = new();

    /// <summary>Times the merged meshes were made anew since start-up (for tests and benchmarks).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Adds a mesh holder to this frame's merged meshes.</summary>
    public void Add(MeshHolder holder, Engine.Mesh mesh) =>
        parts.Add(new Part(mesh, mesh.Version, holder.Transform.WorldMatrix, holder.Material?.Color ?? Color.White, holder.Material?.Picture));

    /// <summary>The merged meshes of this frame's parts.</summary>
    public IReadOnlyList<Batch> Build()
    {
        if (!SameAs(built) && !TryRewriteChanged())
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

    /// <summary>
    /// A few parts that only moved or changed colour, in the same list of parts as before, are written over
    /// their own vertices in the merged meshes, which are not made anew; false when that cannot be done.
    /// </summary>
    private unsafe bool TryRewriteChanged()
    {
        if (built.Count != parts.Count || placed.Count != parts.Count) return false;
        changed.Clear();
        for (int i = 0; i < parts.Count; i++)
        {
            var (was, now) = (built[i], parts[i]);
            if (was == now) continue;
            if (was.Mesh != now.Mesh || was.Version != now.Version || was.Picture != now.Picture) return false;
            var lighting = now.Picture == null ? LightingOf(now.Mesh, now.Colour) : Lighting.AtPixels;
            if (lighting != (was.Picture == null ? LightingOf(was.Mesh, was.Colour) : Lighting.AtPixels)) return false;
            // Beyond a few, one pass over everything costs less than many small uploads.
            if (lighting != Lighting.Unseen && changed.Count == 8) return false;
            if (lighting != Lighting.Unseen) changed.Add(i);
        }
        foreach (int i in changed)
        {
            var (batch, vertex) = placed[i];
            var mesh = batches[batch].Mesh;
            int count = parts[i].Mesh.Vertices.Length;
            Write(parts[i], vertex, mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.ColorsAs<Raylib_cs.Color>());
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices + 3 * vertex, count * sizeof(Vector3), vertex * sizeof(Vector3));
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals + 3 * vertex, count * sizeof(Vector3), vertex * sizeof(Vector3));
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors + 4 * vertex, count * 4, vertex * 4);
        }
        return true;
    }

    private void Rebuild()
    {
        Unload();
        unpictured.Clear();
        flat.Clear();
        placed.Clear();
        foreach (var list in byPicture.Values) list.Clear();
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            placed.Add((-1, 0));
            if (part.Picture == null)
            {
                var lighting = LightingOf(part.Mesh, part.Colour);
                if (lighting != Lighting.Unseen) (lighting == Lighting.AtVertices ? flat : unpictured).Add(p);
                continue;
            }
            if (!byPicture.TryGetValue(part.Picture, out var list)) byPicture[part.Picture] = list = new List<int>();
            list.Add(p);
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
    private void Merge(List<int> list, Picture picture, bool litAtVertices)
    {
        int start = 0;
        while (start < list.Count)
        {
            int end = start, vertices = 0, indices = 0;
            while (end < list.Count && vertices + parts[list[end]].Mesh.Vertices.Length <= MaxVertices)
            {
                vertices += parts[list[end]].Mesh.Vertices.Length;
                indices += parts[list[end]].Mesh.Triangles.Length;
                end++;
            }
            // Only a picture needs its coordinates.
            batches.Add(new Batch(Upload(list, start, end, vertices, indices, uvs: picture != null), picture, litAtVertices));
            start = end;
        }
    }

    private RMesh Upload(List<int> list, int start, int end, int vertexCount, int indexCount, bool uvs)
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
            var part = parts[list[p]];
            placed[list[p]] = (batches.Count, v0);
            if (uvs) GpuMesh.Fill(part.Mesh, positions.Slice(v0), coordinates.Slice(v0), normals.Slice(v0));
            Write(part, v0, positions, normals, colours);
            var t = part.Mesh.Triangles;
            for (int i = 0; i < t.Length; i++) indices[i0 + i] = (ushort)(t[i] + v0);
            v0 += part.Mesh.Vertices.Length;
            i0 += t.Length;
        }
        Raylib.UploadMesh(ref r, false);
        return r;
    }

    /// <summary>A part's positions, normals and colours in world space, from its first vertex on.</summary>
    private static void Write(Part part, int v0, Span<Vector3> positions, Span<Vector3> normals, Span<Raylib_cs.Color> colours)
    {
        var mesh = part.Mesh;
        // Normals go through the inverse transpose, so that stretched meshes stay lit right.
        var normalMatrix = Matrix4x4.Invert(part.World, out var inverse) ? Matrix4x4.Transpose(inverse) : part.World;
        var colour = WindowHost.ToRaylib(part.Colour);
        GpuMesh.Fill(mesh, positions.Slice(v0), Span<Vector2>.Empty, normals.Slice(v0));
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            positions[v0 + i] = Vector3.Transform(positions[v0 + i], part.World);
            var n = Vector3.TransformNormal(normals[v0 + i], normalMatrix);
            normals[v0 + i] = n == Vector3.Zero ? n : Vector3.Normalize(n);
            colours[v0 + i] = colour;
        }
    }

    private void Unload()
    {
        foreach (var batch in batches) Raylib.UnloadMesh(batch.Mesh);
        batches.Clear();
        placed.Clear();
    }

    public void Dispose() => Unload();

    internal enum Lighting { Unseen, AtVertices, AtPixels }

    /// <summary>A merged mesh, its picture (null for none), and whether its shader may light it at the vertices.</summary>
    internal readonly record struct Batch(RMesh Mesh, Picture Picture, bool LitAtVertices);

    /// <summary>What a part of a merged mesh was made from; any difference makes the merged meshes again.</summary>
    private readonly record struct Part(Engine.Mesh Mesh, int Version, Matrix4x4 World, Color Colour, Picture Picture);
}

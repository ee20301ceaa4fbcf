using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles over a list of vertices in the owner's local space. Bounds and normals are derived data:
/// recalculate them after changing the vertices or triangles.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();
    private Vector2[] uvs = Array.Empty<Vector2>();

    public string Name { get; set; } = "";

    /// <summary>Fewer vertices than the triangles name are refused: clear the triangles first.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            var v = value ?? Array.Empty<Vector3>();
            foreach (int i in triangles)
                if (i >= v.Length) throw new ArgumentException($"The triangles name vertex {i}, beyond the {v.Length} given.", nameof(value));
            vertices = v;
            Version++;
        }
    }

    /// <summary>Three vertex numbers per triangle; each must name one of <see cref="Vertices"/>.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0) throw new ArgumentException("Triangles come in threes of vertex numbers.", nameof(value));
            foreach (int i in t)
                if (i < 0 || i >= vertices.Length)
                    throw new ArgumentException($"Vertex number {i} is outside the {vertices.Length} vertices.", nameof(value));
            triangles = t;
            Version++;
        }
    }

    /// <summary>Picture coordinates, one per vertex (0 to 1, origin at the picture's lower left); empty for none.</summary>
    public Vector2[] Uvs
    {
        get => uvs;
        set { uvs = value ?? Array.Empty<Vector2>(); Version++; }
    }

    /// <summary>Counts changes of the vertices, triangles and picture coordinates (a drawn copy is made again).</summary>
    internal int Version { get; private set; }

    /// <summary>One unit normal per vertex (zero where no triangle with an area touches it).</summary>
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    public Bounds Bounds { get; private set; }

    /// <summary>The smallest box holding every vertex (an empty box at the origin when there are none).</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds(min, max);
    }

    /// <summary>Each vertex's normal: the area-weighted sum of its triangles' face normals, made unit length.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (int i = 0; i < sums.Length; i++)
        {
            float length = sums[i].Length();
            sums[i] = length > 1e-12f ? sums[i] / length : Vector3.Zero;
        }
        Normals = sums;
        Version++;
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Engine.Desktop;

/// <summary>
/// Draws the world through the main camera, before the canvases: the viewport filled with the camera's
/// clear colour, then every mesh holder and sprite it sees, with depth, meshes first and sprites back to
/// front. Meshes with the plain shader are drawn merged (<see cref="MeshBatches"/>); those with a shader of
/// their own are copied to the GPU when first drawn and again only when they change; shaders are compiled
/// once per resource. Without a main camera nothing is drawn and nothing is spent.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    // A light from above and in front, the same on both faces (walls are seen from either side); surfaces
    // without normals (sprites) are drawn unlit.
    private const string Light = """
        float lightOf(vec3 normal)
        {
            return length(normal) < 1e-4 ? 1.0 : 0.55 + 0.45 * abs(dot(normalize(normal), normalize(vec3(0.4, 0.8, -0.45))));
        }
        """;

    // The material's colour and picture, lit at each pixel.
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // Merged meshes carry their colours in the vertices; a mesh without them reads white there.
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainFragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{Light}}
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (texel.a < 0.01) discard;
            finalColor = vec4(texel.rgb * lightOf(fragNormal), texel.a);
        }
        """;

    // The same look for merged meshes without a picture whose triangles each have one normal: lit at the
    // vertices, so that each pixel only takes its colour. Parts too transparent to draw are not merged.
    private const string FlatVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        {{Light}}
        void main()
        {
            vec4 colour = colDiffuse * vertexColor;
            fragColor = vec4(colour.rgb * lightOf(vec3(matNormal * vec4(vertexNormal, 0.0))), colour.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Rather more than the software renderer allocates for a triangle while it draws a frame.
    private const long HeldPerTriangle = 1024;

    // Our clip depth runs from 0 to 1; OpenGL's from −1 to 1.
    private static readonly Matrix4x4 ToGlDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private readonly TextureCache textures;
    private readonly Dictionary<Mesh, Uploaded> meshes = new();
    private readonly Dictionary<ShaderAsset, Shader> shaders = new();
    private readonly List<WorldGraphic> seen = new();
    private readonly List<(float Depth, Sprite Sprite)> sprites = new();
    private readonly MeshBatches batches = new();
    private Shader plain, flat;
    private RMaterial material;
    private RMesh quad;
    private bool ready;
    private int frame;
    private long triangles;

    internal WorldRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>Meshes and sprites drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Times the merged meshes were made again since start-up.</summary>
    public int MergedRebuilds => batches.Rebuilds;

    /// <summary>Draws the world into a viewport of the window (window pixels, origin top left).</summary>
    public void Draw(int viewportX, int viewportY, int viewportWidth, int viewportHeight)
    {
        DrawnLastFrame = 0;
        triangles = 0;
        frame++;
        var camera = Camera.Main;
        if (camera == null || viewportWidth <= 0 || viewportHeight <= 0)
        {
            ForgetAll();
            return;
        }
        Clear(viewportX, viewportY, viewportWidth, viewportHeight, WindowHost.ToRaylib(camera.ClearColor));
        WorldGraphic.SeenBy(camera, seen);
        if (seen.Count == 0)
        {
            ForgetAll();
            return;
        }
        EnsureReady();

        var view = camera.ViewMatrix;
        var viewProjection = view * camera.ProjectionMatrix * ToGlDepth;
        Rlgl.DrawRenderBatchActive();
        // The 3D mode keeps the 2D matrices aside and gives them back at its end; ours replace its own.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45, Raylib_cs.CameraProjection.Perspective));
        Rlgl.Viewport(viewportX, Raylib.GetRenderHeight() - viewportY - viewportHeight, viewportWidth, viewportHeight);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Raylib multiplies column vectors: our row-vector matrices go transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.DisableBackfaceCulling();
        try
        {
            sprites.Clear();
            foreach (var g in seen)
            {
                if (g is MeshHolder holder) DrawMesh(holder);
                else if (g is Sprite sprite)
                    sprites.Add((Vector3.Transform(sprite.Transform.WorldPosition, view).Z, sprite));
            }
            // Pictures with see-through parts blend over what stands behind them.
            sprites.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            foreach (var batch in batches.Build())
                Submit(batch.Mesh, batch.LitAtVertices ? flat : plain, null, batch.Picture, Matrix4x4.Identity, count: false);
            foreach (var (_, sprite) in sprites) DrawSprite(sprite);
            ForgetUndrawnMeshes();
            NativeHeap.KeepFreedTop((triangles + 2L * sprites.Count) * HeldPerTriangle);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    /// <summary>
    /// Fills the viewport with the camera's colour and clears its depth: a clear costs a software renderer far
    /// less than drawing a rectangle over every pixel. A translucent colour is laid over what is there.
    /// </summary>
    private static void Clear(int x, int y, int width, int height, Raylib_cs.Color colour)
    {
        if (colour.A < 255)
        {
            Raylib.DrawRectangle(x, y, width, height, colour);
            return;
        }
        Raylib.BeginScissorMode(x, y, width, height);
        Raylib.ClearBackground(colour);
        Raylib.EndScissorMode();
    }

    private void DrawMesh(MeshHolder holder)
    {
        var mesh = holder.Mesh;
        if (mesh == null || mesh.Triangles.Length == 0) return;
        triangles += mesh.Triangles.Length / 3;
        if (holder.Material?.Shader == null && mesh.Vertices.Length <= MeshBatches.MaxVertices)
        {
            batches.Add(holder, mesh);
            DrawnLastFrame++;
            return;
        }
        if (!meshes.TryGetValue(mesh, out var up) || up.Version != mesh.Version)
        {
            if (up.Mesh.VaoId != 0) Raylib.UnloadMesh(up.Mesh);
            up = new Uploaded(Upload(mesh), mesh.Version, frame);
        }
        else up = up with { Frame = frame };
        meshes[mesh] = up;
        if (up.Mesh.VaoId == 0) return;
        Submit(up.Mesh, ShaderOf(holder.Material), holder.Material, null, holder.Transform.WorldMatrix);
    }

    private readonly List<Mesh> undrawn = new();

    /// <summary>Nothing is drawn this frame: the GPU copies of what was drawn before are freed.</summary>
    private void ForgetAll()
    {
        NativeHeap.KeepFreedTop(0);
        if (!ready) return;
        batches.Build();
        ForgetUndrawnMeshes();
    }

    /// <summary>GPU copies of meshes no longer in the world (their scene has gone) are freed.</summary>
    private void ForgetUndrawnMeshes()
    {
        undrawn.Clear();
        foreach (var (mesh, up) in meshes)
            if (up.Frame != frame) undrawn.Add(mesh);
        foreach (var mesh in undrawn)
        {
            if (meshes[mesh].Mesh.VaoId != 0) Raylib.UnloadMesh(meshes[mesh].Mesh);
            meshes.Remove(mesh);
        }
    }

    private void DrawSprite(Sprite sprite)
    {
        var picture = sprite.DrawnPicture;
        var size = sprite.Size;
        var model = Matrix4x4.CreateScale(size.X, size.Y, 1f) * sprite.Transform.WorldMatrix;
        Submit(quad, ShaderOf(sprite.Material), sprite.Material, picture, model);
    }

    private Shader ShaderOf(Material material) => material?.Shader != null ? ShaderFor(material.Shader) : plain;

    private unsafe void Submit(RMesh mesh, Shader shader, Material with, Picture picture, Matrix4x4 model, bool count = true)
    {
        picture ??= with?.Picture;
        var texture = picture != null ? textures.Get(picture, picture.Width, picture.Height, 1f) : default;
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : DefaultTexture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = WindowHost.ToRaylib(with?.Color ?? Color.White);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        if (count) DrawnLastFrame++;
    }

    private Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private Shader ShaderFor(ShaderAsset asset)
    {
        if (shaders.TryGetValue(asset, out var s)) return s;
        s = Compile(asset.VertexSource, asset.FragmentSource);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"Shader '{asset.ResourcePath}' could not be compiled; the plain one draws instead.");
            s = plain;
        }
        shaders[asset] = s;
        return s;
    }

    private static unsafe Shader Compile(string vertex, string fragment)
    {
        byte[] vs = vertex != null ? Encoding.UTF8.GetBytes(vertex + "\0") : null;
        byte[] fs = fragment != null ? Encoding.UTF8.GetBytes(fragment + "\0") : null;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            return Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
    }

    private unsafe void EnsureReady()
    {
        if (ready) return;
        ready = true;
        plain = Compile(PlainVertex, PlainFragment);
        flat = Compile(FlatVertex, FlatFragment);
        material = Raylib.LoadMaterialDefault();
        quad = Upload(QuadMesh());
    }

    private static Mesh QuadMesh()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        };
        mesh.Triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return mesh;
    }

    /// <summary>A GPU copy of a mesh; none (a zero array id) when it has more vertices than 16-bit indices reach.</summary>
    private static unsafe RMesh Upload(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (v.Length > ushort.MaxValue + 1)
        {
            EngineLog.Error($"Mesh '{mesh.Name}' has {v.Length} vertices; at most {ushort.MaxValue + 1} are drawn.");
            return default;
        }
        var r = GpuMesh.Allocate(v.Length, t.Length / 3, colours: false);
        GpuMesh.Fill(mesh, r.VerticesAs<Vector3>(), r.TexCoordsAs<Vector2>(), r.NormalsAs<Vector3>());
        var indices = r.IndicesAs<ushort>();
        for (int i = 0; i < t.Length; i++) indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref r, false);
        return r;
    }

    public unsafe void Dispose()
    {
        if (!ready) return;
        foreach (var up in meshes.Values)
            if (up.Mesh.VaoId != 0) Raylib.UnloadMesh(up.Mesh);
        meshes.Clear();
        batches.Dispose();
        foreach (var s in shaders.Values)
            if (s.Id != plain.Id) Raylib.UnloadShader(s);
        shaders.Clear();
        Raylib.UnloadMesh(quad);
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(flat);
        // The material's shader and texture are borrowed: only its list of maps is its own.
        Raylib.MemFree(material.Maps);
        ready = false;
    }

    private readonly record struct Uploaded(RMesh Mesh, int Version, int Frame);
}

using System.Numerics;

namespace Engine;

/// <summary>
/// A camera: a projection from its own fields over the viewport (the letterboxed screen), a view from its
/// entity's position and rotation (it looks along its local +z, y up), and the layers it sees. The camera
/// marked <see cref="IsMain"/> draws the world; a UI camera (usually <see cref="CameraProjection.Canvas"/>)
/// stands for the canvases drawn on top.
/// </summary>
public sealed class Camera : Component
{
    // Enabled cameras, so that finding the main one each frame walks a handful, not every component.
    private static readonly List<Camera> enabled = new();
    private float fieldOfView = 60f;
    private float orthographicSize = 5f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;

    /// <summary>The main camera fills the viewport with this colour before the world draws.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras draw in ascending depth; the first one clears.</summary>
    public float Depth { get; set; }

    /// <summary>Marks the scene's main camera, the one the world is drawn through.</summary>
    public bool IsMain { get; set; }

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees, for a perspective camera (between 0 and 180, exclusive).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies between 0 and 180 degrees.");
    }

    /// <summary>Half the height, in world units, that an orthographic camera sees.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An orthographic size is above 0.");
    }

    /// <summary>Nearest depth drawn (above 0).</summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The near plane lies in front of the camera.");
    }

    /// <summary>Farthest depth drawn (beyond <see cref="NearClip"/>).</summary>
    public float FarClip
    {
        get => farClip;
        set => farClip = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The far plane lies in front of the camera.");
    }

    /// <summary>The layers this camera sees: bit n for layer n (see <see cref="Layers"/>); all by default.</summary>
    public LayerMask CullingMask { get; set; } = -1;

    /// <summary>Whether the camera sees entities on <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask.Value & (1 << layer)) != 0;

    /// <summary>The viewport's width over its height.</summary>
    public static float Aspect => AppInfo.ScreenHeight > 0 ? AppInfo.ScreenWidth / (float)AppInfo.ScreenHeight : 1f;

    /// <summary>World space to the camera's space (x right, y up, z the depth in front of it).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var view);
            return view;
        }
    }

    /// <summary>
    /// The camera's space to clip space (row vectors, as <see cref="Vector4.Transform(Vector4, Matrix4x4)"/>
    /// uses them): x and y from −1 to 1 across the viewport, depth from 0 at the near plane to 1 at the far one.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float range = farClip - nearClip;
            switch (Projection)
            {
                case CameraProjection.Perspective:
                {
                    float f = 1f / MathF.Tan(fieldOfView * (MathF.PI / 360f));
                    return new Matrix4x4(
                        f / Aspect, 0, 0, 0,
                        0, f, 0, 0,
                        0, 0, farClip / range, 1,
                        0, 0, -nearClip * farClip / range, 0);
                }
                case CameraProjection.Orthographic:
                    return new Matrix4x4(
                        1f / (orthographicSize * Aspect), 0, 0, 0,
                        0, 1f / orthographicSize, 0, 0,
                        0, 0, 1f / range, 0,
                        0, 0, -nearClip / range, 1);
                default:
                {
                    var size = CanvasSize;
                    return new Matrix4x4(
                        2f / size.X, 0, 0, 0,
                        0, 2f / size.Y, 0, 0,
                        0, 0, 1f / range, 0,
                        -1, -1, -nearClip / range, 1);
                }
            }
        }
    }

    /// <summary>
    /// The screen point of a world position: x and y in viewport pixels, origin top left (as the pointer
    /// reports them), z the depth in front of the camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = Projection == CameraProjection.Perspective ? clip.W : 1f;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * AppInfo.ScreenWidth, (1f - ny) * 0.5f * AppInfo.ScreenHeight, view.Z);
    }

    /// <summary>
    /// The world position seen at a screen point (viewport pixels, origin top left) at depth z in front of
    /// the camera, in world units: the inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float width = Math.Max(1, AppInfo.ScreenWidth), height = Math.Max(1, AppInfo.ScreenHeight);
        float nx = screen.X / width * 2f - 1f;
        float ny = 1f - screen.Y / height * 2f;
        float depth = screen.Z;
        Vector3 view;
        switch (Projection)
        {
            case CameraProjection.Perspective:
            {
                float halfHeight = depth * MathF.Tan(fieldOfView * (MathF.PI / 360f));
                view = new Vector3(nx * halfHeight * Aspect, ny * halfHeight, depth);
                break;
            }
            case CameraProjection.Orthographic:
                view = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, depth);
                break;
            default:
            {
                var size = CanvasSize;
                view = new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, depth);
                break;
            }
        }
        return Vector3.Transform(view, CameraToWorld);
    }

    /// <summary>The camera's space to world space: its rotation and position, without scale.</summary>
    private Matrix4x4 CameraToWorld =>
        Transform == null ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(Transform.WorldRotation) * Matrix4x4.CreateTranslation(Transform.WorldPosition);

    /// <summary>The screen in units of the backmost root canvas.</summary>
    private static Vector2 CanvasSize
    {
        get
        {
            float scale = Canvas.RootScale();
            return new Vector2(Math.Max(1, AppInfo.ScreenWidth) / scale, Math.Max(1, AppInfo.ScreenHeight) / scale);
        }
    }

    /// <summary>The first enabled camera marked <see cref="IsMain"/> on an active entity, or null.</summary>
    public static Camera Main
    {
        get
        {
            for (int i = 0; i < enabled.Count; i++)
            {
                var c = enabled[i];
                // A camera of a host abandoned without teardown never said it went.
                if (!c.IsAlive) { enabled.RemoveAt(i--); continue; }
                if (c.IsMain && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    protected internal override void OnEnable()
    {
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    protected internal override void OnDisable() => enabled.Remove(this);

    protected internal override void OnDestroyed() => enabled.Remove(this);
}

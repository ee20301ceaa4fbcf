namespace Engine;

/// <summary>A camera; the UI camera's <see cref="ClearColor"/> fills the viewport before canvases draw.</summary>
public sealed class Camera : Component
{
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras draw in ascending depth; the first one clears.</summary>
    public float Depth { get; set; }

    /// <summary>The first enabled camera on an active entity, or null.</summary>
    public static Camera Main => Host.Current != null ? Stage.FindActive<Camera>() : null;
}

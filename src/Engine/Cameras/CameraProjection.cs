namespace Engine;

/// <summary>How a camera maps what it sees onto the screen.</summary>
public enum CameraProjection
{
    /// <summary>Farther things look smaller, within the camera's vertical field of view.</summary>
    Perspective,

    /// <summary>Parallel projection: the camera sees a box <see cref="Camera.OrthographicSize"/> high on each side of its axis.</summary>
    Orthographic,

    /// <summary>
    /// The space of the screen-overlay canvases: canvas units, origin at the screen's lower left, y up. A UI
    /// camera of this kind turns screen points into places where a widget covers them.
    /// </summary>
    Canvas,
}

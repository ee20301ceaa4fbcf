namespace Engine;

/// <summary>
/// Something the main camera draws in the world, with a material, when its entity is active and on a layer
/// the camera sees. Drawing is the window backend's; this keeps the list of what is there to draw.
/// </summary>
public abstract class WorldGraphic : Component
{
    // Enabled graphics in the order they came; the backend walks this rather than every component.
    private static readonly List<WorldGraphic> enabled = new();

    /// <summary>The material drawn with; null draws plain white.</summary>
    public Material Material { get; set; }

    /// <summary>
    /// The graphics of active entities on layers <paramref name="camera"/> sees, in the order they were
    /// enabled, gathered into <paramref name="into"/> (emptied first).
    /// </summary>
    public static List<WorldGraphic> SeenBy(Camera camera, List<WorldGraphic> into)
    {
        into.Clear();
        for (int i = 0; i < enabled.Count; i++)
        {
            var g = enabled[i];
            // One of a host abandoned without teardown never said it went.
            if (!g.IsAlive) { enabled.RemoveAt(i--); continue; }
            if (g.IsActiveAndEnabled && camera.Sees(g.Entity.Layer)) into.Add(g);
        }
        return into;
    }

    protected internal override void OnEnable()
    {
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    protected internal override void OnDisable() => enabled.Remove(this);

    protected internal override void OnDestroyed() => enabled.Remove(this);
}

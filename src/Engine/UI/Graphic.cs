namespace Engine;

/// <summary>
/// Something a canvas draws: an image or a text. Its <see cref="Color"/> (alpha included) is its own;
/// widgets that show hover and pressed looks multiply a tint over it without touching it. Alpha 0 draws
/// nothing but still takes hits while <see cref="RaycastTarget"/> is on.
/// <para>
/// How a change reaches the screen: a setter that changes what shows raises <see cref="Redraw"/> (through
/// <see cref="Changed"/> for the drawing's shape); the window then finds where the picture changed by
/// itself, comparing the quads each graphic sends with those it sent the frame before, and draws only
/// there. A widget built of images and texts (a slider's track, fill and knob; a focus frame) needs
/// nothing more. A new kind of graphic must be drawn entirely through the quads the renderer gathers,
/// so that every change of it is a change of its quads; it never draws by itself.
/// </para>
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set { color = value; Changed(); }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The look a button or toggle lays over the colour (white: none).</summary>
    [Transient]
    public Color Tint
    {
        get => tint;
        internal set
        {
            if (tint == value) return;
            tint = value;
            Redraw.Request();
        }
    }

    private Color tint = Color.White;

    /// <summary>The colour actually drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    public RectTransform RectTransform => Transform as RectTransform;

    /// <summary>Grows when something that changes the drawing's shape changes (not the colour).</summary>
    internal int Version;

    /// <summary>What the drawing backend keeps for this graphic (layout, texture).</summary>
    internal object BackendState;

    protected void Changed()
    {
        Version++;
        Redraw.Request();
    }

    protected internal override void OnCreate()
    {
        if (Transform is not Engine.RectTransform) Entity.AddComponent<Engine.RectTransform>();
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// Sets the scale of the canvas on the same entity. Scaling with the screen size, the canvas keeps the
/// reference width (<see cref="MatchWidthOrHeight"/> 0), the reference height (1), or a blend between
/// the two taken in logarithmic space, so that doubling one side and halving the other at 0.5 keeps 1.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0: match the width; 1: match the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        double lw = Math.Log2(screen.X / r.X), lh = Math.Log2(screen.Y / r.Y);
        return (float)Math.Pow(2, lw + (lh - lw) * m);
    }

    /// <summary>Screen pixels (origin top left) to the canvas's units (origin lower left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFor(new Vector2(AppInfo.ScreenWidth, AppInfo.ScreenHeight));
        return new Vector2(screen.X / s, (AppInfo.ScreenHeight - screen.Y) / s);
    }

    protected internal override void OnCreate() => Entity.GetComponent<Canvas>()?.UpdateLayout();
}

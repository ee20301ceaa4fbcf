using System.Numerics;
using Engine;

/// <summary>
/// Insets its rectangle on the two notched screen sizes (1125 x 2436 portrait, 2436 x 1125 landscape);
/// on every other size it changes nothing. The inset scales with the reference height of the canvas.
/// </summary>
public class AutoSetAnchorPosForIphonex : Component
{
    // 132 px of a 2436 px screen, as a fraction kept in single precision.
    private const float PortraitInset = 0.0541872f;
    private const float LandscapeBottomInset = 0.056f;

    /// <summary>The canvas whose scaler gives the reference height; when unset, the canvas this is drawn on.</summary>
    public Canvas mCanvas;

    protected override void OnCreate()
    {
        var scaler = (mCanvas ?? Canvas.Of(Entity))?.GetComponent<CanvasScaler>();
        if (scaler == null || Transform is not RectTransform rt) return;
        float h = scaler.ReferenceResolution.Y;
        int w = AppInfo.ScreenWidth, sh = AppInfo.ScreenHeight;
        if (w == 1125 && sh == 2436)
        {
            float k = h * PortraitInset;
            rt.OffsetMin = new Vector2(0, k);
            rt.OffsetMax = new Vector2(0, -k);
        }
        else if (w == 2436 && sh == 1125)
        {
            float x = h / 1125 * 132;
            rt.OffsetMin = new Vector2(x, h * LandscapeBottomInset);
            rt.OffsetMax = new Vector2(-x, 0);
        }
    }
}

/*
 * Pins the offsets that AutoSetAnchorPosForIphonex gives a stretched area under a scaled canvas,
 * for a portrait, a landscape, a plain and a square screen.
 */
using System.Numerics;
using Engine;

namespace Ads.Tests;

public class InsetTests
{
    /// <summary>
    /// Offsets are in canvas units. Multiplied by height / 1920 they come to whole pixels: 104.04 ×
    /// 1.26875 = 132 in portrait, 225.28 × 0.5859375 = 132 in landscape.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, 0f, 104.04f, 0f, -104.04f)]
    [InlineData(2436, 1125, 225.28f, 107.52f, -225.28f, 0f)]
    [InlineData(1080, 1920, 0f, 0f, 0f, 0f)]
    [InlineData(2436, 2436, 0f, 0f, 0f, 0f)]
    public void The_notch_inset_follows_the_screen_size(int width, int height, float minX, float minY, float maxX, float maxY)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = new Entity("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var area = new Entity("Area");
        var rt = area.AddComponent<RectTransform>();
        area.SetParent(canvas);
        rt.Stretch();
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        area.AddComponent<AutoSetAnchorPosForIphonex>();
        Assert.Equal(minX, rt.OffsetMin.X, 0.01f);
        Assert.Equal(minY, rt.OffsetMin.Y, 0.01f);
        Assert.Equal(maxX, rt.OffsetMax.X, 0.01f);
        Assert.Equal(maxY, rt.OffsetMax.Y, 0.01f);
    }
}

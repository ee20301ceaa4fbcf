/*
 * Tests the geometry of the UI: how anchors, pivot, size and offsets give a rectangle, how
 * parents' scale and rotation carry down, and how the canvas scaler relates screen pixels to
 * canvas units. Canvas coordinates have their origin at the lower left with y up, screen
 * coordinates at the top left with y down. Expected rectangles are x, y, width and height, worked
 * out by hand. Comparisons go through AssertRect and AssertVec, which other tests in the assembly
 * can use too.
 */
using System.Numerics;
using Engine;

namespace EngineUI.Tests;

public class LayoutTests
{
    // anchorMin, anchorMax, pivot, anchored, sizeDelta → rectangle on a 1080 × 1920 canvas.
    public static TheoryData<float[], float[], float[], float[], float[], float[]> Cases => new()
    {
        // Fixed size at the centre.
        { new[] { .5f, .5f }, new[] { .5f, .5f }, new[] { .5f, .5f }, new[] { 0f, 0f }, new[] { 200f, 100f }, new[] { 440f, 910f, 200f, 100f } },
        // Hung from the top-left corner by its own top-left corner.
        { new[] { 0f, 1f }, new[] { 0f, 1f }, new[] { 0f, 1f }, new[] { 20f, -30f }, new[] { 100f, 50f }, new[] { 20f, 1840f, 100f, 50f } },
        // Pivot at the lower right, anchored to the lower-right corner.
        { new[] { 1f, 0f }, new[] { 1f, 0f }, new[] { 1f, 0f }, new[] { -10f, 10f }, new[] { 100f, 100f }, new[] { 970f, 10f, 100f, 100f } },
        // Stretched both ways with a margin of 20.
        { new[] { 0f, 0f }, new[] { 1f, 1f }, new[] { .5f, .5f }, new[] { 0f, 0f }, new[] { -40f, -40f }, new[] { 20f, 20f, 1040f, 1880f } },
        // Stretched across, fixed height, moved up; the pivot does not move a stretched axis.
        { new[] { 0f, .5f }, new[] { 1f, .5f }, new[] { 0f, 1f }, new[] { 0f, 100f }, new[] { 0f, 200f }, new[] { 0f, 860f, 1080f, 200f } },
        // Stretched over the lower half, off-centre pivot and a position.
        { new[] { 0f, 0f }, new[] { 1f, .5f }, new[] { .25f, .75f }, new[] { 10f, -5f }, new[] { 0f, 0f }, new[] { 10f, -5f, 1080f, 960f } },
    };

    /// <summary>
    /// On an axis whose anchors coincide, the pivot sits at the anchor plus the position. In the
    /// lower-right case that is 1080 - 10 = 1070, and a pivot of 1 puts the left edge at 1070 - 100
    /// = 970. On a stretched axis the size is the anchors' span plus the size delta, so -40 on 1080
    /// leaves 1040.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ARectangleSitsWhereItsAnchorsPivotAndSizeSay(float[] aMin, float[] aMax, float[] pivot, float[] pos, float[] size, float[] expected)
    {
        using var ui = new UiScene();
        var rt = new Entity("r").AddComponent<RectTransform>();
        // The anchors are fractions of the parent, so the rectangle needs the canvas above it
        // before it is measured.
        rt.Entity.SetParent(ui.Canvas.Entity);
        rt.AnchorMin = new Vector2(aMin[0], aMin[1]);
        rt.AnchorMax = new Vector2(aMax[0], aMax[1]);
        rt.Pivot = new Vector2(pivot[0], pivot[1]);
        rt.SizeDelta = new Vector2(size[0], size[1]);
        rt.AnchoredPosition = new Vector2(pos[0], pos[1]);

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.CanvasRect);
        // The offsets are the corners' distances from their anchors.
        var canvas = new Vector2(1080, 1920);
        var r = rt.CanvasRect;
        // For the stretched case with a margin of 20, this gives (20, 20) for the lower corner and
        // (-20, -20) for the upper one.
        AssertVec(r.Min - rt.AnchorMin * canvas, rt.OffsetMin);
        AssertVec(r.Max - rt.AnchorMax * canvas, rt.OffsetMax);
    }

    [Fact]
    public void SettingTheOffsetsPlacesTheCornersAndKeepsTheOtherCorner()
    {
        using var ui = new UiScene();
        var rt = new Entity("r").AddComponent<RectTransform>();
        rt.Entity.SetParent(ui.Canvas.Entity);
        // Puts the anchors at the parent's corners, so the offsets below act as margins.
        rt.Stretch();
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // The right edge is 1080 - 30 = 1050 and the top 1920 - 40 = 1880; less the lower corner,
        // that leaves 1040 × 1860.
        AssertRect(new Rect(10, 20, 1040, 1860), rt.CanvasRect);
        rt.OffsetMin = new Vector2(0, 0);
        // The upper corner stays at (1050, 1880), so moving the lower one makes the rectangle
        // grow.
        AssertRect(new Rect(0, 0, 1050, 1880), rt.CanvasRect);
    }

    [Fact]
    public void ChildrenFollowTheirAnchorsWhenTheWindowChangesShape()
    {
        using var ui = new UiScene(1080, 1920, match: 0);
        var panel = ui.Box("panel", null, 0, 0, 0, 0);
        panel.GetComponent<RectTransform>().Stretch();
        var corner = ui.Box("corner", panel, 0, 0, 100, 100).GetComponent<RectTransform>();
        // Both anchors and the pivot go to the parent's upper-right corner, replacing the
        // placement Box gave it.
        corner.SetLayout(Vector2.One, Vector2.One, Vector2.One, new Vector2(100, 100));
        corner.AnchoredPosition = new Vector2(-10, -10);
        // The upper-right corner is at (1070, 1910), and the box extends 100 down and left from
        // there.
        AssertRect(new Rect(970, 1810, 100, 100), corner.CanvasRect);

        // A squarer window keeps the width (match 0): the canvas becomes 1080 × 1080.
        ui.Host.Resize(1000, 1000);
        // The canvas takes its new size during a frame, so one must run before it is read.
        ui.Host.Step(0.1);
        Assert.Equal(new Vector2(1080, 1080), ui.Canvas.Size);
        AssertRect(new Rect(970, 970, 100, 100), corner.CanvasRect);
        // Only the derived rectangle moved; the stored position is still relative to the corner.
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        // The screen rectangle goes through the scale (1000 / 1080) with y down.
        var s = corner.ScreenRect;
        Assert.Equal(970 * 1000f / 1080f, s.X, 2);
        // The box's top is 10 canvas units below the canvas top, which becomes its screen y once
        // scaled.
        Assert.Equal(10 * 1000f / 1080f, s.Y, 2);
    }

    [Fact]
    public void ScaleRotationAndNestingCarryIntoTheCorners()
    {
        using var ui = new UiScene();
        var parent = ui.Box("p", null, 540, 960, 400, 400);
        // Doubles the child's size as well as its distance from the parent's centre.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = ui.Box("c", parent, 400, 400, 100, 50).GetComponent<RectTransform>();
        // The child's centre is the parent's upper-right corner: 200 × 2 away from the parent's centre.
        AssertRect(new Rect(940 - 100, 1360 - 50, 200, 100), child.CanvasRect);

        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        // Opposite corners average to the centre, whatever the rotation.
        var centre = (corners[0] + corners[2]) / 2;
        // A quarter turn anticlockwise takes (+400, +400) from the centre to (-400, +400).
        AssertVec(new Vector2(540 - 400, 960 + 400), centre);
        // The child is 200 × 100 on the canvas before the turn, so its upright bounds are 100 wide
        // after it.
        Assert.Equal(100f, RectTransform_Bounds(corners).Width, 2);
    }

    public static TheoryData<int, int, float, float, float, float> ScalerCases => new()
    {
        // screen, match → scale, canvas width, canvas height
        { 1080, 1920, 0f, 1f, 1080f, 1920f },
        { 540, 960, 0f, 0.5f, 1080f, 1920f },
        { 540, 960, 1f, 0.5f, 1080f, 1920f },
        { 1920, 1080, 0f, 1920f / 1080f, 1080f, 607.5f },
        { 1920, 1080, 1f, 0.5625f, 3413.333f, 1920f },
        { 1080, 1080, 0.5f, 0.75f, 1440f, 1440f },
    };

    /// <summary>
    /// Match 0 scales by width / 1080 and match 1 by height / 1920. A blend is geometric: for 1080
    /// × 1080 the two are 1 and 0.5625, and halfway is √0.5625 = 0.75, not their average. The
    /// canvas size is the screen size divided by the scale, so 1080 / 0.75 = 1440.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void TheScalerFitsTheReferenceResolutionByWidthHeightOrBlend(int w, int h, float match, float scale, float cw, float ch)
    {
        using var ui = new UiScene(w, h, match);
        ui.Host.Step(0.1);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(cw, ui.Canvas.Size.X, 2);
        Assert.Equal(ch, ui.Canvas.Size.Y, 2);
        // Screen pixels (origin top left) map to canvas units (origin lower left) and back.
        AssertVec(new Vector2(0, ch), ui.Canvas.ScreenToCanvas(Vector2.Zero));
        AssertVec(new Vector2(cw, 0), ui.Canvas.ScreenToCanvas(new Vector2(w, h)));
        // The point is off-centre vertically, so a y flip missing in one direction would show.
        AssertVec(new Vector2(w / 2f, h / 4f), ui.Canvas.CanvasToScreen(ui.Canvas.ScreenToCanvas(new Vector2(w / 2f, h / 4f))));
    }

    [Fact]
    public void ATemplateRectangleReplacesThePlainTransformAndReadsItsFields()
    {
        using var res = new TempResources();
        res.Write("UIPanel/P.tpl.json", """
            { "name": "P", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } ],
              "children": [ { "name": "Tip", "components": [
                  { "type": "RectTransform", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 1], "SizeDelta": [300, 80], "AnchoredPosition": [0, -100] },
                  { "type": "Image", "Color": "#FF000080", "RaycastTarget": false } ] } ] }
            """);
        using var ui = new UiScene();
        var panel = Stage.Instantiate(Assets.Load<Template>("UIPanel/P"), ui.Canvas.Entity);
        var tip = panel.Find("Tip");
        // The entity has a single transform, now of the derived type, so the cast below holds.
        Assert.IsType<RectTransform>(tip.Transform);
        // Hung from the top centre: x is 540 - 150 = 390, the top is 1920 - 100 = 1820, and the
        // bottom is 80 lower at 1740.
        AssertRect(new Rect(390, 1740, 300, 80), ((RectTransform)tip.Transform).CanvasRect);
        // Hex 80 is 128 / 255, about 0.502, hence only two decimals.
        Assert.Equal(0.5f, tip.GetComponent<Image>().Color.A, 2);
        Assert.False(tip.GetComponent<Image>().RaycastTarget);
    }

    /// <summary>
    /// The smallest upright rectangle around four corners in any order, so it also works for a
    /// rotated one. The span must hold at least four points.
    /// </summary>
    private static Rect RectTransform_Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Allows 0.01 on each value, because the layout arithmetic is in floats and exact equality
    /// would fail on rounding.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Limits the distance between the points, not each coordinate separately.
    /// </summary>
    internal static void AssertVec(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}

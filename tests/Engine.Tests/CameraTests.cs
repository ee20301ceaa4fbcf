/*
 * Checks how a camera turns world points into screen points and back under the perspective,
 * orthographic and canvas projections, how the main camera is picked, and which graphics a camera
 * sees. The mapping tests first open a HeadlessHost of a stated size, because their expected
 * pixels are worked out from that window. MakeCamera then builds a camera with fixed lens values,
 * which a test may change before it converts points. A screen point holds pixels from the top left
 * in X and Y and the depth in Z; that depth is what lets ScreenToWorldPoint undo
 * WorldToScreenPoint.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class CameraTests
{
    private static Camera MakeCamera(CameraProjection projection, Vector3 position, Vector3 eulerDegrees)
    {
        var camera = new Entity("camera").AddComponent<Camera>();
        camera.Projection = projection;
        // Both lens values are set whatever the projection, so a case needs to state no more than
        // its kind and pose. The orthographic test below counts on this 4 for its edges.
        camera.OrthographicSize = 4f;
        camera.FieldOfView = 50f;
        camera.Transform.LocalPosition = position;
        const float r = MathF.PI / 180f;
        // CreateFromYawPitchRoll takes the turn about Y first, then X, then Z, in radians, so the
        // X, Y, Z degrees are reordered here. Passing them straight through would swap yaw and
        // pitch.
        camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * r, eulerDegrees.X * r, eulerDegrees.Z * r);
        return camera;
    }

    public static TheoryData<CameraProjection, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        // kind, camera position, camera rotation (degrees), world point
        { CameraProjection.Perspective, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10) },
        { CameraProjection.Perspective, Vector3.Zero, Vector3.Zero, new Vector3(3, -2, 7) },
        { CameraProjection.Perspective, new Vector3(5, 8, -20), new Vector3(20, -35, 0), new Vector3(-4, 1, 3) },
        { CameraProjection.Perspective, new Vector3(0, 0, -100), new Vector3(0, 0, 15), new Vector3(10, 40, 750) },
        { CameraProjection.Orthographic, Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 5) },
        { CameraProjection.Orthographic, new Vector3(2, 30, 2), new Vector3(90, 0, 0), new Vector3(3, 0, -1) },
        { CameraProjection.Orthographic, new Vector3(-7, 1, 4), new Vector3(-10, 120, 5), new Vector3(-9, 2, 1) },
        { CameraProjection.Canvas, Vector3.Zero, Vector3.Zero, new Vector3(540, 960, 3) },
        { CameraProjection.Canvas, Vector3.Zero, Vector3.Zero, new Vector3(12.5f, 1800, 0) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void AWorldPointComesBackFromTheScreenAtItsDepth(CameraProjection kind, Vector3 at, Vector3 turned, Vector3 world)
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(kind, at, turned);

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        // The tolerance grows with the point's distance from the origin, as float error does: (10,
        // 40, 750) has a length of about 751 and may be off by about 0.75, while points within one
        // unit of the origin get 0.001.
        Assert.True(Vector3.Distance(world, back) < 1e-3f * Math.Max(1f, world.Length()), $"{world} came back as {back} (screen {screen})");
    }

    [Fact]
    public void ThePerspectiveScreenPointFollowsTheFieldOfViewAndTheDepthIsTheDistanceAhead()
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(CameraProjection.Perspective, new Vector3(0, 0, -10), Vector3.Zero);
        camera.FieldOfView = 90f;

        // 90° vertically: at depth 10 the top edge of the view is 10 above the axis.
        Assert.Equal(new Vector3(270, 480, 10), camera.WorldToScreenPoint(Vector3.Zero));
        // The tangent of half of 90° is 1, so at depth 10 the view reaches 10 units up, and Y = 10
        // lands on pixel row 0, the top edge.
        var top = camera.WorldToScreenPoint(new Vector3(0, 10, 0));
        Assert.Equal(0f, top.Y, 3);
        // The horizontal extent follows the viewport's aspect (540 / 960).
        var right = camera.WorldToScreenPoint(new Vector3(10 * 540f / 960f, 0, 0));
        // The half width at depth 10 is 10 * 540 / 960 = 5.625 units, which lands on the right
        // edge, pixel 540.
        Assert.Equal(540f, right.X, 2);
        // The camera stands at Z = -10 and looks along +Z, so a point at Z = -20 is 10 units
        // behind it.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0, "a point behind the camera has a negative depth");
    }

    [Fact]
    public void TheOrthographicSizeIsHalfTheHeightSeenWhateverTheDepth()
    {
        using var host = new HeadlessHost(500, 1000);
        var camera = MakeCamera(CameraProjection.Orthographic, Vector3.Zero, Vector3.Zero);

        // With an orthographic size of 4, Y = 4 is the top edge at depth 1 and at depth 900 alike;
        // a perspective divide would pull the far point towards the centre.
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0, 4, 1)).Y, 3);
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0, 4, 900)).Y, 3);
        // The 500 × 1000 window has an aspect of 0.5, so the half width is 4 * 0.5 = 2 units. The
        // point (2, -4) is therefore the bottom right corner, pixel (500, 1000).
        Assert.Equal(500f, camera.WorldToScreenPoint(new Vector3(2, -4, 3)).X, 3);
        Assert.Equal(1000f, camera.WorldToScreenPoint(new Vector3(2, -4, 3)).Y, 3);
    }

    [Fact]
    public void ACanvasCameraMapsScreenPixelsToTheUnitsOfTheScaledCanvas()
    {
        using var host = new HeadlessHost(540, 960);
        var canvasEntity = new Entity("Canvas");
        canvasEntity.AddComponent<Canvas>();
        var scaler = canvasEntity.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The reference is twice the window on both axes (1080 / 540 = 1920 / 960 = 2), so the
        // scale comes out the same whichever axis it is taken from.
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        host.RunFrames(1);
        var camera = MakeCamera(CameraProjection.Canvas, Vector3.Zero, Vector3.Zero);

        // Half-size window: one screen pixel is two canvas units, and y runs up from the bottom.
        var world = camera.ScreenToWorldPoint(new Vector3(100, 50, 0));
        // X is 100 * 2 = 200. Y is 50 pixels down, or 100 units below the canvas top at 1920,
        // which gives 1820.
        Assert.True(Vector3.Distance(new Vector3(200, 1920 - 100, 0), world) < 1e-3f, world.ToString());
    }

    [Fact]
    public void TheMainCameraIsTheOneMarkedSoNotTheFirstOne()
    {
        using var host = new HeadlessHost();
        new Entity("ui").AddComponent<Camera>();
        // A camera exists by now but is not marked, so there is no main camera yet.
        Assert.Null(Camera.Main);
        var main = new Entity("main").AddComponent<Camera>();
        main.IsMain = true;

        Assert.Same(main, Camera.Main);
        // Switching off the marked camera's entity leaves no main camera: the unmarked "ui" camera
        // is still active but does not step in.
        main.Entity.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void ACameraSeesTheGraphicsOnItsLayersOnly()
    {
        using var host = new HeadlessHost();
        var camera = new Entity("main").AddComponent<Camera>();
        var onDefault = new Entity("wall").AddComponent<MeshHolder>();
        var effect = new Entity("spark");
        effect.Layer = 1;
        var spark = effect.AddComponent<Sprite>();
        var hidden = new Entity("hidden").AddComponent<MeshHolder>();
        hidden.Entity.SetActive(false);
        var seen = new List<WorldGraphic>();

        // The mask is untouched here and lets through both the default layer and layer 1. The
        // "hidden" holder is left out because its entity is inactive.
        Assert.Equal(new WorldGraphic[] { onDefault, spark }, WorldGraphic.SeenBy(camera, seen));
        // The mask has one bit per layer, so this value keeps the default layer and drops the
        // sprite on layer 1.
        camera.CullingMask = 1 << Layers.Default;
        Assert.Equal(new WorldGraphic[] { onDefault }, WorldGraphic.SeenBy(camera, seen));
        // Disabling the component is enough to hide it, even though its entity stays active and
        // its layer is still in the mask.
        onDefault.Enabled = false;
        Assert.Empty(WorldGraphic.SeenBy(camera, seen));
    }
}

using Engine;
using Engine.Desktop;
using TestSupport;

namespace Gallery.Tests;

/// <summary>
/// A stretched picture whose middle is one opaque colour has that middle filled as a rectangle of the
/// colour; the window must look exactly as when every middle is sampled from its picture.
/// </summary>
public class PlainMiddleTests
{
    [WindowFact]
    public void FillingPlainMiddlesWithTheirColourDrawsThePicturesPixelForPixel()
    {
        var filled = GalleryShots.Take();
        var sampled = GalleryShots.Take("--sample-middles");

        // The gallery's panel stretches a picture whose middle is plain: filled in one run, sampled in the other.
        Assert.True(filled.Count("plain middles filled") > 0, "no plain middle was filled");
        Assert.Equal(0, sampled.Count("plain middles filled"));
        // The panel and a margin round it (canvas 380..1040 × 1400..1820); the coin moving elsewhere is
        // where two runs differ anyway.
        AssertSame(filled, sampled, "hover.png", GalleryRun.At(360, 1840), GalleryRun.At(1060, 1380));
        // 540 × 1200: the design at half size with bars of 120 pixels above and below.
        AssertSame(filled, sampled, "resized.png", (180, 120 + 40), (530, 120 + 270));
    }

    private static void AssertSame(GalleryShots filled, GalleryShots sampled, string name, (int X, int Y) from, (int X, int Y) to)
    {
        var a = filled.Shots[name];
        var colours = new HashSet<int>();
        for (int y = from.Y; y < to.Y; y++)
        {
            for (int x = from.X; x < to.X; x++)
            {
                int i = (y * a.Width + x) * 3;
                colours.Add(a.Data[i] << 16 | a.Data[i + 1] << 8 | a.Data[i + 2]);
            }
        }
        // A region of one colour would prove nothing about the panel's edges.
        Assert.True(colours.Count > 20, $"{name}: the compared region holds only {colours.Count} colours");
        int differing = GalleryShots.Differing(a, sampled.Shots[name], from, to);
        Assert.True(differing == 0, $"{name}: {differing} pixels differ between filled and sampled middles");
    }

    // A 40 × 40 picture with borders of 10: its middle is texels 10..30, checked two texels further out.
    [Theory]
    [InlineData(-1, -1, 255, 0, true)]   // one colour everywhere
    [InlineData(8, 20, 255, 0, false)]   // a texel the filter reaches, just outside the middle
    [InlineData(7, 20, 255, 0, true)]    // one it does not reach
    [InlineData(-1, -1, 200, 0, false)]  // translucent
    [InlineData(-1, -1, 255, 1, true)]   // the next level down has the same plain middle
    public void AMiddleIsPlainOnlyWhereEveryTexelTheFilterReachesIsOneOpaqueColour(int oddX, int oddY, int alpha, int level, bool plain)
    {
        var rgba = new byte[40 * 40 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            bool odd = i / 4 % 40 == oddX && i / 4 / 40 == oddY;
            rgba[i] = odd ? (byte)0 : (byte)250;
            rgba[i + 1] = 240;
            rgba[i + 2] = 220;
            rgba[i + 3] = (byte)alpha;
        }
        using var decoded = DecodedPicture.From(Picture.FromPixels(40, 40, rgba, "card"));
        var colour = decoded.PlainMiddle(level, new System.Numerics.Vector4(10, 10, 10, 10));
        Assert.Equal(plain, colour != null);
        if (colour is { } c) Assert.Equal((250, 240, 220, 255), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void AMiddleThatReachesThePicturesEdgeIsNeverPlain()
    {
        // Past the edge a draw wraps round to the far side.
        var rgba = Enumerable.Repeat((byte)255, 16 * 16 * 4).ToArray();
        using var decoded = DecodedPicture.From(Picture.FromPixels(16, 16, rgba, "edge"));
        Assert.Null(decoded.PlainMiddle(0, new System.Numerics.Vector4(0, 4, 4, 4)));
        Assert.NotNull(decoded.PlainMiddle(0, new System.Numerics.Vector4(4, 4, 4, 4)));
    }
}

using System.Text.RegularExpressions;
using Engine;
using Engine.Desktop;
using StbImageSharp;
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
        var (filledShots, filled) = Shots();
        var (sampledShots, sampled) = Shots("--sample-middles");

        // The gallery's panel stretches a picture whose middle is plain: filled in one run, sampled in the other.
        Assert.True(filled > 0, "no plain middle was filled");
        Assert.Equal(0, sampled);
        // The panel and a margin round it (canvas 380..1040 × 1400..1820); the coin moving elsewhere is
        // where two runs differ anyway.
        AssertSame(filledShots["hover.png"], sampledShots["hover.png"], "hover.png", GalleryRun.At(360, 1840), GalleryRun.At(1060, 1380));
        // 540 × 1200: the design at half size with bars of 120 pixels above and below.
        AssertSame(filledShots["resized.png"], sampledShots["resized.png"], "resized.png", (180, 120 + 40), (530, 120 + 270));
    }

    private static void AssertSame(ImageResult a, ImageResult b, string name, (int X, int Y) from, (int X, int Y) to)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0, colours = 0;
        var seen = new HashSet<int>();
        for (int y = from.Y; y < to.Y; y++)
        {
            for (int x = from.X; x < to.X; x++)
            {
                int i = (y * a.Width + x) * 3;
                if (a.Data[i] != b.Data[i] || a.Data[i + 1] != b.Data[i + 1] || a.Data[i + 2] != b.Data[i + 2]) differing++;
                if (seen.Add(a.Data[i] << 16 | a.Data[i + 1] << 8 | a.Data[i + 2])) colours++;
            }
        }
        // A region of one colour would prove nothing about the panel's edges.
        Assert.True(colours > 20, $"{name}: the compared region holds only {colours} colours");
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

    private static (Dictionary<string, ImageResult> Shots, long Filled) Shots(params string[] extra)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gallery-middles-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = GalleryRun.Launch(dir, new[] { $"{GalleryRun.WindowWidth}x{GalleryRun.WindowHeight}" }.Concat(extra).ToArray());
            Assert.True(code == 0, output);
            var m = Regex.Match(output, @"plain middles filled: (\d+)");
            Assert.True(m.Success, "no count of plain middles in the output\n" + output);
            var shots = new Dictionary<string, ImageResult>();
            foreach (var name in new[] { "hover.png", "resized.png" })
                shots[name] = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, name)), ColorComponents.RedGreenBlue);
            return (shots, long.Parse(m.Groups[1].Value));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

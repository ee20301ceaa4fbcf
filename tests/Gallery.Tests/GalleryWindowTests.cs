using StbImageSharp;
using TestSupport;
using static Gallery.Tests.GalleryRun;

namespace Gallery.Tests;

/// <summary>What the gallery's screenshots show, read pixel by pixel at the places its scene puts widgets.</summary>
public class GalleryWindowTests : IClassFixture<GalleryRun>
{
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    private static readonly (byte, byte, byte) PageBackground = (89, 13, 13);

    private readonly GalleryRun run;

    public GalleryWindowTests(GalleryRun run) => this.run = run;

    private void RanWhole()
    {
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Hover != null && run.Pressed != null, "a screenshot is missing\n" + run.Output);
        Assert.Equal((WindowWidth, WindowHeight), (run.Hover.Width, run.Hover.Height));
    }

    [WindowFact]
    public void TheDesignIsLetterboxedAndPlainWidgetsSitWhereTheSceneSays()
    {
        RanWhole();
        var shot = run.Hover;
        Assert.Equal(Black, Pixel(shot, (20, 480)));
        Assert.Equal(Black, Pixel(shot, (WindowWidth - 20, 480)));
        Assert.Equal(PageBackground, Pixel(shot, At(1060, 1000)));
        // The swatch: a picture-less image of #2060E0 at (40, 20) sized 200 × 80.
        AssertNear((0x20, 0x60, 0xE0), Pixel(shot, At(140, 60)), 2);
        AssertNear((0x20, 0x60, 0xE0), Pixel(shot, At(44, 24)), 2);
        Assert.NotEqual((0x20, 0x60, 0xE0), Pixel(shot, At(140, 110)));
    }

    [WindowFact]
    public void ATurnedRectangleIsDrawnTurnedTheWayItsRotationSays()
    {
        RanWhole();
        // A 200 × 60 bar centred on (900, 970), turned 30 degrees anticlockwise (y up): its right end
        // rises to about (969, 1010); unturned or turned the other way it would cover (969, 930) or
        // (980, 970) instead.
        var bar = (0xE0, 0xE0, 0x20);
        AssertNear(bar, Pixel(run.Hover, At(965, 1005)), 3);
        AssertNear(bar, Pixel(run.Hover, At(835, 935)), 3);
        Assert.Equal(PageBackground, Pixel(run.Hover, At(965, 935)));
        Assert.Equal(PageBackground, Pixel(run.Hover, At(990, 970)));
    }

    [WindowFact]
    public void AfterAResizeTheDesignIsLetterboxedAgainInTheNewShape()
    {
        RanWhole();
        var shot = run.Resized;
        Assert.NotNull(shot);
        Assert.Equal((540, 1200), (shot.Width, shot.Height));
        Assert.Equal(Black, Pixel(shot, (270, 60)));
        Assert.Equal(Black, Pixel(shot, (270, 1140)));
        // The swatch's centre (140, 60) now lies 120 pixels lower than in a window of the design's shape.
        AssertNear((0x20, 0x60, 0xE0), Pixel(shot, (70, 120 + 960 - 30)), 2);
        Assert.Equal(PageBackground, Pixel(shot, (530, 120 + 960 - 500)));
    }

    [WindowFact]
    public void TheScrolledListIsClippedToItsRectangle()
    {
        RanWhole();
        var shot = run.Hover;
        // Scrolled by 190 with rows of 120 and spacing 10, the second row straddles the list's top edge
        // (880): its lower 60 units show inside, its upper 60 would stick out above.
        var inside = Pixel(shot, At(650, 850));
        Assert.True(inside.R > 200 && inside.G > 180, $"the second row's background should show at the list's top, found {inside}");
        Assert.Equal(PageBackground, Pixel(shot, At(650, 905)));
        Assert.Equal(PageBackground, Pixel(shot, At(650, 925)));
    }

    [WindowFact]
    public void ChineseCharactersDrawAsTheirOwnGlyphsAlsoOneSetOnlyFromCode()
    {
        RanWhole();
        // "财" comes from the scene file; "龍" is set by code after the first frames and appears in no data
        // file, together with a hidden text of 1500 characters that makes the font's page grow. Missing
        // glyphs would draw as the same box or "?" in both cells.
        var wealth = Ink(run.Hover, At(740, 880), At(1040, 600));
        var dragon = Ink(run.Hover, At(740, 580), At(1040, 300));
        foreach (var ink in new[] { wealth, dragon })
        {
            double cover = ink.Count(x => x) / (double)ink.Length;
            Assert.InRange(cover, 0.04, 0.5);
        }
        int both = 0, either = 0;
        for (int i = 0; i < wealth.Length; i++)
        {
            if (wealth[i] && dragon[i]) both++;
            if (wealth[i] || dragon[i]) either++;
        }
        Assert.True(both < either * 0.6, $"the two characters look alike ({both} of {either} inked pixels shared)");
        // The data's characters and those of the first frame's texts went into one pass, the late ones
        // into a second that outgrew the page.
        var figures = System.Text.RegularExpressions.Regex.Match(run.Output, @"font atlas builds: (\d+); page growths: (\d+)");
        Assert.True(figures.Success, run.Output);
        Assert.Equal("2", figures.Groups[1].Value);
        Assert.NotEqual("0", figures.Groups[2].Value);
    }

    [WindowFact]
    public void ButtonsShowHoverAndPressedLooksAndTogglesTheirState()
    {
        RanWhole();
        // A point on each button's picture clear of its label: 15 % across, half-way up.
        var normal = At(40 + 45, 1120);
        var hover = At(390 + 45, 1120);
        var pressed = At(740 + 45, 1120);
        AssertTinted(Pixel(run.Hover, normal), Pixel(run.Hover, hover), 0.92);
        AssertTinted(Pixel(run.Hover, normal), Pixel(run.Hover, pressed), 1.0);
        AssertTinted(Pixel(run.Pressed, normal), Pixel(run.Pressed, pressed), 0.72);
        AssertTinted(Pixel(run.Pressed, normal), Pixel(run.Pressed, hover), 1.0);

        // Labels over their buttons and rows share runs of one texture, yet each shows over its picture.
        var runs = System.Text.RegularExpressions.Regex.Match(run.Output, @"drew (\d+) graphics in (\d+) runs");
        Assert.True(runs.Success, run.Output);
        Assert.True(int.Parse(runs.Groups[2].Value) * 2 < int.Parse(runs.Groups[1].Value), runs.Value);
        // The label is drawn over its button's picture, not under it.
        int labelInk = 0;
        var (x0, y0) = At(150, 1140);
        var (x1, y1) = At(230, 1100);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Distance(Pixel(run.Hover, (x, y)), (0x5A, 0x1A, 0x00)) < 60) labelInk++;
        Assert.True(labelInk > 30, $"the label of the normal button hardly shows ({labelInk} pixels)");

        // On and off switches show different pictures at the same place of their rectangles.
        var on = Pixel(run.Hover, At(40 + 120, 970));
        var off = Pixel(run.Hover, At(400 + 120, 970));
        Assert.True(Distance(on, off) > 100, $"the toggles look alike there: {on} and {off}");
    }

    [WindowFact]
    public void TheTweenedCoinMovesAlongItsLane()
    {
        RanWhole();
        double first = CoinCentre(run.Hover), later = CoinCentre(run.Pressed);
        Assert.True(later - first > 20, $"the coin did not move right: {first:F0} then {later:F0}");
    }

    /// <summary>The mean x of the pixels in the tween lane that are not the lane's colour.</summary>
    private static double CoinCentre(ImageResult shot)
    {
        var (left, top) = At(40, 270);
        var (right, bottom) = At(1040, 120);
        long sum = 0, count = 0;
        for (int y = top + 2; y < bottom - 2; y++)
            for (int x = left + 2; x < right - 2; x++)
                if (Distance(Pixel(shot, (x, y)), (0x1A, 0x3A, 0x1A)) > 60) { sum += x; count++; }
        Assert.True(count > 100, "no coin in the lane");
        return sum / (double)count;
    }

    /// <summary>Which pixels of a cell are bright (white letters on a near-black cell).</summary>
    private static bool[] Ink(ImageResult shot, (int X, int Y) topLeft, (int X, int Y) bottomRight)
    {
        int w = bottomRight.X - topLeft.X, h = bottomRight.Y - topLeft.Y;
        var ink = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = Pixel(shot, (topLeft.X + x, topLeft.Y + y));
                ink[y * w + x] = p.R + p.G + p.B > 3 * 128;
            }
        return ink;
    }

    private static void AssertTinted((byte R, byte G, byte B) plain, (byte R, byte G, byte B) tinted, double factor)
    {
        foreach (var (a, b) in new[] { (plain.R, tinted.R), (plain.G, tinted.G), (plain.B, tinted.B) })
            Assert.True(Math.Abs(a * factor - b) <= 4, $"expected {plain} times {factor}, found {tinted}");
    }

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual, int tolerance) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance, $"expected {expected}, found {actual}");

    private static double Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}

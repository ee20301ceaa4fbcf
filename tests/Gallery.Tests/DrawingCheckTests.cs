using System.Text.RegularExpressions;
using TestSupport;

namespace Gallery.Tests;

/// <summary>
/// Drawing only the parts of the window that changed must give the picture a whole redraw gives: the
/// gallery plays scripted changes (moving, scrolling under a clip, hiding and showing, pulsing, turning,
/// counting, a tip changing places in the drawing order, hovering, destroying, a resize) while the window
/// compares every frame it shows with the same frame drawn whole, pixel for pixel.
/// </summary>
public class DrawingCheckTests
{
    // The last picture kept in the window's back buffer (X11 with Mesa, as here), or in a texture (elsewhere).
    [WindowTheory]
    [InlineData("kept back buffer", "--check-drawing")]
    [InlineData("kept texture", "--check-drawing", "--keep-in-texture")]
    public void EveryFrameDrawnInPartsEqualsTheWholeRedrawPixelForPixel(string keptIn, params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gallery-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = GalleryRun.Launch(dir, args);
            Assert.Contains($"Frames are drawn in parts into the {keptIn}.", output);
            Assert.True(code == 0, output);
            var m = Regex.Match(output, @"(\d+) whole, (\d+) partial, \d+ unchanged; \d+ pixels drawn, (\d+) underlays reused \((\d+) filled with their colour\); (\d+) checked against a whole redraw, (\d+) differing");
            Assert.True(m.Success, "no figures in the output\n" + output);
            long whole = long.Parse(m.Groups[1].Value), partial = long.Parse(m.Groups[2].Value);
            long reused = long.Parse(m.Groups[3].Value), filled = long.Parse(m.Groups[4].Value);
            long checkedFrames = long.Parse(m.Groups[5].Value), differing = long.Parse(m.Groups[6].Value);

            Assert.True(differing == 0, output);
            Assert.Equal(whole + partial, checkedFrames);
            // The comparison is worth something only if most frames were drawn in parts (as the window
            // opens and after the resize it swaps whole frames for half a second).
            Assert.True(checkedFrames >= 190 && partial >= checkedFrames * 3 / 5, output);
            // Where the back buffer is kept, the list's scroll steps lay the layers under it back: filled
            // with their colour over the plain list, copied over the picture. How many of each varies from
            // run to run (7 to 13 copies seen): the coin moves by the clock, and where its rectangle merges
            // with the list's, that step keeps its layers anew.
            if (keptIn == "kept back buffer") Assert.True(filled >= 3 && reused - filled >= 3, output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

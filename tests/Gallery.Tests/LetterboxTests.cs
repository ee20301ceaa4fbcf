using Engine.Desktop;

namespace Gallery.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the design's own aspect: no bars
    [InlineData(720, 960, 90, 0, 540, 960)]    // wider: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // taller: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]     // an odd pixel goes to the right-hand bar
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // a landscape window
    [InlineData(0, 0, 0, 0, 1, 1)]             // a minimised window never gives an empty viewport
    public void TheDesignIsFittedAndCentred(int w, int h, int x, int y, int vw, int vh) =>
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h, 1080, 1920));
}

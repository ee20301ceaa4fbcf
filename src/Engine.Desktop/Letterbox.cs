/*
 * Tries the window's full width first and falls back to its full height when the result is too
 * tall.
 */
namespace Engine.Desktop;

/// <summary>The largest area of the design's aspect that fits the window, centred; the rest are bars.</summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float aspectWidth, float aspectHeight)
    {
        // Keeps zero out of the divisions; each side stays at least 1.
        if (windowWidth <= 0 || windowHeight <= 0 || aspectWidth <= 0 || aspectHeight <= 0)
            return new Letterbox(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        int w = windowWidth, h = (int)Math.Round(windowWidth * (double)aspectHeight / aspectWidth);
        // 2560 × 1080 at 16:9 gives h = 1440, so h becomes 1080, w 1920 and X 320.
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)Math.Round(windowHeight * (double)aspectWidth / aspectHeight);
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }
}

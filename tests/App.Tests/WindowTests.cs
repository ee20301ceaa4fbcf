/*
 * Runs the program through WindowRun and judges it from outside, by exit code, console output and
 * the screenshot it leaves behind.
 */
using TestSupport;
using StbImageSharp;

namespace App.Tests;

public class WindowTests
{
    [WindowFact]
    public void TheProgramDrawsItsWindowAndSavesAScreenshot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "shrine-window-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "shot.png");

        var (code, output) = WindowRun.Run("--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // Samples one pixel in 97: the step is 3 bytes per pixel times 97, so i stays on a red
        // byte, and the i + 2 bound keeps the last blue byte inside the array. That is about 5,300
        // samples of the 518,400 pixels.
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 97)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 20, $"the screenshot looks blank ({colours.Count} colours)");
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void AnUnknownOptionIsRefusedWithTheUsage()
    {
        var (code, output) = WindowRun.Run("--bogus");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--bogus'", output);
    }
}

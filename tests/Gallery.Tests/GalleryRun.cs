using StbImageSharp;
using TestSupport;

namespace Gallery.Tests;

/// <summary>
/// The gallery run once in a virtual display, in a window wider than the design (720 × 960, so the
/// 540 × 960 design has bars of 90 pixels left and right), with its two screenshots read back.
/// </summary>
public sealed class GalleryRun : IDisposable
{
    public const int WindowWidth = 720;
    public const int WindowHeight = 960;
    public const int BarWidth = 90;
    public const float Scale = 0.5f; // 540 pixels for 1080 canvas units

    private readonly string dir = Path.Combine(Path.GetTempPath(), "gallery-" + Guid.NewGuid().ToString("N"));

    public GalleryRun()
    {
        // Without a virtual display the tests that read this run are skipped, saying so.
        if (WindowRun.XvfbRun == null) return;
        (ExitCode, Output) = Launch(dir, $"{WindowWidth}x{WindowHeight}");
        Hover = Read("hover.png");
        Pressed = Read("pressed.png");
        Resized = Read("resized.png");
    }

    /// <summary>Runs the gallery under a virtual display with these arguments after the output folder.</summary>
    public static (int ExitCode, string Output) Launch(string outDir, params string[] args)
    {
        return WindowRun.RunProgram("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Gallery.dll"), outDir }.Concat(args).ToArray());
    }

    public int ExitCode { get; }

    public string Output { get; } = "";

    /// <summary>The pointer over "Button_hover".</summary>
    public ImageResult Hover { get; }

    /// <summary>The primary button just went down on "Button_pressed".</summary>
    public ImageResult Pressed { get; }

    /// <summary>After the window was resized to 540 × 1200: bars of 120 pixels above and below.</summary>
    public ImageResult Resized { get; }

    /// <summary>The window pixel of a point in canvas units (origin lower left of the design).</summary>
    public static (int X, int Y) At(float canvasX, float canvasY) =>
        ((int)(BarWidth + canvasX * Scale), (int)(WindowHeight - canvasY * Scale));

    public static (byte R, byte G, byte B) Pixel(ImageResult image, (int X, int Y) p)
    {
        int i = (p.Y * image.Width + p.X) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private ImageResult Read(string name)
    {
        string file = Path.Combine(dir, name);
        return File.Exists(file) ? ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue) : null;
    }
}

using System.Text.RegularExpressions;
using StbImageSharp;

namespace Gallery.Tests;

/// <summary>The gallery run once, in the window size the shared run uses, with its screenshots read back.</summary>
internal sealed record GalleryShots(Dictionary<string, ImageResult> Shots, string Output)
{
    private static readonly string[] Names = { "hover.png", "pressed.png", "resized.png" };

    public static GalleryShots Take(params string[] extra)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gallery-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = GalleryRun.Launch(dir, new[] { $"{GalleryRun.WindowWidth}x{GalleryRun.WindowHeight}" }.Concat(extra).ToArray());
            Assert.True(code == 0, output);
            var shots = new Dictionary<string, ImageResult>();
            foreach (var name in Names)
                shots[name] = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, name)), ColorComponents.RedGreenBlue);
            return new GalleryShots(shots, output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>A count the run wrote as "LABEL: N".</summary>
    public long Count(string label)
    {
        var m = Regex.Match(Output, Regex.Escape(label) + @": (\d+)");
        Assert.True(m.Success, $"no \"{label}\" in the output\n" + Output);
        return long.Parse(m.Groups[1].Value);
    }

    /// <summary>Pixels of the region (from inclusive, to exclusive) whose colour differs between the two shots.</summary>
    public static int Differing(ImageResult a, ImageResult b, (int X, int Y) from, (int X, int Y) to)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int y = from.Y; y < to.Y; y++)
        {
            for (int x = from.X; x < to.X; x++)
            {
                int i = (y * a.Width + x) * 3;
                if (a.Data[i] != b.Data[i] || a.Data[i + 1] != b.Data[i + 1] || a.Data[i + 2] != b.Data[i + 2]) differing++;
            }
        }
        return differing;
    }
}

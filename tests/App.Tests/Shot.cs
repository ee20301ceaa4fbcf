using StbImageSharp;

namespace App.Tests;

/// <summary>A screenshot's pixels, for checks of what a player would see.</summary>
internal sealed class Shot
{
    private readonly byte[] rgb;

    private Shot(ImageResult image)
    {
        rgb = image.Data;
        Width = image.Width;
        Height = image.Height;
    }

    public int Width { get; }

    public int Height { get; }

    public static Shot Load(string file)
    {
        Assert.True(File.Exists(file), $"no screenshot {file}");
        return new Shot(ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue));
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>Pixels within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public List<(int X, int Y)> Near((int R, int G, int B) colour, int tolerance = 12) =>
        Where(c => Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance);

    /// <summary>Pixels whose colour passes <paramref name="test"/>.</summary>
    public List<(int X, int Y)> Where(Func<(int R, int G, int B), bool> test)
    {
        var found = new List<(int, int)>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (test(this[x, y])) found.Add((x, y));
        return found;
    }

    /// <summary>The rows in which two screenshots of one size differ.</summary>
    public SortedSet<int> RowsDifferingFrom(Shot other)
    {
        var rows = new SortedSet<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (this[x, y] != other[x, y])
                {
                    rows.Add(y);
                    break;
                }
        return rows;
    }

    public static (double X, double Y) Centre(List<(int X, int Y)> pixels) =>
        (pixels.Average(p => p.X), pixels.Average(p => p.Y));

    /// <summary>Whether <paramref name="file"/> shows the start-up error screen: mostly its dark red, with text on it.</summary>
    public static bool ShowsTheErrorScreen(string file)
    {
        if (!File.Exists(file)) return false;
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
        int panel = 0, light = 0, n = 0;
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 7, n++)
        {
            int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            if (Math.Abs(r - 56) < 12 && g < 24 && b < 24) panel++;
            if (r > 180 && g > 150) light++;
        }
        return panel > n * 0.8 && light > 20;
    }
}

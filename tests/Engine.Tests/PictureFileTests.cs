using Engine;

namespace Engine.Tests;

/// <summary>A picture file is whole before the native decoder is handed it.</summary>
public class PictureFileTests
{
    // A 2 × 2 PNG: signature, IHDR, IDAT, IEND.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAADklEQVR4nGP4DwUMMAYAj4IP8TylVlEAAAAASUVORK5CYII=");

    public static TheoryData<string, int, string> Cuts => new()
    {
        { "whole", 71, null },
        { "cut inside the data chunk", 45, "cut short" },
        { "cut before the end chunk", 59, "no end chunk" },
        { "cut inside the end chunk", 65, "cut short" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void APngCutShortIsNamedSo(string name, int keep, string fault)
    {
        string problem = PictureFile.Problem(Png[..keep]);
        if (fault == null) Assert.True(problem == null, $"{name}: {problem}");
        else Assert.True(problem?.Contains(fault, StringComparison.Ordinal) == true, $"{name}: {problem}");
    }

    [Fact]
    public void APngWithoutDataAndAJpegWithoutItsEndAreRefused()
    {
        // The header followed straight by the end chunk.
        byte[] empty = Png[..33].Concat(Png[^12..]).ToArray();
        Assert.Contains("no picture data", PictureFile.Problem(empty));

        // SOI, a baseline frame header of 4 × 3, and no end-of-image marker.
        byte[] jpeg = { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0x03, 0x00, 0x04, 0x01, 0x01, 0x11, 0x00, 0x00 };
        Assert.Contains("end-of-image", PictureFile.Problem(jpeg));
        Assert.Null(PictureFile.Problem(jpeg.Concat(new byte[] { 0xFF, 0xD9 }).ToArray()));
        Assert.Contains("not a PNG or JPEG", PictureFile.Problem(new byte[64]));
    }
}

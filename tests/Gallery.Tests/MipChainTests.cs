using Engine;
using Engine.Desktop;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Gallery.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]     // odd sizes round down; the short side stops at 1
    [InlineData(1080, 1920, 11, -1)]
    public void AChainGoesDownToOnePixel(int w, int h, int levels, long bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        if (bytes >= 0) Assert.Equal(bytes, MipChain.TotalBytes(w, h, 4));
    }

    [Theory]
    [InlineData(1080, 1920, 540, 960, 1)]       // the design's background in the default window
    [InlineData(1080, 1920, 540.3f, 960.2f, 1)] // rounding in the drawn size
    [InlineData(1080, 1920, 541, 960, 0)]       // a pixel wider than level 1 needs level 0
    [InlineData(1080, 1920, 1080, 1920, 0)]
    [InlineData(1080, 1920, 2000, 4000, 0)]     // drawn larger than the picture
    [InlineData(1080, 1920, 200, 960, 1)]       // the tighter side decides
    [InlineData(1080, 1920, 100, 100, 3)]       // 135 × 240 still covers; 67 × 120 would not
    [InlineData(135, 128, 67, 64, 1)]           // odd sides round down
    [InlineData(135, 128, 68, 64, 0)]
    [InlineData(4, 4, 0, 0, 2)]                 // not on screen: the 1 × 1 level, never past it
    [InlineData(1, 1, 0, 0, 0)]
    public void TheFirstLevelUploadedIsTheSmallestThatCoversTheDrawnSize(int w, int h, float drawnW, float drawnH, int level)
    {
        Assert.Equal(level, MipChain.FirstLevel(w, h, drawnW, drawnH));
    }

    [Fact]
    public void ALevelStartsWhereTheLevelsBeforeItEnd()
    {
        Assert.Equal((15 + 2) * 4, MipChain.LevelOffset(5, 3, 2, 4, out int w, out int h));
        Assert.Equal((1, 1), (w, h));
        Assert.Equal(0, MipChain.LevelOffset(5, 3, 0, 4, out w, out h));
        Assert.Equal((5, 3), (w, h));
    }

    [Fact]
    public void EachLevelAveragesTheTwoByTwoItCoversAndLeavesOutAnOddLastColumn()
    {
        // Grey and alpha, 3 × 2: the next level is 1 × 1, the mean of the first two columns (the transparent third is left out).
        byte[] chain = new byte[MipChain.TotalBytes(3, 2, 2)];
        new byte[] { 0, 255, 100, 255, 40, 0, 200, 255, 100, 255, 80, 0 }.CopyTo(chain, 0);
        MipChain.Fill(chain, 3, 2, 2);
        Assert.Equal(new byte[] { 100, 255 }, chain[12..14]); // (0 + 100 + 200 + 100) / 4, alpha (4 × 255) / 4
        Assert.Equal(14, chain.Length);
    }

    [Fact]
    public void ATallPictureKeepsHalvingItsHeightAtOnePixelWide()
    {
        byte[] chain = new byte[MipChain.TotalBytes(1, 4, 1)];
        new byte[] { 10, 30, 200, 250 }.CopyTo(chain, 0);
        MipChain.Fill(chain, 1, 4, 1);
        Assert.Equal(new byte[] { 10, 30, 200, 250, 20, 225, 123 }, chain); // (20 + 225 + 2) / 2 rounds to 123
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    public void FilesOfEveryUsualFormatDecodeToRgbaWithTheirChain(PixelFormat format)
    {
        // 2 × 2: a red (or light grey) pixel and three black ones.
        var image = Raylib.GenImageColor(2, 2, Color.Black);
        Raylib.ImageDrawPixel(ref image, 0, 0, new Color(200, 200, 200, 255));
        Raylib.ImageFormat(ref image, format);
        string file = Path.Combine(Path.GetTempPath(), $"mipchain-{Guid.NewGuid():N}.png");
        Assert.True(Raylib.ExportImage(image, file));
        Raylib.UnloadImage(image);
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);

        using var decoded = DecodedPicture.From(Picture.FromEncoded(bytes, "two"));
        Assert.Equal((2, 2, 2), (decoded.Width, decoded.Height, decoded.Mipmaps));
        Assert.Equal(new byte[] { 200, 200, 200, 255, 0, 0, 0, 255 }, decoded.Levels[..8].ToArray());
        Assert.Equal(new byte[] { 50, 50, 50, 255 }, decoded.Levels[16..20].ToArray());

        // Kept from the second level on, only that level is held.
        using var smaller = DecodedPicture.From(Picture.FromEncoded(bytes, "two"), keepFrom: 1);
        Assert.Equal(1, smaller.FirstLevel);
        Assert.Equal(new byte[] { 50, 50, 50, 255 }, smaller.Levels.ToArray());
    }

    [Fact]
    public void BytesThatAreNoPictureDecodeToNothing()
    {
        // A PNG header with a size but no image data behind it.
        var bytes = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 2, 0, 0, 0, 2 };
        Assert.Null(DecodedPicture.From(Picture.FromEncoded(bytes, "broken")));
    }
}

using System.Numerics;
using Engine;

namespace EngineUI.Tests;

public class TextFitTests
{
    // Digits half as wide as they are high, the shape of the game font's figures; a line of n of them
    // is n / 2 wide at size 1. Box width and height, the largest and smallest size, the size taken.
    [Theory]
    [InlineData(2, 400, 70, 60, 20, 60)]   // short: the largest size
    [InlineData(19, 400, 70, 60, 20, 42)]  // 19 digits: 400 / 9.5 = 42.1
    [InlineData(10, 200, 60, 44, 24, 40)]  // ten digits in a bag's count box
    [InlineData(19, 400, 30, 60, 20, 30)]  // a low box limits the size by its height
    [InlineData(40, 400, 70, 60, 30, 30)]  // too long even at the smallest: the smallest, running past
    [InlineData(8, 240, 70, 60, 20, 60)]   // exactly as wide as the box at the largest size (8 × 30 = 240)
    [InlineData(16, 400, 70, 60, 20, 50)]  // exactly fits at 50 (16 × 25 = 400): not a size lower
    [InlineData(0, 400, 70, 60, 20, 60)]   // empty text
    [InlineData(5, 0, 0, 60, 20, 20)]      // an empty box
    [InlineData(5, 400, 70, 10, 20, 20)]   // a largest below the smallest: the smallest wins
    public void TheLargestSizeThatFitsOnOneLineIsTaken(int digits, float boxW, float boxH, int largest, int smallest, int expected) =>
        Assert.Equal(expected, TextFit.Size(new Vector2(digits * 0.5f, 1), new Vector2(boxW, boxH), largest, smallest));

    [Fact]
    public void SeveralLinesFitTheirBlockHeight()
    {
        // Three lines at spacing 1.25 stand 1 + 2 × 1.25 = 3.5 sizes high; 140 / 3.5 = 40.
        Assert.Equal(40, TextFit.Size(new Vector2(2, 3.5f), new Vector2(1000, 140), 60, 10));
    }
}

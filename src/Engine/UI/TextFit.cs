using System.Numerics;

namespace Engine;

/// <summary>
/// The size a shrink-to-fit text takes. A text's width and height grow in proportion to its size, so
/// one measure at any size gives them all: the size is the largest whole size at which the widest line
/// and the block of lines fit the rectangle, between the smallest and the largest allowed.
/// </summary>
public static class TextFit
{
    /// <summary>
    /// The size for a text whose widest line is <paramref name="sizeAtOne"/>.X wide and whose lines stand
    /// <paramref name="sizeAtOne"/>.Y high at size 1, in a rectangle of <paramref name="box"/>.
    /// </summary>
    public static int Size(Vector2 sizeAtOne, Vector2 box, int largest, int smallest)
    {
        smallest = Math.Max(1, smallest);
        largest = Math.Max(smallest, largest);
        float fit = largest;
        if (sizeAtOne.X > 0) fit = MathF.Min(fit, box.X / sizeAtOne.X);
        if (sizeAtOne.Y > 0) fit = MathF.Min(fit, box.Y / sizeAtOne.Y);
        // A hair of tolerance, so that a text measured to fit exactly is not pushed a size down by rounding.
        int size = (int)MathF.Floor(fit + 1e-4f);
        return Math.Clamp(size, smallest, largest);
    }
}

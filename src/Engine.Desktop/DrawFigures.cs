namespace Engine.Desktop;

/// <summary>What the window's frames drew since it opened: for tests and benchmarks.</summary>
public sealed class DrawFigures
{
    /// <summary>Frames drawn whole (the first, a resize, the world shown, most of the screen changed).</summary>
    public long WholeFrames { get; internal set; }

    /// <summary>Frames that drew only the rectangles that changed.</summary>
    public long PartialFrames { get; internal set; }

    /// <summary>Frames asked for whose picture came out the same as the one shown: nothing was drawn.</summary>
    public long UnchangedFrames { get; internal set; }

    /// <summary>Rectangles whose layers under a list were copied back instead of drawn.</summary>
    public long UnderlaysReused { get; internal set; }

    /// <summary>Of those, the ones of one opaque colour all over, laid back as rectangles of it.</summary>
    public long UnderlaysFilled { get; internal set; }

    /// <summary>Window pixels drawn again, all frames together (the copy to the window not counted).</summary>
    public long PixelsDrawn { get; internal set; }

    /// <summary>Window pixels drawn again in the last frame drawn.</summary>
    public long PixelsLastFrame { get; internal set; }

    /// <summary>Frames compared with a whole redraw (<see cref="WindowHost.CheckDrawing"/>).</summary>
    public long CheckedFrames { get; internal set; }

    /// <summary>Compared frames whose picture was not the whole redraw's, pixel for pixel.</summary>
    public long DifferingFrames { get; internal set; }

    /// <summary>The first difference found: frame, pixels and where; null while there is none.</summary>
    public string FirstDifference { get; internal set; }

    public override string ToString() =>
        $"{WholeFrames} whole, {PartialFrames} partial, {UnchangedFrames} unchanged; {PixelsDrawn} pixels drawn, {UnderlaysReused} underlays reused ({UnderlaysFilled} filled with their colour)" +
        (CheckedFrames > 0 ? $"; {CheckedFrames} checked against a whole redraw, {DifferingFrames} differing" + (FirstDifference != null ? $" (first: {FirstDifference})" : "") : "");
}

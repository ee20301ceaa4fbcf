namespace Engine.Desktop;

/// <summary>
/// Where the window is and how large: its size and position while windowed (kept while fullscreen, so
/// leaving fullscreen returns to them), and whether it fills the screen. A position of null lets the
/// system place the window.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Fullscreen = false)
{
    /// <summary>The smallest window the game can be played in (half the default, portrait).</summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>The same placement with the size raised to the minimum where it is below it.</summary>
    public WindowPlacement AtLeastMinimum() => this with { Width = Math.Max(MinWidth, Width), Height = Math.Max(MinHeight, Height) };
}

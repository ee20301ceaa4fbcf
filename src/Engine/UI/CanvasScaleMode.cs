namespace Engine;

/// <summary>How a canvas scaler picks the scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel (times <see cref="CanvasScaler.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen by width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}

namespace Engine;

/// <summary>Curves that map a tween's elapsed fraction to its progress.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,

    /// <summary>Overshoots the end a little and settles back.</summary>
    OutBack,
}

/// <summary>The formulas of <see cref="Ease"/>.</summary>
public static class EaseCurves
{
    private const double BackOvershoot = 1.70158;

    /// <summary>Progress at fraction <paramref name="t"/> (0 to 1) of the way.</summary>
    public static double Evaluate(Ease ease, double t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2 - t),
        Ease.InOutQuad => t < 0.5 ? 2 * t * t : -1 + (4 - 2 * t) * t,
        Ease.OutBack => 1 + (t - 1) * (t - 1) * ((BackOvershoot + 1) * (t - 1) + BackOvershoot),
        _ => t,
    };
}

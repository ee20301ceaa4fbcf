using System.Numerics;

namespace Engine;

/// <summary>Starts tweens of positions, colours and alphas. Each starts from the value the target has now.</summary>
public static class Tweens
{
    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var p = transform.LocalPosition;
        return Start(transform, new Vector4(p, 0), new Vector4(to, 0), duration,
            v => transform.LocalPosition = new Vector3(v.X, v.Y, v.Z));
    }

    public static Tween MoveLocalX(Transform transform, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, new Vector4(transform.LocalPosition.X, 0, 0, 0), new Vector4(x, 0, 0, 0), duration, v =>
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = p with { X = v.X };
        });
    }

    public static Tween MoveLocalY(Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, new Vector4(transform.LocalPosition.Y, 0, 0, 0), new Vector4(y, 0, 0, 0), duration, v =>
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = p with { Y = v.X };
        });
    }

    public static Tween ScaleTo(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, new Vector4(transform.LocalScale, 0), new Vector4(to, 0), duration,
            v => transform.LocalScale = new Vector3(v.X, v.Y, v.Z));
    }

    /// <summary>Moves the alpha of an image's or a text's colour to <paramref name="alpha"/>.</summary>
    public static Tween Fade(Graphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Start(graphic, new Vector4(graphic.Color.A, 0, 0, 0), new Vector4(alpha, 0, 0, 0), duration,
            v => graphic.Color = graphic.Color.WithAlpha(v.X));
    }

    /// <summary>Moves the whole colour, alpha included, to <paramref name="to"/>.</summary>
    public static Tween ColorTo(Graphic graphic, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var c = graphic.Color;
        return Start(graphic, new Vector4(c.R, c.G, c.B, c.A), new Vector4(to.R, to.G, to.B, to.A), duration,
            v => graphic.Color = new Color(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>Kills every tween of a target (their completion listeners do not run).</summary>
    public static void Kill(Component target)
    {
        if (target != null && Host.Current != null) TweenRunner.For().KillAll(target);
    }

    /// <summary>Tweens still running on the current host.</summary>
    public static int PlayingCount => Host.Current != null ? TweenRunner.For().Count : 0;

    private static Tween Start(Component target, Vector4 from, Vector4 to, float duration, Action<Vector4> apply)
    {
        var t = new Tween(target, from, to, duration, apply);
        TweenRunner.For().Add(t);
        return t;
    }
}

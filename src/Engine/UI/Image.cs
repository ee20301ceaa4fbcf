namespace Engine;

/// <summary>
/// A picture in a rectangle, tinted by the colour; without a picture, a plain rectangle of the colour.
/// A picture with a border draws nine-sliced: corners keep their size, edges and middle stretch.
/// </summary>
public sealed class Image : Graphic
{
    private Picture picture;
    private bool preserveAspect;

    public Picture Picture
    {
        get => picture;
        set { picture = value; Changed(); }
    }

    /// <summary>Fit the picture inside the rectangle keeping its proportions (not for sliced pictures).</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set { preserveAspect = value; Changed(); }
    }

    /// <summary>Whether the picture draws nine-sliced.</summary>
    public bool IsSliced => picture != null && picture.HasBorder;

    /// <summary>Sizes the rectangle to the picture's pixels.</summary>
    public void SetNativeSize()
    {
        if (picture == null || RectTransform is not { } rt) return;
        rt.SizeDelta = new System.Numerics.Vector2(picture.Width, picture.Height) - (rt.AnchorMax - rt.AnchorMin) * rt.ParentRect().Size;
    }

    /// <summary>The part of a rectangle the picture covers (all of it, unless the aspect is preserved).</summary>
    public Rect DrawRect(Rect r)
    {
        if (!preserveAspect || picture == null || IsSliced || r.Width <= 0 || r.Height <= 0) return r;
        float pa = picture.Width / (float)picture.Height;
        float ra = r.Width / r.Height;
        if (ra > pa)
        {
            float w = r.Height * pa;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / pa;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}

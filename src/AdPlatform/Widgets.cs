using System.Numerics;
using Engine;

namespace AdPlatform;

/// <summary>Builds the SDK's own widgets in code (the host's templates know nothing of them).</summary>
internal static class Widgets
{
    public static readonly Color Shade = new(0f, 0f, 0f, 0.62f);

    /// <summary>A child with a rectangle: anchors, pivot, size and position relative to the anchor point.</summary>
    public static RectTransform Node(string name, Entity parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var e = new Entity(name) { Layer = Layers.UI };
        var rt = e.AddComponent<RectTransform>();
        e.SetParent(parent);
        rt.SetLayout(anchorMin, anchorMax, pivot, size);
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A child that fills its parent.</summary>
    public static RectTransform Fill(string name, Entity parent) =>
        Node(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public static Image Image(RectTransform rt, Color color, Picture picture = null, bool raycast = true)
    {
        var img = rt.Entity.AddComponent<Image>();
        img.Color = color;
        img.Picture = picture;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(RectTransform rt, string content, int size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var t = rt.Entity.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Wrap = false;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A button on a shaded rectangle with a caption.</summary>
    public static Button Button(string name, Entity parent, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string caption, int fontSize, Action onClick)
    {
        var rt = Node(name, parent, anchor, anchor, pivot, size, position);
        Image(rt, Shade);
        var b = rt.Entity.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        if (caption != null) Label(Fill("Caption", rt.Entity), caption, fontSize, Color.White);
        return b;
    }
}

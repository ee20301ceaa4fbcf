using System.Numerics;
using Engine;

namespace AdPlatform;

/// <summary>
/// The advertiser's page a banner's click opens, as a card over a shade that keeps the pointer from the
/// game below, the way a real banner's click leaves the game's screen. Its close button ends it.
/// </summary>
internal static class LandingCard
{
    private static readonly Vector2 CardSize = new(840, 1100);

    /// <summary>Opens the card named <paramref name="name"/> in <paramref name="parent"/>; its root entity.</summary>
    public static Entity Open(string name, Entity parent, Picture page)
    {
        var root = Widgets.Fill(name, parent);
        Widgets.Image(root, Widgets.Shade);
        var card = Widgets.Node(name + "_Page", root.Entity, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(0.5f, 0.5f), CardSize, new Vector2(0, 60));
        Widgets.Image(card, Color.White, page).PreserveAspect = true;
        var close = Widgets.Button(name + "_Close", root.Entity, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(300, 96),
            new Vector2(0, 60 - CardSize.Y / 2 - 30), "关闭", 40, () => root.Entity.Destroy());
        // Light on the dark shade, so the way back is plain to see.
        close.GetComponent<Image>().Color = new Color(1f, 0.97f, 0.9f, 1f);
        close.Entity.Find("Caption").GetComponent<Text>().Color = new Color(0.04f, 0.25f, 0.2f, 1f);
        return root.Entity;
    }
}

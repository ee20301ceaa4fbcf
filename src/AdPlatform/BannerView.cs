using System.Numerics;
using Engine;

namespace AdPlatform;

/// <summary>
/// A strip across the bottom of the activity: the ad's picture (a button), a dislike mark in its corner
/// and, when that is pressed, a menu of reasons above the strip. With a slide interval it moves on to
/// the next creative each interval. A click opens the advertiser's page (<see cref="LandingCard"/>).
/// </summary>
internal sealed class BannerView : Component
{
    /// <summary>Reasons offered in the dislike menu, in order.</summary>
    public static readonly string[] Reasons = { "不感兴趣", "看过太多次", "内容质量差" };

    private List<Picture> creatives;
    private Image picture;
    private Entity menu;
    private Entity landing;
    private Picture page;
    private long slideTicks;
    private long lastSlide;
    private Action clicked;
    private Action<int, string> disliked;
    private Action cancelled;

    /// <summary>Index of the creative on screen.</summary>
    public int Slide { get; private set; }

    public float Height { get; private set; }

    public static BannerView Open(string name, AdActivity activity, BannerMaterial material, float aspect, bool keepAspect,
        int slideMs, Action clicked, Action<int, string> disliked, Action cancelled)
    {
        float height = activity.Size.X / aspect;
        var root = Widgets.Node(name, activity.Entity, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0),
            new Vector2(0, height), Vector2.Zero);
        Widgets.Image(root, new Color(0.06f, 0.2f, 0.15f, 1f), raycast: false);
        var picRt = Widgets.Fill("Picture", root.Entity);
        var self = root.Entity.AddComponent<BannerView>();
        self.creatives = material.Creatives;
        self.page = material.Landing;
        self.Height = height;
        self.picture = Widgets.Image(picRt, Color.White, self.creatives[0]);
        self.picture.PreserveAspect = keepAspect;
        // The whole strip is the ad: a press anywhere on it but the dislike mark is a click.
        root.Entity.AddComponent<Button>().OnClick.AddListener(self.Clicked);
        self.clicked = clicked;
        self.disliked = disliked;
        self.cancelled = cancelled;
        self.slideTicks = Math.Max(0, slideMs) * TimeSpan.TicksPerMillisecond;
        self.lastSlide = Clock.RealTicks;
        Widgets.Button(name + "_Dislike", root.Entity, Vector2.One, Vector2.One, new Vector2(56, 56), new Vector2(-4, -4),
            "×", 44, self.OpenMenu);
        return self;
    }

    protected override void OnFrame()
    {
        if (slideTicks <= 0 || creatives.Count < 2) return;
        long now = Clock.RealTicks;
        if (now - lastSlide < slideTicks) return;
        lastSlide = now;
        Slide = (Slide + 1) % creatives.Count;
        picture.Picture = creatives[Slide];
    }

    private void Clicked()
    {
        clicked();
        // A sibling of the strip, drawn over it and over the dislike menu.
        if (landing == null || !landing.IsAlive) landing = LandingCard.Open(Entity.Name + "_Landing", Entity.Parent, page);
    }

    private void OpenMenu()
    {
        if (menu != null && menu.IsAlive) return;
        // A sibling of the strip, not a child: a press on the menu must not count as a click on the ad.
        string name = Entity.Name + "_Menu";
        var rt = Widgets.Node(name, Entity.Parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(1040, 130), new Vector2(0, Height + 12));
        Widgets.Image(rt, new Color(0.1f, 0.1f, 0.1f, 0.92f));
        menu = rt.Entity;
        const float first = -375, step = 250;
        for (int i = 0; i < Reasons.Length; i++)
        {
            int index = i;
            Widgets.Button($"{name}_{i}", menu, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(230, 90),
                new Vector2(first + i * step, 0), Reasons[i], 34, () => Choose(index));
        }
        Widgets.Button(name + "_Cancel", menu, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(230, 90),
            new Vector2(first + Reasons.Length * step, 0), "取消", 34, Cancel);
    }

    protected override void OnDestroyed()
    {
        if (menu != null && menu.IsAlive) menu.Destroy();
        if (landing != null && landing.IsAlive) landing.Destroy();
    }

    private void Choose(int index)
    {
        menu.Destroy();
        disliked(index, Reasons[index]);
    }

    private void Cancel()
    {
        menu.Destroy();
        cancelled();
    }
}

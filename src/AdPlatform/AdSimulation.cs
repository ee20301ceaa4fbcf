namespace AdPlatform;

/// <summary>
/// How the simulated network behaves: how long a load takes, how long a rewarded video plays, whether
/// loads fail, whether a play-again video is offered, the creatives a banner rotates through and the
/// page its click opens.
/// The host application passes these in; the SDK reads no settings of its own.
/// </summary>
public sealed class AdSimulation
{
    /// <summary>Seconds of real time from a load request to its answer.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Seconds a rewarded video plays before it counts as watched to the end.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    /// <summary>Every load answers with <see cref="AdErrors.NoFill"/>.</summary>
    public bool FailLoads { get; init; }

    /// <summary>After a rewarded video ends, offer a second one when the host's controller allows it.</summary>
    public bool OfferPlayAgain { get; init; }

    /// <summary>Pictures (resource paths) a banner shows in turn, one per slide.</summary>
    public IReadOnlyList<string> BannerCreatives { get; init; } = new[] { "Ads/banner" };

    /// <summary>Picture (resource path) of the advertiser's page that a click on a banner opens.</summary>
    public string BannerLanding { get; init; } = "Ads/landing";

    /// <summary>Picture (resource path) of a rewarded video.</summary>
    public string VideoPoster { get; init; } = "Ads/video_poster";
}

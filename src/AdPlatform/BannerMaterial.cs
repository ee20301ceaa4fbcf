using Engine;

namespace AdPlatform;

/// <summary>What a banner shows: its creatives, one per slide, and the advertiser's page a click opens.</summary>
internal sealed record BannerMaterial(List<Picture> Creatives, Picture Landing);

namespace AdPlatform;

/// <summary>What a load asks the network for: the slot and the sizes and extras the host accepts.</summary>
public sealed class AdSlot
{
    /// <summary>The slot id issued for the host application, decimal digits.</summary>
    public string SlotId { get; init; } = "";

    /// <summary>The host can open deep links; the simulated network has no deep-link ads, so nothing depends on it.</summary>
    public bool SupportDeepLink { get; init; }

    /// <summary>Largest picture the host can show, in pixels.</summary>
    public int ImageWidth { get; init; }

    public int ImageHeight { get; init; }

    /// <summary>Size of an express ad's view in density-independent pixels (express ads only).</summary>
    public float ExpressViewWidth { get; init; }

    public float ExpressViewHeight { get; init; }

    /// <summary>The host's id of the player, echoed in a rewarded video's extra information.</summary>
    public string UserId { get; init; } = "";

    /// <summary>Opaque text the host attaches to a rewarded video, echoed in the reward's extra information.</summary>
    public string MediaExtra { get; init; } = "";

    public AdOrientation Orientation { get; init; } = AdOrientation.Vertical;

    /// <summary>How many ads one load may return (1 to 3).</summary>
    public int AdCount { get; init; } = 1;

    /// <summary>Kind of native ad asked for (native loads only).</summary>
    public NativeAdKind NativeKind { get; init; } = NativeAdKind.Banner;

    /// <summary>Reward shown to the player for a rewarded video.</summary>
    public string RewardName { get; init; } = "";

    public int RewardAmount { get; init; } = 1;

    /// <summary>Why the slot cannot be served, or null when it can.</summary>
    internal (int Code, string Message)? Problem(bool express)
    {
        if (string.IsNullOrEmpty(SlotId) || !SlotId.All(char.IsAsciiDigit))
            return (AdErrors.InvalidSlot, $"slot id '{SlotId}' is not a decimal number");
        if (ImageWidth <= 0 || ImageHeight <= 0)
            return (AdErrors.InvalidRequest, $"accepted image size {ImageWidth}x{ImageHeight} is not positive");
        if (express && (ExpressViewWidth <= 0 || ExpressViewHeight <= 0))
            return (AdErrors.InvalidRequest, $"express view size {ExpressViewWidth}x{ExpressViewHeight} is not positive");
        if (!Enum.IsDefined(Orientation))
            return (AdErrors.InvalidRequest, $"orientation {(int)Orientation} is unknown");
        if (AdCount is < 1 or > 3)
            return (AdErrors.InvalidRequest, $"ad count {AdCount} is outside 1 to 3");
        return null;
    }
}

namespace AdPlatform;

/// <summary>Error codes the SDK reports to load and interaction listeners.</summary>
public static class AdErrors
{
    /// <summary>A request came before <see cref="AdSdk.Init"/> finished.</summary>
    public const int NotInitialised = 1001;

    /// <summary>The slot id is empty or not a decimal number.</summary>
    public const int InvalidSlot = 1002;

    /// <summary>The request's sizes, orientation or ad count are out of range.</summary>
    public const int InvalidRequest = 1003;

    /// <summary>The network had no ad for the slot.</summary>
    public const int NoFill = 1004;

    /// <summary>There is no activity to show the ad in.</summary>
    public const int NoActivity = 1005;

    /// <summary>The ad was shown already or has been destroyed.</summary>
    public const int AdUnusable = 1006;

    /// <summary>The ad's picture could not be read.</summary>
    public const int NoMaterial = 1007;
}

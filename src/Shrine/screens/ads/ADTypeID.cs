using NFramework;

/// <summary>The advertising slot ids of this deployment, from the settings file.</summary>
public static class ADTypeID
{
    /// <summary>The rewarded-video slot.</summary>
    public static string RewardId_Coins_Android => DeploySettings.Current.RewardSlotId;

    /// <summary>The banner slot.</summary>
    public static string BannerId_Coins_Android => DeploySettings.Current.BannerSlotId;
}

namespace AdPlatform;

/// <summary>Answers to <see cref="AdLoader.LoadRewardVideo"/>.</summary>
public interface IRewardVideoLoadListener
{
    /// <summary>The load failed; see <see cref="AdErrors"/>.</summary>
    void OnError(int code, string message);

    /// <summary>A video is ready to be shown.</summary>
    void OnRewardVideoAdLoad(RewardVideo ad);

    /// <summary>The video's material is on the device (the older notification, without the ad).</summary>
    void OnRewardVideoCached();

    /// <summary>The video's material is on the device.</summary>
    void OnRewardVideoCached(RewardVideo ad);
}

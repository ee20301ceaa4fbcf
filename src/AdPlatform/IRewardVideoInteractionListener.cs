namespace AdPlatform;

/// <summary>What happens while a rewarded video (or its play-again video) is on screen.</summary>
public interface IRewardVideoInteractionListener
{
    void OnShown();

    /// <summary>The player tapped the video's call-to-action bar.</summary>
    void OnBarClicked();

    /// <summary>The overlay has gone.</summary>
    void OnAdClose();

    /// <summary>The player closed the video before its end.</summary>
    void OnSkipped();

    /// <summary>The video played to its end.</summary>
    void OnVideoComplete();

    /// <summary>The video could not be played.</summary>
    void OnVideoFailed(int code, string message);

    /// <summary>The network confirmed the reward (name and amount from the slot).</summary>
    void OnRewardVerified(bool verified, int amount, string name);

    /// <summary>The reward was handed over; <paramref name="extraInfo"/> is "user_id=…&amp;media_extra=…" from the slot.</summary>
    void OnRewardArrived(bool verified, int rewardType, string extraInfo);
}

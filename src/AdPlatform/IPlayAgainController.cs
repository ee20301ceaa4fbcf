namespace AdPlatform;

/// <summary>The host's say on whether another video may follow a watched one.</summary>
public interface IPlayAgainController
{
    /// <summary>Asked when a video ends; <paramref name="answer"/> may be called at once or later.</summary>
    void GetPlayAgainCondition(int nextPlayAgainCount, Action<PlayAgainAnswer> answer);
}

/// <summary>Whether a play-again video may follow, and the reward it is announced with.</summary>
public sealed record PlayAgainAnswer(bool Allowed, string RewardName, string RewardAmount);

/*
 * Records the count the SDK passes in and answers through the callback at once.
 */
using System.Globalization;
using AdPlatform;
using Engine;

/// <summary>Answers the SDK's question whether a play-again video may follow: always yes.</summary>
public class RewardAdPlayAgainController : IPlayAgainController
{
    public ADManager adMgr;

    public RewardAdPlayAgainController(ADManager adMgr) => this.adMgr = adMgr;

    public void GetPlayAgainCondition(int nextPlayAgainCount, Action<PlayAgainAnswer> callback)
    {
        EngineLog.Info("Reward GetPlayAgainCondition");
        ADManager.mNextPlayAgainCount = nextPlayAgainCount;
        // A count of 2 is answered with true, 金币 and 2个.
        callback(new PlayAgainAnswer(true, "金币", nextPlayAgainCount.ToString(CultureInfo.InvariantCulture) + "个"));
    }
}

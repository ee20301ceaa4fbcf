/*
 * Turns SDK callbacks into short strings that tests compare as one sequence. Callbacks that
 * deliver ads store them in a public field first and then go through Add, which appends the event
 * name and thread flag under a lock. Tests wait on either the fields or the event list, then read
 * snapshots of it. The strings are a contract with the assertions, so changing a format here
 * breaks the tests that spell it out.
 */
using AdPlatform;
using Engine;

namespace AdPlatform.Tests;

/// <summary>
/// Every listener of the SDK at once: records each event by name, in order, with whether it arrived on
/// the main thread. Thread-safe, since callbacks may come from the SDK's worker.
/// </summary>
public sealed class Recorder : IRewardVideoLoadListener, IRewardVideoInteractionListener, IAppDownloadListener,
    IExpressLoadListener, IExpressInteractionListener, IDislikeListener, INativeLoadListener, INativeInteractionListener
{
    private readonly List<(string Event, bool Main)> events = new();

    public RewardVideo Video;
    public IReadOnlyList<ExpressAd> Express;
    public IReadOnlyList<NativeAd> Natives;

    /// <summary>
    /// Returns a copy made under the lock, so a test can enumerate it while a worker adds more;
    /// later events need a new read.
    /// </summary>
    public List<string> Events
    {
        get { lock (events) return events.Select(e => e.Event).ToList(); }
    }

    /// <summary>
    /// Has the same order as Events: the flag at an index belongs to the event at that index.
    /// </summary>
    public List<bool> OnMain
    {
        get { lock (events) return events.Select(e => e.Main).ToList(); }
    }

    private void Add(string e)
    {
        // The thread is checked on the caller's thread, so callbacks must call Add directly and
        // not hand it to another thread.
        lock (events) events.Add((e, AppInfo.IsMainThread));
    }

    public void OnError(int code, string message) => Add("error:" + code);
    public void OnRewardVideoAdLoad(RewardVideo ad) { Video = ad; Add("loaded"); }
    public void OnRewardVideoCached() => Add("cached");
    /// <summary>
    /// Named differently from the overload without an argument, so tests can see that both are
    /// called and in which order.
    /// </summary>
    public void OnRewardVideoCached(RewardVideo ad) => Add("cached-ad");
    /// <summary>
    /// One method answers for videos, banners and native ads, so tests that must tell two sources
    /// apart use two recorders.
    /// </summary>
    public void OnShown() => Add("shown");
    public void OnBarClicked() => Add("bar");
    public void OnAdClose() => Add("close");
    public void OnSkipped() => Add("skipped");
    public void OnVideoComplete() => Add("complete");
    public void OnVideoFailed(int code, string message) => Add("failed:" + code);
    public void OnRewardVerified(bool verified, int amount, string name) => Add($"verified:{verified}:{amount}:{name}");
    public void OnRewardArrived(bool verified, int rewardType, string extraInfo) => Add($"arrived:{verified}:{extraInfo}");
    /// <summary>
    /// Multiplying before dividing keeps the integer percentage: 50 of 100 bytes gives 5000 / 100 =
    /// 50, where 50 / 100 would give 0. The total must not be zero.
    /// </summary>
    public void OnDownloadActive(long totalBytes, long currentBytes, string fileName, string appName) => Add($"download:{currentBytes * 100 / totalBytes}%");
    public void OnDownloadFinished(long totalBytes, string fileName, string appName) => Add("downloaded");
    public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads) { Express = ads; Add("express:" + ads.Count); }
    public void OnClicked() => Add("clicked");
    public void OnRenderFailed(int code, string message) => Add("render-failed:" + code);
    public void OnRendered(float width, float height) => Add($"rendered:{width}x{height}");
    public void OnClosed() => Add("closed");
    public void OnRemoved() => Add("removed");
    public void OnSelected(int index, string reason) => Add($"dislike:{index}:{reason}");
    public void OnCancelled() => Add("cancelled");
    public void OnNativeAdLoad(IReadOnlyList<NativeAd> ads) { Natives = ads; Add("native:" + ads.Count); }
}

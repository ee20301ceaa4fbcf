using System.Globalization;
using AdPlatform;
using Engine;
using NFramework;

/// <summary>
/// Stands between the game and the advertising SDK: initialises it, loads and shows rewarded videos
/// (running the screen's reward action when one is watched to the end), and loads, shows and closes
/// the bottom banner.
/// </summary>
public class ADManager : StageSingleton<ADManager>
{
    /// <summary>Milliseconds a splash ad may take to appear (no splash ad is requested).</summary>
    public const int SPLASH_TIME_OUT = 3000;

    private const string NotLoaded = "请先加载广告";
    private const int BannerSlideMilliseconds = 3000;

    /// <summary>Managed id of the thread that ran <see cref="Init"/>; reward and close actions run only there.</summary>
    public static int mainThreadId;

    /// <summary>Asked of every SDK call that takes it: callbacks on the main thread.</summary>
    public static bool callbackOnMainThread = true;

    public static int mNowPlayAgainCount = 0;

    /// <summary>The SDK's last play-again count.</summary>
    public static int mNextPlayAgainCount = 0;

    [Transient] public AdLoader adNative;

    /// <summary>The loaded video ready to show, or null.</summary>
    [Transient] public RewardVideo rewardAd;

    /// <summary>The loaded or shown banner, or null.</summary>
    [Transient] public ExpressAd mExpressBannerAd;

    [Transient] public ExpressAd mExpressFeedad;

    [Transient] public ExpressAd mExpressInterstitialAd;

    /// <summary>The native banner (no screen uses it).</summary>
    [Transient] public NativeAd bannerAd;

    [Transient] public AdActivity activity;

    // Kinds of ad the game never requests: they stay null, for code written against the whole wrapper.
    // A full-screen video is the SDK's video without a reward.
    [Transient] public RewardVideo mFullScreenVideoAd;

    [Transient] public ExpressAd mSplashAd;

    [Transient] public NativeAd mFeedNativeAd;

    [Transient] public NativeAd mInterstitialNativeAd;

    [Transient] public AdLoader mPlatformAdManager;

    [Transient] public AdLoader mSplashAdManager;

    /// <summary>Run when a rewarded video has been watched to the end; screens set it just before showing one.</summary>
    [Transient] public Action mRewardCompleteAction;

    /// <summary>Run when a rewarded video closes.</summary>
    [Transient] public Action mRewardCloseAction;

    // The latest requests. An answer to any other request (one made before a newer load, or before the
    // banner was closed) comes too late to be wanted, and its ad is let go instead of kept or shown.
    private RewardVideoAdListener videoRequest;
    private ExpressAdListener bannerRequest;

    // The reward of the video on screen, taken from mRewardCompleteAction when it was shown.
    private Action shownReward;

    public int mSplashExpressWidthDp = AppInfo.ScreenWidth;

    public int mSplashExpressHeightDp = AppInfo.ScreenHeight;

    /// <summary>The SDK's ad loader, made on first use; every use asks for the permissions it needs.</summary>
    public AdLoader AdNative
    {
        get
        {
            adNative ??= AdSdk.CreateLoader();
            AdSdk.RequestPermissionIfNecessary();
            return adNative;
        }
    }

    /// <summary>Whether the calling thread is the one <see cref="Init"/> ran on.</summary>
    internal static bool OnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Initialises the SDK; the last step of start-up.</summary>
    public void Init()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        var settings = DeploySettings.Current;
        AdSdk.Simulation = new AdSimulation
        {
            LoadSeconds = settings.AdLoadSeconds,
            VideoSeconds = settings.AdVideoSeconds,
            FailLoads = settings.AdFailLoads,
        };
        AdSdk.Init(callbackmethod);
    }

    public void callbackmethod(bool success, string message) =>
        EngineLog.Info(new string('`', 17) + "初始化" + new string('`', 6) + success + "-----" + message);

    public AdActivity GetActivity()
    {
        if (activity == null || !activity.IsAlive) activity = AdActivity.Current;
        return activity;
    }

    public int getScreenOrientationConfig() => 0;

    public void LoadRewardAd()
    {
        if (rewardAd != null)
        {
            rewardAd.Dispose();
            rewardAd = null;
        }
        var slot = new AdSlot
        {
            SlotId = ADTypeID.RewardId_Coins_Android,
            SupportDeepLink = true,
            ImageWidth = 1080,
            ImageHeight = 1920,
            UserId = "user123",
            MediaExtra = "media_extra",
            Orientation = AdOrientation.Horizontal,
        };
        videoRequest = new RewardVideoAdListener(this);
        AdNative.LoadRewardVideo(slot, videoRequest, callbackOnMainThread);
    }

    /// <summary>Shows the loaded video; with <paramref name="isCloseLoad"/> the next one loads when it closes.</summary>
    public void ShowRewardAd(bool isCloseLoad)
    {
        if (rewardAd == null)
        {
            EngineLog.Error(NotLoaded);
            return;
        }
        shownReward = mRewardCompleteAction;
        rewardAd.Show(GetActivity());
        if (isCloseLoad) mRewardCloseAction = LoadRewardAd;
    }

    /// <summary>Keeps a loaded video when it answers the latest request; lets it go otherwise.</summary>
    internal bool AcceptVideo(RewardVideoAdListener request, RewardVideo ad)
    {
        if (!ReferenceEquals(request, videoRequest))
        {
            EngineLog.Info("a rewarded video of an earlier request is let go");
            ad.Dispose();
            return false;
        }
        videoRequest = null;
        rewardAd = ad;
        return true;
    }

    /// <summary>Runs, once, the reward of the video that was shown: the one its screen set before showing it.</summary>
    internal void GrantReward()
    {
        var reward = shownReward;
        shownReward = null;
        if (mRewardCompleteAction == reward) mRewardCompleteAction = null;
        reward?.Invoke();
    }

    /// <summary>
    /// Whether the video that closed was shown with a reward it did not earn (closed before its end); the
    /// reward is forgotten either way, so it never runs for a later video.
    /// </summary>
    internal bool TakeUnearnedReward()
    {
        bool unearned = shownReward != null;
        shownReward = null;
        return unearned;
    }

    /// <summary>
    /// Forgets <paramref name="reward"/> when it is the one set or the one of the video shown; a screen
    /// that closes calls it, so that its reward never runs after another screen's video.
    /// </summary>
    public static void ForgetReward(Action reward)
    {
        if (reward == null || !IsExisted) return;
        var ads = Instance;
        if (ads.mRewardCompleteAction == reward) ads.mRewardCompleteAction = null;
        if (ads.shownReward == reward) ads.shownReward = null;
    }

    /// <summary>Starts loading the banner; it shows itself once loaded.</summary>
    public void LoadExpressBannerAd()
    {
        if (mExpressBannerAd != null)
        {
            mExpressBannerAd.Destroy();
            mExpressBannerAd = null;
        }
        EngineLog.Info("轮播时间--" + BannerSlideMilliseconds / 1000);
        var slot = new AdSlot
        {
            SlotId = ADTypeID.BannerId_Coins_Android,
            ExpressViewWidth = 800,
            ExpressViewHeight = 100,
            SupportDeepLink = true,
            ImageWidth = 1080,
            ImageHeight = 1920,
            AdCount = 1,
            Orientation = AdOrientation.Horizontal,
        };
        EngineLog.Error("SetExpressViewAcceptedSize:" + (AppInfo.ScreenWidth / 600f * 90).ToString(CultureInfo.InvariantCulture));
        bannerRequest = new ExpressAdListener(this, 1);
        AdNative.LoadExpressBanner(slot, bannerRequest, callbackOnMainThread);
    }

    /// <summary>
    /// Keeps and shows a loaded banner when it answers the latest request that was not closed since;
    /// destroys it otherwise, so at most one banner exists and none outlives the screen that asked.
    /// </summary>
    internal void AcceptBanner(ExpressAdListener request, ExpressAd ad)
    {
        if (!ReferenceEquals(request, bannerRequest))
        {
            EngineLog.Info("a banner of an earlier or closed request is destroyed");
            ad.Destroy();
            return;
        }
        bannerRequest = null;
        mExpressBannerAd = ad;
        ShowExpressBannerAd();
    }

    public void ShowExpressBannerAd()
    {
        if (mExpressBannerAd == null)
        {
            EngineLog.Error(NotLoaded);
            return;
        }
        mExpressBannerAd.SetSlideInterval(BannerSlideMilliseconds);
        mExpressBannerAd.ShowIn(GetActivity(), new ExpressAdInteractionListener(this, 1), new ExpressAdDislikeCallback(this, 1), callbackOnMainThread);
    }

    /// <summary>Removes the banner.</summary>
    public void CloseBanner()
    {
        bannerRequest = null;
        if (mExpressBannerAd == null) return;
        mExpressBannerAd.Destroy();
        mExpressBannerAd = null;
    }

    public void LoadNativeBannerAd()
    {
        if (bannerAd != null)
        {
            bannerAd.Destroy();
            bannerAd = null;
        }
        var slot = new AdSlot
        {
            SlotId = ADTypeID.BannerId_Coins_Android,
            SupportDeepLink = true,
            ImageWidth = 1000,
            ImageHeight = 300,
            NativeKind = NativeAdKind.Banner,
            AdCount = 1,
        };
        AdNative.LoadNative(slot, new NativeAdListener(this), callbackOnMainThread);
    }

    public void ShowNativeBannerAd()
    {
        if (bannerAd == null)
        {
            EngineLog.Error(NotLoaded);
            return;
        }
        bannerAd.RenderIn(GetActivity(), new NativeAdInteractionListener(this), new NativeAdDislikeCallback(this), callbackOnMainThread);
    }
}

namespace Flipside.Platform;

/// <summary>The display-ad network: banners, interstitials and a rewarded ad, each a handle made from a unit id.</summary>
public interface IDisplayAdNetwork
{
    /// <summary>Starts the network; the callback arrives on the network's thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
    /// <summary>The network's published test units, which always serve test ads.</summary>
    string TestBannerUnit { get; }
    string TestInterstitialUnit { get; }
    string TestRewardedUnit { get; }
}

/// <summary>A banner. Events arrive on the network's thread.</summary>
public interface IBannerAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void SetPosition(AdPosition position);
    void Destroy();
}

/// <summary>A full-screen ad. Events arrive on the network's thread.</summary>
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>A full-screen ad that pays when watched to the end. Events arrive on the network's thread.</summary>
public interface IRewardedAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<Reward>? OnUserEarnedReward;
    event EventHandler<EventArgs>? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The video-ad network: a default placement and named ones (the rewarded one is "rewardedVideo").</summary>
public interface IVideoAdNetwork
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IVideoAdListener listener);
    bool IsReady();
    bool IsReady(string placementId);
    void Show();
    void Show(string placementId);
}

/// <summary>The rewarded-video mediation network. Events arrive on the network's thread.</summary>
public interface IMediationNetwork
{
    void ValidateIntegration();
    void Init(string appKey);
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();
    void OnApplicationPause(bool paused);

    event Action? RewardedVideoAdOpenedEvent;
    event Action? RewardedVideoAdClosedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    event Action? RewardedVideoAdStartedEvent;
    event Action? RewardedVideoAdEndedEvent;
    event Action<MediationPlacement>? RewardedVideoAdRewardedEvent;
    event Action<MediationError>? RewardedVideoAdShowFailedEvent;
    event Action<MediationPlacement>? RewardedVideoAdClickedEvent;
    event Action<ImpressionData>? ImpressionSuccessEvent;
}

/// <summary>The analytics and crash-report service.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, fixes) what the service needs; completes on the service's thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    /// <summary>The service's default application; asking for it creates it.</summary>
    object DefaultInstance { get; }
    bool CrashCollectionEnabled { get; set; }
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name);
}

/// <summary>The ad and analytics services of the running host, as the game reaches them.</summary>
public static class AdServices
{
    public static IDisplayAdNetwork display => AdLayer.Current.display;
    public static IVideoAdNetwork video => AdLayer.Current.video;
    public static IMediationNetwork mediation => AdLayer.Current.mediation;
    public static IAnalyticsService analytics => AdLayer.Current.analytics;
}

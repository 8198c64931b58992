namespace Flipside.Game;

/// <summary>
/// The one object through which the game requests, shows and hides ads, grants the reward of
/// a watched video and logs analytics events. It wakes with the boot scene, survives every
/// scene load and is reached through <see cref="Instance"/>. Every show operation picks the
/// first format that is ready and is silent when none is.
///
/// The networks call back on their own threads. Every callback is posted to the host's frame
/// queue and runs at the start of a frame, so a reward's read-add-write of the cash can never
/// interleave with a purchase or a level result, and each request flag is tested and cleared
/// by the frame thread alone: a reward is paid once however many networks report it.
/// </summary>
public partial class AllAdsSettings : Behaviour, IVideoAdListener
{
    public const string RewardedPlacement = "rewardedVideo";
    public const int RewardCash = 200;
    /// <summary>Below this much memory (MB) no ad is requested at all.</summary>
    public const int NoAdsMemory = 600;
    /// <summary>Up to this much memory (MB) there are no rewarded videos and the video and mediation networks stay off.</summary>
    public const int NoVideoMemory = 1200;
    public const int LowTierMemory = 1200;
    public const int MediumTierMemory = 2048;

    // ---- scene data and state ----
    public bool isShowLogs;
    public bool isTestAds;
    public DependencyStatus dependencyStatus = DependencyStatus.Unknown;
    public static AllAdsSettings? Instance;
    public IBannerAd? bannerView;
    public IBannerAd? RectBannerView;
    public IInterstitialAd? interstitial;
    public IInterstitialAd? interstitialSplash;
    public IRewardedAd? rewardedAd;
    public string BannerAdUnitId = "";
    public string RectBannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string interstitialAdUnitIdSplash = "";
    public string rewardedAdUnitId = "";
    public string videoAdsGameId = "";
    public string appKeyF = "";
    public AdPosition bannerAdPosition = AdPosition.TopLeft;
    public AdPosition RectBannerAdPosition = AdPosition.BottomLeft;
    public bool isBannerAdLoaded;
    public bool isRectBannerAdLoaded;
    public bool requestingLoadingAdsOnce;
    public bool requestingMainMenuAdsOnce;

    FrameQueue? queue;
    MediationHandlers? mediationHandlers;

    static IDisplayAdNetwork display => AdServices.display;
    static IVideoAdNetwork video => AdServices.video;
    static IMediationNetwork mediation => AdServices.mediation;

    void Log(string line)
    {
        if (isShowLogs) Debug.Log(line);
    }

    /// <summary>Runs a network callback on the frame thread at the start of the next frame.</summary>
    void Post(Action callback)
    {
        if (queue != null) queue.Post(callback);
        else callback(); // never woke: there is no frame to wait for
    }

    protected override void Awake()
    {
        isTestAds = Device.isDebugBuild;
        if (Instance.IsAlive() && Instance != this)
        {
            // A second copy (a scene loaded twice) steps aside before it binds or requests anything.
            enabled = false;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        queue = Host.Current.Callbacks;
        if (isTestAds)
        {
            BannerAdUnitId = display.TestBannerUnit;
            RectBannerAdUnitId = display.TestBannerUnit;
            interstitialAdUnitId = display.TestInterstitialUnit;
            interstitialAdUnitIdSplash = display.TestInterstitialUnit;
            rewardedAdUnitId = display.TestRewardedUnit;
        }
        try
        {
            display.Initialize(static _ => { });
            InitAnalytics();
        }
        catch (Exception e)
        {
            Log("Exception Generated" + e);
        }
    }

    protected override void OnEnable()
    {
        mediationHandlers ??= new MediationHandlers(this);
        mediationHandlers.Bind(mediation);
    }

    // Unbound again on disable, so enabling twice never binds twice.
    protected override void OnDisable() => mediationHandlers?.Unbind(mediation);

    protected override void Start()
    {
        int memory = SystemInfo.systemMemorySize;
        ApplyGraphicsTier(memory);
        initLoadingADs();
    }

    protected override void OnApplicationPause(bool paused) => mediation.OnApplicationPause(paused);

    /// <summary>
    /// Less memory, lighter graphics. On a desktop the low tier only lowers textures and lights:
    /// the window keeps the size and mode the player chose.
    /// </summary>
    public static void ApplyGraphicsTier(int memoryMb)
    {
        if (memoryMb < LowTierMemory)
        {
            QualitySettings.masterTextureLimit = 3;
            QualitySettings.pixelLightCount = 0;
        }
        else if (memoryMb <= MediumTierMemory)
        {
            QualitySettings.masterTextureLimit = 2;
            QualitySettings.pixelLightCount = 0;
        }
    }

    // ---- requests ----

    public void initLoadingADs()
    {
        if (requestingLoadingAdsOnce) return;
        if (SystemInfo.systemMemorySize > NoAdsMemory)
        {
            RequestSplashInterstitialAd();
            RequestBannerAd(bannerAdPosition);
        }
        requestingLoadingAdsOnce = true;
    }

    public void initMainMenuADs()
    {
        if (requestingMainMenuAdsOnce) return;
        int memory = SystemInfo.systemMemorySize;
        if (memory > NoAdsMemory)
        {
            RequestRectBannerAd(RectBannerAdPosition);
            RequestInterstitialAd2();
        }
        if (memory > NoVideoMemory)
        {
            RequestRewardedAd();
            video.Initialize(videoAdsGameId, false);
            video.AddListener(this);
            mediation.ValidateIntegration();
            mediation.Init(appKeyF);
        }
        requestingMainMenuAdsOnce = true;
    }

    public static AdRequest CreateAdRequest() => new AdRequest.Builder().Build();

    public void RequestBannerAd(AdPosition position)
    {
        bannerView?.Destroy();
        bannerAdPosition = position;
        var banner = display.CreateBanner(BannerAdUnitId, AdSize.Banner, position);
        bannerView = banner;
        banner.OnAdLoaded += (s, e) => Post(() => OnBannerAdLoaded(s, e));
        banner.OnAdFailedToLoad += (s, e) => Post(() => OnBannerAdFailedToLoad(s, e));
        banner.LoadAd(CreateAdRequest());
        banner.Hide();
    }

    public void RequestRectBannerAd(AdPosition position)
    {
        RectBannerView?.Destroy();
        RectBannerAdPosition = position;
        var banner = display.CreateBanner(RectBannerAdUnitId, AdSize.MediumRectangle, position);
        RectBannerView = banner;
        banner.OnAdLoaded += (s, e) => Post(() => OnRectBannerAdLoaded(s, e));
        banner.OnAdFailedToLoad += (s, e) => Post(() => OnRectBannerAdFailedToLoad(s, e));
        banner.LoadAd(CreateAdRequest());
        banner.Hide();
    }

    public void RequestInterstitialAd2()
    {
        interstitial?.Destroy();
        var ad = display.CreateInterstitial(interstitialAdUnitId);
        interstitial = ad;
        ad.OnAdLoaded += (s, e) => Post(() => OnInterstitialAdLoaded(s, e));
        ad.OnAdFailedToLoad += (s, e) => Post(() => OnInterstitialAdFailedToLoad(s, e));
        ad.OnAdClosed += (s, e) => Post(() => OnInterstitialAdClosed(s, e));
        ad.LoadAd(CreateAdRequest());
    }

    public void RequestSplashInterstitialAd()
    {
        interstitialSplash?.Destroy();
        var ad = display.CreateInterstitial(interstitialAdUnitIdSplash);
        interstitialSplash = ad;
        ad.OnAdLoaded += (s, e) => Post(() => OnInterstitialAdLoadedSplash(s, e));
        ad.OnAdFailedToLoad += (s, e) => Post(() => OnInterstitialAdFailedToLoadSplash(s, e));
        ad.OnAdClosed += (s, e) => Post(() => OnInterstitialAdClosedSplash(s, e));
        ad.LoadAd(CreateAdRequest());
    }

    public void RequestRewardedAd()
    {
        var ad = display.CreateRewarded(rewardedAdUnitId);
        rewardedAd = ad;
        ad.OnAdLoaded += (s, e) => Post(() => onRewardedAdLoaded(s, e));
        ad.OnAdFailedToShow += (s, e) => Post(() => onRewardedAdFailedToShow(s, e));
        ad.OnUserEarnedReward += (s, e) => Post(() => onUserEarnedReward(s, e));
        ad.OnAdClosed += (s, e) => Post(() => onRewardedAdClosed(s, e));
        ad.LoadAd(CreateAdRequest());
    }

    // ---- show and hide ----

    public void ShowBannerAd(AdPosition position)
    {
        if (!isBannerAdLoaded || bannerView == null) return;
        bannerView.SetPosition(position);
        bannerView.Show();
    }

    public void HideBannerAd() => bannerView?.Hide();

    public void ShowRectBannerAd(AdPosition position)
    {
        if (RectBannerView == null || !isRectBannerAdLoaded) return;
        RectBannerView.SetPosition(position);
        RectBannerView.Show();
    }

    public void HideRectBannerAd() => RectBannerView?.Hide();

    /// <summary>A watched replay passes its run's pauses and results unseen: it brings up no full-screen ad.</summary>
    static bool Watching => ReplayRecorder.kind == ReplayRecorder.RunKind.Watching;

    public void ShowInterstitialAd2()
    {
        if (Watching) return;
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    public void ShowSplashInterstitialAd()
    {
        if (interstitialSplash != null && interstitialSplash.IsLoaded()) interstitialSplash.Show();
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    public void ShowVideoThanInterstitialAd()
    {
        if (Watching) return;
        if (video.IsReady()) video.Show();
        else if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    public void ShowInterstitialThanVideoAd()
    {
        if (Watching) return;
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else if (video.IsReady()) video.Show();
    }

    public void ShowRewardedVideoCascade()
    {
        if (video.IsReady(RewardedPlacement)) video.Show(RewardedPlacement);
        else if (mediation.IsRewardedVideoAvailable()) mediation.ShowRewardedVideo();
        else if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    // ---- the reward ----

    /// <summary>Pays what the menu asked for. Runs on the frame thread only (see the class note).</summary>
    public void GrantReward()
    {
        if (MainMenuScript.forcash)
        {
            MainMenuScript.forcash = false;
            int cash = PrefStore.GetInt(PrefKeys.TOTALSCORE);
            // saturate rather than wrap a balance near the top of the range
            PrefStore.SetInt(PrefKeys.TOTALSCORE, (int)Math.Min((long)cash + RewardCash, int.MaxValue));
            Tell(CashNotice);
        }
        if (MainMenuScript.formodeunlock)
        {
            MainMenuScript.formodeunlock = false;
            PrefStore.SetInt(PrefKeys.mode2, 1);
            Tell(UnlockNotice);
        }
        Log("RewardedAd Reward received");
    }

    public static readonly string CashNotice = $"Reward paid: +{RewardCash} cash";
    public const string UnlockNotice = "Reward paid: the challenge sets are open";

    // the player sees that the video paid, not only a number that changed somewhere
    static void Tell(string text)
    {
        if (Host.HasCurrent) Host.Current.Notices.Post(text);
    }

    /// <summary>The ad object when it is there (set and not destroyed), else null.</summary>
    public static AllAdsSettings? Live => Instance.IsAlive() ? Instance : null;

    public static void ResetStatics() => Instance = null;
}

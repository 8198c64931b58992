namespace Flipside.Game;

/// <summary>
/// An ad break around the end or the pause of a level: hides a group of scene objects, shows
/// a full-screen ad, and three seconds later brings back the gameplay banner pair (the banner
/// top right, the rectangle bottom right). Its operations are bound by the scenes. The
/// follow-up waits in real time, so a level paused at time scale 0 still gets its banners back.
/// </summary>
public class AdsProtoCol : Behaviour
{
    public const float FollowUpSeconds = 3f;

    public static AdsProtoCol? instance;
    public GameObject? AllObjects;
    public bool isCompletCall;
    public bool isFailedCall;

    // real-time deadlines of scheduled follow-ups, soonest first
    readonly List<double> followUps = new();

    static AllAdsSettings? LiveAds => AllAdsSettings.Instance.IsAlive() ? AllAdsSettings.Instance : null;

    protected override void Awake() => instance = this;

    public void CallAdsCompleteProtocol()
    {
        isCompletCall = true;
        BreakNow();
        ScheduleFollowUp();
    }

    public void CallAdsFailedProtocol()
    {
        isFailedCall = true;
        BreakNow();
        ScheduleFollowUp();
    }

    void BreakNow()
    {
        if (LiveAds is not { } ads) return;
        if (AllObjects.IsAlive()) AllObjects.SetActive(false);
        ads.ShowInterstitialAd2();
    }

    public void CallAdsPausedProtocol() => LiveAds?.ShowVideoThanInterstitialAd();

    public void Show_Gameplay_Banner_Rect_ADs()
    {
        var ads = LiveAds;
        ads?.ShowBannerAd(AdPosition.TopRight);
        ads?.ShowRectBannerAd(AdPosition.BottomRight);
        isCompletCall = false;
        isFailedCall = false;
    }

    public void WaitOverAds()
    {
        if (isCompletCall)
        {
            isCompletCall = false;
            ShowPair();
        }
        if (isFailedCall)
        {
            isFailedCall = false;
            ShowPair();
        }
    }

    static void ShowPair()
    {
        if (LiveAds is not { } ads) return;
        ads.ShowBannerAd(AdPosition.TopRight);
        ads.ShowRectBannerAd(AdPosition.BottomRight);
    }

    void ScheduleFollowUp() => followUps.Add(Time.unscaledTime + FollowUpSeconds);

    protected override void Update()
    {
        // Update runs at any time scale; game-time timers would stop at 0.
        while (followUps.Count > 0 && Time.unscaledTime >= followUps[0] - 1e-4)
        {
            followUps.RemoveAt(0);
            WaitOverAds();
        }
    }

    /// <summary>Follow-ups still waiting.</summary>
    public int pendingFollowUps => followUps.Count;

    public static void ResetStatics() => instance = null;
}

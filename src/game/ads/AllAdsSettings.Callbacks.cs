/*
 * Turns the reports of the display-ad, video-ad and mediation networks into game state. The
 * Request methods subscribe the display-ad handlers, which keep the banner-loaded flags that the
 * Show methods test and replace a used interstitial or rewarded ad once it closes. Video reports
 * enter through the explicit IVideoAdListener members, and mediation events through the nested
 * MediationHandlers, which OnEnable binds and OnDisable unbinds. A reward from any of the three
 * networks ends in GrantReward, which pays only while a request flag in MainMenuScript is set.
 */
namespace Flipside.Game;

// The networks' callbacks. The networks raise them on their own threads; what is bound to
// them only posts the named method below to the frame queue, so these run on the frame thread.
public partial class AllAdsSettings
{
    // ---- display-ad network ----

    public void OnBannerAdLoaded(object? sender, EventArgs args)
    {
        // Loading does not display the banner: RequestBannerAd hid it, and this flag only lets a
        // later ShowBannerAd get past its first test.
        isBannerAdLoaded = true;
        Log("BannerAd Loaded event received");
    }

    public void OnBannerAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        // With the flag down, ShowBannerAd returns at once, even though bannerView still holds the
        // banner object.
        isBannerAdLoaded = false;
        Log("BannerAd FailedToReceiveAd event received with message: ");
    }

    public void OnRectBannerAdLoaded(object? sender, EventArgs args)
    {
        // The rectangle has its own flag because the two banners are requested apart and can load
        // or fail independently.
        isRectBannerAdLoaded = true;
        Log("RectBannerAd Loaded event received");
    }

    public void OnRectBannerAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        isRectBannerAdLoaded = false;
        Log("RectBannerAd FailedToReceiveAd event received with message: ");
    }

    public void OnInterstitialAdLoaded(object? sender, EventArgs args) => Log("InterstitialAd Loaded event");

    public void OnInterstitialAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log("InterstitialAd FailedToReceiveAd event received with message: ");

    public void OnInterstitialAdClosed(object? sender, EventArgs args)
    {
        // Prepares the next ad: RequestInterstitialAd2 destroys the closed one, then creates and
        // loads another, so a later show has something to find.
        RequestInterstitialAd2();
        Log("InterstitialAd Closed event received");
    }

    public void OnInterstitialAdLoadedSplash(object? sender, EventArgs args) => Log("InterstitialAdSplash Loaded event");

    public void OnInterstitialAdFailedToLoadSplash(object? sender, AdFailedToLoadEventArgs args) =>
        Log("InterstitialAdSplash FailedToReceiveAd event received with message: ");

    /// <summary>
    /// Unlike the handler for the other interstitial, this one requests no replacement.
    /// </summary>
    public void OnInterstitialAdClosedSplash(object? sender, EventArgs args) => Log("InterstitialAdSplash Closed event received");

    public void onRewardedAdLoaded(object? sender, EventArgs args) => Log("RewardedAdLoaded event received");

    public void onRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Log("RewardedAdFailedToShow event received with message: ");

    public void onRewardedAdClosed(object? sender, EventArgs args)
    {
        // The replacement does not disturb a reward still waiting in the queue, since GrantReward
        // reads only the MainMenuScript flags and not rewardedAd.
        RequestRewardedAd();
        Log("RewardedAdClosed event received");
    }

    public void onUserEarnedReward(object? sender, Reward reward)
    {
        // The network's Reward is not read; GrantReward alone decides what is paid.
        GrantReward();
        Log("RewardedAdRewarded event received for ");
    }

    // ---- video-ad network: the listener calls arrive on its thread and are posted ----

    void IVideoAdListener.OnVideoAdReady(string placementId) => Post(() => OnVideoAdReady(placementId));
    void IVideoAdListener.OnVideoAdDidError(string message) => Post(() => OnVideoAdDidError(message));
    void IVideoAdListener.OnVideoAdDidStart(string placementId) => Post(() => OnVideoAdDidStart(placementId));
    void IVideoAdListener.OnVideoAdDidFinish(string placementId, ShowResult result) => Post(() => OnVideoAdDidFinish(placementId, result));

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdDidError(string message) { }
    public void OnVideoAdDidStart(string placementId) { }

    public void OnVideoAdDidFinish(string placementId, ShowResult result)
    {
        switch (result)
        {
            // A failed or skipped video pays nothing and leaves the request flags as they were.
            case ShowResult.Failed:
                Debug.LogWarning("The video ad did not finish because of an error.");
                break;
            case ShowResult.Skipped:
                Debug.Log("The video ad was skipped.");
                break;
            case ShowResult.Finished:
                // Only the rewarded placement pays; a video finished under another placement
                // grants nothing, even while a request flag is set.
                if (placementId == RewardedPlacement) GrantReward();
                break;
        }
    }

    // ---- mediation network ----

    public void RewardedVideoAdOpenedEvent() => Debug.Log("RewardedVideoAdOpenedEvent");
    public void RewardedVideoAdClosedEvent() => Debug.Log("RewardedVideoAdClosedEvent");
    /// <summary>
    /// The text is chosen by hand because formatting a bool directly would print "True" or "False"
    /// with a capital.
    /// </summary>
    public void RewardedVideoAvailabilityChangedEvent(bool available) =>
        Debug.Log($"RewardedVideoAvailabilityChangedEvent, available = {(available ? "true" : "false")}");
    public void RewardedVideoAdStartedEvent() => Debug.Log("RewardedVideoAdStartedEvent");
    public void RewardedVideoAdEndedEvent() => Debug.Log("RewardedVideoAdEndedEvent");

    public void RewardedVideoAdRewardedEvent(MediationPlacement placement)
    {
        // The placement's amount and name are only logged. With forcash set and a balance of 500,
        // the first report pays RewardCash (200) and clears the flag, giving 700; a second report
        // leaves it at 700.
        GrantReward();
        Debug.Log($"RewardedVideoAdRewardedEvent, amount = {placement.RewardAmount}, name = {placement.RewardName}");
    }

    public void RewardedVideoAdShowFailedEvent(MediationError error) =>
        Debug.Log($"RewardedVideoAdShowFailedEvent, code = {error.Code}, description = {error.Description}");

    public void RewardedVideoAdClickedEvent(MediationPlacement placement) =>
        Debug.Log($"RewardedVideoAdClickedEvent, name = {placement.RewardName}");

    public void ImpressionSuccessEvent(ImpressionData impressionData)
    {
        Debug.Log($"ImpressionSuccessEvent, impression data = {impressionData}");
        Debug.Log($"ImpressionSuccessEvent, raw data = {impressionData.AllData}");
    }

    /// <summary>The nine mediation events, bound to posts of the methods of the same name.</summary>
    sealed class MediationHandlers
    {
        /// <summary>
        /// The delegates are kept in fields because -= removes only an equal delegate; a lambda
        /// written afresh in Unbind would match nothing and leave the handler attached.
        /// </summary>
        readonly Action opened, closed, started, ended;
        readonly Action<bool> availability;
        readonly Action<MediationPlacement> rewarded, clicked;
        readonly Action<MediationError> showFailed;
        readonly Action<ImpressionData> impression;
        /// <summary>
        /// The network now holding the handlers, or null when they are detached.
        /// </summary>
        IMediationNetwork? bound;

        /// <summary>
        /// Only builds the delegates and subscribes nothing. Each reads the owner's queue when its
        /// event fires, not here.
        /// </summary>
        public MediationHandlers(AllAdsSettings a)
        {
            opened = () => a.Post(a.RewardedVideoAdOpenedEvent);
            closed = () => a.Post(a.RewardedVideoAdClosedEvent);
            availability = v => a.Post(() => a.RewardedVideoAvailabilityChangedEvent(v));
            started = () => a.Post(a.RewardedVideoAdStartedEvent);
            ended = () => a.Post(a.RewardedVideoAdEndedEvent);
            rewarded = p => a.Post(() => a.RewardedVideoAdRewardedEvent(p));
            showFailed = e => a.Post(() => a.RewardedVideoAdShowFailedEvent(e));
            clicked = p => a.Post(() => a.RewardedVideoAdClickedEvent(p));
            impression = d => a.Post(() => a.ImpressionSuccessEvent(d));
        }

        public void Bind(IMediationNetwork m)
        {
            // A second Bind without an Unbind between is ignored, whichever network it names, so
            // one event never runs a handler twice.
            if (bound != null) return;
            bound = m;
            m.RewardedVideoAdOpenedEvent += opened;
            m.RewardedVideoAdClosedEvent += closed;
            m.RewardedVideoAvailabilityChangedEvent += availability;
            m.RewardedVideoAdStartedEvent += started;
            m.RewardedVideoAdEndedEvent += ended;
            m.RewardedVideoAdRewardedEvent += rewarded;
            m.RewardedVideoAdShowFailedEvent += showFailed;
            m.RewardedVideoAdClickedEvent += clicked;
            m.ImpressionSuccessEvent += impression;
        }

        public void Unbind(IMediationNetwork m)
        {
            // Acts only for the network that was bound, so an Unbind before any Bind, or a
            // repeated one, does nothing. Clearing the field lets the next OnEnable attach again.
            // An event added to Bind needs its matching removal here.
            if (bound != m) return;
            bound = null;
            m.RewardedVideoAdOpenedEvent -= opened;
            m.RewardedVideoAdClosedEvent -= closed;
            m.RewardedVideoAvailabilityChangedEvent -= availability;
            m.RewardedVideoAdStartedEvent -= started;
            m.RewardedVideoAdEndedEvent -= ended;
            m.RewardedVideoAdRewardedEvent -= rewarded;
            m.RewardedVideoAdShowFailedEvent -= showFailed;
            m.RewardedVideoAdClickedEvent -= clicked;
            m.ImpressionSuccessEvent -= impression;
        }
    }
}

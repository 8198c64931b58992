/*
 * Acts out a rewarded ad on an AdLayer: LoadAd schedules a callback that may make the ad ready,
 * and Show spends it. The reward hangs on the ad's onComplete and the closing event on onClose, so
 * they are separate signals. A Show that cannot go ahead is reported through OnAdFailedToShow.
 */
namespace Flipside.Platform;

public sealed class SimRewarded : IRewardedAd
{
    readonly AdLayer layer;
    readonly string unitId;
    Action? load;
    bool loaded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    internal SimRewarded(AdLayer layer, string unitId)
    {
        this.layer = layer;
        this.unitId = unitId;
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Ignored while a load waits or an unshown ad is held, so one object never has two loads
        // pending.
        if (load != null || loaded) return;
        load = () =>
        {
            // Must come before the early return below: left set, it would make LoadAd ignore every
            // later call after a failed load.
            load = null;
            // A failed load has no event of its own in this format: the ad just never becomes ready.
            if (!DisplayAdSimulation.IsValidUnit(unitId) || !layer.Fills(AdFormat.Rewarded)) return;
            loaded = true;
            layer.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        };
        layer.After(layer.interstitialLoadFrames, load);
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded)
        {
            layer.Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("The ad is not ready")));
            return;
        }
        var ad = new FullScreenAd
        {
            format = AdFormat.Rewarded,
            rewarded = true,
            length = layer.rewardedSeconds,
            closableAfter = layer.rewardedSkipSeconds,
            testAd = DisplayAdSimulation.IsTestUnit(unitId),
            onComplete = () => layer.Raise(() => OnUserEarnedReward?.Invoke(this, new Reward("reward", 1))),
            onClose = _ => layer.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty)),
        };
        // Only an accepted ad is used up; after a refusal it stays loaded for another Show.
        if (layer.Show(ad)) loaded = false;
        else layer.Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is on screen")));
    }
}

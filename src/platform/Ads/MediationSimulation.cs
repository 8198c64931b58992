/*
 * Simulates a mediation network that holds at most one rewarded video at a time. Init starts a
 * delayed load that sets the available flag; ShowRewardedVideo spends it by handing a FullScreenAd
 * to the AdLayer, and closing that ad starts the next load. The ad's own callbacks turn clicks,
 * completion and closing into this class's events, which go out through the layer's Raise.
 */
namespace Flipside.Platform;

/// <summary>The rewarded-video mediation network as an in-window layer.</summary>
public sealed class MediationSimulation : IMediationNetwork
{
    public const string Placement = "DefaultRewardedVideo";
    readonly AdLayer layer;
    bool available;
    public bool initialized { get; private set; }
    public bool integrationValidated { get; private set; }
    public bool paused { get; private set; }

    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<MediationPlacement>? RewardedVideoAdRewardedEvent;
    public event Action<MediationError>? RewardedVideoAdShowFailedEvent;
    public event Action<MediationPlacement>? RewardedVideoAdClickedEvent;
    public event Action<ImpressionData>? ImpressionSuccessEvent;

    internal MediationSimulation(AdLayer layer) => this.layer = layer;

    public void ValidateIntegration() => integrationValidated = true;

    public void Init(string appKey)
    {
        // A blank key leaves initialized false, so a later Init with a real key still works; after
        // that, further calls do nothing and cannot start a second chain of loads.
        if (initialized || string.IsNullOrWhiteSpace(appKey)) return;
        initialized = true;
        Load();
    }

    void Load() => layer.After(layer.startFrames + layer.videoLoadFrames, () =>
    {
        // Fill is asked when the delay ends, not when Load is called, so a change made while
        // waiting counts.
        if (!layer.Fills(AdFormat.MediationVideo) || available) return;
        available = true;
        layer.Raise(() => RewardedVideoAvailabilityChangedEvent?.Invoke(true));
    });

    public bool IsRewardedVideoAvailable() => available;

    public void ShowRewardedVideo()
    {
        if (!available)
        {
            layer.Raise(() => RewardedVideoAdShowFailedEvent?.Invoke(new MediationError(509, "No ads to show")));
            return;
        }
        // One placement object is shared by the click and reward events, so both report the same
        // name and amount.
        var placement = new MediationPlacement(Placement, "Cash", 200);
        var ad = new FullScreenAd
        {
            format = AdFormat.MediationVideo,
            rewarded = true,
            length = layer.rewardedSeconds,
            closableAfter = layer.rewardedSkipSeconds,
            onClick = () => layer.Raise(() => RewardedVideoAdClickedEvent?.Invoke(placement)),
            onComplete = () => layer.Raise(() =>
            {
                // Both calls sit in one raised action, so listeners hear that the video ended
                // before they hear of the reward.
                RewardedVideoAdEndedEvent?.Invoke();
                RewardedVideoAdRewardedEvent?.Invoke(placement);
            }),
            onClose = _ =>
            {
                // The reward does not depend on closing: it comes from onComplete, and the flag
                // passed here is ignored.
                layer.Raise(() => RewardedVideoAdClosedEvent?.Invoke());
                Load();
            },
        };
        // A refused ad leaves available true, so the loaded video can still be shown later without
        // a new load.
        if (!layer.Show(ad))
        {
            layer.Raise(() => RewardedVideoAdShowFailedEvent?.Invoke(new MediationError(510, "Another ad is on screen")));
            return;
        }
        // Cleared before the events below are raised, so a listener that asks
        // IsRewardedVideoAvailable gets false, matching the event.
        available = false;
        var impression = new ImpressionData("rewarded_video", "in-window", Placement);
        layer.Raise(() =>
        {
            RewardedVideoAvailabilityChangedEvent?.Invoke(false);
            RewardedVideoAdOpenedEvent?.Invoke();
            RewardedVideoAdStartedEvent?.Invoke();
            ImpressionSuccessEvent?.Invoke(impression);
        });
    }

    public void OnApplicationPause(bool isPaused) => paused = isPaused;

    /// <summary>Raises the rewarded event from the calling thread, as a network would (tests of the reward race).</summary>
    internal void RaiseRewardedFromThisThread(MediationPlacement placement) => RewardedVideoAdRewardedEvent?.Invoke(placement);
}

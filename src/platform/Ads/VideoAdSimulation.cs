/*
 * Keeps two video placements loaded on an AdLayer and reports to listeners. Initialize starts a
 * load for each, a load that fills marks its placement ready, and Show uses that up until the ad
 * closes, which starts the next load. Both the ready table and the listener list are shared by all
 * placements.
 */
namespace Flipside.Platform;

/// <summary>The video-ad network as an in-window layer: the default placement and "rewardedVideo".</summary>
public sealed class VideoAdSimulation : IVideoAdNetwork
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    readonly AdLayer layer;
    readonly List<IVideoAdListener> listeners = new();
    readonly Dictionary<string, bool> ready = new(StringComparer.Ordinal);
    public bool initialized { get; private set; }
    public bool testMode { get; private set; }

    internal VideoAdSimulation(AdLayer layer) => this.layer = layer;

    public void Initialize(string gameId, bool testMode)
    {
        // Later calls change nothing, not even testMode.
        if (initialized) return;
        initialized = true;
        this.testMode = testMode;
        // All is true for an empty string, so the blank test is what rejects one.
        if (string.IsNullOrWhiteSpace(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            Each(l => l.OnVideoAdDidError($"Invalid game id '{gameId}'"));
            return;
        }
        Load(DefaultPlacement);
        Load(RewardedPlacement);
    }

    void Load(string placement)
    {
        // Not ready until the callback finds a fill; with no fill it stays false.
        ready[placement] = false;
        layer.After(layer.startFrames + layer.videoLoadFrames, () =>
        {
            var format = placement == RewardedPlacement ? AdFormat.RewardedVideo : AdFormat.Video;
            if (!layer.Fills(format))
            {
                Each(l => l.OnVideoAdDidError($"No fill for placement '{placement}'"));
                return;
            }
            ready[placement] = true;
            Each(l => l.OnVideoAdReady(placement));
        });
    }

    void Each(Action<IVideoAdListener> call)
    {
        // Copied when the event happens, so a listener that adds another during its call does not
        // break the loop, and the newcomer misses this event.
        var copy = listeners.ToArray();
        layer.Raise(() => { foreach (var l in copy) call(l); });
    }

    public void AddListener(IVideoAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public bool IsReady() => IsReady(DefaultPlacement);
    /// <summary>
    /// A placement that was never loaded counts as not ready, so showing it reports an error.
    /// </summary>
    public bool IsReady(string placementId) => ready.TryGetValue(placementId, out var r) && r;

    public void Show() => Show(DefaultPlacement);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Each(l => l.OnVideoAdDidError($"Placement '{placementId}' is not ready"));
            return;
        }
        bool rewarded = placementId == RewardedPlacement;
        var ad = new FullScreenAd
        {
            format = rewarded ? AdFormat.RewardedVideo : AdFormat.Video,
            rewarded = rewarded,
            length = rewarded ? layer.rewardedSeconds : layer.videoSeconds,
            closableAfter = rewarded ? layer.rewardedSkipSeconds : layer.videoSkipSeconds,
            testAd = testMode,
            onClose = completed =>
            {
                var result = completed ? ShowResult.Finished : ShowResult.Skipped;
                Each(l => l.OnVideoAdDidFinish(placementId, result));
                // Closing reloads the same placement whether the video was finished or skipped.
                Load(placementId);
            },
        };
        // A refused ad raises no event and leaves the placement ready.
        if (!layer.Show(ad)) return;
        ready[placementId] = false;
        Each(l => l.OnVideoAdDidStart(placementId));
    }
}

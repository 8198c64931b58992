/*
 * Turns display-ad unit ids into ad handles that all work through one shared AdLayer, and runs the
 * network's start-up. Creating a handle checks nothing: a banner tests its unit id with
 * IsValidUnit when its load comes due, and marks itself a test ad through IsTestUnit when it is
 * built.
 */
namespace Flipside.Platform;

/// <summary>The display-ad network as an in-window layer.</summary>
public sealed class DisplayAdSimulation : IDisplayAdNetwork
{
    public const string TestPublisher = "test-publisher";
    readonly AdLayer layer;
    public bool initialized { get; private set; }

    internal DisplayAdSimulation(AdLayer layer) => this.layer = layer;

    public string TestBannerUnit => TestPublisher + "/banner";
    public string TestInterstitialUnit => TestPublisher + "/interstitial";
    public string TestRewardedUnit => TestPublisher + "/rewarded";

    /// <summary>A unit id names a publisher and a unit: "publisher/unit", letters, digits, '-' and '_'.</summary>
    public static bool IsValidUnit(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        int slash = id.IndexOf('/');
        // There must be exactly one slash with text on both sides: "pub/unit" passes, while "unit"
        // (-1), "/unit" (0), "pub/" and "a/b/c" fail.
        if (slash <= 0 || slash == id.Length - 1 || id.IndexOf('/', slash + 1) >= 0) return false;
        foreach (var ch in id)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '/')) return false;
        return true;
    }

    /// <summary>
    /// The prefix includes the slash, so "test-publisher2/banner" is not a test unit.
    /// </summary>
    internal static bool IsTestUnit(string id) => id.StartsWith(TestPublisher + "/", StringComparison.Ordinal);

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        layer.After(layer.startFrames, () =>
        {
            // Set before the callback is raised, so the callback already sees true.
            initialized = true;
            layer.Raise(() => onComplete(new InitializationStatus(true)));
        });
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new SimBanner(layer, adUnitId, size, position);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new SimInterstitial(layer, adUnitId);
    public IRewardedAd CreateRewarded(string adUnitId) => new SimRewarded(layer, adUnitId);
}

/*
 * Acts out an interstitial ad's life on an AdLayer: LoadAd schedules a callback that settles fill
 * or failure, and Show hands the layer a FullScreenAd. Events go out through layer.Raise. Destroy
 * is final: after it LoadAd and Show do nothing.
 */
namespace Flipside.Platform;

public sealed class SimInterstitial : IInterstitialAd
{
    readonly AdLayer layer;
    readonly string unitId;
    Action? load;
    bool loaded, destroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdClosed;

    internal SimInterstitial(AdLayer layer, string unitId)
    {
        this.layer = layer;
        this.unitId = unitId;
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed || load != null || loaded) return;
        load = () =>
        {
            // Cleared whatever the outcome, so LoadAd can be called again after a failure.
            load = null;
            string? why = !DisplayAdSimulation.IsValidUnit(unitId) ? $"Invalid ad unit id '{unitId}'"
                : !layer.Fills(AdFormat.Interstitial) ? "No fill" : null;
            if (why == null)
            {
                loaded = true;
                layer.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
            else layer.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(why)));
        };
        layer.After(layer.interstitialLoadFrames, load);
    }

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        var ad = new FullScreenAd
        {
            format = AdFormat.Interstitial,
            closableAfter = layer.interstitialCloseSeconds,
            testAd = DisplayAdSimulation.IsTestUnit(unitId),
            onClose = _ => layer.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty)),
        };
        // If the layer refuses the ad it stays loaded, and Show can be tried again.
        if (layer.Show(ad)) loaded = false; // an interstitial shows once
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
        // The field keeps the delegate given to After so it can be cancelled here; left waiting,
        // it would still raise a load event after Destroy.
        if (load != null) layer.Cancel(load);
        load = null;
    }
}

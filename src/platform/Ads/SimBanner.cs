/*
 * Keeps the state of one banner, which joins the layer's bannerList when built and leaves it on
 * Destroy. LoadAd schedules a delayed callback that either picks a promotion and marks the banner
 * loaded, or fails. Loading and visibility are independent, and drawn combines them.
 */
namespace Flipside.Platform;

/// <summary>One banner of the display-ad network; the desktop draws it while <see cref="drawn"/>.</summary>
public sealed class SimBanner : IBannerAd
{
    readonly AdLayer layer;
    readonly string unitId;
    /// <summary>
    /// The load still waiting, or null; it blocks a second request and is the handle Destroy
    /// cancels by.
    /// </summary>
    Action? load;

    public readonly AdSize size;
    public AdPosition position { get; private set; }
    public bool loaded { get; private set; }
    /// <summary>
    /// Starts true, so a banner appears once loaded without a call to Show.
    /// </summary>
    public bool visible { get; private set; } = true;
    public bool destroyed { get; private set; }
    public bool testAd { get; }
    public AdPromotion promotion { get; private set; } = new();
    public bool drawn => loaded && visible && !destroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    internal SimBanner(AdLayer layer, string unitId, AdSize size, AdPosition position)
    {
        this.layer = layer;
        this.unitId = unitId;
        this.size = size;
        this.position = position;
        testAd = DisplayAdSimulation.IsTestUnit(unitId);
        layer.bannerList.Add(this);
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed || load != null) return;
        load = () =>
        {
            // Cleared first, so a handler of either outcome can call LoadAd again.
            load = null;
            var format = size == AdSize.Banner ? AdFormat.Banner : AdFormat.MediumRectangle;
            if (!DisplayAdSimulation.IsValidUnit(unitId)) Fail($"Invalid ad unit id '{unitId}'");
            else if (!layer.Fills(format)) Fail("No fill");
            else
            {
                loaded = true;
                promotion = layer.NextPromotion();
                layer.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            }
        };
        layer.After(layer.bannerLoadFrames, load);
    }

    void Fail(string message)
    {
        // A failed reload also takes down a banner that was already showing, since drawn needs
        // loaded.
        loaded = false;
        layer.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    public void Show()
    {
        // Logged only when a loaded banner goes from hidden to shown; repeated calls stay silent.
        if (loaded && !visible && !destroyed) Debug.Log($"ad shown: {size} at {position}");
        visible = true;
    }

    public void Hide() => visible = false;
    public void SetPosition(AdPosition p) => position = p;

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        // Without this the pending callback would still run and raise events for a destroyed
        // banner.
        if (load != null) layer.Cancel(load);
        load = null;
        layer.bannerList.Remove(this);
    }
}

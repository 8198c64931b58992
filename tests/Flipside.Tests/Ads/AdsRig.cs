using Flipside.Game;

namespace Flipside.Tests.Ads;

/// <summary>
/// A headless boot with the ad object on a machine of a chosen memory size, the in-window
/// networks set to load in a few frames and show short ads.
/// </summary>
public sealed class AdsRig : IDisposable
{
    public readonly HeadlessHost host;
    public readonly AdLayer layer;
    public AllAdsSettings ads = null!;

    public AdsRig(int memoryMb = 4096, Action<AdLayer>? setup = null, PrefFile? store = null, bool showLogs = false, bool boot = true)
    {
        GameStatics.ResetAll();
        QualitySettings.Reset();
        SystemInfo.memoryOverrideMb = memoryMb;
        host = TestHost.Create(store: store);
        layer = AdLayer.Of(host);
        Quick(layer);
        setup?.Invoke(layer);
        if (boot)
        {
            host.RegisterScene("Boot", () => ads = NewAdObject(showLogs));
            host.LoadSceneNow("Boot");
        }
    }

    /// <summary>Loads in a few frames, ads of a second or so.</summary>
    public static void Quick(AdLayer layer)
    {
        layer.noFill = false;
        layer.startFrames = 1;
        layer.bannerLoadFrames = 2;
        layer.interstitialLoadFrames = 3;
        layer.videoLoadFrames = 4;
        layer.interstitialCloseSeconds = 0.5f;
        layer.videoSeconds = 1f;
        layer.videoSkipSeconds = 0.5f;
        layer.rewardedSeconds = 1f;
        layer.rewardedSkipSeconds = 0.25f;
    }

    public static AllAdsSettings NewAdObject(bool showLogs = false)
    {
        var a = new GameObject("AllAdsSettings").AddComponent<AllAdsSettings>();
        a.isShowLogs = showLogs;
        a.BannerAdUnitId = "flipside/banner";
        a.RectBannerAdUnitId = "flipside/rectangle";
        a.interstitialAdUnitId = "flipside/interstitial";
        a.interstitialAdUnitIdSplash = "flipside/splash";
        a.rewardedAdUnitId = "flipside/rewarded";
        a.videoAdsGameId = "1234567";
        a.appKeyF = "flipside-key";
        return a;
    }

    /// <summary>Steps until every load has answered and every callback has run.</summary>
    public void Settle()
    {
        for (int i = 0; i < 600 && (layer.busy || host.Callbacks.Count > 0); i++) host.Step();
        host.Step();
    }

    public void OpenMainMenu()
    {
        ads.initMainMenuADs();
        Settle();
    }

    /// <summary>What the full-screen layer shows now, or null.</summary>
    public AdFormat? Showing => layer.showing?.format;

    /// <summary>Waits for the ad's close button in real time, then clicks it like a player.</summary>
    public void WatchAndClose(bool toTheEnd = true)
    {
        var ad = layer.showing ?? throw new InvalidOperationException("no ad on show");
        for (int i = 0; i < 2000 && !(toTheEnd ? ad.completed && ad.canClose : ad.canClose); i++) host.Step();
        Click(AdLayer.CloseButtonRect(PresentationWorld.Of(host).display).center);
        Settle();
    }

    /// <summary>A mouse press and release at a point in canvas units (the test window is 1280×720, so pixels).</summary>
    public void Click(Vector2 at)
    {
        host.Input.mousePosition = at;
        host.Input.SetMouseButton(true);
        host.Step();
        host.Input.SetMouseButton(false);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        SystemInfo.memoryOverrideMb = null;
        QualitySettings.Reset();
        GameStatics.ResetAll();
    }
}

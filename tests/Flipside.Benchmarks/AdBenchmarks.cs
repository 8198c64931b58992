/*
 * Times one frame of a headless host whose ads are loaded and idle with two banners up. Setup
 * builds the ad scene, starts the ads, shows both banners and steps the host between these stages
 * so that loading stays out of the measurement. Frame then advances that same host on each call,
 * and Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// What the ads cost a frame once everything has loaded: the ad object, both banners shown,
/// the networks idle (nothing to deliver). A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AdBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        SystemInfo.memoryOverrideMb = 4096;
        host = new HeadlessHost();
        var layer = AdLayer.Of(host);
        layer.bannerLoadFrames = layer.interstitialLoadFrames = layer.videoLoadFrames = 2;
        host.RegisterScene("Ads", () =>
        {
            var a = new GameObject("AllAdsSettings").AddComponent<AllAdsSettings>();
            a.BannerAdUnitId = "bench/banner";
            a.RectBannerAdUnitId = "bench/rectangle";
            a.interstitialAdUnitId = "bench/interstitial";
            a.interstitialAdUnitIdSplash = "bench/splash";
            a.rewardedAdUnitId = "bench/rewarded";
            a.videoAdsGameId = "1234";
            a.appKeyF = "key";
        });
        host.LoadSceneNow("Ads");
        host.Step(2);
        AllAdsSettings.Instance!.initMainMenuADs();
        host.Step(30);
        AllAdsSettings.Instance.ShowBannerAd(AdPosition.TopLeft);
        AllAdsSettings.Instance.ShowRectBannerAd(AdPosition.BottomLeft);
        host.Step(10);
        // A busy layer, a waiting callback or a drawn count other than 2 would mean timing the
        // wrong state, so the set-up fails instead.
        if (layer.busy || host.Callbacks.Count > 0 || layer.banners.Count(b => b.drawn) != 2)
            throw new InvalidOperationException("the banners are not up");
    }

    [Benchmark(Description = "frame with ads loaded and banners up")]
    public void Frame() => host.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // The override is static and would outlive the host, so it is cleared separately.
        SystemInfo.memoryOverrideMb = null;
    }
}

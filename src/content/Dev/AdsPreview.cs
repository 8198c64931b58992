namespace Flipside.Content;

/// <summary>
/// Developer scene "AdsPreview": the ad object on its own, with every format put up once it
/// has loaded (banner top left, rectangle bottom left, then the launch interstitial), to look
/// at the in-window ads without playing to them.
/// </summary>
public static class AdsPreview
{
    public const string SceneName = "AdsPreview";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.Bytes(34, 40, 52);
        if (!AllAdsSettings.Instance.IsAlive()) AdsSetup.Create();
        new GameObject("Preview").AddComponent<AdsPreviewScript>();
    }
}

public sealed class AdsPreviewScript : Behaviour
{
    bool menuAsked, bannersUp, splashUp;

    protected override void Update()
    {
        var ads = AllAdsSettings.Instance;
        if (!ads.IsAlive()) return;
        if (!menuAsked)
        {
            menuAsked = true;
            ads.initMainMenuADs();
        }
        if (!bannersUp && ads.isBannerAdLoaded && ads.isRectBannerAdLoaded)
        {
            bannersUp = true;
            ads.ShowBannerAd(AdPosition.TopLeft);
            ads.ShowRectBannerAd(AdPosition.BottomLeft);
        }
        if (!splashUp && ads.interstitialSplash != null && ads.interstitialSplash.IsLoaded())
        {
            splashUp = true;
            ads.ShowSplashInterstitialAd();
        }
    }
}

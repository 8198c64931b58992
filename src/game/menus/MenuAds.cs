namespace Flipside.Game;

/// <summary>
/// The menu's requests to the ad orchestration, at the points the menu asks for them, passed
/// to <see cref="AllAdsSettings.Instance"/> when it is live (the menu's positions: the banner
/// top left, the rectangle bottom left). The menu relies on no result: each request shows
/// something or nothing, as a missing ad does. <see cref="handler"/> hears every request (tests).
/// </summary>
public static class MenuAds
{
    /// <summary>Called with the request's name (one of the method names below).</summary>
    public static Action<string>? handler;

    static AllAdsSettings? Ads => AllAdsSettings.Instance.IsAlive() ? AllAdsSettings.Instance : null;

    public static void initMainMenuADs()
    {
        Request(nameof(initMainMenuADs));
        Ads?.initMainMenuADs();
    }

    /// <summary>The top banner, always at the top left.</summary>
    public static void ShowBannerAd()
    {
        Request(nameof(ShowBannerAd));
        Ads?.ShowBannerAd(AdPosition.TopLeft);
    }

    public static void HideBannerAd()
    {
        Request(nameof(HideBannerAd));
        Ads?.HideBannerAd();
    }

    /// <summary>The medium-rectangle banner, always at the bottom left.</summary>
    public static void ShowRectBannerAd()
    {
        Request(nameof(ShowRectBannerAd));
        Ads?.ShowRectBannerAd(AdPosition.BottomLeft);
    }

    public static void HideRectBannerAd()
    {
        Request(nameof(HideRectBannerAd));
        Ads?.HideRectBannerAd();
    }

    public static void ShowInterstitialAd2()
    {
        Request(nameof(ShowInterstitialAd2));
        Ads?.ShowInterstitialAd2();
    }

    public static void ShowVideoThanInterstitialAd()
    {
        Request(nameof(ShowVideoThanInterstitialAd));
        Ads?.ShowVideoThanInterstitialAd();
    }

    public static void ShowSplashInterstitialAd()
    {
        Request(nameof(ShowSplashInterstitialAd));
        Ads?.ShowSplashInterstitialAd();
    }

    /// <summary>A rewarded video; <see cref="MainMenuScript.forcash"/> or <see cref="MainMenuScript.formodeunlock"/> says what it pays.</summary>
    public static void ShowRewardedVideoCascade()
    {
        Request(nameof(ShowRewardedVideoCascade));
        Ads?.ShowRewardedVideoCascade();
    }

    static void Request(string name) => handler?.Invoke(name);

    public static void ResetStatics() => handler = null;
}

namespace Flipside.Game;

/// <summary>
/// The menu's requests to the ad orchestration, at the points the menu asks for them. The
/// menu relies on no result: each request shows something or nothing, as a missing ad does.
/// Until the ad networks are wired in, <see cref="handler"/> is the only listener (tests
/// watch it), so a request shows nothing and no reward is ever paid.
/// </summary>
public static class MenuAds
{
    /// <summary>Called with the request's name (one of the method names below).</summary>
    public static Action<string>? handler;

    public static void initMainMenuADs() => Request(nameof(initMainMenuADs));
    /// <summary>The top banner, always at the top left.</summary>
    public static void ShowBannerAd() => Request(nameof(ShowBannerAd));
    public static void HideBannerAd() => Request(nameof(HideBannerAd));
    /// <summary>The medium-rectangle banner, always at the bottom left.</summary>
    public static void ShowRectBannerAd() => Request(nameof(ShowRectBannerAd));
    public static void HideRectBannerAd() => Request(nameof(HideRectBannerAd));
    public static void ShowInterstitialAd2() => Request(nameof(ShowInterstitialAd2));
    public static void ShowVideoThanInterstitialAd() => Request(nameof(ShowVideoThanInterstitialAd));
    public static void ShowSplashInterstitialAd() => Request(nameof(ShowSplashInterstitialAd));
    /// <summary>A rewarded video; <see cref="MainMenuScript.forcash"/> or <see cref="MainMenuScript.formodeunlock"/> says what it pays.</summary>
    public static void ShowRewardedVideoCascade() => Request(nameof(ShowRewardedVideoCascade));

    static void Request(string name) => handler?.Invoke(name);

    public static void ResetStatics() => handler = null;
}

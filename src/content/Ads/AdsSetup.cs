namespace Flipside.Content;

/// <summary>
/// The ad object of the boot scene with its scene data (unit ids, keys, banner positions),
/// and the promotions the in-window ads show: the game's own environments, bikes and new modes.
/// </summary>
public static class AdsSetup
{
    /// <summary>Makes the ad object; call from the boot scene's builder.</summary>
    public static AllAdsSettings Create()
    {
        var go = new GameObject("AllAdsSettings");
        var ads = go.AddComponent<AllAdsSettings>();
        ads.isShowLogs = false;
        ads.BannerAdUnitId = "flipside-0217/menu-banner";
        ads.RectBannerAdUnitId = "flipside-0217/panel-rectangle";
        ads.interstitialAdUnitId = "flipside-0217/result-interstitial";
        ads.interstitialAdUnitIdSplash = "flipside-0217/launch-interstitial";
        ads.rewardedAdUnitId = "flipside-0217/store-rewarded";
        ads.videoAdsGameId = "3480217";
        ads.appKeyF = "flipside-mediation-0217";
        ads.bannerAdPosition = AdPosition.TopLeft;
        ads.RectBannerAdPosition = AdPosition.BottomLeft;
        // the pictures' stage goes with the ad object, through every scene
        AdLayer.Current.stage = go.AddComponent<AdStage>();
        return ads;
    }

    /// <summary>
    /// The ad break at a level's results: showing the win or the fail panel starts it, and
    /// three seconds later the gameplay banner pair comes back. <paramref name="hide"/> is the
    /// group it hides (the riding hud).
    /// </summary>
    public static AdsProtoCol AdBreaks(GameObject winPanel, GameObject failPanel, GameObject? hide)
    {
        var proto = new GameObject("AdBreak").AddComponent<AdsProtoCol>();
        proto.AllObjects = hide;
        var won = winPanel.AddComponent<AdBreakOnShow>();
        won.protocol = proto;
        var lost = failPanel.AddComponent<AdBreakOnShow>();
        lost.protocol = proto;
        lost.levelFailed = true;
        return proto;
    }

    public static readonly AdPromotion[] Promotions =
    {
        new()
        {
            title = "Ride the Railyard", tagline = "30 levels of ramps, gaps and freight cars", action = "Play now",
            top = Color.Bytes(214, 116, 54), bottom = Color.Bytes(62, 30, 22), accent = Color.Bytes(255, 206, 84),
            art = PromotionArt.Environment, course = "classic:2:8", act = PromotionLanding.World(2),
        },
        new()
        {
            title = "Thunder is in the store", tagline = "More speed, more grip, faster flips", action = "See it",
            top = Color.Bytes(40, 52, 90), bottom = Color.Bytes(12, 14, 28), accent = Color.Bytes(90, 200, 255),
            art = PromotionArt.Bike, bike = 8, act = PromotionLanding.Bike(8),
        },
        new()
        {
            title = "Four new worlds", tagline = "200 new levels: open them early with one video", action = "Open now",
            top = Color.Bytes(120, 48, 170), bottom = Color.Bytes(30, 12, 54), accent = Color.Bytes(255, 214, 64),
            art = PromotionArt.NewModes, course = "new:1:4", act = PromotionLanding.NewModes,
        },
        new()
        {
            title = "Flip through Iceland", tagline = "Slide over 30 frozen courses", action = "Play now",
            top = Color.Bytes(90, 170, 230), bottom = Color.Bytes(20, 50, 90), accent = Color.Bytes(235, 250, 255),
            art = PromotionArt.Environment, course = "classic:3:12", act = PromotionLanding.World(3),
        },
        new()
        {
            title = "Meet the Comet", tagline = "The best bike in the showroom", action = "See it",
            top = Color.Bytes(200, 50, 60), bottom = Color.Bytes(50, 10, 20), accent = Color.Bytes(255, 180, 60),
            art = PromotionArt.Bike, bike = 13, act = PromotionLanding.Bike(13),
        },
    };

    /// <summary>What a rewarded video shows: a best ride (the stage names it when it plays).</summary>
    public static readonly AdPromotion BestRide = new()
    {
        title = "A BEST RIDE", tagline = "", action = "",
        top = Color.Bytes(40, 70, 120), bottom = Color.Bytes(10, 16, 30), accent = Color.Bytes(255, 198, 42),
        art = PromotionArt.Environment,
    };

    public static void RegisterPromotions(Host host)
    {
        var list = AdLayer.Of(host).promotions;
        list.Clear();
        list.AddRange(Promotions);
        AdLayer.Of(host).videoPromotion = BestRide;
    }
}

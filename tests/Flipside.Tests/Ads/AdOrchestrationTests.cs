/*
 * Tests which ads are requested, shown and paid for, from boot through the main menu to closing
 * and rewards. Each test drives the game's ad object through a rig with a simulated ad layer,
 * whose withheld formats and no-fill switch decide which loads fail. Loads are answered from
 * another thread and take effect on later frames, so a test has to settle the rig before it looks
 * at the result. Reward tests also use the menu's static flags and the stored balance.
 */
using Flipside.Game;
using Flipside.Tests.UI;

namespace Flipside.Tests.Ads;

public class AdOrchestrationTests
{
    /// <summary>
    /// Formats in this set fail to load. Tests pass it in through setup, before the first request,
    /// because a load that has already failed isn't mended by clearing the set later.
    /// </summary>
    static void Withhold(AdLayer l, params AdFormat[] formats)
    {
        foreach (var f in formats) l.withheld.Add(f);
    }

    /// <summary>
    /// Each row gives what is ready and what either order should show. With only one format ready
    /// both orders agree; with none, nothing shows and the expected value is null.
    /// </summary>
    [Theory]
    // video ready, interstitial ready → video-first shows, interstitial-first shows
    [InlineData(true, true, AdFormat.Video, AdFormat.Interstitial)]
    [InlineData(true, false, AdFormat.Video, AdFormat.Video)]
    [InlineData(false, true, AdFormat.Interstitial, AdFormat.Interstitial)]
    [InlineData(false, false, null, null)]
    public void Full_screen_cascades_show_the_first_ready_format(bool video, bool interstitial, AdFormat? videoFirst, AdFormat? interstitialFirst)
    {
        foreach (var (show, expected) in new (Action<AllAdsSettings>, AdFormat?)[]
                 {
                     (a => a.ShowVideoThanInterstitialAd(), videoFirst),
                     (a => a.ShowInterstitialThanVideoAd(), interstitialFirst),
                 })
        {
            // A new rig for each order, so that the ad left open by the first can't affect the
            // second.
            using var rig = new AdsRig(setup: l =>
            {
                if (!video) Withhold(l, AdFormat.Video);
                if (!interstitial) Withhold(l, AdFormat.Interstitial);
            });
            rig.OpenMainMenu();
            show(rig.ads);
            Assert.Equal(expected, rig.Showing);
        }
    }

    /// <summary>
    /// Withholds the formats ahead of the expected one: with video missing and the other two ready,
    /// mediation wins. The fourth row shows that the first choice needs neither fallback.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, AdFormat.RewardedVideo)]
    [InlineData(false, true, true, AdFormat.MediationVideo)]
    [InlineData(false, false, true, AdFormat.Rewarded)]
    [InlineData(true, false, false, AdFormat.RewardedVideo)]
    [InlineData(false, false, false, null)]
    public void The_rewarded_cascade_tries_video_then_mediation_then_display(bool video, bool mediation, bool display, AdFormat? shown)
    {
        using var rig = new AdsRig(setup: l =>
        {
            if (!video) Withhold(l, AdFormat.RewardedVideo);
            if (!mediation) Withhold(l, AdFormat.MediationVideo);
            if (!display) Withhold(l, AdFormat.Rewarded);
        });
        rig.OpenMainMenu();
        rig.ads.ShowRewardedVideoCascade();
        Assert.Equal(shown, rig.Showing);
    }

    /// <summary>
    /// Follows one banner from request to screen. Asking to show it before it has loaded isn't
    /// remembered: after loading it stays hidden until it is asked for again. A show at a new
    /// position moves the same banner, so the layer still holds one.
    /// </summary>
    [Fact]
    public void Boot_fetches_a_hidden_banner_that_shows_only_once_loaded_and_moves_as_one()
    {
        using var rig = new AdsRig();
        rig.host.Step();                                 // requests go out when the object starts
        var banner = Assert.Single(rig.layer.banners);
        Assert.Equal(AdSize.Banner, banner.size);
        rig.ads.ShowBannerAd(AdPosition.TopLeft);
        Assert.False(banner.drawn);                     // not loaded yet: nothing to show

        // the network answers on its own thread; the flag changes only at a frame's start
        var threads = new List<int>();
        ((SimBanner)rig.ads.bannerView!).OnAdLoaded += (_, _) => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        // Lets the load finish. The handler was attached before this, and it locks the list
        // because it runs on the answering thread; exactly one answer must come, and not from the
        // test's thread.
        rig.Settle();
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.Single(threads);
        Assert.True(rig.ads.isBannerAdLoaded);
        Assert.False(banner.drawn);                     // fetched hidden

        rig.ads.ShowBannerAd(AdPosition.TopLeft);
        Assert.True(banner.drawn);
        rig.ads.ShowBannerAd(AdPosition.TopRight);
        Assert.Equal(AdPosition.TopRight, Assert.Single(rig.layer.banners).position);
        rig.ads.HideBannerAd();
        Assert.False(banner.drawn);
    }

    /// <summary>
    /// Records the load flags and dependency status for 20 frames and compares two separate runs.
    /// Answers come from other threads, so without a fixed delivery frame the strings could differ
    /// from run to run.
    /// </summary>
    [Fact]
    public void Loads_answer_on_the_same_frame_every_run()
    {
        string Run()
        {
            using var rig = new AdsRig();
            var seen = new List<string>();
            rig.ads.initMainMenuADs();
            for (int f = 0; f < 20; f++)
            {
                rig.host.Step();
                seen.Add($"{rig.ads.isBannerAdLoaded}{rig.ads.isRectBannerAdLoaded}{rig.layer.video.IsReady()}{rig.ads.dependencyStatus}");
            }
            return string.Join(",", seen);
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Guards against an empty success: two runs in which nothing loaded would also be equal.
        Assert.Contains("TrueTrueTrue", first);
    }

    [Fact]
    public void A_banner_that_failed_never_shows_and_is_never_asked_for_again()
    {
        using var rig = new AdsRig(setup: l => Withhold(l, AdFormat.Banner, AdFormat.MediumRectangle));
        rig.OpenMainMenu();
        // From here on a new request would succeed, so a banner that stays unloaded proves that
        // none was made. The view object remains after the failure, which is why the loaded flag
        // has to be checked and not the view.
        rig.layer.withheld.Clear();
        rig.Settle();
        rig.ads.ShowBannerAd(AdPosition.TopLeft);
        rig.ads.ShowRectBannerAd(AdPosition.BottomLeft);
        Assert.NotNull(rig.ads.bannerView);
        Assert.False(rig.ads.isBannerAdLoaded);
        Assert.DoesNotContain(rig.layer.banners, b => b.drawn);
    }

    /// <summary>
    /// Opening the menu twice must keep the same rectangle banner and interstitial objects. The
    /// count of 2 is the banner from boot plus the menu's rectangle, and a repeated request would
    /// raise it.
    /// </summary>
    [Fact]
    public void The_main_menu_batch_is_made_once()
    {
        using var rig = new AdsRig();
        rig.OpenMainMenu();
        var rect = rig.ads.RectBannerView;
        var inter = rig.ads.interstitial;
        Assert.Equal(2, rig.layer.banners.Count);
        Assert.True(rig.layer.video.initialized && rig.layer.mediation.initialized);
        rig.OpenMainMenu();
        Assert.Same(rect, rig.ads.RectBannerView);
        Assert.Same(inter, rig.ads.interstitial);
        Assert.Equal(2, rig.layer.banners.Count);
    }

    /// <summary>
    /// At 500 no banner is requested at all, at 1000 one at boot and a second from the menu, and at
    /// 1500 the video networks start as well.
    /// </summary>
    [Theory]
    // memory → ads requested at boot, banners after the menu, video networks started
    [InlineData(500, 0, 0, false)]
    [InlineData(1000, 1, 2, false)]
    [InlineData(1500, 1, 2, true)]
    public void Memory_decides_which_ads_are_ever_requested(int memory, int bootBanners, int menuBanners, bool videos)
    {
        using var rig = new AdsRig(memory);
        rig.Settle();
        Assert.True(rig.layer.display.initialized);     // started whatever the memory
        Assert.Equal(DependencyStatus.Available, rig.ads.dependencyStatus);
        Assert.Equal(bootBanners, rig.layer.banners.Count);
        rig.OpenMainMenu();
        Assert.Equal(menuBanners, rig.layer.banners.Count);
        Assert.Equal(videos, rig.layer.video.initialized);
        Assert.Equal(videos, rig.layer.mediation.initialized);

        MainMenuScript.forcash = true;
        rig.ads.ShowRewardedVideoCascade();
        // The rewarded cascade follows the same limit as the video networks: at 1000 it shows
        // nothing, not even the display format.
        Assert.Equal(videos, rig.Showing != null);
        // Only the 500 row gets here: with nothing requested, every kind of show call must pass
        // quietly.
        if (memory <= 600)
        {
            rig.ads.ShowBannerAd(AdPosition.TopLeft);
            rig.ads.ShowVideoThanInterstitialAd();
            rig.ads.ShowSplashInterstitialAd();
            Assert.Null(rig.Showing);
        }
    }

    /// <summary>
    /// Less memory means a higher texture limit, which in Unity drops more of the top mip levels: 3
    /// at 1000, 2 at 1500 and full textures at 3000. A null requested resolution shows that the
    /// game left the window alone.
    /// </summary>
    [Theory]
    [InlineData(1000, 3, 0)]
    [InlineData(1500, 2, 0)]
    [InlineData(3000, 0, 4)]
    public void The_graphics_tier_lowers_textures_but_never_the_window(int memory, int textureLimit, int pixelLights)
    {
        using var rig = new AdsRig(memory);
        rig.host.Step();
        Assert.Equal(textureLimit, QualitySettings.masterTextureLimit);
        Assert.Equal(pixelLights, QualitySettings.pixelLightCount);
        Assert.Null(PresentationWorld.Of(rig.host).display.requestedResolution);
    }

    /// <summary>
    /// The two differ after closing: a second splash call shows nothing, while the ordinary
    /// interstitial is replaced by a new object that can be shown again.
    /// </summary>
    [Fact]
    public void Closing_the_interstitial_fetches_another_and_closing_the_splash_does_not()
    {
        using var rig = new AdsRig();
        rig.OpenMainMenu();
        Time.timeScale = 0;                              // a paused game: the close still comes up
        rig.ads.ShowSplashInterstitialAd();
        Assert.Equal(AdFormat.Interstitial, rig.Showing);
        rig.WatchAndClose();
        Assert.Null(rig.Showing);
        rig.ads.ShowSplashInterstitialAd();
        Assert.Null(rig.Showing);                       // fetched once per process

        var first = rig.ads.interstitial;
        rig.ads.ShowInterstitialAd2();
        rig.WatchAndClose();
        // The new object must also be ready, so the show call below has to bring up an ad and not
        // merely find an object.
        Assert.NotSame(first, rig.ads.interstitial);
        rig.ads.ShowInterstitialAd2();
        Assert.Equal(AdFormat.Interstitial, rig.Showing);
    }

    /// <summary>
    /// The same point is clicked in three states. During the countdown the ad stays and swallows
    /// the click, the closing click doesn't fall through to the game either, and once the ad is
    /// gone the button gets its full down, up and click.
    /// </summary>
    [Fact]
    public void A_full_screen_ad_takes_the_pointer_and_closes_only_once_its_button_is_up()
    {
        using var rig = new AdsRig();
        rig.OpenMainMenu();
        var log = new List<string>();
        // a game button right under the ad's close button
        UITestKit.Button(UITestKit.Canvas(), "under", new Vector2(580, 300), new Vector2(120, 100), log);
        rig.ads.ShowInterstitialAd2();
        var close = AdLayer.CloseButtonRect(PresentationWorld.Of(rig.host).display).center;
        rig.Click(close);                                // too early: the countdown runs
        Assert.NotNull(rig.Showing);
        Assert.Empty(log);                               // and the game's button under it saw nothing
        rig.WatchAndClose();
        Assert.Null(rig.Showing);
        Assert.Empty(log);
        rig.Click(close);
        Assert.Equal(new[] { "under down", "under up", "under click" }, log);
    }

    /// <summary>
    /// Withholding is lifted after the failure, yet the interstitial isn't fetched again. A direct
    /// call shows nothing, and the interstitial-first cascade falls through to the video, both
    /// before and after one has been watched.
    /// </summary>
    [Fact]
    public void A_first_interstitial_that_fails_leaves_the_cascades_to_the_video_network()
    {
        using var rig = new AdsRig(setup: l => Withhold(l, AdFormat.Interstitial));
        rig.OpenMainMenu();
        rig.layer.withheld.Clear();
        rig.Settle();
        rig.ads.ShowInterstitialAd2();
        Assert.Null(rig.Showing);
        rig.ads.ShowInterstitialThanVideoAd();
        Assert.Equal(AdFormat.Video, rig.Showing);
        rig.WatchAndClose();
        rig.Settle();
        rig.ads.ShowInterstitialThanVideoAd();
        Assert.Equal(AdFormat.Video, rig.Showing);        // still the video: the interstitial stays failed
    }

    /// <summary>
    /// Tries each way of showing an ad with no network filling requests. The cash request must stay
    /// pending and the balance at 0, since a reward is owed only for a watched video.
    /// </summary>
    [Fact]
    public void No_fill_shows_nothing_anywhere()
    {
        using var rig = new AdsRig(setup: l => l.noFill = true);
        rig.OpenMainMenu();
        MainMenuScript.forcash = true;
        rig.ads.ShowBannerAd(AdPosition.TopLeft);
        rig.ads.ShowRectBannerAd(AdPosition.BottomLeft);
        rig.ads.ShowSplashInterstitialAd();
        rig.ads.ShowVideoThanInterstitialAd();
        rig.ads.ShowInterstitialThanVideoAd();
        rig.ads.ShowRewardedVideoCascade();
        rig.Settle();
        Assert.Null(rig.Showing);
        Assert.DoesNotContain(rig.layer.banners, b => b.drawn);
        Assert.True(MainMenuScript.forcash);
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.TOTALSCORE));
    }

    /// <summary>
    /// The second scene makes its own ad object. The first must remain the instance and outlive the
    /// load, the newcomer must be gone after a step, and the banner count of 1 belongs to the
    /// first.
    /// </summary>
    [Fact]
    public void A_second_ad_object_steps_aside_and_the_first_survives_scene_loads()
    {
        using var rig = new AdsRig();
        var first = rig.ads;
        rig.host.RegisterScene("Again", () => AdsRig.NewAdObject());
        rig.host.LoadSceneNow("Again");
        rig.host.Step();
        Assert.Same(first, AllAdsSettings.Instance);
        Assert.True(first.IsAlive());
        Assert.Single(rig.layer.banners);               // the copy requested nothing
        Assert.Single(rig.host.ActiveScene.GetRootGameObjects(), g => g.GetComponent<AllAdsSettings>() != null);
    }

    /// <summary>
    /// The two flags are independent: cash adds 200, the mode request sets mode2 to 1, both
    /// together do both, and a video watched with neither flag set pays nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, 200, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, true, 200, 1)]
    [InlineData(false, false, 0, 0)]
    public void A_watched_video_pays_what_was_asked_for_once(bool cash, bool modes, int cashAdded, int mode2)
    {
        // Leaves the rewarded video as the only rewarded format, so the reward comes by one known
        // route.
        using var rig = new AdsRig(setup: l => Withhold(l, AdFormat.MediationVideo, AdFormat.Rewarded));
        rig.OpenMainMenu();
        MainMenuScript.forcash = cash;
        MainMenuScript.formodeunlock = modes;
        rig.ads.ShowRewardedVideoCascade();
        rig.WatchAndClose();
        Assert.Equal(cashAdded, PrefStore.GetInt(PrefKeys.TOTALSCORE));
        Assert.Equal(mode2, PrefStore.GetInt(PrefKeys.mode2));
        Assert.False(MainMenuScript.forcash || MainMenuScript.formodeunlock);

        // a second network reporting the same reward finds the flags clear
        rig.layer.mediation.RaiseRewardedFromThisThread(new MediationPlacement("p", "Cash", 200));
        // The repeated report has to be delivered before the check, or the unchanged balance would
        // prove nothing.
        rig.Settle();
        Assert.Equal(cashAdded, PrefStore.GetInt(PrefKeys.TOTALSCORE));
    }

    [Fact]
    public void Skipped_videos_and_other_placements_pay_nothing_and_a_full_balance_saturates()
    {
        using var rig = new AdsRig(setup: l => Withhold(l, AdFormat.MediationVideo, AdFormat.Rewarded));
        rig.OpenMainMenu();
        MainMenuScript.forcash = true;
        rig.ads.ShowRewardedVideoCascade();
        // Three reports that must not pay: a skipped video, a finished one from another placement,
        // and a failed one from the rewarded placement. The cash flag survives them all.
        rig.WatchAndClose(toTheEnd: false);
        rig.ads.OnVideoAdDidFinish("video", ShowResult.Finished);
        rig.ads.OnVideoAdDidFinish(AllAdsSettings.RewardedPlacement, ShowResult.Failed);
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.TOTALSCORE));
        Assert.True(MainMenuScript.forcash);

        // The flag is still set, so the grant pays 200 onto a balance with room for only 50. Plain
        // int addition would wrap to a negative balance; the result must stop at int.MaxValue.
        PrefStore.SetInt(PrefKeys.TOTALSCORE, int.MaxValue - 50);
        rig.ads.GrantReward();
        Assert.Equal(int.MaxValue, PrefStore.GetInt(PrefKeys.TOTALSCORE));
    }
}

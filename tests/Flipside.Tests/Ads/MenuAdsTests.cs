/*
 * Boots the registered Splash scene into the menu and follows the ads a player meets there: the
 * launch interstitial, the banners and the two reward videos. BootToMenu prepares a rig already
 * standing in the menu, which the calling test disposes. Rewards are judged by the stored cash and
 * the mode unlock, and the last test repeats the boot with no ads available.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Ads;

/// <summary>The real boot and menu scenes with the in-window ads.</summary>
public class MenuAdsTests
{
    internal static AdsRig BootToMenu()
    {
        // With boot off the rig makes no ad object of its own. The Splash scene supplies it, so
        // rig.ads is filled from the shared instance once that scene has loaded.
        var rig = new AdsRig(boot: false);
        ContentRegistry.RegisterAll(rig.host);
        AdsRig.Quick(rig.layer);
        rig.host.LoadSceneNow("Splash");
        rig.ads = AllAdsSettings.Instance!;
        rig.host.Advance(2.7f + 0.25f);                  // the boot screen's wait, then the menu's entry ads
        Assert.Equal("MainMenu", rig.host.ActiveScene.name);
        return rig;
    }

    [Fact]
    public void The_menu_opens_with_the_launch_interstitial_once_and_the_banner_top_left()
    {
        using var rig = BootToMenu();
        Assert.Equal(AdFormat.Interstitial, rig.Showing);
        Assert.Contains(rig.layer.banners, b => b.size == AdSize.Banner && b.drawn && b.position == AdPosition.TopLeft);
        rig.WatchAndClose();

        rig.host.LoadSceneNow("MainMenu");               // back from a level
        rig.host.Advance(0.3f);
        Assert.Null(rig.Showing);
        Assert.Same(rig.ads, AllAdsSettings.Instance);
        Assert.Equal(2, rig.layer.banners.Count);       // the rectangle was asked for once
    }

    [Fact]
    public void The_watch_video_button_pays_200_once_and_the_challenge_video_opens_the_new_modes()
    {
        using var rig = BootToMenu();
        rig.WatchAndClose();
        rig.Settle();
        var menu = MainMenuScript.instance!;
        // Rewards are measured against this starting balance, whatever it is.
        int cash = PrefStore.GetInt(PrefKeys.TOTALSCORE);
        menu.clickfunction((int)forBtns.REWARDVIDEOBUTTON);
        Assert.NotNull(rig.Showing);
        rig.WatchAndClose();
        Assert.Equal(cash + 200, PrefStore.GetInt(PrefKeys.TOTALSCORE));
        // Ten more frames give a late callback the chance to pay again, which would show as cash +
        // 400.
        rig.host.Step(10);
        Assert.Equal(cash + 200, PrefStore.GetInt(PrefKeys.TOTALSCORE));
        Assert.Single(rig.host.Notices.All, n => n.text == AllAdsSettings.CashNotice);   // told once that it paid

        rig.Settle();
        menu.unlock_chellenge_video();
        rig.WatchAndClose();
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.mode2));
        // The challenge video unlocks the mode but pays no cash, so the balance still holds just
        // the first 200.
        Assert.Equal(cash + 200, PrefStore.GetInt(PrefKeys.TOTALSCORE));
        Assert.Contains(rig.host.Notices.All, n => n.text == AllAdsSettings.UnlockNotice);
        // the reward is spent: a late second report of the same video opens nothing again
        PrefStore.SetInt(PrefKeys.mode2, 0);
        // The unlock was cleared just before, so a reward granted twice would turn mode2 back to
        // 1.
        rig.ads.GrantReward();
        Assert.Equal((0, cash + 200), (PrefStore.GetInt(PrefKeys.mode2), PrefStore.GetInt(PrefKeys.TOTALSCORE)));
    }

    [Fact]
    public void With_no_fill_the_menu_works_as_if_there_were_no_ads()
    {
        var rig = new AdsRig(boot: false);
        using var _ = rig;
        ContentRegistry.RegisterAll(rig.host);
        // This has to follow the rig's constructor, whose quick settings switch noFill off, and
        // come before the Splash scene, where ads start to load.
        rig.layer.noFill = true;
        rig.host.LoadSceneNow("Splash");
        rig.host.Advance(3f);
        MainMenuScript.instance!.clickfunction((int)forBtns.REWARDVIDEOBUTTON);
        rig.host.Step(30);
        Assert.Null(rig.Showing);
        Assert.DoesNotContain(rig.layer.banners, b => b.drawn);
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.TOTALSCORE));
    }
}

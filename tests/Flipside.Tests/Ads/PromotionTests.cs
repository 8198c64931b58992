using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Ads;

/// <summary>An ad's button does what it says: it ends the ad and takes the player to what it promotes.</summary>
public class PromotionTests
{
    [Fact]
    public void The_full_screen_ads_button_closes_it_and_acts_even_before_the_close_button()
    {
        using var rig = MenuAdsTests.BootToMenu();
        var ad = rig.layer.showing!;
        bool acted = false;
        ad.promotion.act = () => acted = true;
        // The click below comes while the ad still refuses to close, so it proves the action
        // button does not wait for the close button.
        Assert.False(ad.canClose);
        rig.Click(AdLayer.ActionButtonRect(PresentationWorld.Of(rig.host).display).center);
        Assert.True(acted);
        Assert.Null(rig.layer.showing);
        rig.Settle();
    }

    [Fact]
    public void A_bike_promotion_opens_the_showroom_on_that_bike_now_in_the_menu_and_after_a_level_once_home()
    {
        using var rig = MenuAdsTests.BootToMenu();
        rig.WatchAndClose();
        var menu = MainMenuScript.instance!;
        // Bike only returns the action; the second pair of parentheses runs it, as a press would.
        PromotionLanding.Bike(8)();
        Assert.True(menu.allPanels[MainMenuScript.ShowroomPanel].activeSelf);
        Assert.Equal(8, MainMenuScript.counterCars);

        // pressed in a level it waits for the way home
        rig.host.RegisterScene("Level", () => { new GameObject("a level"); });
        rig.host.LoadSceneNow("Level");
        rig.host.Step(5);
        PromotionLanding.Bike(13)();
        Assert.Equal(PromotionLanding.Kind.Bike, PromotionLanding.pending.kind);
        rig.host.LoadSceneNow("MainMenu");
        rig.host.Step(5);
        Assert.True(MainMenuScript.instance!.allPanels[MainMenuScript.ShowroomPanel].activeSelf);
        Assert.Equal(13, MainMenuScript.counterCars);
        // Landing uses up the request; left pending, it would open the showroom again on the next
        // return to the menu.
        Assert.Equal(PromotionLanding.Kind.None, PromotionLanding.pending.kind);
    }

    [Fact]
    public void A_world_promotion_opens_its_levels_once_open_else_the_worlds()
    {
        using var rig = MenuAdsTests.BootToMenu();
        rig.WatchAndClose();
        var menu = MainMenuScript.instance!;
        PromotionLanding.World(2)();                          // the railyard, still locked
        Assert.True(menu.allPanels[MainMenuScript.ClassicModesPanel].activeSelf);
        PromotionLanding.World(1)();                          // industrial: always open
        Assert.True(menu.allPanels[Flipside.Content.Menus.MainMenuScene.ClassicLevelPanel(1)].activeSelf);
        PromotionLanding.NewModes();
        Assert.True(menu.allPanels[MainMenuScript.ModeTypePanel].activeSelf);
    }
}

/*
 * Presses keys and pad buttons while a full-screen ad is up, and checks that a press closes the ad
 * only once its close button shows and does not reach the menu or pause panel underneath. Tap
 * feeds the host's input through Press and steps the frames, so each test reads the ad layer and
 * the panels after a complete press and release.
 */
using Flipside.Desktop.Windowing;
using Flipside.Game;
using Flipside.Tests.Level;

namespace Flipside.Tests.Ads;

/// <summary>The keys and pad buttons that close a full-screen ad, and only that.</summary>
public class AdCloseKeyTests
{
    public enum CloseInput { Escape, Enter, Space, PadA, PadB }

    static void Press(HeadlessHost host, CloseInput input, bool down)
    {
        switch (input)
        {
            case CloseInput.Escape: host.Input.SetKey(KeyCode.Escape, down); break;
            case CloseInput.Enter: host.Input.SetKey(KeyCode.Return, down); break;
            case CloseInput.Space: host.Input.SetKey(KeyCode.Space, down); break;
            case CloseInput.PadA: host.Input.SetPadButton(PadButton.A, down); break;
            case CloseInput.PadB: host.Input.SetPadButton(PadButton.B, down); break;
        }
    }

    /// <summary>Held for a quarter of a second, as a person presses a key.</summary>
    static void Tap(HeadlessHost host, CloseInput input)
    {
        // The key stays down for 15 frames, so a screen underneath that reacts to a key still held
        // after the ad has gone would be caught too. The two frames after the release let it be
        // seen before the next tap.
        Press(host, input, true);
        host.Step(15);
        Press(host, input, false);
        host.Step(2);
    }

    [Theory]
    [InlineData(CloseInput.Escape)]
    [InlineData(CloseInput.Enter)]
    [InlineData(CloseInput.Space)]
    [InlineData(CloseInput.PadA)]
    [InlineData(CloseInput.PadB)]
    public void The_launch_interstitial_closes_by_key_once_its_close_button_shows_and_the_menu_sees_no_press(CloseInput input)
    {
        using var rig = MenuAdsTests.BootToMenu();
        // The menu needs its own key handling here: without it the panel checks at the end could
        // not show that a press had leaked through.
        MenuKeys.Attach(rig.host);
        var ad = rig.layer.showing;
        Assert.NotNull(ad);
        Assert.False(ad.canClose);
        Tap(rig.host, input);                            // too early: the ad stays, the menu stays
        Assert.Same(ad, rig.layer.showing);
        // The wait is capped at 600 frames, so an ad that never becomes closable fails the test
        // instead of hanging it.
        for (int i = 0; i < 600 && !ad.canClose; i++) rig.host.Step();
        Tap(rig.host, input);
        Assert.Null(rig.layer.showing);
        // Escape would have opened the quit panel, Enter pressed PLAY
        var menu = MainMenuScript.instance!;
        Assert.True(menu.allPanels[MainMenuScript.HomePanel].activeSelf);
        Assert.False(menu.allPanels[MainMenuScript.QuitPanel].activeSelf);
        Assert.False(menu.allPanels[MainMenuScript.ModeTypePanel].activeSelf);
    }

    [Fact]
    public void The_Escape_that_closes_the_pause_ad_does_not_also_resume()
    {
        GameStatics.ResetAll();
        using var f = new LevelFixture(start: false);
        SystemInfo.memoryOverrideMb = 4096;
        try
        {
            var layer = AdLayer.Of(f.host);
            AdsRig.Quick(layer);
            AdsRig.NewAdObject().initMainMenuADs();
            for (int i = 0; i < 10 && !GameManager.instance.IsAlive(); i++) f.host.Step();
            f.host.Step(30);
            f.ToRiding();
            // Three presses of the same key follow: this one pauses and brings up the ad, the
            // second closes the ad with the game still paused, and the third resumes.
            Tap(f.host, CloseInput.Escape);
            Assert.True(f.Shown(GameManager.PausePanel));
            var ad = layer.showing;
            Assert.NotNull(ad);
            for (int i = 0; i < 600 && !ad.canClose; i++) f.host.Step();
            Tap(f.host, CloseInput.Escape);
            Assert.Null(layer.showing);
            Assert.True(f.Shown(GameManager.PausePanel));
            Assert.Equal(0f, Time.timeScale);
            Tap(f.host, CloseInput.Escape);              // the next press is the pause panel's again
            Assert.True(f.Shown(GameManager.PlayPanel));
        }
        finally { SystemInfo.memoryOverrideMb = null; }
    }
}

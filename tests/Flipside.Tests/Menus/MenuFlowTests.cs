using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>The game's own scenes driven by mouse clicks, from the boot screen onwards.</summary>
public class MenuFlowTests
{
    static HeadlessHost Boot()
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(new PrefFile()) { RethrowScriptExceptions = true };
        ContentRegistry.RegisterAll(host);
        AdLayer.Of(host).noFill = true;   // no full-screen ad between the clicks
        host.LoadSceneNow("Splash");
        return host;
    }

    [Fact]
    public void BootToTheMenuThenClassicIndustrialLevelOneAndTheFirstBike()
    {
        using var host = Boot();
        host.Advance(2.8f);
        Assert.Equal("MainMenu", host.ActiveScene.name);
        host.Step(10);
        Assert.Equal(1, host.Store.Get(PrefKeys.splash));   // the menu asked for this launch's splash ad

        Clicker.Click(host, "Play");
        Clicker.Click(host, "Classic");
        Assert.Equal(0, host.Store.Get(PrefKeys.Mode));
        Clicker.Click(host, "INDUSTRIAL");
        Assert.Equal(1, ModeSelectionCode.modevalue);
        Clicker.Click(host, "Level1");
        Assert.Equal(1, ModeSelectionCode.industriallevelsnum);
        Assert.True(MainMenuScript.instance!.PanelActive(MainMenuScript.ShowroomPanel));
        Clicker.Click(host, "Select");
        Assert.Equal(0, MainMenuScript.carSelected);
        Assert.True(MainMenuScript.instance.PanelActive(MainMenuScript.LoadingPanel));
    }
}

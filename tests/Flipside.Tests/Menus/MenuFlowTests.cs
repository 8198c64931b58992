/*
 * Plays through the registered game scenes by clicking named buttons and replaying recorded rides,
 * and checks both the screen reached and the values stored. Boot prepares the store and loads the
 * default scene, To steps until a named scene is active, ChooseLevel walks the menu panels, and
 * RideToTheFinish feeds a level's ride into the input. The steps depend on each other: a button
 * can be clicked only once its panel is showing, so waits and settling frames sit between the
 * clicks. Progress passes between scenes through the host's store and the game's statics.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>The game's own scenes driven by mouse clicks, from the boot screen to a level and home again.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// The caller's settings are applied after the tutorial flag, so they can override it, and
    /// before the host is built on the store. The caller disposes the host.
    /// </summary>
    static HeadlessHost Boot(Action<PrefFile>? store = null)
    {
        GameStatics.ResetAll();
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.demoHogaya, 1);   // the tutorial is done: level 1 is a plain level
        store?.Invoke(prefs);
        var host = new HeadlessHost(prefs) { RethrowScriptExceptions = true };
        ContentRegistry.RegisterAll(host);
        AdLayer.Of(host).noFill = true;   // no full-screen ad between the clicks
        host.LoadSceneNow(ContentRegistry.DefaultScene);
        return host;
    }

    /// <summary>
    /// Counts 60 frames to the second, so 3 s allows 180 steps. It stops as soon as the scene is
    /// active, and a timeout fails by naming the scene it was stuck in.
    /// </summary>
    static void To(HeadlessHost host, string scene, float withinSeconds)
    {
        for (int i = 0; i < withinSeconds * 60 && host.ActiveScene.name != scene; i++) host.Step();
        Assert.Equal(scene, host.ActiveScene.name);
    }

    /// <summary>Plays the level's recorded finishing ride from the level start until a result panel shows.</summary>
    static void RideToTheFinish(HeadlessHost host, int env, int level)
    {
        var script = InputScript.Load(LevelLibrary.Find(0, env)!.RidePath(level));
        int frame = 0;
        for (int i = 0; i < 60 * 60 && !LevelReport.ResultShown(); i++)
        {
            // The ride starts on the frame the level start is pending and then runs on every
            // frame, even after that flag drops. Starting early or skipping a frame would shift
            // the recorded input against the level. The first frame applied is 1.
            if (frame > 0 || GameManager.levelStartPending) script.Apply(host.Input, ++frame);
            host.Step();
        }
        Assert.True(frame > 0, "the level never started");
        Assert.True(LevelReport.ResultShown(), "no result after a minute of riding");
    }

    /// <summary>
    /// Ends where a bike is chosen; the caller still has to press Select, or buy another bike
    /// first.
    /// </summary>
    static void ChooseLevel(HeadlessHost host, string world, int level)
    {
        Clicker.Click(host, "Play");
        Clicker.Click(host, "Classic");
        Clicker.Click(host, world);
        Clicker.Click(host, $"Level{level}");
    }

    [Fact]
    public void BootMenuLevelWinHomeThenBuyTheSecondBikeAndRideIt()
    {
        // 3000 is less than the 5000 the second bike costs, so the purchase further down works
        // only if the win pays at least 2000.
        using var host = Boot(s => s.Set(PrefKeys.TOTALSCORE, 3000));
        Assert.Equal("Splash", host.ActiveScene.name);
        To(host, "MainMenu", 3f);
        host.Step(10);
        Assert.Equal(1, host.Store.Get(PrefKeys.splash));   // this launch's splash ad was asked for

        ChooseLevel(host, "INDUSTRIAL", 1);
        Assert.Equal(0, host.Store.Get(PrefKeys.Mode));
        Assert.Equal(1, ModeSelectionCode.modevalue);
        Assert.Equal(1, ModeSelectionCode.industriallevelsnum);
        Clicker.Click(host, "Select");
        Assert.True(MainMenuScript.instance!.PanelActive(MainMenuScript.LoadingPanel));
        To(host, "GamePlay", 3.5f);

        RideToTheFinish(host, 1, 1);
        Assert.Equal("win", GameManager.instance!.resultShown);
        int cash = host.Store.Get(PrefKeys.TOTALSCORE);
        Assert.True(cash >= 5000, $"cash {cash}");
        Assert.Equal(1, host.Store.Get(PrefKeys.UNLOCKLEVELSM1INDUS));

        Clicker.Click(host, "Home", settleFrames: 30);
        To(host, "MainMenu", 3f);
        host.Step(2);
        Assert.Equal(0, MainMenuScript.carSelected);
        Assert.True(MainMenuScript.instance!.PanelActive(MainMenuScript.HomePanel));
        Assert.Equal(cash.ToString(System.Globalization.CultureInfo.InvariantCulture), MainMenuScript.instance.scoreshowMM!.text);

        ChooseLevel(host, "INDUSTRIAL", 2);   // won level 1 opened level 2
        Assert.Equal(2, ModeSelectionCode.industriallevelsnum);
        Clicker.Click(host, "Next");
        Clicker.Click(host, "Buy");
        Clicker.Click(host, "ConfirmBuy");                 // the store asks before it takes the cash
        Assert.Equal(2, host.Store.Get(PrefKeys.UNLOCKCAR2));
        Assert.Equal(cash - 5000, host.Store.Get(PrefKeys.TOTALSCORE));
        Clicker.Click(host, "Select");
        Assert.Equal(1, MainMenuScript.carSelected);
        To(host, "GamePlay", 3.5f);
        // Waits up to 900 frames for either the pending level start or the bike itself, then gives
        // it five more to settle.
        for (int i = 0; i < 900 && !GameManager.levelStartPending && Motorcycle_Controller.instance == null; i++) host.Step();
        host.Step(5);
        // Bikes count from 0, so selection 1 is the second one. The trailing space keeps a name
        // such as Bike10 from matching.
        Assert.StartsWith("Bike1 ", Motorcycle_Controller.instance!.gameObject.name);
    }

    /// <summary>
    /// Three ways into the level scene that leave the level number at 0: two menu actions followed
    /// by Select, and the boot screen's play action before the menu has loaded. The level scene
    /// must then return to the menu within a second.
    /// </summary>
    [Theory]
    [InlineData("day level")]
    [InlineData("levels back")]
    [InlineData("boot play")]
    public void RoutesIntoTheLevelWithNoLevelChosenEndBackAtTheMenu(string route)
    {
        using var host = Boot();
        if (route == "boot play")
        {
            host.Step(2);
            EngineObject.FindObjectOfType<loading_splash>()!.playgame();
        }
        else
        {
            To(host, "MainMenu", 3f);
            host.Step(10);
            var menu = MainMenuScript.instance!;
            if (route == "day level") menu.forDayLevels(3);
            else menu.clickfunction((int)forBtns.LEVELSBACK);
            Clicker.Click(host, "Select");
        }
        To(host, "GamePlay", 3.5f);
        Assert.Equal(0, ModeSelectionCode.industriallevelsnum);
        To(host, "MainMenu", 1f);
        host.Step(5);
        Assert.True(MainMenuScript.instance!.PanelActive(MainMenuScript.HomePanel));
    }
}

using Flipside.Content;
using Flipside.Content.Menus;
using Flipside.Desktop;
using Flipside.Desktop.Windowing;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>Every screen answers the keyboard (and the pad): nothing needs the mouse.</summary>
public class KeyboardTests
{
    [Fact]
    public void EnterAlonePressedEveryOneAndAHalfSecondsGetsFromBootToALevelWithAdsOn()
    {
        GameStatics.ResetAll();
        using var host = TestHost.Create();
        ContentRegistry.RegisterAll(host);
        AdLayer.Of(host).noFill = false;
        MenuKeys.Attach(host, Runner.KeysRide);
        host.LoadSceneNow("Splash");
        var seen = new List<string>();
        int frame = 0;
        for (; frame < 60 * 90; frame++)
        {
            // a quarter of a second down, every second and a half
            host.Input.SetKey(KeyCode.Return, frame % 90 < 15);
            host.Step();
            var scene = SceneManager.GetActiveScene().name;
            if (seen.Count == 0 || seen[^1] != scene) seen.Add(scene);
            if (GameManager.instance.IsAlive() && GameManager.instance!.start_Counter > 0) break;
        }
        Assert.True(GameManager.instance.IsAlive(), $"no level after {frame / 60} s: {string.Join(" > ", seen)}");
        Assert.Equal(new[] { "Splash", "MainMenu", "GamePlay" }, seen);
        GameStatics.ResetAll();
    }

    static void Tap(HeadlessHost host, KeyCode key, bool shift = false)
    {
        if (shift) host.Input.SetKey(KeyCode.LeftShift, true);
        host.Input.SetKey(key, true);
        host.Step(12);
        host.Input.SetKey(key, false);
        host.Input.SetKey(KeyCode.LeftShift, false);
        host.Step(8);
    }

    static UIEventSystem Events(HeadlessHost host) => PresentationWorld.Of(host).events;

    /// <summary>Tab until the named button has the focus (false if a whole round never reaches it).</summary>
    static bool TabTo(HeadlessHost host, string name)
    {
        for (int i = 0; i < 40; i++)
        {
            if (Events(host).focused?.gameObject.name == name) return true;
            Tap(host, KeyCode.Tab);
        }
        return false;
    }

    static HeadlessHost Menu(Action<PrefFile>? store = null)
    {
        GameStatics.ResetAll();
        var prefs = new PrefFile();
        store?.Invoke(prefs);
        var host = TestHost.Create(store: prefs);
        ContentRegistry.RegisterAll(host);
        MenuKeys.Attach(host, Runner.KeysRide);
        host.LoadSceneNow("MainMenu");
        host.Step(30);
        return host;
    }

    /// <summary>A settings tab's button: "SOUND" → "SoundTabButton".</summary>
    static string TabButton(int tab) => SettingsRows.TabNames[tab][..1] + SettingsRows.TabNames[tab][1..].ToLowerInvariant() + "TabButton";

    static int Panel() => Array.FindIndex(MainMenuScript.instance!.allPanels, p => p.activeSelf);

    [Fact]
    public void TheMenuPanelsAreWalkedAndUsedWithTheKeysAlone()
    {
        using var host = Menu(p => p.Set(PrefKeys.UNLOCKLEVELSM1INDUS, 12));
        // Tab visits every button of the home panel, once a round, and the focus shows
        var names = new HashSet<string>();
        int reachable = Events(host).Reachable();
        Assert.True(reachable >= 8, $"{reachable} buttons on the home panel");
        for (int i = 0; i < reachable; i++)
        {
            Tap(host, KeyCode.Tab);
            names.Add(Events(host).focused!.gameObject.name);
            Assert.True(Events(host).FocusRect(out _, out _));
        }
        Assert.Equal(reachable, names.Count);

        // each help panel opens with Enter and Escape comes home; settings is an overlay with tabs
        foreach (var (button, panel) in new[] { ("Records", MainMenuScene.RecordsPanel), ("HowToRide", 2), ("About", 5) })
        {
            Assert.True(TabTo(host, button), button);
            Tap(host, KeyCode.Return);
            Assert.Equal(panel, Panel());
            Tap(host, KeyCode.Escape);
            Assert.Equal(0, Panel());
        }
        Assert.True(TabTo(host, "Settings"));
        Tap(host, KeyCode.Return);
        var settings = MainMenuScript.instance!.settingsPanel!;
        Assert.True(settings.activeSelf);
        var tabs = settings.GetComponentInChildren<SettingsTabs>()!;
        Assert.True(TabTo(host, "ControlsTabButton"));
        Tap(host, KeyCode.Space);
        Assert.Equal(1, tabs.shown);
        Assert.True(TabTo(host, "SoundTabButton"));
        Tap(host, KeyCode.Return);
        Assert.Equal(0, tabs.shown);
        Tap(host, KeyCode.Escape);
        Assert.False(settings.activeSelf);

        // play: the mode, the world, then the level grid walked by the arrows
        Assert.True(TabTo(host, "Play"));
        Tap(host, KeyCode.Return);
        Assert.Equal(13, Panel());
        Tap(host, KeyCode.Return);                     // classic, the panel's main button
        Assert.Equal(6, Panel());
        Tap(host, KeyCode.Return);                     // the first world
        Assert.Equal(MainMenuScene.ClassicLevelPanel(1), Panel());
        Tap(host, KeyCode.Tab);                        // the focus comes onto the grid
        var first = Events(host).focused;
        Tap(host, KeyCode.LeftArrow);
        var left = Events(host).focused;
        Tap(host, KeyCode.UpArrow);
        var down = Events(host).focused;
        Console.WriteLine($"{first?.gameObject.name} {left?.gameObject.name} {down?.gameObject.name}");
        Assert.NotSame(first, left);
        Assert.NotSame(left, down);
        Assert.StartsWith("Level", down!.gameObject.name);
        int level = int.Parse(down.gameObject.name["Level".Length..]);
        Tap(host, KeyCode.Return);
        Assert.Equal(1, Panel());                      // the showroom, for that level
        Assert.Equal(level, ModeSelectionCode.industriallevelsnum);
        // Left and Right browse the bikes
        int bike = MainMenuScript.counterCars;
        Tap(host, KeyCode.RightArrow);
        Assert.Equal(bike + 1, MainMenuScript.counterCars);
        Tap(host, KeyCode.LeftArrow);
        Assert.Equal(bike, MainMenuScript.counterCars);
        GameStatics.ResetAll();
    }

    [Fact]
    public void EveryMenuPanelAndOverlayIsReachedAndLeftWithTheKeysAlone()
    {
        // every world and the four challenge sets open, no cash
        using var host = Menu(p =>
        {
            foreach (var key in new[] { PrefKeys.unlockindusmode, PrefKeys.unlockrailmode, PrefKeys.unlockiceland1mode, PrefKeys.unlockcitymode, PrefKeys.unlockparkmode,
                PrefKeys.unlocknewmode1, PrefKeys.unlocknewmode2, PrefKeys.unlocknewmode3 }) p.Set(key, 1);
            p.Set(PrefKeys.mode2, 1);
        });
        var menu = MainMenuScript.instance!;
        var reached = new HashSet<int> { 0 };
        void Open(string button, int panel)
        {
            Assert.True(TabTo(host, button), $"no focus reaches {button} on panel {Panel()}");
            Tap(host, KeyCode.Return);
            Assert.Equal(panel, Panel());
            reached.Add(panel);
        }
        void Back(int panel)
        {
            Tap(host, KeyCode.Escape);
            Assert.Equal(panel, Panel());
        }

        // the home panel's own: the help panels, the records board, quit (Escape is its NO)
        Open("HowToRide", 2); Back(0);
        Open("About", 5); Back(0);
        Open("Records", MainMenuScene.RecordsPanel); Back(0);
        Open("Quit", MainMenuScript.QuitPanel); Back(0);

        // the overlays: free cash's video offer, the settings and each of its tabs
        Assert.True(TabTo(host, "FreeCash"));
        Tap(host, KeyCode.Return);
        Assert.True(menu.watchVideoPanel!.activeSelf);
        Tap(host, KeyCode.Escape);
        Assert.False(menu.watchVideoPanel.activeSelf);
        Assert.True(TabTo(host, "Settings"));
        Tap(host, KeyCode.Return);
        Assert.True(menu.settingsPanel!.activeSelf);
        var tabs = menu.settingsPanel.GetComponentInChildren<SettingsTabs>()!;
        for (int tab = tabs.pages.Length - 1; tab >= 0; tab--)
        {
            Assert.True(TabTo(host, TabButton(tab)), TabButton(tab));
            Tap(host, KeyCode.Return);
            Assert.Equal(tab, tabs.shown);
        }
        Tap(host, KeyCode.Escape);
        Assert.False(menu.settingsPanel.activeSelf);
        Assert.Equal(0, Panel());

        // play: every classic world's level panel and every challenge set's
        Open("Play", 13);
        Open("Classic", 6);
        string[] worlds = { "INDUSTRIAL", "RAILYARD", "ICELAND", "CITY", "PARK", "SEAVIEW" };
        for (int env = 1; env <= worlds.Length; env++)
        {
            Open(worlds[env - 1], MainMenuScene.ClassicLevelPanel(env));
            Back(6);
        }
        Back(13);
        Open("Challenge", 14);
        for (int set = 1; set <= 4; set++)
        {
            Open($"CHALLENGE {set}", 14 + set);
            Back(14);
        }
        Back(13);
        Open("MyLevels", MainMenuScene.MyLevelsPanel);
        Back(13);
        Back(0);

        // a level's showroom: the next bike is for sale, and buying it without the cash tells so
        Open("Play", 13);
        Open("Classic", 6);
        Open("INDUSTRIAL", MainMenuScene.ClassicLevelPanel(1));
        Open("Level1", MainMenuScript.ShowroomPanel);
        Tap(host, KeyCode.RightArrow);
        Assert.True(menu.buyButton!.gameObject.activeInHierarchy);
        Tap(host, KeyCode.Return);
        Assert.True(menu.notEnoughCashPanel!.activeSelf);
        host.Advance(3.2f);
        Assert.False(menu.notEnoughCashPanel.activeSelf);
        Back(MainMenuScene.ClassicLevelPanel(1));

        // the loading panel is the way to a level, and has nothing to press
        Open("Level1", MainMenuScript.ShowroomPanel);
        Tap(host, KeyCode.LeftArrow);
        Tap(host, KeyCode.Return);
        Assert.Equal(MainMenuScript.LoadingPanel, Panel());
        reached.Add(MainMenuScript.LoadingPanel);
        // every panel of the table but the two challenge sets still to come
        Assert.Equal(Enumerable.Range(0, menu.allPanels.Length).Except(new[] { 19, 20 }).OrderBy(i => i), reached.OrderBy(i => i));
        GameStatics.ResetAll();
    }

    [Fact]
    public void TheLevelPanelsAndTheSettingsTabsAnswerTheKeysAlone()
    {
        using var f = new Flipside.Tests.Level.LevelFixture("classic:1:2");
        MenuKeys.Attach(f.host, Runner.KeysRide);
        var host = f.host;
        // the start panel has nothing to press; the play panel's keys ride and Escape pauses
        Tap(host, KeyCode.Tab);
        Assert.Null(Events(host).focused);
        f.ToRiding();
        Tap(host, KeyCode.Tab);
        Assert.Null(Events(host).focused);
        Tap(host, KeyCode.Escape);
        Assert.True(f.Shown(GameManager.PausePanel));
        // pause: settings and its tabs, closed by Escape, then Enter resumes
        Assert.True(TabTo(host, "Settings"));
        Tap(host, KeyCode.Return);
        Assert.True(GameManager.SettingsOpen);
        var tabs = f.gm.settingspanel!.GetComponentInChildren<SettingsTabs>()!;
        for (int tab = tabs.pages.Length - 1; tab >= 0; tab--)
        {
            Assert.True(TabTo(host, TabButton(tab)), TabButton(tab));
            Tap(host, KeyCode.Return);
            Assert.Equal(tab, tabs.shown);
        }
        Tap(host, KeyCode.Escape);
        Assert.False(GameManager.SettingsOpen);
        Assert.True(f.Shown(GameManager.PausePanel));
        Tap(host, KeyCode.Return);
        Assert.True(f.Shown(GameManager.PlayPanel));
        Assert.Equal(1f, Time.timeScale);

        // a crash past a checkpoint: Enter takes the second chance
        Checkpoint.lastPoint = Flipside.Tests.Level.LevelFixture.FindAll<Checkpoint>().First().transform;
        Motorcycle_Controller.crash = true;
        f.Run(GameManager.ResultDelay + 0.3f);
        Assert.Equal("secondChance", f.result);
        Tap(host, KeyCode.Return);
        f.host.Step(2);
        Assert.True(f.Shown(GameManager.PlayPanel));

        // the win panel: Enter is NEXT; the fail panel: Tab reaches HOME, Enter is RETRY
        f.gm.completeInvokeFun();
        Tap(host, KeyCode.Return);
        Assert.True(GameManager.loadingnext);
        GameManager.loadingnext = false;
        f.gm.loadingpanel!.SetActive(false);
        f.gm.failInvokeFun();
        Assert.True(TabTo(host, "Home"));
        Assert.True(TabTo(host, "Replay"));
        Tap(host, KeyCode.Return);
        Assert.True(GameManager.loadingReplay);
        GameStatics.ResetAll();
    }
}

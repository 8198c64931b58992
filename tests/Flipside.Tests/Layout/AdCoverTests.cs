/*
 * Plays the menu and two levels in a headless host and compares the rectangles of controls with
 * those of the ads drawn beside them. Each test sets the window size, opens a panel through the
 * game's own functions and hands it to Check.Panel, which lets it settle, closes an ad that is
 * showing, lays out and compares. Overlaps gather in Check.faults and are asserted empty only at
 * the end, so one run reports them together. The menu test also clicks the Back arrows, with its
 * player levels kept in a temporary folder by PlayerLevelsOpen.
 */
using Flipside.Content;
using Flipside.Content.Menus;
using Flipside.Game;
using Flipside.Tests.Ads;
using Flipside.Tests.Level;
using Flipside.Tests.Menus;

namespace Flipside.Tests.Layout;

/// <summary>
/// No ad lies over a control: every panel of the menu and the level is opened the way the game
/// opens it, with every ad loaded, at each supported window size, and each live button, slider
/// and heads-up pill is checked against each ad drawn with it.
/// </summary>
public class AdCoverTests
{
    public static IEnumerable<object[]> Sizes => WindowSizes.Supported.Select(s => new object[] { s.width, s.height });

    sealed class Check
    {
        public readonly List<string> faults = new();
        readonly HeadlessHost host;
        readonly AdLayer layer;

        public Check(HeadlessHost host, AdLayer layer)
        {
            this.host = host;
            this.layer = layer;
        }

        DisplayState display => PresentationWorld.Of(host).display;

        /// <summary>The ads drawn now; the standard banner also where it may stand in a level (it keeps the position it was last shown at).</summary>
        List<(string name, Rect rect)> Ads(bool bannerBothTops)
        {
            var list = new List<(string, Rect)>();
            foreach (var b in layer.banners)
            {
                if (!b.drawn) continue;
                // A drawn banner stands for two rectangles here, so a level control has to clear
                // both top corners although the banner occupies one at a time. An ad of another
                // size is tested only where it is.
                if (b.size == AdSize.Banner && bannerBothTops)
                {
                    list.Add(("banner TopLeft", AdLayer.BannerRect(b.size, AdPosition.TopLeft, display)));
                    list.Add(("banner TopRight", AdLayer.BannerRect(b.size, AdPosition.TopRight, display)));
                }
                else list.Add(($"{(b.size == AdSize.Banner ? "banner" : "rectangle")} {b.position}", AdLayer.BannerRect(b.size, b.position, display)));
            }
            return list;
        }

        /// <summary>Lays out as drawn and records every control (and pill) under <paramref name="root"/> that an ad overlaps.</summary>
        public void Panel(string what, GameObject root, bool bannerBothTops = false, bool expectAds = true, IEnumerable<(string name, Rect rect)>? extra = null)
        {
            host.Step(90);                                   // the slide-ins settle
            // An ad that came up during the first 90 steps is closed, and the panel gets 90 more,
            // so the rectangles are read after whatever the closing sets off.
            if (layer.showing != null) { CloseAd(); host.Step(90); }
            PresentationWorld.Of(host).events.Layout();
            var ads = Ads(bannerBothTops);
            // With an empty ad list the loops below would find no overlap and pass for nothing.
            // Callers turn this off only where having no ad is acceptable.
            if (expectAds) Assert.True(ads.Count > 0, $"{what}: no ad is drawn, so nothing is checked");
            var items = new List<(string name, Rect rect)>();
            foreach (var b in root.GetComponentsInChildren<Selectable>())
                if (b.gameObject.activeInHierarchy) items.Add((Path(b.gameObject, root), b.GetComponent<RectTransform>()!.worldRect));
            // a panel's card with everything written on it
            foreach (var t in root.GetComponentsInChildren<RectTransform>())
                if (t.gameObject.name == "Card" && t.gameObject.activeInHierarchy) items.Add((Path(t.gameObject, root), t.worldRect));
            // Pills and Timeline are iterators, so their rectangles are worked out here, after the
            // settling and the layout, and not when the caller passes them in.
            if (extra != null) items.AddRange(extra);
            // Each overlapping pair is its own fault: a control under two ads is reported twice.
            foreach (var (name, r) in items)
                foreach (var (ad, a) in ads)
                    if (Overlap(r, a)) faults.Add($"{display.width}x{display.height} {what}: {ad} covers {name} ({r})");
        }

        /// <summary>
        /// Needs an ad in layer.showing. The wait is capped at 2000 steps so that an ad which never
        /// becomes closable ends in the assertion and not in an endless loop.
        /// </summary>
        public void CloseAd()
        {
            var ad = layer.showing!;
            for (int i = 0; i < 2000 && !ad.canClose; i++) host.Step();
            Assert.True(layer.CloseShowing());
        }
    }

    /// <summary>Every live graphic under the heads-up display's content: the pills and what is on them.</summary>
    static IEnumerable<(string, Rect)> Pills(GameObject hud)
    {
        foreach (var g in hud.GetComponentsInChildren<Graphic>())
            if (g.gameObject.activeInHierarchy) yield return ("hud " + Path(g.gameObject, hud), g.rectTransform.worldRect);
    }

    /// <summary>A watched run's timeline under the result panel, in canvas units.</summary>
    static IEnumerable<(string, Rect)> Timeline(int w, int h)
    {
        // The panel comes in window pixels measured from the top, while canvas rectangles are
        // measured from the bottom, so y is flipped before scaling. With h = 720, p.y = 600,
        // p.height = 80 and s = 2, the lower edge is (720 - 600 - 80) / 2 = 20.
        var p = ReplayTimeline.Panel(w, h, finished: true);
        float s = Canvas.ScaleFor(new DisplayState { width = w, height = h });
        yield return ("replay timeline", new Rect(p.x / s, (h - p.y - p.height) / s, p.width / s, p.height / s));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans
    /// 0..10 and 10..20 fail on 10 &lt; 10.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static string Path(GameObject go, GameObject root)
    {
        // Names are gathered from the object upwards and then reversed, giving for example
        // Card/Back. The root is left out, so the root's own path is empty.
        var parts = new List<string>();
        for (var t = go.transform; t != null && t.gameObject != root; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    static void SetWindow(HeadlessHost host, int w, int h)
    {
        var d = PresentationWorld.Of(host).display;
        d.width = w;
        d.height = h;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_ad_covers_a_menu_control(int w, int h)
    {
        // Started without booting, so that the window size, the saved levels and the registered
        // content are in place before the Splash scene loads.
        var rig = new AdsRig(boot: false);
        using var _ = rig;
        // MY LEVELS with a full page of the player's levels, a draft among them
        var data = Directory.CreateTempSubdirectory("flipside-adcover").FullName;
        using var mine = new PlayerLevelsOpen(data);
        var two = File.ReadAllText(LevelLibrary.Sets[0].LevelPath(2));
        // Course 3 is the odd one: "finish" is struck from its text wherever it stands, while the
        // other five hold the level file as read.
        for (int i = 0; i < 6; i++) PlayerLevels.Save($"course {i}", i == 3 ? two.Replace("finish", "") : two, draft: true);
        SetWindow(rig.host, w, h);
        ContentRegistry.RegisterAll(rig.host);
        AdsRig.Quick(rig.layer);
        rig.host.LoadSceneNow("Splash");
        rig.host.Advance(3f);
        var check = new Check(rig.host, rig.layer);
        var menu = MainMenuScript.instance!;
        for (int i = 0; i < menu.allPanels.Length; i++)
        {
            // The quit panel is opened further down through its own button, and opening the
            // loading panel would start loading a level.
            if (i == MainMenuScript.QuitPanel || i == MainMenuScript.LoadingPanel) continue;
            menu.openPanel(i);
            check.Panel(menu.allPanels[i].name, menu.allPanels[i]);
            // the Back arrow the player sees, clicked at its centre with the banner drawn over the strip above it
            if (menu.allPanels[i].GetComponentsInChildren<Button>().FirstOrDefault(b => b.name == "Back" && b.isActiveAndEnabled) is { } back)
            {
                // The rectangle is in canvas units and the mouse in window coordinates, so the
                // centre has to be converted before the click.
                var at = back.gameObject.GetComponentInParent<Canvas>()!.CanvasToScreen(back.rectTransform.worldRect.center);
                rig.host.Input.mousePosition = at;
                rig.host.Input.SetMouseButton(true);
                // The press gets a step of its own, because a button set and released between two
                // steps would never be seen as down. The 60 steps after the release give the panel
                // time to go.
                rig.host.Step();
                rig.host.Input.SetMouseButton(false);
                rig.host.Step(60);
                if (menu.allPanels[i].activeSelf) check.faults.Add($"{w}x{h} {menu.allPanels[i].name}: a click on the Back arrow at {at} did not go back");
            }
        }
        // The loop leaves whichever panel came last, so the home panel is opened again before QUIT
        // is pressed.
        menu.openPanel(MainMenuScript.HomePanel);
        menu.clickfunction((int)forBtns.QUIT);
        check.Panel("quit", menu.allPanels[MainMenuScript.QuitPanel]);
        menu.clickfunction((int)forBtns.NO);

        menu.clickfunction((int)forBtns.VIDEOBUTTON);
        check.Panel("free cash", menu.watchVideoPanel!);
        menu.clickfunction((int)forBtns.BACKBUTTON);

        menu.settingsFunction();
        var settings = menu.settingsPanel!;
        check.Panel("settings", settings);
        // The tab changes which controls are active under the same settings panel, and Panel looks
        // only at active ones, so it is measured a second time.
        Clicker.Find("ControlsTabButton").onClick.Invoke();
        check.Panel("settings controls", settings);
        menu.clickfunction((int)forBtns.BACKBUTTON);
        Assert.True(check.faults.Count == 0, string.Join("\n", check.faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_ad_covers_a_level_control_or_a_heads_up_pill(int w, int h)
    {
        foreach (var id in new[] { "classic:1:2", "new:1:2" })
        {
            foreach (var touch in new[] { false, true })
            {
                // Statics outlive a fixture, so each of the four combinations starts from a reset,
                // and TouchMode is set before the fixture is made.
                GameStatics.ResetAll();
                BikeBuilder.TouchMode = touch;
                using var f = new LevelFixture(id, start: false);
                SystemInfo.memoryOverrideMb = 4096;
                try
                {
                    SetWindow(f.host, w, h);
                    var layer = AdLayer.Of(f.host);
                    AdsRig.Quick(layer);
                    var ads = AdsRig.NewAdObject();
                    ads.initMainMenuADs();
                    // Waits at most ten steps for the game manager to come alive, since the panels
                    // are reached through it below.
                    for (int i = 0; i < 10 && !GameManager.instance.IsAlive(); i++) f.host.Step();
                    f.host.Step(30);
                    ads.ShowBannerAd(AdPosition.TopLeft);        // as the menu left it
                    var check = new Check(f.host, layer);
                    var gm = f.gm;
                    // The heads-up display hangs from the canvas beside the panels, not under the
                    // play panel, so its pills are handed to Panel separately as extra.
                    var canvas = gm.allPanels[0].transform.parent!.gameObject;
                    var hud = canvas.transform.Find("Hud")!.gameObject;
                    string what = $"{id}{(touch ? " touch" : "")}";
                    f.ToRiding();
                    check.Panel($"{what} riding", gm.allPanels[GameManager.PlayPanel], bannerBothTops: true, extra: Pills(hud));

                    gm.buttonsFunctions("pauseButton");
                    check.Panel($"{what} pause", gm.allPanels[GameManager.PausePanel], bannerBothTops: true);
                    gm.buttonsFunctions("resumeButton");
                    gm.buttonsFunctions("settingsButton");
                    check.Panel($"{what} settings", gm.settingspanel!, bannerBothTops: true);
                    Clicker.Find("ControlsTabButton").onClick.Invoke();
                    check.Panel($"{what} settings controls", gm.settingspanel!, bannerBothTops: true);
                    gm.buttonsFunctions("closeSettingsButton");

                    // The outcomes are called directly, one after another in the same run, so no
                    // ride has to be played out to reach their panels.
                    gm.chanceInvokeFun();
                    check.Panel($"{what} second chance", gm.allPanels[GameManager.ChancePanel], bannerBothTops: true);
                    gm.failInvokeFun();
                    check.Panel($"{what} fail", gm.allPanels[GameManager.FailPanel], bannerBothTops: true);
                    // The extra 0.1 second carries the clock past the follow-up delay instead of
                    // landing right on it.
                    f.host.Advance(AdsProtoCol.FollowUpSeconds + 0.1f);
                    check.Panel($"{what} fail after the break", gm.allPanels[GameManager.FailPanel], bannerBothTops: true);
                    gm.completeInvokeFun();
                    // Straight after a win there may be no ad yet, so none is demanded, though one
                    // that is drawn is still compared. After the break an ad is required again.
                    check.Panel($"{what} win", gm.allPanels[GameManager.WinPanel], bannerBothTops: true, expectAds: false);
                    f.host.Advance(AdsProtoCol.FollowUpSeconds + 0.1f);
                    check.Panel($"{what} win after the break", gm.allPanels[GameManager.WinPanel], bannerBothTops: true, extra: Timeline(w, h));
                    Assert.True(check.faults.Count == 0, string.Join("\n", check.faults));
                }
                finally
                {
                    // Both settings are static and would leak into later tests, so they are put
                    // back even when an assertion throws.
                    SystemInfo.memoryOverrideMb = null;
                    BikeBuilder.TouchMode = false;
                }
            }
        }
    }
}

/// <summary>The player's levels in a folder of their own while alive; the folder goes afterwards.</summary>
internal sealed class PlayerLevelsOpen : IDisposable
{
    /// <summary>
    /// Owned by this object: Dispose deletes it with its contents, so it must be a folder made for
    /// the test.
    /// </summary>
    readonly string folder;

    public PlayerLevelsOpen(string folder)
    {
        this.folder = folder;
        PlayerLevels.Open(folder);
    }

    public void Dispose()
    {
        // The levels are closed before their folder is removed. An IOException from the delete is
        // swallowed, so a leftover folder does not fail the test, while other exceptions still get
        // out.
        PlayerLevels.Close();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

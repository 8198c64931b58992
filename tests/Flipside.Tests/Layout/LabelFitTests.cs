using Flipside.Content;
using Flipside.Content.Menus;
using Flipside.Game;
using Flipside.Tests.Level;
using Flipside.Tests.Menus;

namespace Flipside.Tests.Layout;

/// <summary>
/// Every label fits its box: each text on every panel of the menu and the level, at each
/// supported window size, measured in the game's own font as the window draws it. A label
/// that does not shrink must be narrower than its rectangle; one that shrinks to fit must keep
/// most of its size; its lines must fit the rectangle's height; and what is drawn must stay on
/// the button, card or pill it is written on.
/// </summary>
public class LabelFitTests
{
    public static IEnumerable<object[]> Sizes => AdCoverTests.Sizes;

    /// <summary>The smallest share of its size a shrinking label may be drawn at before its box counts as too small.</summary>
    const float LeastShrink = 0.6f;

    sealed class Check
    {
        public readonly List<string> faults = new();
        readonly HeadlessHost host;
        public Check(HeadlessHost host) => this.host = host;

        DisplayState display => PresentationWorld.Of(host).display;

        public void Texts(string what, GameObject root, int settle = 90)
        {
            host.Step(settle);
            PresentationWorld.Of(host).events.Layout();
            float scale = Canvas.ScaleFor(display);
            foreach (var t in root.GetComponentsInChildren<Text>())
            {
                if (!t.gameObject.activeInHierarchy || string.IsNullOrEmpty(t.text) || t.drawColor.a <= 0.01f) continue;
                var r = t.rectTransform.worldRect;
                string name = $"{display.width}x{display.height} {what}: '{t.text.Replace('\n', '|')}' ({t.gameObject.name})";
                float w = TextMeasure.Game.Width(t.text, t.fontSize, scale);
                float size = t.fontSize;
                if (w > r.width + 1)
                {
                    if (!t.bestFit) faults.Add($"{name} is {w:0} wide in a box of {r.width:0}");
                    else
                    {
                        size *= r.width / w;
                        if (size < LeastShrink * t.fontSize) faults.Add($"{name} shrinks to {size / t.fontSize:P0} of its size to fit {r.width:0}");
                        w = r.width;
                    }
                }
                int lines = t.text.Split('\n').Length;
                if (lines * size > r.height + 2) faults.Add($"{name} has {lines} line(s) of {size:0} in a box {r.height:0} high");
                // what is drawn stays on the shape it is written on
                var on = Backing(t);
                if (on == null) continue;
                float x0 = ((int)t.alignment % 3) switch { 0 => r.x, 1 => r.x + (r.width - w) / 2, _ => r.xMax - w };
                var b = on.rectTransform.worldRect;
                if (x0 < b.x - 1 || x0 + w > b.xMax + 1) faults.Add($"{name} runs off its {on.gameObject.name} ({x0:0}..{x0 + w:0} on {b.x:0}..{b.xMax:0})");
            }
            Covered(what, root, scale);
        }

        /// <summary>No label is drawn over by a shape of its own panel drawn after it (a card laid on a name).</summary>
        void Covered(string what, GameObject root, float scale)
        {
            foreach (var canvas in PresentationWorld.Of(host).events.Layout())
            {
                var list = canvas.elements;
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not Text t || string.IsNullOrEmpty(t.text) || !t.transform.IsChildOf(root.transform)) continue;
                    var r = t.rectTransform.worldRect;
                    float w = MathF.Min(TextMeasure.Game.Width(t.text, t.fontSize, scale), r.width);
                    float x0 = ((int)t.alignment % 3) switch { 0 => r.x, 1 => r.x + (r.width - w) / 2, _ => r.xMax - w };
                    float h = MathF.Min(t.fontSize * t.text.Split('\n').Length, r.height), y0 = r.y + (r.height - h) / 2;
                    for (int j = i + 1; j < list.Count; j++)
                    {
                        // a solid surface: a card, a button, a panel (rings and sparkles let what is under them show)
                        if (list[j] is not Image img || !img.raycastTarget || img.color.a < 0.5f || !img.transform.IsChildOf(root.transform)) continue;
                        if (t.transform.IsChildOf(img.transform) || img.transform.IsChildOf(t.transform)) continue;
                        var o = img.rectTransform.worldRect;
                        float dx = MathF.Min(x0 + w, o.xMax) - MathF.Max(x0, o.x), dy = MathF.Min(y0 + h, o.yMax) - MathF.Max(y0, o.y);
                        if (dx > 4 && dy > 4) faults.Add($"{display.width}x{display.height} {what}: '{t.text.Replace('\n', '|')}' ({t.gameObject.name}) is drawn over by {img.gameObject.name}");
                    }
                }
            }
        }

        /// <summary>The nearest image under the text (a button, card or pill), not a backdrop over the whole window.</summary>
        Image? Backing(Text t)
        {
            for (var p = t.transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Image>() is { } img && img.color.a > 0.05f)
                {
                    var r = img.rectTransform.worldRect;
                    var c = Canvas.SizeFor(display);
                    return r.width >= c.X - 1 && r.height >= c.Y - 1 ? null : img;
                }
            return null;
        }
    }

    static void SetWindow(HeadlessHost host, int w, int h)
    {
        var d = PresentationWorld.Of(host).display;
        d.width = w;
        d.height = h;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_menu_label_fits_its_box(int w, int h)
    {
        GameStatics.ResetAll();
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.TOTALSCORE, 999_999);
        using var host = new HeadlessHost(prefs) { RethrowScriptExceptions = true };
        SetWindow(host, w, h);
        ContentRegistry.RegisterAll(host);
        AdLayer.Of(host).noFill = true;
        host.LoadSceneNow(MainMenuScene.SceneName);
        var check = new Check(host);
        var menu = MainMenuScript.instance!;
        for (int i = 0; i < menu.allPanels.Length; i++)
        {
            // the loading panel loads a level: its texts are checked last
            if (i == MainMenuScript.ShowroomPanel || i == MainMenuScript.LoadingPanel) continue;
            menu.openPanel(i);
            check.Texts(menu.allPanels[i].name, menu.allPanels[i]);
        }
        for (int bike = 0; bike <= ShowroomCatalog.LastBike; bike++)
        {
            menu.showBike(bike);
            check.Texts($"showroom, bike {bike}", menu.allPanels[MainMenuScript.ShowroomPanel], settle: bike == 0 ? 90 : 2);
        }
        menu.showBike(ShowroomCatalog.LastBike);            // the longest name and the dearest price
        var confirm = LevelFixture.FindAll<BuyConfirm>().First();
        confirm.Ask();
        Assert.True(confirm.gameObject.activeSelf);
        check.Texts("buy", confirm.gameObject);
        confirm.Cancel();
        foreach (var overlay in new[] { menu.watchVideoPanel!, menu.notEnoughCashPanel! })
        {
            overlay.SetActive(true);
            check.Texts(overlay.name, overlay);
            overlay.SetActive(false);
        }
        menu.settingsFunction();
        host.Step(2);
        foreach (var tab in SettingsRows.TabNames.Select(n => n[..1] + n[1..].ToLowerInvariant() + "TabButton"))
        {
            LevelFixture.FindAll<Button>().First(b => b.gameObject.name == tab && b.gameObject.activeInHierarchy).onClick.Invoke();
            check.Texts("settings " + tab, menu.settingsPanel!);
        }
        menu.clickfunction((int)forBtns.BACKBUTTON);
        var pages = LevelFixture.FindAll<InGamePages>().First();
        foreach (var link in Links.All)
        {
            Assert.True(pages.Open(link.id));
            check.Texts("page " + link.id, pages.gameObject);
        }
        menu.openPanel(MainMenuScript.LoadingPanel);
        check.Texts("loading", menu.allPanels[MainMenuScript.LoadingPanel], settle: 1);
        Assert.True(check.faults.Count == 0, string.Join("\n", check.faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_level_label_fits_its_box(int w, int h)
    {
        foreach (var id in new[] { "classic:1:2", "new:3:2" })
        {
            using var f = new LevelFixture(id, start: false);
            SetWindow(f.host, w, h);
            var check = new Check(f.host);
            for (int i = 0; i < 10 && !GameManager.instance.IsAlive(); i++) f.host.Step();
            var gm = f.gm;
            var canvas = gm.allPanels[0].transform.parent!.gameObject;
            check.Texts($"{id} start", canvas, settle: 20);
            f.ToRiding();
            check.Texts($"{id} riding", canvas);
            gm.buttonsFunctions("pauseButton");
            check.Texts($"{id} pause", gm.allPanels[GameManager.PausePanel]);
            gm.buttonsFunctions("resumeButton");
            gm.buttonsFunctions("settingsButton");
            foreach (var tab in SettingsRows.TabNames.Select(n => n[..1] + n[1..].ToLowerInvariant() + "TabButton"))
            {
                f.Button(tab).onClick.Invoke();
                check.Texts($"{id} settings {tab}", gm.settingspanel!);
            }
            gm.buttonsFunctions("closeSettingsButton");
            gm.chanceInvokeFun();
            check.Texts($"{id} second chance", gm.allPanels[GameManager.ChancePanel]);
            gm.failInvokeFun();
            check.Texts($"{id} fail", gm.allPanels[GameManager.FailPanel]);
            GameManager.front_flips = 12;
            GameManager.back_flips = 11;
            gm.completeInvokeFun();
            check.Texts($"{id} win", gm.allPanels[GameManager.WinPanel]);
            Assert.True(check.faults.Count == 0, string.Join("\n", check.faults));
        }
    }
}

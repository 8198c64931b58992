using Flipside.Game;

namespace Flipside.Content;

/// <summary>The colours a settings panel is drawn in (the menu's and the level's differ a little).</summary>
public sealed record SettingsLook(Color cell, Color cellHot, Color on, Color off, Color accent, Color muted, Color sliderBack);

/// <summary>
/// The rows the menu's and the level's settings panels share, on a card 640 × 620 with a strip
/// of tabs (it fits the 1280 × 720 canvas beside the level's rectangle banner, so every window
/// shape shows it whole): SOUND has a volume slider under each sound switch; CONTROLS has each
/// riding action with its two keys and its gamepad button (click one, then press the new key;
/// Esc cancels) and a reset button; GRAPHICS is <see cref="GraphicsRows"/>; GAME has the
/// steering (buttons or tilt), the ghost, ads and intros switches, each an ON/OFF pair. Positions
/// are from the card's top centre, y down negative.
/// </summary>
public static class SettingsRows
{
    public static readonly Vector2 CardSize = new(640, 620);
    /// <summary>From the screen's centre: a little low, so its top clears the top banner's strip.</summary>
    public static readonly Vector2 CardOffset = new(0, -40);
    public const float SoundY = -200, MusicY = -320, TabsY = -128;
    public const float SteerY = -195, GhostY = -290, AdsY = -385, IntrosY = -480;
    public const float FirstRowY = -228, RowPitch = 41;
    public const float LabelX = -300, KeyX0 = -20, KeyX1 = 100, PadX = 238;
    static readonly Vector2 Top = new(0.5f, 1f), Mid = new(0.5f);

    /// <summary>Where a binding cell sits on the card (slot <see cref="BindingCapture.PadSlot"/>: the pad button).</summary>
    public static Vector2 CellPosition(RideAction a, int slot) =>
        new(slot == BindingCapture.PadSlot ? PadX : slot == 0 ? KeyX0 : KeyX1, FirstRowY - (int)a * RowPitch);

    /// <summary>The card's tabs, in strip order; a panel makes one page for each.</summary>
    public static readonly string[] TabNames = { "SOUND", "CONTROLS", "GRAPHICS", "GAME" };

    const float StripWidth = 600, TabGap = 12;

    /// <summary>Where tab <paramref name="tab"/> of <paramref name="count"/> sits on the card's strip, and its width.</summary>
    public static (Vector2 pos, float width) TabPlace(int tab, int count)
    {
        float width = MathF.Min(210, (StripWidth - TabGap * (count - 1)) / count);
        float span = count * width + (count - 1) * TabGap;
        return (new Vector2(-span * 0.5f + width * 0.5f + tab * (width + TabGap), TabsY), width);
    }

    /// <summary>
    /// The tab strip and one holder per tab (each the card's size, so rows place from the card's
    /// top), named after the tab ("SoundTab", its button "SoundTabButton").
    /// </summary>
    public static GameObject[] Tabs(GameObject card, SettingsLook look, Action click, IReadOnlyList<string>? names = null)
    {
        names ??= TabNames;
        int n = names.Count;
        var pages = new GameObject[n];
        var tabs = card.AddComponent<SettingsTabs>();
        tabs.look = look;
        tabs.buttons = new Image[n];
        for (int i = 0; i < n; i++)
        {
            var id = TabId(names[i]);
            pages[i] = Ui.Node(card, id + "Tab", new Vector2(0.5f), Vector2.Zero, CardSize);
            int tab = i;
            var (pos, width) = TabPlace(i, n);
            var b = Ui.Button(card, id + "TabButton", Top, pos, new Vector2(width, 50), names[i], look.cell, Mid);
            b.GetComponent<Image>()!.cornerRadius = 25;
            b.onClick.AddListener(() =>
            {
                if (tabs.shown != tab) click();
                tabs.Show(tab);
            });
            tabs.buttons[i] = b.GetComponent<Image>()!;
        }
        tabs.pages = pages;
        tabs.Show(0);
        return pages;
    }

    /// <summary>"CONTROLS" → "Controls": the name a tab's objects go by.</summary>
    static string TabId(string label) =>
        string.Concat(label.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w[..1] + w[1..].ToLowerInvariant()));

    /// <summary>The volume slider and its percentage under a sound switch's row; dimmed while the switch mutes.</summary>
    public static Slider Volume(GameObject card, string name, float y, bool music, string gateKey, SettingsLook look)
    {
        var slider = Ui.Slider(card, name + "Volume", Top, new Vector2(-45, y - 58), new Vector2(420, 34), 0, 1, 1, Mid);
        slider.backgroundColor = look.sliderBack;
        slider.fillColor = look.on;
        var percent = Ui.Label(card, name + "Percent", Top, new Vector2(222, y - 58), new Vector2(90, 40), "100%", 26, TextAnchor.MiddleRight, look.muted, Mid);
        var bind = slider.gameObject.AddComponent<VolumeSlider>();
        bind.music = music;
        bind.gateKey = gateKey;
        bind.percent = percent;
        bind.fill = look.on;
        bind.muted = look.muted.WithAlpha(0.5f);
        return slider;
    }

    /// <summary>Makes one button of a pair in the panel's own style: parent, name, position, size, label.</summary>
    public delegate Button ButtonMaker(GameObject parent, string name, Vector2 pos, Vector2 size, string label);

    /// <summary>
    /// A switch as two buttons side by side, the one that matches the setting lit (<see cref="PairLook"/>);
    /// pressing the other sets it. <paramref name="set"/> gets the wanted state.
    /// </summary>
    public static (Button on, Button off) Pair(GameObject tab, string name, float y, ImageShape icon, string label, string onText, string offText,
        ButtonMaker make, Func<bool> isOn, Action<bool> set, SettingsLook look, Action click, bool bothAreChoices = false)
    {
        Widgets.Icon(tab, name + "Icon", Top, new Vector2(-240, y), 44, icon, Color.white, Mid);
        var caption = Ui.Label(tab, name + "Label", Top, new Vector2(-100, y), new Vector2(180, 50), label, 32, TextAnchor.MiddleLeft, pivot: Mid);
        caption.raycastTarget = false;
        var on = make(tab, name + "On", new Vector2(110, y), new Vector2(130, 56), onText);
        var off = make(tab, name + "Off", new Vector2(250, y), new Vector2(130, 56), offText);
        on.onClick.AddListener(() =>
        {
            if (isOn()) return;
            click();
            set(true);
        });
        off.onClick.AddListener(() =>
        {
            if (!isOn()) return;
            click();
            set(false);
        });
        var lookOf = tab.AddComponent<PairLook>();
        lookOf.isOn = isOn;
        lookOf.on = on.GetComponent<Image>();
        lookOf.off = off.GetComponent<Image>();
        lookOf.lit = look.on;
        lookOf.litOff = bothAreChoices ? look.on : Widgets.Red;
        lookOf.unlit = look.off;
        return (on, off);
    }

    /// <summary>A muted line under a row.</summary>
    public static Text Hint(GameObject tab, string name, float y, string text, SettingsLook look)
    {
        var t = Ui.Label(tab, name + "Hint", Top, new Vector2(0, y - 44), new Vector2(560, 28), text, 21, TextAnchor.MiddleLeft, look.muted, Mid);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The GAME tab: steering (the on-screen lean buttons or tilt, through <paramref name="changeControl"/>:
    /// "controlChange" in a level), the ghost, the ads and the intros (on, every intro plays; off, one seen before goes by).
    /// </summary>
    public static void Game(GameObject tab, SettingsLook look, Action click, ButtonMaker make, Action changeControl)
    {
        // changing the control scheme clicks by itself
        Pair(tab, "Steering", SteerY, ImageShape.ArrowUp, "STEER", "BUTTONS", "TILT", make,
            () => PrefStore.GetInt(PrefKeys.control) == 0, _ => changeControl(), look, () => { }, bothAreChoices: true);
        Hint(tab, "Steering", SteerY, "Tilt leans with Q and E or the left stick", look);
        Pair(tab, "Ghost", GhostY, ImageShape.Restart, "GHOST", "ON", "OFF", make,
            () => GhostSetting.on, v => { GhostSetting.on = v; PlayerSettings.Save(); }, look, click);
        Hint(tab, "Ghost", GhostY, "A see-through rider of your best run", look);
        Pair(tab, "Ads", AdsY, ImageShape.Bars, "ADS", "ON", "OFF", make,
            () => AdsSetting.on, v => { AdsSetting.on = v; PlayerSettings.Save(); }, look, click);
        var hint = Hint(tab, "Ads", AdsY, "", look);
        tab.AddComponent<AdsHint>().text = hint;
        Pair(tab, "Intros", IntrosY, ImageShape.Play, "INTROS", "ON", "OFF", make,
            () => IntroSetting.on, v => { IntroSetting.on = v; PlayerSettings.Save(); }, look, click);
    }

    /// <summary>The controls: a row per action, a line for what the capture says, and the reset button.</summary>
    public static BindingRows Controls(GameObject card, SettingsLook look, Action click)
    {
        float hy = FirstRowY + 40;
        Caption(card, "KeysHeading", new Vector2((KeyX0 + KeyX1) * 0.5f, hy), 230, "KEYS", look);
        Caption(card, "PadHeading", new Vector2(PadX, hy), 140, "GAMEPAD", look);
        var rows = card.AddComponent<BindingRows>();
        for (int a = 0; a < RideBindings.ActionCount; a++)
        {
            var action = (RideAction)a;
            float y = FirstRowY - a * RowPitch;
            var name = Ui.Label(card, RideBindings.Id(action) + "Label", Top, new Vector2(LabelX, y), new Vector2(205, 40), RideBindings.Label(action), 24,
                TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
            name.raycastTarget = false;
            for (int s = -1; s < BindingSet.KeySlots; s++)
            {
                int slot = s;
                var pos = CellPosition(action, slot);
                var size = new Vector2(slot < 0 ? 140 : 110, 37);
                var cell = Ui.Button(card, $"{RideBindings.Id(action)}{(slot < 0 ? "Pad" : "Key" + slot)}", Top, pos, size, "", look.cell, Mid);
                cell.GetComponent<Image>()!.cornerRadius = 12;
                var text = Ui.Label(cell.gameObject, "Label", new Vector2(0.5f), Vector2.Zero, size - new Vector2(10, 8), "", 22);
                text.raycastTarget = false;
                cell.onClick.AddListener(() =>
                {
                    click();
                    if (BindingCapture.WaitsFor((int)action, slot)) BindingCapture.Cancel();
                    else RideBindings.BeginCapture(action, slot);
                });
                rows.Add(action, slot, cell.GetComponent<Image>()!, text);
            }
        }
        rows.look = look;
        rows.message = Ui.Label(card, "BindingMessage", Top, new Vector2(0, FirstRowY - RideBindings.ActionCount * RowPitch + 6), new Vector2(600, 32), "", 21, colour: look.muted, pivot: Mid);
        var reset = Ui.Button(card, "ResetKeys", Top, new Vector2(LabelX + 85, hy), new Vector2(170, 34), "RESET KEYS", look.cell, Mid);
        reset.GetComponent<Image>()!.cornerRadius = 12;
        reset.onClick.AddListener(() =>
        {
            click();
            BindingCapture.Cancel();
            RideBindings.current.ResetDefaults();
            PlayerSettings.Save();
        });
        return rows;
    }

    static void Caption(GameObject card, string name, Vector2 pos, float width, string text, SettingsLook look)
    {
        var t = Ui.Label(card, name, Top, pos, new Vector2(width, 28), text, 18, colour: look.muted, pivot: Mid);
        t.shadow = false;
    }
}

/// <summary>Shows one tab of the settings card at a time; the tab last shown comes back when the panel opens again.</summary>
public sealed class SettingsTabs : Behaviour
{
    public GameObject[] pages = Array.Empty<GameObject>();
    public Image[] buttons = Array.Empty<Image>();
    public SettingsLook? look;
    public int shown { get; private set; } = -1;

    public void Show(int tab)
    {
        if (tab == shown) return;
        shown = tab;
        // a key waiting on the other tab is forgotten
        BindingCapture.Cancel();
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == tab);
        for (int i = 0; i < buttons.Length; i++)
            if (look != null) buttons[i].color = i == tab ? look.accent : look.cell;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i].GetComponentInChildren<Text>(true) is { } t) t.color = i == tab ? Color.Bytes(20, 24, 34) : Color.white;
    }
}

/// <summary>Keeps a slider and the player's volume in step, with its percentage; a muted group's slider shows grey.</summary>
public sealed class VolumeSlider : Behaviour
{
    public bool music;
    public string gateKey = "";
    public Text? percent;
    public Color fill, muted;
    Slider slider = null!;
    int shownPercent = -1;
    AudioGate shownGate = (AudioGate)(-1);

    protected override void Awake()
    {
        slider = GetComponent<Slider>()!;
        slider.onValueChanged.AddListener(v =>
        {
            if (music) PlayerSettings.musicVolume = v;
            else PlayerSettings.soundVolume = v;
        });
    }

    // the frame's flush writes a dragged value once it rests; closing the panel writes it now
    protected override void OnDisable() => PlayerSettings.Save();

    protected override void LateUpdate()
    {
        float v = music ? PlayerSettings.musicVolume : PlayerSettings.soundVolume;
        if (slider.value != v) slider.value = v;
        int p = (int)MathF.Round(v * 100);
        if (p != shownPercent && percent != null)
        {
            shownPercent = p;
            percent.text = p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        var gate = PrefKeys.Gate(PrefStore.GetInt(gateKey));
        if (gate != shownGate && gate != AudioGate.Untouched)
        {
            shownGate = gate;
            slider.fillColor = gate == AudioGate.Off ? muted : fill;
        }
    }
}

/// <summary>Lights the button of a pair that matches its setting.</summary>
public sealed class PairLook : Behaviour
{
    public Func<bool> isOn = () => true;
    public Image? on, off;
    public Color lit, litOff, unlit;
    int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        int v = isOn() ? 1 : 0;
        if (v == shown) return;
        shown = v;
        if (on != null) on.color = v == 1 ? lit : unlit;
        if (off != null) off.color = v == 1 ? unlit : litOff;
    }
}

/// <summary>Says what the ads switch does: ads come and go with the next start, and what the video offers do without them.</summary>
public sealed class AdsHint : Behaviour
{
    public Text? text;
    public const string NextStart = "Takes effect the next time Flipside starts";
    public const string Off = "No ads: the free cash and unlock videos are off";
    public const string On = "Ads keep the game free; a video pays free cash";
    int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        int state = AdsSetting.on != AdsSetting.thisRun ? 2 : AdsSetting.on ? 1 : 0;
        if (state == shown || text == null) return;
        shown = state;
        text.text = state == 2 ? NextStart : state == 1 ? On : Off;
    }
}

/// <summary>
/// The binding cells: each shows its key or pad button (a dash for none) and lights up while
/// it waits for a key; the line under them says what the capture came to. Rewritten only when
/// the bindings or the capture change. Closing the panel cancels a waiting capture.
/// </summary>
public sealed class BindingRows : Behaviour
{
    public Text? message;
    public SettingsLook? look;
    readonly List<(RideAction action, int slot, Image cell, Text text)> cells = new();
    int shownBindings = -1, shownCapture = -1;
    const string Hint = "Click a key to change it, then press the new one. Esc cancels.";

    public void Add(RideAction a, int slot, Image cell, Text text) => cells.Add((a, slot, cell, text));

    protected override void OnEnable() => shownBindings = shownCapture = -1;

    protected override void OnDisable()
    {
        BindingCapture.Cancel();
        PlayerSettings.Save();
    }

    protected override void LateUpdate()
    {
        var set = RideBindings.current;
        if (set.version == shownBindings && BindingCapture.version == shownCapture) return;
        shownBindings = set.version;
        shownCapture = BindingCapture.version;
        foreach (var (action, slot, cell, text) in cells)
        {
            bool waiting = BindingCapture.WaitsFor((int)action, slot);
            string? name = slot == BindingCapture.PadSlot ? set.Pad(action) : set.Key(action, slot);
            text.text = waiting ? "PRESS..." : name == null ? "-" : slot == BindingCapture.PadSlot ? BindingSet.PadLabel(name) : BindingSet.KeyLabel(name);
            text.color = waiting ? Color.white : name == null ? (look?.muted ?? Color.white) : Color.white;
            if (look != null) cell.color = waiting ? look.cellHot : look.cell;
        }
        if (message != null)
        {
            message.text = BindingCapture.message.Length > 0 ? BindingCapture.message : Hint;
            message.color = BindingCapture.active ? (look?.accent ?? Color.white) : (look?.muted ?? Color.white);
        }
        // a change made here is kept at once
        if (!BindingCapture.active) PlayerSettings.Save();
    }
}

/// <summary>
/// The graphics tab: a row per choice with its value between a back and an on arrow (the
/// value itself steps on too), and a line that says what waits for the next start. The
/// window's size and mode go through <see cref="Screen"/> (the window's own file keeps them);
/// the rest is the player's settings file, applied by the host as it changes.
/// </summary>
public sealed class GraphicsRows : Behaviour
{
    public const float FirstY = -200, Pitch = 44, LabelX = -300, ValueX = 160;
    public static readonly string[] RowIds = { "Display", "Resolution", "Vsync", "FrameCap", "AntiAliasing", "Shadows", "RenderScale" };
    static readonly string[] RowLabels = { "DISPLAY", "RESOLUTION", "VSYNC", "FRAME CAP", "ANTI-ALIASING", "SHADOWS", "RENDER SCALE" };
    static readonly string[] Modes = { "WINDOWED", "FULL SCREEN", "BORDERLESS" };
    static readonly string[] OnOff = { "OFF", "ON" };
    static readonly string[] Caps = { "30", "60", "120", "UNLIMITED" };
    static readonly string[] Samples = { "OFF", "4x MSAA", "AUTO (OFF)", "AUTO (4x)" };
    static readonly string[] ShadowNames = { "OFF", "LOW", "HIGH" };
    static readonly string[] Scales = { "50%", "60%", "70%", "80%", "90%", "100%" };
    const string Hint = "Changes apply at once.";
    const string Pending = "Anti-aliasing comes on at the next start.";

    /// <summary>Window sizes offered, smallest area first (those larger than the display are left out).</summary>
    public static readonly (int w, int h)[] Sizes =
    {
        (1024, 576), (1024, 768), (1280, 720), (1366, 768), (1280, 960), (1600, 900), (1600, 1200),
        (1920, 1080), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160),
    };

    public Text? hint;
    public SettingsLook? look;
    readonly Text?[] values = new Text?[RowIds.Length];
    readonly Dictionary<(int, int), string> sizeNames = new();
    bool shownPending;

    static GraphicsChoices G => PlayerSettings.graphics;

    /// <summary>Builds the rows on <paramref name="page"/>.</summary>
    public static GraphicsRows Build(GameObject page, SettingsLook look, Action click)
    {
        var top = new Vector2(0.5f, 1f);
        var mid = new Vector2(0.5f);
        var rows = page.AddComponent<GraphicsRows>();
        rows.look = look;
        for (int i = 0; i < RowIds.Length; i++)
        {
            int row = i;
            float y = FirstY - i * Pitch;
            var label = Ui.Label(page, RowIds[i] + "Label", top, new Vector2(LabelX, y), new Vector2(250, 42), RowLabels[i], 25,
                TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
            label.raycastTarget = false;
            var value = Ui.Button(page, RowIds[i] + "Value", top, new Vector2(ValueX, y), new Vector2(190, 40), "", look.cell, mid);
            value.GetComponent<Image>()!.cornerRadius = 12;
            var text = Ui.Label(value.gameObject, "Label", mid, Vector2.Zero, new Vector2(180, 34), "", 22);
            text.raycastTarget = false;
            rows.values[i] = text;
            value.onClick.AddListener(() => { click(); Step(row, 1); });
            for (int d = -1; d <= 1; d += 2)
            {
                int dir = d;
                var arrow = Ui.Button(page, RowIds[i] + (d < 0 ? "Back" : "On"), top, new Vector2(ValueX + d * 122, y), new Vector2(44, 40),
                    d < 0 ? "<" : ">", look.cell, mid);
                arrow.GetComponent<Image>()!.cornerRadius = 12;
                arrow.onClick.AddListener(() => { click(); Step(row, dir); });
            }
        }
        rows.hint = Ui.Label(page, "GraphicsHint", top, new Vector2(0, FirstY - RowIds.Length * Pitch + 6), new Vector2(600, 30), Hint, 21,
            colour: look.muted, pivot: mid);
        return rows;
    }

    static int Mode() => !Screen.fullScreen ? 0 : G.exclusiveFullscreen ? 1 : 2;

    /// <summary>The offered sizes that fit the display.</summary>
    static int SizeCount()
    {
        int n = 0;
        foreach (var (w, h) in Sizes)
            if (w <= Screen.monitorWidth && h <= Screen.monitorHeight) n++;
        return Math.Max(1, n);
    }

    /// <summary>Moves one choice a step back (-1) or on (+1), wrapping round.</summary>
    public static void Step(int row, int dir)
    {
        var g = G;
        switch (row)
        {
            case 0:
                int mode = Wrap(Mode() + dir, 3);
                if (mode == 0) Screen.fullScreen = false;
                else
                {
                    g.exclusiveFullscreen = mode == 1;
                    Screen.fullScreen = true;
                }
                break;
            case 1:
                // a borderless full screen is the display's size
                if (Mode() == 2) break;
                int count = SizeCount();
                int at = Nearest(Screen.width, Screen.height, count);
                var (sw, sh) = Sizes[Wrap(at + (Sizes[at] == (Screen.width, Screen.height) ? dir : dir > 0 ? 1 : 0), count)];
                Screen.SetResolution(sw, sh, Screen.fullScreen);
                break;
            case 2: g.vsync = !g.vsync; break;
            case 3: g.frameCap = GraphicsChoices.FrameCaps[Wrap(Array.IndexOf(GraphicsChoices.FrameCaps, g.frameCap) + dir, GraphicsChoices.FrameCaps.Length)]; break;
            case 4:
                // auto, off, 4x
                int at4 = g.antiAliasing == GraphicsChoices.Auto ? 0 : g.antiAliasing == 0 ? 1 : 2;
                g.antiAliasing = Wrap(at4 + dir, 3) switch { 0 => GraphicsChoices.Auto, 1 => 0, _ => 4 };
                if (AntiAliasingWaits() && Host.HasCurrent) Host.Current.Notices.Post(Pending);
                break;
            case 5: g.shadows = (ShadowQuality)Wrap((int)g.shadows + dir, 3); break;
            case 6:
                int steps = (GraphicsChoices.MaxRenderScale - GraphicsChoices.MinRenderScale) / GraphicsChoices.RenderScaleStep + 1;
                int s = (g.renderScale - GraphicsChoices.MinRenderScale) / GraphicsChoices.RenderScaleStep;
                g.renderScale = GraphicsChoices.MinRenderScale + Wrap(s + dir, steps) * GraphicsChoices.RenderScaleStep;
                break;
        }
        PlayerSettings.Save();
    }

    /// <summary>Anti-aliasing asked for that the window cannot give until it opens again (it was opened without samples).</summary>
    static bool AntiAliasingWaits() => G.EffectiveSamples(QualitySettings.softwareRenderer) > 0 && !QualitySettings.multisampledWindow;

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>The largest offered size not above the window's (the first when none is).</summary>
    static int Nearest(int w, int h, int count)
    {
        int best = 0;
        for (int i = 0; i < count; i++)
            if ((long)Sizes[i].w * Sizes[i].h <= (long)w * h) best = i;
        return best;
    }

    string SizeName(int w, int h)
    {
        if (!sizeNames.TryGetValue((w, h), out var name))
        {
            name = $"{w} x {h}";
            sizeNames[(w, h)] = name;
        }
        return name;
    }

    /// <summary>What a row shows now.</summary>
    public string ValueOf(int row)
    {
        var g = G;
        return row switch
        {
            0 => Modes[Mode()],
            1 => Mode() == 2 ? SizeName(Screen.monitorWidth, Screen.monitorHeight) : SizeName(Screen.width, Screen.height),
            2 => OnOff[g.vsync ? 1 : 0],
            3 => Caps[Math.Max(0, Array.IndexOf(GraphicsChoices.FrameCaps, g.frameCap))],
            4 => Samples[(g.antiAliasing == GraphicsChoices.Auto ? 2 : 0) + (g.EffectiveSamples(QualitySettings.softwareRenderer) > 0 ? 1 : 0)],
            5 => ShadowNames[(int)g.shadows],
            _ => Scales[(g.renderScale - GraphicsChoices.MinRenderScale) / GraphicsChoices.RenderScaleStep],
        };
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < values.Length; i++)
        {
            var v = ValueOf(i);
            if (values[i] is { } t && !ReferenceEquals(t.text, v)) t.text = v;
        }
        bool pending = AntiAliasingWaits();
        if (pending != shownPending && hint != null)
        {
            shownPending = pending;
            hint.text = pending ? Pending : Hint;
            hint.color = pending ? (look?.accent ?? Color.white) : (look?.muted ?? Color.white);
        }
    }
}

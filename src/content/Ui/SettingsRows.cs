using Flipside.Game;

namespace Flipside.Content;

/// <summary>The colours a settings panel is drawn in (the menu's and the level's differ a little).</summary>
public sealed record SettingsLook(Color cell, Color cellHot, Color on, Color off, Color accent, Color muted, Color sliderBack);

/// <summary>
/// The rows the menu's and the level's settings panels share, on a card 640 × 620 with two
/// tabs (it fits the 1280 × 720 canvas beside the level's rectangle banner, so every window
/// shape shows it whole): SOUND has a volume slider under each sound switch and the ghost
/// switch; CONTROLS has each riding action with its two keys and its gamepad button (click
/// one, then press the new key; Esc cancels) and a reset button. Positions are from the
/// card's top centre, y down negative.
/// </summary>
public static class SettingsRows
{
    public static readonly Vector2 CardSize = new(640, 620);
    public const float SoundY = -200, MusicY = -320, GhostY = -440, TabsY = -128;
    public const float FirstRowY = -228, RowPitch = 48;
    public const float LabelX = -300, KeyX0 = -20, KeyX1 = 100, PadX = 238;
    static readonly Vector2 Top = new(0.5f, 1f), Mid = new(0.5f);

    /// <summary>Where a binding cell sits on the card (slot <see cref="BindingCapture.PadSlot"/>: the pad button).</summary>
    public static Vector2 CellPosition(RideAction a, int slot) =>
        new(slot == BindingCapture.PadSlot ? PadX : slot == 0 ? KeyX0 : KeyX1, FirstRowY - (int)a * RowPitch);

    /// <summary>Where a tab's button sits on the card (0 sound, 1 controls).</summary>
    public static Vector2 TabPosition(int tab) => new(tab == 0 ? -110 : 110, TabsY);

    /// <summary>The two tabs' holders (each the card's size, so rows place from the card's top) and their buttons.</summary>
    public static (GameObject sound, GameObject controls) Tabs(GameObject card, SettingsLook look, Action click)
    {
        var sound = Ui.Node(card, "SoundTab", new Vector2(0.5f), Vector2.Zero, CardSize);
        var controls = Ui.Node(card, "ControlsTab", new Vector2(0.5f), Vector2.Zero, CardSize);
        var tabs = card.AddComponent<SettingsTabs>();
        tabs.pages = new[] { sound, controls };
        tabs.look = look;
        string[] names = { "SOUND", "CONTROLS" };
        tabs.buttons = new Image[2];
        for (int i = 0; i < 2; i++)
        {
            int tab = i;
            var b = Ui.Button(card, names[i] == "SOUND" ? "SoundTabButton" : "ControlsTabButton", Top, TabPosition(i), new Vector2(210, 50), names[i], look.cell, Mid);
            b.GetComponent<Image>()!.cornerRadius = 25;
            b.onClick.AddListener(() =>
            {
                if (tabs.shown != tab) click();
                tabs.Show(tab);
            });
            tabs.buttons[i] = b.GetComponent<Image>()!;
        }
        tabs.Show(0);
        return (sound, controls);
    }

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

    /// <summary>The ghost switch: one button showing ON or OFF, which flips it (made by the panel's own button maker).</summary>
    public static Button Ghost(GameObject card, SettingsLook look, Action click, Func<GameObject, Vector2, Vector2, Button> makeButton)
    {
        Widgets.Icon(card, "GhostIcon", Top, new Vector2(-240, GhostY), 44, ImageShape.Restart, Color.white.WithAlpha(0.6f), Mid);
        var label = Ui.Label(card, "GhostLabel", Top, new Vector2(-70, GhostY), new Vector2(220, 50), "GHOST", 34, TextAnchor.MiddleLeft, pivot: Mid);
        label.raycastTarget = false;
        Ui.Label(card, "GhostHint", Top, new Vector2(-45, GhostY - 48), new Vector2(420, 32), "A see-through rider of your best run", 22, TextAnchor.MiddleLeft, look.muted, Mid);
        var b = makeButton(card, new Vector2(190, GhostY), new Vector2(130, 56));
        b.onClick.AddListener(() =>
        {
            click();
            PlayerSettings.ghost = !PlayerSettings.ghost;
            PlayerSettings.Save();
        });
        var sw = b.gameObject.AddComponent<GhostSwitch>();
        sw.image = b.GetComponent<Image>();
        sw.label = b.GetComponentInChildren<Text>(true);
        sw.on = look.on;
        sw.off = look.off;
        return b;
    }

    /// <summary>The controls: a row per action, a line for what the capture says, and the reset button.</summary>
    public static BindingRows Controls(GameObject card, SettingsLook look, Action click)
    {
        float hy = FirstRowY + 40;
        Caption(card, "KeysHeading", new Vector2((KeyX0 + KeyX1) * 0.5f, hy), 230, "KEYS", look);
        Caption(card, "PadHeading", new Vector2(PadX, hy), 140, "GAMEPAD", look);
        var rows = card.AddComponent<BindingRows>();
        for (int a = 0; a < BindingSet.ActionCount; a++)
        {
            var action = (RideAction)a;
            float y = FirstRowY - a * RowPitch;
            var name = Ui.Label(card, BindingSet.Id(action) + "Label", Top, new Vector2(LabelX, y), new Vector2(205, 44), BindingSet.Label(action), 25,
                TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
            name.raycastTarget = false;
            for (int s = -1; s < BindingSet.KeySlots; s++)
            {
                int slot = s;
                var pos = CellPosition(action, slot);
                var size = new Vector2(slot < 0 ? 140 : 110, 42);
                var cell = Ui.Button(card, $"{BindingSet.Id(action)}{(slot < 0 ? "Pad" : "Key" + slot)}", Top, pos, size, "", look.cell, Mid);
                cell.GetComponent<Image>()!.cornerRadius = 12;
                var text = Ui.Label(cell.gameObject, "Label", new Vector2(0.5f), Vector2.Zero, size - new Vector2(10, 8), "", 22);
                text.raycastTarget = false;
                cell.onClick.AddListener(() =>
                {
                    click();
                    if (BindingCapture.active && BindingCapture.action == action && BindingCapture.slot == slot) BindingCapture.Cancel();
                    else BindingCapture.Begin(action, slot);
                });
                rows.Add(action, slot, cell.GetComponent<Image>()!, text);
            }
        }
        rows.look = look;
        rows.message = Ui.Label(card, "BindingMessage", Top, new Vector2(0, FirstRowY - BindingSet.ActionCount * RowPitch + 6), new Vector2(600, 32), "", 21, colour: look.muted, pivot: Mid);
        var reset = Ui.Button(card, "ResetKeys", Top, new Vector2(LabelX + 85, hy), new Vector2(170, 34), "RESET KEYS", look.cell, Mid);
        reset.GetComponent<Image>()!.cornerRadius = 12;
        reset.onClick.AddListener(() =>
        {
            click();
            BindingCapture.Cancel();
            PlayerSettings.bindings.ResetDefaults();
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

/// <summary>Shows the ghost setting on its button.</summary>
public sealed class GhostSwitch : Behaviour
{
    public Image? image;
    public Text? label;
    public Color on, off;
    int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        int g = PlayerSettings.ghost ? 1 : 0;
        if (g == shown) return;
        shown = g;
        if (image != null) image.color = g == 1 ? on : off;
        if (label != null) label.text = g == 1 ? "ON" : "OFF";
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
        var set = PlayerSettings.bindings;
        if (set.version == shownBindings && BindingCapture.version == shownCapture) return;
        shownBindings = set.version;
        shownCapture = BindingCapture.version;
        foreach (var (action, slot, cell, text) in cells)
        {
            bool waiting = BindingCapture.active && BindingCapture.action == action && BindingCapture.slot == slot;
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

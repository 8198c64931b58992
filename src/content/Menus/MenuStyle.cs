using Flipside.Game;

namespace Flipside.Content.Menus;

/// <summary>The menus' colours and the widgets every panel is made of.</summary>
public static class MenuStyle
{
    public static readonly Color Backdrop = Color.Bytes(10, 16, 30, 200);
    public static readonly Color BackdropSolid = Color.Bytes(12, 18, 32);
    public static readonly Color CardColour = Color.Bytes(26, 36, 58, 235);
    public static readonly Color CardEdge = Color.Bytes(255, 255, 255, 40);
    public static readonly Color Accent = Color.Bytes(255, 176, 32);
    public static readonly Color Go = Color.Bytes(44, 182, 90);
    public static readonly Color Calm = Color.Bytes(52, 116, 214);
    public static readonly Color Danger = Color.Bytes(214, 62, 52);
    public static readonly Color Muted = Color.Bytes(168, 182, 208);
    public static readonly Color Dim = Color.Bytes(60, 70, 92);
    public static readonly Color Ink = Color.Bytes(18, 22, 30);
    public static readonly Color Gold = Color.Bytes(255, 204, 48);

    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the bottom. An offset from a
    /// top anchor therefore needs a negative y to move down into the panel.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A full-window panel with a tinted backdrop over the 3D view (alpha 0: none).</summary>
    public static GameObject Panel(GameObject parent, string name, Color backdrop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        // With alpha 0 the panel gets no Image component at all, so code that looks for one on
        // such a panel finds nothing.
        if (backdrop.a > 0)
        {
            var img = go.AddComponent<Image>();
            img.color = backdrop;
        }
        return go;
    }

    /// <summary>A stretched holder that slides in when its panel opens.</summary>
    public static GameObject Sliding(GameObject panel, SlideType from, float smooth = 0.22f)
    {
        var go = new GameObject("Content");
        go.transform.SetParent(panel.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        // The slide sits on the holder and not on the panel, so the panel's backdrop image is not
        // on the object that slides. Widgets must be parented to the returned holder to move with
        // it.
        var slide = go.AddComponent<UI_SlideIn>();
        slide.slideType = from;
        slide.smooth = smooth;
        return go;
    }

    public static Image Card(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? colour = null, Vector2? pivot = null)
    {
        // A null colour falls back to CardColour; a null pivot goes through to Ui.Image as it is.
        var img = Ui.Image(parent, name, anchor, pos, size, colour ?? CardColour, pivot);
        img.shape = ImageShape.RoundedRectangle;
        img.cornerRadius = 22f;
        return img;
    }

    public static Text Title(GameObject parent, string text, float y = -64f, float size = 54f)
    {
        // The text box grows with the font: the default size 54 gives a box 70.2 high, which
        // leaves room above and below the line.
        var t = Ui.Label(parent, "Title", Top, new Vector2(0, y), new Vector2(900, size * 1.3f), text, size);
        t.color = Color.white;
        return t;
    }

    public static Text Caption(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, Color? colour = null,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Label(parent, name, anchor, pos, size, text, fontSize, align, colour ?? Muted);
        // Captions often lie over other widgets, so they are taken out of raycasting and a click
        // reaches what is beneath.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a label; hover, press and dimmed looks come from the button.</summary>
    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string label, Color colour, Action onClick,
        UIShortcutRole? key = null, Vector2? pivot = null)
    {
        var b = Ui.Button(parent, name, anchor, pos, size, label, colour, pivot);
        Looks(b);
        b.onClick.AddListener(onClick);
        // The shortcut component is added only when a role is given; a null key leaves the button
        // to the pointer.
        if (key is { } role) b.gameObject.AddComponent<UIShortcut>().role = role;
        return b;
    }

    /// <summary>A round button with an icon.</summary>
    public static Button IconButton(GameObject parent, string name, Vector2 anchor, Vector2 pos, float size, ImageShape icon, Color colour, Action onClick,
        UIShortcutRole? key = null)
    {
        // The pivot is the centre, so pos is the middle of the circle. The back button, 80 wide at
        // (66, -64) from the top left, covers 26 to 106 across and 24 to 104 down.
        var bg = Ui.Image(parent, name, anchor, pos, new Vector2(size), colour, Centre);
        bg.shape = ImageShape.Circle;
        var b = bg.gameObject.AddComponent<Button>();
        Looks(b);
        // The icon takes 52% of the circle, 41.6 for a size of 80. It ignores raycasts so that the
        // circle behind it, which carries the Button, gets the press.
        var glyph = Ui.Image(bg.gameObject, "Icon", Centre, Vector2.Zero, new Vector2(size * 0.52f), Color.white);
        glyph.shape = icon;
        glyph.raycastTarget = false;
        b.onClick.AddListener(onClick);
        if (key is { } role) b.gameObject.AddComponent<UIShortcut>().role = role;
        return b;
    }

    /// <summary>The panel's way back, top left under the banner's strip; Escape presses it.</summary>
    public static Button Back(GameObject parent, Action onClick) =>
        IconButton(parent, "Back", TopLeft, new Vector2(54, -Widgets.AdBand - 42), 72, ImageShape.ArrowLeft, Calm, onClick, UIShortcutRole.Back);

    /// <summary>A coin and a number on a dark pill: the player's cash.</summary>
    public static Text CashBadge(GameObject parent, Vector2 anchor, Vector2 pos)
    {
        var pill = Ui.Image(parent, "Cash", anchor, pos, new Vector2(250, 64), Color.Bytes(8, 12, 22, 210), Centre);
        pill.shape = ImageShape.RoundedRectangle;
        // Half the pill's height of 64, which makes its ends full half circles.
        pill.cornerRadius = 32;
        pill.raycastTarget = false;
        var coin = Ui.Image(pill.gameObject, "Coin", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(44), Gold, Centre);
        coin.shape = ImageShape.Coin;
        coin.raycastTarget = false;
        // The coin is centred at 36 and 44 wide, so it ends at 58. The text starts at 66 because
        // its pivot is on its left edge, and ends at 238, inside the 250 of the pill. It reads "0"
        // until the caller writes the amount to the returned Text.
        var t = Ui.Label(pill.gameObject, "Amount", new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(172, 50), "0", 34, TextAnchor.MiddleLeft,
            Color.white, new Vector2(0, 0.5f));
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded track with an empty bar on it; the bar's fillAmount shows the progress.</summary>
    public static Image ProgressBar(GameObject parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var track = Ui.Image(parent, "BarTrack", anchor, pos, size, Color.Bytes(40, 48, 66));
        track.shape = ImageShape.RoundedRectangle;
        track.cornerRadius = size.Y * 0.5f;
        track.raycastTarget = false;
        // The bar has the track's full size and corner radius; progress is shown by fillAmount
        // alone, never by resizing. The bar is returned, not the track, so to move or hide the
        // whole widget go through its parent.
        var bar = Ui.Image(track.gameObject, "Bar", Centre, Vector2.Zero, size, Accent);
        bar.shape = ImageShape.RoundedRectangle;
        bar.cornerRadius = size.Y * 0.5f;
        bar.raycastTarget = false;
        bar.fillAmount = 0;
        return bar;
    }

    static void Looks(Button b)
    {
        // These tints are shared by Button and IconButton, so a change here alters both kinds.
        b.highlightedColor = new Color(1.12f, 1.12f, 1.12f);
        b.pressedColor = new Color(0.78f, 0.78f, 0.78f);
        b.disabledColor = new Color(0.42f, 0.45f, 0.52f, 0.9f);
    }
}

/// <summary>
/// A locked button's look: while its button is not interactable the padlock shows and the
/// label hides, so a locked level or environment reads as locked at a glance.
/// </summary>
public sealed class LockedLook : Behaviour
{
    public Button? button;
    public GameObject? padlock;
    public GameObject? label;
    /// <summary>
    /// Null means nothing shown yet. It equals neither true nor false, so the first LateUpdate
    /// after enabling applies the look whichever state the button is in.
    /// </summary>
    bool? shownLocked;

    protected override void OnEnable() => shownLocked = null;

    protected override void LateUpdate()
    {
        if (button == null) return;
        bool locked = !button.interactable;
        if (shownLocked == locked) return;
        // Stored before the null checks below, so a padlock or label assigned later is not touched
        // until the lock state changes or the component is enabled again.
        shownLocked = locked;
        if (padlock != null) padlock.SetActive(locked);
        if (label != null) label.SetActive(!locked);
    }
}

/// <summary>Lights the settings' ON or OFF button that matches the stored switch.</summary>
public sealed class SwitchLook : Behaviour
{
    public string key = "";
    public Image? on;
    public Image? off;
    /// <summary>
    /// The cast -1 marks that no gate has been shown since enabling.
    /// </summary>
    AudioGate shown = (AudioGate)(-1);

    protected override void OnEnable() => shown = (AudioGate)(-1);

    protected override void LateUpdate()
    {
        // The stored value is read each frame, so a change made anywhere shows here without an
        // event.
        var gate = PrefKeys.Gate(PrefStore.GetInt(key));
        // For an untouched switch both images keep the colours they have.
        if (gate == shown || gate == AudioGate.Untouched) return;
        shown = gate;
        // On gives Go and Dim, Off gives Dim and Danger, so just the button that matches is lit.
        if (on != null) on.color = gate == AudioGate.On ? MenuStyle.Go : MenuStyle.Dim;
        if (off != null) off.color = gate == AudioGate.Off ? MenuStyle.Danger : MenuStyle.Dim;
    }
}

/// <summary>Rings the highest open level of a grid: the one to play next.</summary>
public sealed class NextLevelRing : Behaviour
{
    public Button[] levels = Array.Empty<Button>();
    public RectTransform? ring;
    /// <summary>Where the grid sits in the ring's parent.</summary>
    public Vector2 offset;
    int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        int next = -1;
        // Scanning from the end finds the highest open level first. With buttons 0 to 3 of ten
        // interactable, next is 3, even if a lower one were locked.
        for (int i = levels.Length - 1; i >= 0; i--)
            if (levels[i].interactable) { next = i; break; }
        // Shown is not updated while ring is null, so a ring assigned later is still placed.
        if (next == shown || ring == null) return;
        shown = next;
        ring.gameObject.SetActive(next >= 0);
        // The button's position is relative to the grid and the ring's to its own parent; offset
        // bridges the two. It is read only when the index changes, so a grid moved later is not
        // followed.
        if (next >= 0) ring.anchoredPosition = levels[next].rectTransform.anchoredPosition + offset;
    }
}

/// <summary>
/// A video offer in a run without ads (the player's switch, or --ads none): its button dims and
/// says so, and its message tells where the switch is, so the offer never just does nothing.
/// </summary>
public sealed class AdsOffOffer : Behaviour
{
    public Button? button;
    public string buttonText = "ADS ARE OFF";
    public Text? message;
    public string messageText = "";

    protected override void OnEnable()
    {
        if (!AdLayer.Current.noFill) return;
        if (button.IsAlive())
        {
            button!.interactable = false;
            if (button.GetComponentInChildren<Text>(true) is { } t) t.text = buttonText;
        }
        if (message.IsAlive() && messageText.Length > 0) message!.text = messageText;
    }
}

/// <summary>The challenge tile's line under its name: how it opens while locked, what waits once open.</summary>
public sealed class ChallengeTileText : Behaviour
{
    public Button? tile;
    public Text? text;
    public const string Locked = "4 sets, 50 levels each\nOpens after five classic worlds";
    public const string Open = "4 sets, 50 levels each\nOpen: pick a set";
    int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        if (tile == null || text == null) return;
        int open = tile.interactable ? 1 : 0;
        if (open == shown) return;
        shown = open;
        text.text = open == 1 ? Open : Locked;
    }
}

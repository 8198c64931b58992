/*
 * Builds the screen of a running level in code and hands its pieces to the game manager, which
 * shows and hides them. Build makes one canvas for the heads-up display, the countdown and six
 * panels, then a second, higher one for settings and loading. Most buttons send a named operation
 * to gm.buttonsFunctions, and some are also given to InLevelKeys. The nested behaviours keep the
 * screen current: LevelHud compares GameManager's static counts each frame, while the win and
 * second-chance texts are read once as their panel switches on. Build has to run before
 * IntroStaging.Build, which reaches this canvas through gm.allPanels[0].
 */
using System.Globalization;

namespace Flipside.Content;

/// <summary>
/// The level's screen: the heads-up display, the countdown, the six panels of the level
/// controller's table (start, play, fail, win, second chance, pause), the settings overlay and
/// the loading screen, each button bound to the controller's operation.
/// </summary>
public static class LevelPanels
{
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. Most corner pieces pass the same value as pivot, so an offset is the gap between
    /// matching corners, and pieces hung from the top or the right take negative offsets.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f);
    static readonly Vector2 Top = new(0.5f, 1);
    static readonly Vector2 TopLeft = new(0, 1);
    static readonly Vector2 TopRight = new(1, 1);
    static readonly Vector2 BottomLeft = new(0, 0);
    static readonly Vector2 BottomRight = new(1, 0);
    /// <summary>Narrow enough to clear a rectangle banner in either bottom corner of the narrowest canvas.</summary>
    static readonly Vector2 WinCardSize = new(650, 560);
    /// <summary>The heads-up rows, from the top: under the banner's strip.</summary>
    public static float HudRow1 => -Widgets.AdBand - 8;
    /// <summary>
    /// The second row starts 66 below the first, which leaves 10 units under a 56-tall pill. Both
    /// rows move with the advert band: a band of 50 would put them at -58 and -124.
    /// </summary>
    public static float HudRow2 => HudRow1 - 66;

    /// <summary>
    /// Fills the manager's and the key handler's references as it goes, so the order matters: keys
    /// exists before the panels that store buttons in it, and the panel table exists before the hud
    /// is given it.
    /// </summary>
    public static void Build(GameManager gm, BeforeGM b)
    {
        var canvas = Widgets.Canvas("LevelUi");
        var keys = canvas.AddComponent<InLevelKeys>();
        // In a trial ride started from the editor, Escape gets its own action, which goes back to
        // the editor.
        if (Editor.TrialRide.fromEditor) keys.onEscape = Editor.TrialRide.ReturnToEditor;
        var (mode, row, level) = LevelRows.Current();
        // A mode and row that the library does not know give an empty title instead of an
        // exception, because the null-conditional skips the whole chain.
        string title = LevelLibrary.Find(mode, row)?.title.ToUpperInvariant() ?? "";
        // a player's level: its world's name over its own
        string levelLine = PlayerLevelPlay.active ? Excerpt.Of(PlayerLevelPlay.title, 18).ToUpperInvariant() : $"LEVEL {level.ToString(CultureInfo.InvariantCulture)}";
        if (PlayerLevelPlay.active) title = $"MY LEVELS: {title}";

        var hud = Hud(canvas, gm, level);
        Countdown(canvas, gm);

        var start = Widgets.Screen(canvas, "StartPanel");
        // One more row of 66 below HudRow2 keeps the banner clear of both rows of the heads-up
        // display.
        var banner = Ui.Image(start, "Banner", Top, new Vector2(0, HudRow2 - 66), new Vector2(560, 120), Widgets.CardColour, Top);
        banner.shape = ImageShape.RoundedRectangle;
        banner.cornerRadius = 26;
        Ui.Label(banner.gameObject, "Set", Top, new Vector2(0, -10), new Vector2(520, 40), title, 28, colour: Widgets.Gold, pivot: Top);
        Ui.Label(banner.gameObject, "Level", Top, new Vector2(0, -48), new Vector2(520, 60), levelLine, 50, pivot: Top);

        var play = PlayPanel(canvas, gm, keys);
        var fail = FailPanel(canvas, gm, keys);
        var win = WinPanel(canvas, gm, keys);
        var chance = ChancePanel(canvas, gm);
        var pause = PausePanel(canvas, gm, keys);
        // The order is a contract: panels are picked by index, LevelHud treats the entries from
        // GameManager.FailPanel onwards as covering the level, and the intro takes entry 0 to find
        // this canvas. A new panel put in the middle would shift the ones after it.
        gm.allPanels = new[] { start, play, fail, win, chance, pause };
        // The panels are built switched on and hidden together here, so that nothing shows until
        // the controller picks a panel.
        foreach (var p in gm.allPanels) p.SetActive(false);
        AdsSetup.AdBreaks(win, fail, hud.gameObject);
        hud.panels = gm.allPanels;

        // Sorting order 10 draws settings and loading over the intro's own canvases, which use 5
        // for the frame and 8 for the fade.
        var overlays = Widgets.Canvas("LevelOverlays", sortingOrder: 10);
        gm.settingspanel = SettingsPanel(overlays, gm);
        gm.loadingpanel = LoadingPanel(overlays);
        hud.loading = gm.loadingpanel;
    }

    // =====================================================================================

    static LevelHud Hud(GameObject canvas, GameManager gm, int level)
    {
        // LevelHud sits on the holder and not on the content it hides, since a behaviour on an
        // inactive object gets no updates and could never bring the content back. The name matters
        // too: the intro searches the canvas for "Hud" and switches this holder off while its
        // camera rolls.
        var holder = Widgets.Screen(canvas, "Hud");
        var h = holder.AddComponent<LevelHud>();
        // Everything the hud shows hangs under one child, hidden while a panel covers the level.
        var hud = Widgets.Screen(holder, "Content");
        h.content = hud;

        var levelPill = Ui.Image(hud, "LevelLabel", TopLeft, new Vector2(24, HudRow1), new Vector2(190, 56), Widgets.HudBack, TopLeft);
        levelPill.shape = ImageShape.RoundedRectangle;
        levelPill.cornerRadius = 28;
        // The pills are only for reading, so they take no pointer hits and a press goes through to
        // whatever lies behind.
        levelPill.raycastTarget = false;
        // A player's own level has no number to show, so the longer caption may use the room the
        // number would take: 20 + 150 fits in the 190-wide pill.
        Ui.Label(levelPill.gameObject, "Caption", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(PlayerLevelPlay.active ? 150 : 100, 40), PlayerLevelPlay.active ? "MY LEVEL" : "LEVEL", 24, TextAnchor.MiddleLeft, Widgets.Soft, new Vector2(0, 0.5f));
        gm.levelNumber = Ui.Label(levelPill.gameObject, "Number", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(70, 44),
            PlayerLevelPlay.active ? "" : level.ToString(CultureInfo.InvariantCulture), 34, TextAnchor.MiddleRight, pivot: new Vector2(1, 0.5f));
        gm.levelnm = levelPill.gameObject;

        // Coins found: three slots, lit as they are picked up (the stars they become).
        var stars = Ui.Node(hud, "CoinSlots", Top, new Vector2(0, HudRow1), new Vector2(200, 56), Top);
        var slotBg = Ui.Image(stars, "Back", Centre, Vector2.Zero, new Vector2(200, 56), Widgets.HudBack);
        slotBg.shape = ImageShape.RoundedRectangle;
        slotBg.cornerRadius = 28;
        slotBg.raycastTarget = false;
        // LevelHud recolours these images by index. The centres fall at -58, 0 and 58, so 42-wide
        // coins stand 16 apart inside the 200-wide back.
        h.coinSlots = new Image[3];
        for (int i = 0; i < 3; i++)
            h.coinSlots[i] = Widgets.Icon(stars, $"Slot{i}", Centre, new Vector2((i - 1) * 58, 0), 42, ImageShape.Coin, Color.white.WithAlpha(0.25f));
        gm.stars = stars;

        // The classic and new-mode counters lie on exactly the same spot and are handed to the
        // manager as two objects to switch. LevelHud writes the same text to both, so the count is
        // right whichever one shows.
        var classic = Ui.Node(hud, "ClassicHud", TopLeft, new Vector2(24, HudRow2), new Vector2(260, 50), TopLeft);
        h.flips = Widgets.Pill(classic, "Flips", TopLeft, Vector2.Zero, new Vector2(230, 50), ImageShape.Restart, Widgets.Blue, "0  FLIPS", TopLeft);
        gm.old_modes_assets = classic;

        var newMode = Ui.Node(hud, "NewModeHud", TopLeft, new Vector2(24, HudRow2), new Vector2(260, 50), TopLeft);
        h.newModeFlips = Widgets.Pill(newMode, "Flips", TopLeft, Vector2.Zero, new Vector2(230, 50), ImageShape.Restart, Widgets.Orange, "0  FLIPS", TopLeft);
        gm.new_modes_assets = newMode;

        var distance = Ui.Node(hud, "Distance", Top, new Vector2(0, HudRow2 - 4), new Vector2(520, 44), Top);
        Widgets.Icon(distance, "Bike", new Vector2(0, 0.5f), Vector2.Zero, 34, ImageShape.Play, Widgets.Gold, new Vector2(0, 0.5f));
        // The row is 520 wide: the bike icon takes 0 to 34, the bar 44 to 474 and the flag 486 to
        // 520. Widening one of them means moving the others.
        var slider = Ui.Slider(distance, "Progress", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(430, 22), 0, 1, 1, new Vector2(0, 0.5f));
        // The bar is a gauge driven through gm.Pslider, so the rider must not be able to drag it,
        // and it shows no handle.
        slider.interactable = false;
        slider.showHandle = false;
        Widgets.Icon(distance, "Flag", new Vector2(1, 0.5f), Vector2.Zero, 34, ImageShape.Check, Widgets.Green, new Vector2(1, 0.5f));
        gm.Pslider = slider;
        gm.distance_mode2 = distance;

        // Counted from the right edge, the pause button covers 24 to 88, settings 100 to 164 and
        // this pill 186 to 356, so the offset has to follow if either button grows.
        var livesPill = Ui.Image(hud, "Lives", TopRight, new Vector2(-186, HudRow1), new Vector2(170, 56), Widgets.HudBack, TopRight);
        livesPill.shape = ImageShape.RoundedRectangle;
        livesPill.cornerRadius = 28;
        livesPill.raycastTarget = false;
        Ui.Label(livesPill.gameObject, "Caption", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(100, 40), "LIVES", 24, TextAnchor.MiddleLeft, Widgets.Soft, new Vector2(0, 0.5f));
        h.lives = Ui.Label(livesPill.gameObject, "Number", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(50, 44), "3", 34, TextAnchor.MiddleRight, pivot: new Vector2(1, 0.5f));
        RaceTimes.Clock(hud);

        // The checkpoint text and the flip announcements hang on the holder, not on the content,
        // so LevelHud does not hide them when a panel covers the level. They still go with the
        // holder during an intro.
        gm.checkPointsaveTxt = Ui.Label(holder, "CheckpointText", Centre, new Vector2(0, 150), new Vector2(700, 70), "CHECKPOINT SAVED", 52, colour: Color.Hex("#46ff7a"));
        gm.checkPointsaveTxt.gameObject.SetActive(false);
        gm.frontflipobj = Announcement(holder, "FrontFlip", "FRONT FLIP!  +150", Color.Hex("#3fe07a"));
        gm.backflipobj = Announcement(holder, "BackFlip", "BACK FLIP!  +100", Color.Hex("#4fb8ff"));
        return h;
    }

    /// <summary>The holder the bike shows a flip on: its first child is the announcement.</summary>
    static GameObject Announcement(GameObject parent, string name, string text, Color color)
    {
        // The holder stays active while the label under it is switched on and off. The label has
        // to remain the first child, as that is how the bike finds it.
        var holder = Ui.Node(parent, name, Centre, new Vector2(0, 220), new Vector2(700, 80));
        var shown = Ui.Label(holder, name + "Shown", Centre, Vector2.Zero, new Vector2(700, 80), text, 56, colour: color).gameObject;
        shown.AddComponent<HideAfter>().seconds = 1.2f;
        // It starts hidden, and each time it is switched on HideAfter's OnEnable starts a new wait
        // of 1.2 seconds.
        shown.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Builds the four rings in the order they are counted, so index 0 is "3" and index 3 is "GO!".
    /// They share one place and all start hidden; switching a ring on replays its PopIn, which has
    /// no target here and so scales the ring itself.
    /// </summary>
    static void Countdown(GameObject canvas, GameManager gm)
    {
        string[] texts = { "3", "2", "1", "GO!" };
        Color[] colours = { Widgets.Red, Widgets.Orange, Widgets.Gold, Widgets.Green };
        var numbers = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var ring = Ui.Image(canvas, $"Count{texts[i]}", Centre, new Vector2(0, -110), new Vector2(230, 230), colours[i]);
            ring.shape = ImageShape.Circle;
            ring.raycastTarget = false;
            var inner = Ui.Image(ring.gameObject, "Inner", Centre, Vector2.Zero, new Vector2(196, 196), Widgets.CardColour);
            inner.shape = ImageShape.Circle;
            inner.raycastTarget = false;
            // "GO!" is three characters wide, so it takes size 78 where a single digit takes 120,
            // to fit the same 196-wide disc.
            Ui.Label(ring.gameObject, "Number", Centre, new Vector2(0, 4), new Vector2(200, 150), texts[i], i == 3 ? 78 : 120, colour: colours[i]);
            ring.gameObject.AddComponent<PopIn>();
            ring.gameObject.SetActive(false);
            numbers[i] = ring.gameObject;
        }
        gm.countDownNumbers = numbers;
    }

    /// <summary>
    /// Builds the controls used while riding. Pause and jump are also stored in keys, so the
    /// keyboard handler works with the same buttons as the pointer.
    /// </summary>
    static GameObject PlayPanel(GameObject canvas, GameManager gm, InLevelKeys keys)
    {
        var play = Widgets.Screen(canvas, "PlayPanel");
        // dark discs like the HUD's pills: white ones vanished against snow and bright skies
        var pause = Widgets.Round(play, "Pause", TopRight, new Vector2(-24, HudRow1), 64, ImageShape.Pause, Widgets.HudBack, pivot: TopRight);
        pause.onClick.AddListener(() => gm.buttonsFunctions("pauseButton"));
        gm.pausebtnf = pause;
        keys.pauseButton = pause;
        var settings = Widgets.Round(play, "Settings", TopRight, new Vector2(-100, HudRow1), 64, ImageShape.Gear, Widgets.HudBack, pivot: TopRight);
        settings.onClick.AddListener(() => gm.buttonsFunctions("settingsButton"));
        gm.settingsbtnf = settings;

        // With touch controls the throttle fills the corner from 40 up to 170, so jump moves up to
        // 200 and leaves a gap of 30. Without them it takes the corner itself.
        var jump = Widgets.Round(play, "Jump", BottomRight, new Vector2(-40, BikeBuilder.TouchMode ? 200 : 40), 110, ImageShape.ArrowUp, Widgets.Orange, pivot: BottomRight);
        // This depends on the round button having a child named "Icon". The icon is then made
        // smaller and raised by 12 to leave room for the label 28 below the centre.
        var jumpIcon = jump.transform.Find("Icon")!.gameObject.GetComponent<RectTransform>()!;
        jumpIcon.anchoredPosition = new Vector2(0, 12);
        jumpIcon.sizeDelta = new Vector2(44, 44);
        Ui.Label(jump.gameObject, "Label", Centre, new Vector2(0, -28), new Vector2(90, 28), "JUMP", 22).raycastTarget = false;
        // a jump is timed to the lip of a ramp: it acts on the press, not on letting go
        jump.onDown.AddListener(gm.jump);
        keys.jumpButton = jump;

        // Touch play gets four held buttons; otherwise a line of key hints takes their place. The
        // buttons are 130 wide and set 150 apart, so neighbours have 20 units between them.
        if (BikeBuilder.TouchMode)
        {
            Hold(play, "LeanBack", BottomLeft, new Vector2(40, 40), ImageShape.ArrowLeft, Widgets.Blue, gm.LeftDown, gm.LeftUp);
            Hold(play, "LeanForward", BottomLeft, new Vector2(190, 40), ImageShape.ArrowRight, Widgets.Blue, gm.RightDown, gm.RightUp);
            Hold(play, "Brake", BottomRight, new Vector2(-190, 40), ImageShape.ArrowDown, Widgets.Red, gm.BrakeDown, gm.BrakeUp);
            Hold(play, "Throttle", BottomRight, new Vector2(-40, 40), ImageShape.ArrowUp, Widgets.Green, gm.RaceDown, gm.RaceUp);
        }
        else
        {
            // on a dark strip like the pills above, so it reads over snow as well as tarmac
            var back = Ui.Image(play, "KeysBack", new Vector2(0, 0), new Vector2(12, 12), new Vector2(1024, 36), Widgets.HudBack, new Vector2(0, 0));
            back.shape = ImageShape.RoundedRectangle;
            back.cornerRadius = 18;
            back.raycastTarget = false;
            // The text starts empty because BoundKeysText fills it from the template below. It
            // runs from 28 to 1020 inside a strip that runs from 12 to 1036, so it keeps 16 units
            // clear at both ends.
            var keysLine = Ui.Label(play, "Keys", new Vector2(0, 0), new Vector2(28, 15), new Vector2(992, 30), "", 20, TextAnchor.MiddleLeft,
                Color.white.WithAlpha(0.9f), new Vector2(0, 0));
            keysLine.bestFit = true; // rebound keys with long names shrink the line to its strip
            // The names in braces stand for keys the player can rebind, while "Esc" is plain text
            // and does not follow a binding.
            BoundKeysText.Bind(keysLine, "{throttle} throttle   {brake} brake   {leanBack} lean back   {leanForward} lean forward   {jump} jump   {restart} restart   Esc pause");
        }
        return play;
    }

    /// <summary>A hold-to-ride button: pressed while held, let go when the pointer slides off.</summary>
    static void Hold(GameObject parent, string name, Vector2 anchor, Vector2 pos, ImageShape icon, Color colour, Action down, Action up)
    {
        var b = Widgets.Round(parent, name, anchor, pos, 130, icon, colour.WithAlpha(0.85f), pivot: anchor);
        b.releaseOnExit = true;
        // The two actions belong together: down starts an input and up ends it, so a caller has to
        // pass the matching pair, such as RaceDown with RaceUp.
        b.onDown.AddListener(down);
        b.onUp.AddListener(up);
    }

    static GameObject FailPanel(GameObject canvas, GameManager gm, InLevelKeys keys)
    {
        var fail = Widgets.Screen(canvas, "FailPanel", dim: 0.55f);
        var card = Widgets.Card(fail, "Card", new Vector2(620, 400), "CRASHED!", Widgets.Red);
        Widgets.Icon(card, "Icon", Centre, new Vector2(0, 50), 90, ImageShape.Cross, Widgets.Red.WithAlpha(0.9f));
        Ui.Label(card, "Message", Centre, new Vector2(0, -30), new Vector2(560, 40), "You wiped out. Give it another go!", 28, colour: Widgets.Soft);
        var home = Widgets.Action(card, "Home", new Vector2(0.5f, 0), new Vector2(-140, 40), new Vector2(240, 80), "HOME", Widgets.Grey, ImageShape.Home, new Vector2(0.5f, 0));
        home.onClick.AddListener(() => gm.buttonsFunctions("homeButton"));
        var replay = Widgets.Action(card, "Replay", new Vector2(0.5f, 0), new Vector2(140, 40), new Vector2(240, 80), "RETRY", Widgets.Orange, ImageShape.Restart, new Vector2(0.5f, 0));
        replay.onClick.AddListener(() => gm.buttonsFunctions("restartButton"));
        keys.failReplayButton = replay;
        Main(replay);
        // The target is the parent of the object that Card returns. Without a target PopIn would
        // scale the panel it sits on, dimmed backdrop included.
        fail.AddComponent<PopIn>().target = card.transform.parent!.gameObject;
        return fail;
    }

    /// <summary>
    /// Builds the result card and gives the manager the pieces it fills or switches: stars, flip
    /// counts and buttons. Coins and cash are left to WinSummary, which sits on the panel so that
    /// it runs whenever the panel is shown.
    /// </summary>
    static GameObject WinPanel(GameObject canvas, GameManager gm, InLevelKeys keys)
    {
        var win = Widgets.Screen(canvas, "WinPanel", dim: 0.5f);
        var card = Widgets.Card(win, "Card", WinCardSize, "LEVEL COMPLETE", Widgets.Green, new Vector2(0, -8));
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and higher: it spans -60 to 60, and the outer ones start
            // at 80 on either side, which leaves gaps of 20.
            float x = (i - 1) * 130f;
            float y = i == 1 ? 128f : 112f;
            float size = i == 1 ? 120f : 100f;
            Widgets.Icon(card, $"StarSlot{i}", Centre, new Vector2(x, y), size, ImageShape.Star, Color.white.WithAlpha(0.18f));
            // The gold star lies exactly over its faint slot and starts hidden, so an unearned
            // star still shows as an outline. Each has its own PopIn and grows in when it is
            // switched on.
            var s = Widgets.Icon(card, $"Star{i}", Centre, new Vector2(x, y), size, ImageShape.Star, Widgets.Gold);
            s.gameObject.AddComponent<PopIn>();
            s.gameObject.SetActive(false);
            stars[i] = s.gameObject;
        }
        gm.star1Img = stars[0];
        gm.star2Img = stars[1];
        gm.star3Img = stars[2];

        // The three boxes are 136 wide and stand 150 apart, so there are 14 units between them.
        gm.showFrontFlipsTxt = Stat(card, "FrontFlips", -150, "FRONT FLIPS");
        gm.showBackFlipsTxt = Stat(card, "BackFlips", 0, "BACK FLIPS");
        var coins = Stat(card, "Coins", 150, "COINS");
        var cash = Ui.Label(card, "Cash", Centre, new Vector2(0, -100), new Vector2(600, 56), "", 44, colour: Widgets.Gold);
        var line = win.AddComponent<WinSummary>();
        line.cash = cash;
        line.coins = coins;
        RaceTimes.WinLine(card, win);

        // The bottom row has centres at -220, 0 and 220 and buttons 190 wide, which leaves 30
        // between neighbours.
        var home = Widgets.Action(card, "Home", new Vector2(0.5f, 0), new Vector2(-220, 36), new Vector2(190, 78), "HOME", Widgets.Grey, ImageShape.Home, new Vector2(0.5f, 0));
        home.onClick.AddListener(() => gm.buttonsFunctions("homeButton"));
        var replay = Widgets.Action(card, "Replay", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(190, 78), "REPLAY", Widgets.Blue, ImageShape.Restart, new Vector2(0.5f, 0));
        replay.onClick.AddListener(() => gm.buttonsFunctions("restartButton"));
        var next = Widgets.Action(card, "Next", new Vector2(0.5f, 0), new Vector2(220, 36), new Vector2(190, 78), "NEXT", Widgets.Green, ImageShape.Play, new Vector2(0.5f, 0));
        next.onClick.AddListener(() => gm.buttonsFunctions("nextButton"));
        keys.nextButton = next;
        Main(next);
        // The new-mode set's own way on (back to the menu's next set), hidden unless a level shows it.
        var nextNew = Widgets.Action(card, "NextSet", new Vector2(0.5f, 0), new Vector2(220, 36), new Vector2(190, 78), "MENU", Widgets.Green, ImageShape.Home, new Vector2(0.5f, 0));
        nextNew.onClick.AddListener(gm.new_next);
        Main(nextNew);
        // This button has the same place, size and main shortcut as NEXT, so the two should not be
        // active together. The manager holds both, as nextbtn and nextnew, to swap them.
        nextNew.gameObject.SetActive(false);
        gm.homebtn = home.gameObject;
        gm.replaybtn = replay.gameObject;
        gm.nextbtn = next.gameObject;
        gm.nextnew = nextNew.gameObject;
        win.AddComponent<PopIn>().target = card.transform.parent!.gameObject;
        return win;
    }

    /// <summary>
    /// Builds one captioned box and returns only its value label, which the caller keeps for
    /// writing the number. It reads "0" until then.
    /// </summary>
    static Text Stat(GameObject card, string name, float x, string caption)
    {
        var box = Ui.Image(card, name, Centre, new Vector2(x, 10), new Vector2(136, 96), Color.white.WithAlpha(0.07f));
        box.shape = ImageShape.RoundedRectangle;
        box.cornerRadius = 18;
        box.raycastTarget = false;
        Ui.Label(box.gameObject, "Caption", Top, new Vector2(0, -8), new Vector2(130, 26), caption, 18, colour: Widgets.Soft, pivot: Top);
        return Ui.Label(box.gameObject, "Value", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(130, 56), "0", 46, pivot: new Vector2(0.5f, 0));
    }

    static GameObject ChancePanel(GameObject canvas, GameManager gm)
    {
        var chance = Widgets.Screen(canvas, "SecondChancePanel", dim: 0.55f);
        var card = Widgets.Card(chance, "Card", new Vector2(620, 440), "SECOND CHANCE", Widgets.Blue);
        Ui.Label(card, "Message", Centre, new Vector2(0, 90), new Vector2(560, 40), "Ride on from your last checkpoint", 28, colour: Widgets.Soft);
        var ringBack = Ui.Image(card, "RingBack", Centre, new Vector2(0, 10), new Vector2(110, 110), Color.white.WithAlpha(0.12f));
        ringBack.shape = ImageShape.Circle;
        ringBack.raycastTarget = false;
        var ring = Ui.Image(card, "Ring", Centre, new Vector2(0, 10), new Vector2(110, 110), Widgets.Blue);
        ring.shape = ImageShape.Circle;
        ring.fillDirection = FillDirection.BottomToTop;
        ring.raycastTarget = false;
        var count = Ui.Label(card, "Count", Centre, new Vector2(0, 12), new Vector2(100, 80), "5", 60);
        // The pill starts without text; LivesLine writes the lives left into this same label each
        // time the panel is switched on.
        gm.showLives = Widgets.Pill(card, "Lives", Centre, new Vector2(0, -74), new Vector2(170, 44), ImageShape.Restart, Widgets.Green, "", null);
        // One HideChancePanel serves both ways of letting the chance go: the countdown holds it as
        // lapse, and NO THANKS calls it directly. Changes to how the offer ends therefore belong
        // there and not in the button.
        var lapse = chance.AddComponent<HideChancePanel>();
        var timer = chance.AddComponent<ChanceCountdown>();
        timer.ring = ring;
        timer.label = count;
        timer.lapse = lapse;
        chance.AddComponent<LivesLine>().text = gm.showLives;
        var no = Widgets.Action(card, "NoThanks", new Vector2(0.5f, 0), new Vector2(-140, 36), new Vector2(240, 78), "NO THANKS", Widgets.Grey, null, new Vector2(0.5f, 0));
        no.onClick.AddListener(lapse.showChancePanel);
        var revive = Widgets.Action(card, "Revive", new Vector2(0.5f, 0), new Vector2(140, 36), new Vector2(240, 78), "CONTINUE", Widgets.Green, ImageShape.Play, new Vector2(0.5f, 0));
        revive.onClick.AddListener(() => gm.buttonsFunctions("chanceReviveButton"));
        Main(revive);
        chance.AddComponent<PopIn>().target = card.transform.parent!.gameObject;
        return chance;
    }

    /// <summary>The panel's main button: Enter, Space and the pad's A press it (and the keys' focus starts there).</summary>
    static void Main(Button b) => b.gameObject.AddComponent<UIShortcut>().role = UIShortcutRole.Main;

    static GameObject PausePanel(GameObject canvas, GameManager gm, InLevelKeys keys)
    {
        var pause = Widgets.Screen(canvas, "PausePanel", dim: 0.55f);
        // the same 30-unit gap between the header, each row and the bottom row
        var card = Widgets.Card(pause, "Card", new Vector2(560, 446), "PAUSED", Widgets.Orange);
        // Measured from the middle of the 446-tall card, RESUME covers 17 to 101 and the row below
        // it -89 to -13. SETTINGS is placed from the bottom and ends at 104, which is -119 from
        // the middle. That gives the gap of 30 both times, so a new height for one row means
        // moving the rest.
        var resume = Widgets.Action(card, "Resume", Centre, new Vector2(0, 59), new Vector2(380, 84), "RESUME", Widgets.Green, ImageShape.Play);
        resume.onClick.AddListener(() => gm.buttonsFunctions("resumeButton"));
        keys.resumeButton = resume;
        Main(resume);
        var replay = Widgets.Action(card, "Replay", Centre, new Vector2(-96, -51), new Vector2(184, 76), "RETRY", Widgets.Blue, ImageShape.Restart);
        replay.onClick.AddListener(() => gm.buttonsFunctions("restartButton"));
        var home = Widgets.Action(card, "Home", Centre, new Vector2(96, -51), new Vector2(184, 76), "HOME", Widgets.Grey, ImageShape.Home);
        home.onClick.AddListener(() => gm.buttonsFunctions("homeButton"));
        var settings = Widgets.Action(card, "Settings", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(380, 70), "SETTINGS", Widgets.Grey, ImageShape.Gear, new Vector2(0.5f, 0));
        settings.onClick.AddListener(() => gm.buttonsFunctions("settingsButton"));
        pause.AddComponent<PopIn>().target = card.transform.parent!.gameObject;
        return pause;
    }

    static readonly SettingsLook SettingsColours = new(
        cell: Color.Bytes(44, 52, 74), cellHot: Widgets.Orange, on: Widgets.Green, off: Widgets.Grey,
        accent: Widgets.Gold, muted: Widgets.Soft, sliderBack: Color.Bytes(44, 52, 74));

    /// <summary>
    /// Builds the settings over the level from the shared row builders, adding this screen's
    /// colours, click sound and button style. It hangs on the overlay canvas and is not in
    /// gm.allPanels, so LevelHud does not count it as covering the level.
    /// </summary>
    static GameObject SettingsPanel(GameObject canvas, GameManager gm)
    {
        var panel = Widgets.Screen(canvas, "SettingsPanel", dim: 0.45f);
        var card = Widgets.Card(panel, "Card", SettingsRows.CardSize, "SETTINGS", Widgets.Blue, SettingsRows.CardOffset);
        var look = SettingsColours;
        void Click()
        {
            // A click object that is missing or destroyed, or whose audio source is missing or
            // disabled, makes the press silent and does not stop the button from working.
            var source = gm.audioClick.IsAlive() ? gm.audioClick!.GetComponent<AudioSource>() : null;
            if (source.IsAlive() && source!.enabled) source.Play();
        }
        var tabs = SettingsRows.Tabs(card, look, Click);
        // Tabs are taken by position: sound, controls, graphics, game. A change of order in
        // SettingsRows.Tabs has to be followed here.
        GameObject soundTab = tabs[0], controlsTab = tabs[1];
        // Toggle takes the action of its OFF button first. The operation is named after the state
        // in which its button shows, not after the result: OFF, visible while the sound is on,
        // sends "soundonButton", and ON sends "soundoffButton". The music row works the same way.
        gm.sounds = Toggle(soundTab, "Sound", SettingsRows.SoundY, ImageShape.Speaker, () => gm.buttonsFunctions("soundonButton"), () => gm.buttonsFunctions("soundoffButton"));
        SettingsRows.Volume(soundTab, "Sound", SettingsRows.SoundY, music: false, PrefKeys.SOUND, look);
        gm.musicbtns = Toggle(soundTab, "Music", SettingsRows.MusicY, ImageShape.Music, () => gm.buttonsFunctions("musiconButton"), () => gm.buttonsFunctions("musicoffButton"));
        SettingsRows.Volume(soundTab, "Music", SettingsRows.MusicY, music: true, PrefKeys.MUSIC, look);
        SettingsRows.Controls(controlsTab, look, Click);
        GraphicsRows.Build(tabs[2], look, Click);
        // The shared game tab does not know this screen's widgets, so it is given a function that
        // makes its buttons in the level's style and a callback for a change of controls.
        SettingsRows.Game(tabs[3], look, Click, (parent, name, pos, size, label) =>
            Widgets.Action(parent, name, new Vector2(0.5f, 1), pos, size, label, Widgets.Grey, pivot: new Vector2(0.5f)),
            () =>
            {
                // The controller changes the scheme first, so that the bike's currentControl,
                // called next, picks up the new one. Without a live bike that second step is
                // skipped.
                gm.buttonsFunctions("controlChange");
                // the bike takes the new scheme at once, not at the next level
                if (Motorcycle_Controller.instance.IsAlive()) Motorcycle_Controller.instance!.currentControl();
            });
        var close = Widgets.Action(card, "Close", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(280, 66), "CLOSE", Widgets.Orange, ImageShape.Cross, new Vector2(0.5f, 0));
        close.onClick.AddListener(() => gm.buttonsFunctions("closeSettingsButton"));
        // The back role lets Escape and the pad's B close the settings, as the main role does for
        // Enter, Space and A elsewhere.
        close.gameObject.AddComponent<UIShortcut>().role = UIShortcutRole.Back;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A sound switch's row as an ON/OFF pair: element 0 (shown while on) is the OFF button and
    /// turns it off, element 1 (shown while off) the ON button; each carries the lit cell of
    /// the state it stands beside, so the pair reads like the menu's.
    /// </summary>
    static Button[] Toggle(GameObject card, string name, float y, ImageShape icon, Action turnOff, Action turnOn)
    {
        var top = new Vector2(0.5f, 1);
        var mid = new Vector2(0.5f);
        Widgets.Icon(card, name + "Icon", top, new Vector2(-240, y), 44, icon, Color.white, mid);
        Ui.Label(card, name + "Label", top, new Vector2(-100, y), new Vector2(180, 50), name.ToUpperInvariant(), 32, TextAnchor.MiddleLeft, pivot: mid);
        // The offsets keep ON at the left and OFF at the right in either state. While on, the OFF
        // button stands at 250 and its lit ON cell at 250 - 140 = 110; while off, the ON button
        // stands at 110 and its lit OFF cell at 110 + 140 = 250.
        var whileOn = Widgets.Action(card, name + "Off", top, new Vector2(250, y), new Vector2(130, 56), "OFF", Widgets.Grey, pivot: mid);
        whileOn.onClick.AddListener(turnOff);
        Lit(whileOn.gameObject, new Vector2(-140, 0), "ON", Widgets.Green);
        var whileOff = Widgets.Action(card, name + "On", top, new Vector2(110, y), new Vector2(130, 56), "ON", Widgets.Grey, pivot: mid);
        whileOff.onClick.AddListener(turnOn);
        Lit(whileOff.gameObject, new Vector2(140, 0), "OFF", Widgets.Red);
        // The pair starts out showing the on state. The array goes to the manager, and exactly one
        // of the two should be active, since both draw over the same two places.
        whileOff.gameObject.SetActive(false);
        return new[] { whileOn, whileOff };
    }

    /// <summary>The state's own cell beside a switch's button: lit, and no button (a press on it does nothing).</summary>
    static void Lit(GameObject button, Vector2 offset, string text, Color colour)
    {
        // The cell is a child of the button, so it appears and disappears with it and needs no
        // switching of its own. For the same reason neither the cell nor its label takes pointer
        // hits, which could otherwise count as presses on the button.
        var cell = Ui.Image(button, "Lit", new Vector2(0.5f), offset, new Vector2(130, 56), colour);
        cell.shape = ImageShape.RoundedRectangle;
        cell.cornerRadius = 28;
        cell.raycastTarget = false;
        Ui.Label(cell.gameObject, "Label", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 44), text, 26).raycastTarget = false;
    }

    /// <summary>
    /// Builds the loading screen, hidden until the manager shows it. Splash does the counting and
    /// gets the number label and the panel itself, while LoadingBar only mirrors its count.
    /// </summary>
    static GameObject LoadingPanel(GameObject canvas)
    {
        var panel = Widgets.Screen(canvas, "LoadingPanel", dim: 1f);
        Ui.Label(panel, "Title", Centre, new Vector2(0, 60), new Vector2(800, 90), "LOADING", 72, colour: Widgets.Gold);
        var back = Ui.Image(panel, "BarBack", Centre, new Vector2(0, -30), new Vector2(560, 28), Color.white.WithAlpha(0.15f));
        back.shape = ImageShape.RoundedRectangle;
        back.cornerRadius = 14;
        var bar = Ui.Image(panel, "Bar", Centre, new Vector2(0, -30), new Vector2(560, 28), Widgets.Orange);
        bar.shape = ImageShape.RoundedRectangle;
        bar.cornerRadius = 14;
        // The bar starts empty so that it does not appear full before LoadingBar's first update.
        bar.fillAmount = 0;
        var number = Ui.Label(panel, "Percent", Centre, new Vector2(0, -90), new Vector2(300, 50), "", 36, colour: Widgets.Soft);
        var caption = panel.AddComponent<LevelIdeaCaption>();
        caption.title = Ui.Label(panel, "LevelName", Centre, new Vector2(0, -170), new Vector2(1100, 50), "", 36, colour: Widgets.Gold);
        caption.idea = Ui.Label(panel, "LevelIdea", Centre, new Vector2(0, -220), new Vector2(1100, 44), "", 30, colour: Widgets.Soft);
        var counter = panel.AddComponent<Splash>();
        counter.number = number;
        counter.loading = panel;
        // LoadingBar finds its counter with GetComponent, so it has to be on the same object as
        // Splash.
        panel.AddComponent<LoadingBar>().bar = bar;
        panel.SetActive(false);
        return panel;
    }

    // =====================================================================================
    // Small behaviours of the level's screen
    // =====================================================================================

    /// <summary>Counts on the heads-up display, hidden while a result, pause or loading panel is up.</summary>
    sealed class LevelHud : Behaviour
    {
        public GameObject content = null!;
        public GameObject[] panels = Array.Empty<GameObject>();
        public GameObject? loading;
        public Image[] coinSlots = Array.Empty<Image>();
        public Text flips = null!, newModeFlips = null!, lives = null!;
        /// <summary>
        /// The last values written to the screen. No real count is -1, so the first update writes
        /// every label, even for zero, and later ones touch a label only when its number has
        /// changed.
        /// </summary>
        int shownFlips = -1, shownCoins = -1, shownLives = -1;

        protected override void Update()
        {
            int f = GameManager.front_flips + GameManager.back_flips;
            if (f != shownFlips)
            {
                shownFlips = f;
                flips.text = newModeFlips.text = $"{f}  FLIPS";
            }
            if (GameManager.totalCoinsCount != shownCoins)
            {
                shownCoins = GameManager.totalCoinsCount;
                // Slots light from the left: with two coins, 0 and 1 turn gold and 2 stays faint.
                // A count above the number of slots simply lights them all.
                for (int i = 0; i < coinSlots.Length; i++)
                    coinSlots[i].color = i < shownCoins ? Widgets.Gold : Color.white.WithAlpha(0.25f);
            }
            if (GameManager.total_lives != shownLives)
            {
                shownLives = GameManager.total_lives;
                lives.text = shownLives.ToString(CultureInfo.InvariantCulture);
            }
        }

        /// <summary>
        /// Runs after the frame's Update calls, so a panel opened in one of them hides the display
        /// in the same frame.
        /// </summary>
        protected override void LateUpdate()
        {
            bool covered = loading.IsAlive() && loading.activeSelf;
            // Starting at the fail panel leaves out the start and play panels, under which the
            // display must stay visible. The loop ends at the first open panel and is skipped
            // altogether while loading shows.
            for (int i = GameManager.FailPanel; i < panels.Length && !covered; i++) covered = panels[i].activeSelf;
            // The two values are equal only when the content is in the wrong state, so SetActive
            // is called on a change and not every frame.
            if (content.activeSelf == covered) content.SetActive(!covered);
        }
    }

    /// <summary>The win panel's coins and cash, filled in when it shows.</summary>
    sealed class WinSummary : Behaviour
    {
        public Text cash = null!, coins = null!;

        /// <summary>
        /// The numbers are read once, as the panel is switched on, so the cash and coins have to be
        /// final before that; a later change would not show.
        /// </summary>
        protected override void OnEnable()
        {
            var gm = GameManager.instance;
            // a watched replay or a practice run pays nothing (its win is read back, never saved)
            int earned = gm.IsAlive() && ReplayRecorder.kind == ReplayRecorder.RunKind.Normal ? gm.cashEarned : 0;
            // The format groups thousands with a comma whatever the device's language: 1250
            // becomes "+1,250 CASH", and a run that pays nothing shows "+0 CASH".
            cash.text = $"+{earned.ToString("N0", CultureInfo.InvariantCulture)} CASH";
            coins.text = GameManager.totalCoinsCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The lives left, on the second-chance panel.</summary>
    sealed class LivesLine : Behaviour
    {
        public Text text = null!;
        protected override void OnEnable() => text.text = $"{GameManager.total_lives.ToString(CultureInfo.InvariantCulture)} LEFT";
    }

    /// <summary>The loading bar follows the loading counter.</summary>
    sealed class LoadingBar : Behaviour
    {
        public Image bar = null!;
        Splash? counter;
        protected override void Start() => counter = GetComponent<Splash>();
        protected override void Update()
        {
            // The counter runs in percent and the bar in fractions, so 45 fills 0.45 of it. The
            // clamp holds the bar at full if the count passes 100, and without a Splash the bar
            // stays as it was built.
            if (counter != null) bar.fillAmount = Math.Clamp(counter.num / 100f, 0f, 1f);
        }
    }

    /// <summary>Grows its target in when shown, on real time so it plays on a paused panel too.</summary>
    sealed class PopIn : Behaviour
    {
        /// <summary>
        /// The object to scale; when left null, the behaviour scales the object it is on.
        /// </summary>
        public GameObject? target;
        float t;

        protected override void OnEnable()
        {
            t = 0;
            // Applying the first step at once keeps the target from being drawn at full size, or
            // at the size left from an earlier showing, before the first update.
            Apply();
        }

        protected override void Update()
        {
            if (t >= 1f) return;
            // Progress goes from 0 to 1 in 0.22 seconds and is capped at exactly 1, so the last
            // step lands on full size and the check above then ends the work.
            t = MathF.Min(1f, t + Time.unscaledDeltaTime / 0.22f);
            Apply();
        }

        /// <summary>
        /// The scale is 0.65 at t = 0, about 0.95 halfway, a touch over 1 near t = 0.88 and 1 again
        /// at the end, where the sine and the shrink term both vanish. Depth stays at 1.
        /// </summary>
        void Apply()
        {
            var go = target ?? gameObject;
            // ease out with a little overshoot
            float s = 1f + 0.12f * GameMath.Sin(t * MathF.PI) - (1f - t) * 0.35f;
            go.transform.localScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>A flip announcement hides itself again so the next flip can show it.</summary>
    sealed class HideAfter : Behaviour
    {
        public float seconds = 1.2f;
        /// <summary>
        /// Waiting from OnEnable starts the delay at each showing, not once when the object is
        /// built. Hide is called by name, and nameof keeps that name right if the method is
        /// renamed.
        /// </summary>
        protected override void OnEnable() => Invoke(nameof(Hide), seconds);
        void Hide() => gameObject.SetActive(false);
    }
}

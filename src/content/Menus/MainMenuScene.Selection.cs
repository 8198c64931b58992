/*
 * Builds the path from choosing a mode to choosing a level: the mode cards, the two world screens
 * and a grid of levels for one world. WorldsPanel lays out both world screens from a table of
 * names and colours, and LevelPanel reads the same tables, so a table position plus one is the
 * world's number throughout. Cards and levels are created locked except for the first; the buttons
 * and grids are then stored in fields of c.menu, through which the rest can be opened. LockedLook
 * ties a button's padlock to its state.
 */
using Flipside.Game;
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Menus;

/// <summary>The mode-type, environment, new-mode and level panels.</summary>
public static partial class MainMenuScene
{
    /// <summary>Names and colours of the classic environments (1–6) and the new-mode sets (1–6).</summary>
    public static readonly (string name, Color colour)[] Environments =
    {
        ("INDUSTRIAL", Color.Bytes(196, 112, 44)), ("RAILYARD", Color.Bytes(132, 92, 60)), ("ICELAND", Color.Bytes(86, 170, 222)),
        ("CITY", Color.Bytes(98, 110, 206)), ("PARK", Color.Bytes(70, 160, 76)), ("SEAVIEW", Color.Bytes(28, 152, 172)),
    };

    /// <summary>
    /// The order is fixed by use: entry i is set i + 1, so CHALLENGE 5 is index 4. The last two
    /// sets have a card but no levels, and LevelPanel shows them a short message.
    /// </summary>
    public static readonly (string name, Color colour)[] NewModes =
    {
        ("CHALLENGE 1", Color.Bytes(170, 70, 200)), ("CHALLENGE 2", Color.Bytes(206, 64, 120)), ("CHALLENGE 3", Color.Bytes(228, 96, 48)),
        ("CHALLENGE 4", Color.Bytes(40, 150, 140)), ("CHALLENGE 5", Color.Bytes(90, 90, 200)), ("CHALLENGE 6", Color.Bytes(120, 130, 60)),
    };

    /// <summary>
    /// The cards are 370 wide and centred 390 apart, which leaves gaps of 20. Classic has the Main
    /// role, so Enter picks it.
    /// </summary>
    static GameObject ModeTypePanel(Context c)
    {
        var menu = c.menu;
        var panel = Panel(c.canvas, "ModeType", Backdrop);
        var content = Sliding(panel, SlideType.FromBottom);
        Title(content, "CHOOSE A MODE");
        Back(panel, c.Nav("backmodebtnclick"));

        // three cards: the classic worlds, the challenge sets, and the player's own levels
        var card = new Vector2(370, 380);
        var classic = Button(content, "Classic", Centre, new Vector2(-390, -10), card, "", Calm, c.Nav("mode1"), UIShortcutRole.Main);
        Ui.Label(classic.gameObject, "Name", Top, new Vector2(0, -90), new Vector2(350, 70), "CLASSIC", 56).raycastTarget = false;
        Caption(classic.gameObject, "Sub", Centre, new Vector2(0, 0), new Vector2(340, 90), "6 worlds, 30 levels each", 28, Color.white);
        var icon = Ui.Image(classic.gameObject, "Icon", Bottom, new Vector2(0, 70), new Vector2(80), Color.white, Centre);
        icon.shape = ImageShape.Play;
        icon.raycastTarget = false;

        var challenge = Button(content, "Challenge", Centre, new Vector2(0, -10), card, "", Color.Bytes(170, 70, 200), c.Nav("mode2"));
        // Starts locked; the menu holds the button as mode2 and can open it from there.
        challenge.interactable = false;
        menu.mode2 = challenge;
        Ui.Label(challenge.gameObject, "Name", Top, new Vector2(0, -90), new Vector2(350, 70), "CHALLENGE", 56).raycastTarget = false;
        var challengeSub = Caption(challenge.gameObject, "Sub", Centre, new Vector2(0, 0), new Vector2(340, 90), ChallengeTileText.Locked, 26, Color.white);
        // Gets the tile as well as the caption, so that the text can follow whether the tile is
        // open. The caption starts with the locked wording to match the state set above.
        var tileText = challenge.gameObject.AddComponent<ChallengeTileText>();
        tileText.tile = challenge;
        tileText.text = challengeSub;
        var pad = Ui.Image(challenge.gameObject, "Padlock", Bottom, new Vector2(0, 70), new Vector2(76), Color.white, Centre);
        pad.shape = ImageShape.Lock;
        pad.raycastTarget = false;
        // No label is given, unlike on the world cards: the caption here belongs to
        // ChallengeTileText and stays visible beside the padlock.
        var look = challenge.gameObject.AddComponent<LockedLook>();
        look.button = challenge;
        look.padlock = pad.gameObject;

        // Sits just under the challenge card, whose lower edge is at -10 - 190 = -200; the offer
        // starts at -215. The menu keeps the object so that it can show or hide the offer.
        var offer = Button(content, "WatchToUnlock", Centre, new Vector2(0, -250), new Vector2(370, 70), "WATCH VIDEO TO UNLOCK", Accent, menu.unlock_chellenge_video);
        menu.watch_video_forChallenging = offer.gameObject;
        // without ads the challenge still opens by finishing five classic worlds
        var noVideo = offer.gameObject.AddComponent<AdsOffOffer>();
        // Only the button's own text is set, as there is no separate message label here.
        noVideo.button = offer;
        noVideo.buttonText = "NO VIDEO: ADS ARE OFF";

        var mine = Button(content, "MyLevels", Centre, new Vector2(390, -10), card, "", Color.Bytes(40, 150, 140), () => { menu.click(); menu.openPanel(MyLevelsPanel); });
        Ui.Label(mine.gameObject, "Name", Top, new Vector2(0, -90), new Vector2(350, 70), "MY LEVELS", 52).raycastTarget = false;
        Caption(mine.gameObject, "Sub", Centre, new Vector2(0, 0), new Vector2(340, 90), "Your own courses\nand the ones you import", 26, Color.white);
        var pencil = Ui.Image(mine.gameObject, "Icon", Bottom, new Vector2(0, 70), new Vector2(76), Color.white, Centre);
        pencil.shape = ImageShape.Bars;
        pencil.raycastTarget = false;
        return panel;
    }

    /// <summary>
    /// Three lists run in parallel: these action names, Environments and the menu fields assigned
    /// below. The names do not all match the worlds: index 2 is ICELAND with
    /// "iceland1modebtnclick", and index 5 is SEAVIEW with "iceland2modebtnclick". Change the order
    /// in all three or in none.
    /// </summary>
    static GameObject ClassicModesPanel(Context c)
    {
        var menu = c.menu;
        string[] nav = { "industrialmodebtnclick", "railwaymodebtnclick", "iceland1modebtnclick", "citymodebtnclick", "parkingmodebtnclick", "iceland2modebtnclick" };
        var (panel, b) = WorldsPanel(c, "ClassicModes", "CLASSIC", Environments, i => "30 levels", i => nav[i]);
        (menu.industrialmodebtn, menu.railyardmodebtn, menu.icelandmodebtn, menu.citymodebtn, menu.parkmodebtn, menu.seaviewmodebtn) = (b[0], b[1], b[2], b[3], b[4], b[5]);
        // Child 0 is the sliding content, the first thing WorldsPanel adds to the panel. Adding
        // something before it there would move this hint onto the wrong object.
        Caption(panel.transform.GetChild(0).gameObject, "Hint", Bottom, new Vector2(0, 40), new Vector2(1000, 40), "Finish a world's 30 levels to open the next.", 28);
        return panel;
    }

    /// <summary>
    /// Same layout as the classic worlds, with the action names made from the index: card 0 calls
    /// "newmode1" and card 5 "newmode6".
    /// </summary>
    static GameObject NewModesPanel(Context c)
    {
        var menu = c.menu;
        // The limit of 4 must agree with the one in LevelPanel, or a card would promise levels
        // that its panel does not have.
        var (panel, b) = WorldsPanel(c, "NewModes", "CHALLENGE", NewModes, i => i < 4 ? "50 levels" : "coming soon", i => $"newmode{i + 1}");
        (menu.new_mode1btn, menu.new_mode2btn, menu.new_mode3btn, menu.new_mode4btn, menu.new_mode5btn, menu.new_mode6btn) = (b[0], b[1], b[2], b[3], b[4], b[5]);
        return panel;
    }

    /// <summary>Six world cards in two rows under a title; only the first starts open.</summary>
    static (GameObject panel, Button[] cards) WorldsPanel(Context c, string name, string title, (string name, Color colour)[] worlds,
        Func<int, string> sub, Func<int, string> nav)
    {
        var panel = Panel(c.canvas, name, Backdrop);
        var content = Sliding(panel, SlideType.FromRight);
        Title(content, title);
        // One letter apart from the mode panel's "backmodebtnclick", and a different action.
        Back(panel, c.Nav("backmodesbtnclick"));
        var buttons = new Button[worlds.Length];
        for (int i = 0; i < worlds.Length; i++)
        {
            // Three to a row: i = 4 gives column 1, row 1 and so (0, -145). Cards of 350 by 205 on
            // steps of 380 and 235 leave 30 between them both ways.
            var pos = new Vector2(-380 + (i % 3) * 380, 90 - (i / 3) * 235);
            buttons[i] = EnvCard(content, worlds[i].name, worlds[i].colour, pos, sub(i), c.Nav(nav(i)), i == 0);
        }
        return (panel, buttons);
    }

    /// <summary>
    /// Makes one world card and returns its button, whose interactable flag is the locked state
    /// that the menu changes later.
    /// </summary>
    static Button EnvCard(GameObject parent, string name, Color colour, Vector2 pos, string sub, Action onClick, bool open)
    {
        // Enter takes the last open card: the newest world.
        var b = Button(parent, name, Centre, pos, new Vector2(350, 205), "", colour, onClick, UIShortcutRole.Main);
        b.interactable = open;
        Ui.Label(b.gameObject, "Name", Centre, new Vector2(0, 26), new Vector2(320, 60), name, 42).raycastTarget = false;
        var subText = Caption(b.gameObject, "Sub", Centre, new Vector2(0, -34), new Vector2(320, 40), sub, 26, Color.white);
        // a locked card keeps its name and shows the padlock where the level count was
        var pad = Ui.Image(b.gameObject, "Padlock", Centre, new Vector2(0, -36), new Vector2(54), Color.white);
        pad.shape = ImageShape.Lock;
        pad.raycastTarget = false;
        // The level count and the padlock occupy nearly the same spot, so LockedLook is given both
        // in order to show one at a time.
        var look = b.gameObject.AddComponent<LockedLook>();
        look.button = b;
        look.padlock = pad.gameObject;
        look.label = subText.gameObject;
        return b;
    }

    /// <summary>A level panel: a grid of numbered buttons, the first open and the rest locked until won.</summary>
    static GameObject LevelPanel(Context c, int mode, int number)
    {
        // Mode 0 means the classic worlds, and other values the challenge sets. The number counts
        // from 1 and must be within the table, since 0 or 7 would fail on the lookup below.
        var menu = c.menu;
        bool classic = mode == 0;
        var (name, colour) = classic ? Environments[number - 1] : NewModes[number - 1];
        var panel = Panel(c.canvas, $"Levels {name}", Backdrop);
        var content = Sliding(panel, SlideType.FromRight);
        Title(content, name);
        Back(panel, c.Nav(classic ? "backallmodeslvlsbtnclick" : "backallmodes1lvlsbtnclick"));
        // Zero marks a set without levels: challenge 5 gets the message and returns early, before
        // any grid, medals or menu field.
        int count = classic ? LevelChains.ClassicLevels : number <= 4 ? LevelChains.NewModeLevels : 0;
        if (count == 0)
        {
            Caption(content, "Soon", Centre, Vector2.Zero, new Vector2(900, 60), "New levels are on their way.", 40, Color.white);
            return panel;
        }
        Caption(content, "Hint", Top, new Vector2(0, -128), new Vector2(900, 36), "Win a level to open the next", 26);

        var grid = Ui.Node(content, "Levels", Centre, new Vector2(0, -50), new Vector2(1100, 520));
        const int columns = 10;
        // Rounds up, so a part-filled last row still counts: 30 levels give 3 rows, 50 give 5, and
        // 45 would give 5 as well.
        int rows = (count + columns - 1) / columns;
        float cell = classic ? 100 : 92;
        float size = cell - 14;
        // Fetched only after the early return, because a set without levels needs no function
        // here.
        var choose = c.modes.LevelFunction(mode, number)!;
        var buttons = new Button[count];
        for (int i = 0; i < count; i++)
        {
            // A new variable on each pass, because the click handler keeps it. Using i there would
            // make all buttons start the level after the last.
            int level = i + 1;
            int col = i % columns, row = i / columns;
            // Centres the grid on its node, with level 1 at the top left. Classic level 13 (i =
            // 12) is column 2, row 1: x = (2 - 4.5) * 100 = -250, y = (1 - 1) * 100 = 0.
            var pos = new Vector2((col - (columns - 1) * 0.5f) * cell, ((rows - 1) * 0.5f - row) * cell);
            var b = Button(grid, $"Level{level}", Centre, pos, new Vector2(size), "", colour, () => choose(level), UIShortcutRole.Main);
            b.interactable = i == 0;
            var label = Ui.Label(b.gameObject, "Number", Centre, Vector2.Zero, new Vector2(size - 10), level.ToString(System.Globalization.CultureInfo.InvariantCulture), 38);
            label.raycastTarget = false;
            var pad = Ui.Image(b.gameObject, "Padlock", Centre, Vector2.Zero, new Vector2(size * 0.42f), Color.Bytes(255, 255, 255, 200));
            pad.shape = ImageShape.Lock;
            pad.raycastTarget = false;
            // Here the label is the level number, so a locked level shows the padlock in its
            // place.
            var look = b.gameObject.AddComponent<LockedLook>();
            look.button = b;
            look.padlock = pad.gameObject;
            look.label = label.gameObject;
            buttons[i] = b;
        }
        // Takes the buttons in level order, so it has to run after the loop has filled the array.
        LevelMedals.Add(content, buttons, mode, number);
        // the ring sits on the level panel, not in the grid: the grid's children are the levels
        var ring = Ui.Image(content, "NextRing", Centre, Vector2.Zero, new Vector2(size + 12), Gold);
        ring.shape = ImageShape.RoundedRectangle;
        ring.cornerRadius = (size + 12) * 0.3f;
        ring.outline = 5;
        ring.raycastTarget = false;
        var ringNode = ring.rectTransform;
        var next = content.AddComponent<NextLevelRing>();
        next.levels = buttons;
        next.ring = ringNode;
        // The buttons' positions are relative to the grid but the ring's to the content, so the
        // grid's own offset must be added: classic level 1 at (-450, 100) becomes (-450, 50).
        next.offset = grid.GetComponent<RectTransform>()!.anchoredPosition;
        var container = grid;
        // Gives the menu the grid whose children are the level buttons in order. A new set of
        // levels needs its own case here, as an unmatched pair is passed over without an error.
        switch ((mode, number))
        {
            case (0, 1): menu.allLevelsIndustrial = container; break;
            case (0, 2): menu.allLevelsRailyard = container; break;
            case (0, 3): menu.allLevelsIceland = container; break;
            case (0, 4): menu.allLevelsCity = container; break;
            case (0, 5): menu.allLevelsPark = container; break;
            case (0, 6): menu.allLevelsSeaview = container; break;
            case (1, 1): menu.allLevelsmode1 = container; break;
            case (1, 2): menu.allLevelsmode2 = container; break;
            case (1, 3): menu.allLevelsmode3 = container; break;
            case (1, 4): menu.allLevelsmode4 = container; break;
        }
        return panel;
    }
}

/*
 * Builds the home screen, the how-to-ride and about pages, the quit question, the loading screen
 * and the video, cash and settings overlays. Each panel method makes a root on c.canvas, fills it,
 * wires its buttons to c.Btn actions or to short handlers on c.menu, and returns the root. Widgets
 * that change later are handed over while building, either to fields of c.menu or to small
 * components added to the panel, so those assignments matter as much as the layout. The three
 * overlays switch themselves off before returning; the other panels leave their visibility to the
 * caller. HelpPanel and Switch are the shared builders.
 */
using Flipside.Game;
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Menus;

/// <summary>Home, the two help panels, quit, loading and the overlays.</summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// Only the logo, tagline and main buttons go into the sliding content. The dark band, cash
    /// badge, round buttons and share notice are children of the panel itself, so they keep their
    /// place while the content comes in from the left.
    /// </summary>
    static GameObject HomePanel(Context c)
    {
        var menu = c.menu;
        var panel = Panel(c.canvas, "Home", Color.Bytes(10, 16, 30, 120));
        // a darker band on the left for the title and the buttons
        var band = Ui.Image(panel, "Band", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(560, 2000), Color.Bytes(8, 12, 24, 200), new Vector2(0, 0.5f));
        // The band is decoration, so it must not catch the pointer.
        band.raycastTarget = false;
        var content = Sliding(panel, SlideType.FromLeft, 0.2f);

        // The logo and the tagline 108 below it both measure from Widgets.AdBand, while the
        // buttons use fixed offsets. A larger band would push the two texts down towards PLAY at
        // -260.
        Ui.Label(content, "Logo", TopLeft, new Vector2(70, -Widgets.AdBand), new Vector2(460, 110), "FLIPSIDE", 96, TextAnchor.MiddleLeft, Accent, TopLeft);
        Caption(content, "Tagline", TopLeft, new Vector2(74, -Widgets.AdBand - 108), new Vector2(460, 40), "MOTORBIKE STUNTS", 30, Muted, TextAnchor.MiddleLeft)
            .rectTransform.pivot = TopLeft;

        var play = Button(content, "Play", TopLeft, new Vector2(70, -260), new Vector2(420, 110), "PLAY", Go, c.Btn(forBtns.PLAY), UIShortcutRole.Main, TopLeft);
        // The triangle lies on top of the button, so its raycastTarget is cleared below to let a
        // press on it reach PLAY.
        var playIcon = Ui.Image(play.gameObject, "Icon", new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(50), Color.white);
        playIcon.shape = ImageShape.Play;
        playIcon.raycastTarget = false;

        // The small buttons form two columns as wide as PLAY: 205 + a gap of 10 + 205 = 420, which
        // puts the second column at 70 + 215 = 285.
        Button(content, "FreeCash", TopLeft, new Vector2(70, -396), new Vector2(205, 70), "FREE CASH", Accent, c.Btn(forBtns.VIDEOBUTTON), null, TopLeft);
        Button(content, "Records", TopLeft, new Vector2(285, -396), new Vector2(205, 70), "RECORDS", Calm, () => { menu.click(); menu.openPanel(RecordsPanel); }, null, TopLeft);
        // The 2 here and the 5 for ABOUT are the numbers menu.openPanel takes for these panels;
        // they must stay in step with the order in which the menu holds its panels.
        Button(content, "HowToRide", TopLeft, new Vector2(70, -482), new Vector2(205, 64), "HOW TO RIDE", Calm, () => { menu.click(); menu.openPanel(2); }, null, TopLeft);
        Button(content, "About", TopLeft, new Vector2(285, -482), new Vector2(205, 64), "ABOUT", Calm, () => { menu.click(); menu.openPanel(5); }, null, TopLeft);
        Button(content, "Editor", TopLeft, new Vector2(70, -562), new Vector2(205, 64), "EDITOR", Calm, () => { menu.click(); SceneManager.LoadScene(Editor.EditorScene.SceneName); }, null, TopLeft);
        Button(content, "Quit", TopLeft, new Vector2(285, -562), new Vector2(205, 64), "QUIT", Danger, c.Btn(forBtns.QUIT), null, TopLeft);

        // The menu keeps the badge so that it can update the cash shown.
        menu.scoreshowMM = CashBadge(panel, TopRight, new Vector2(-165, -62));

        // round buttons along the bottom right: settings, sound, music, rate, more games, share, privacy
        var row = Ui.Node(panel, "Corner", BottomRight, new Vector2(-30, 16), new Vector2(660, 124), BottomRight);
        // Centre of the first round button. Next moves it on by 94 per call, so the seven buttons
        // sit at 48, 142 and so on up to 612; with a half width of 40 the last ends at 652, inside
        // the row's 660. An eighth would not fit.
        float x = 48;
        // each round button with its word underneath
        Vector2 Next(string word)
        {
            // Takes the position before x moves on and draws the word at that same x, so the order
            // of the calls to Next is the order on screen.
            var p = new Vector2(x, 76);
            Caption(row, word, BottomLeft, new Vector2(x, 14), new Vector2(92, 24), word, 17, Muted).rectTransform.pivot = Centre;
            x += 94;
            return p;
        }
        IconButton(row, "Settings", BottomLeft, Next("SETTINGS"), 80, ImageShape.Gear, Dim, menu.settingsFunction);
        // Next is called once for the two sound buttons, which lie on the same spot with one shown
        // at a time. A second call would draw the word twice and leave a gap in the row.
        var soundPos = Next("SOUND");
        var soundOn = IconButton(row, "SoundOn", BottomLeft, soundPos, 80, ImageShape.Speaker, Dim, c.Btn(forBtns.SOUNDON));
        var soundOff = IconButton(row, "SoundOff", BottomLeft, soundPos, 80, ImageShape.Speaker, Dim, c.Btn(forBtns.SOUNDOFF));
        // Relies on IconButton naming its picture child "Icon"; under another name, Find would
        // give null and building the menu would fail here.
        soundOff.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.strikeThrough = true;
        soundOff.gameObject.SetActive(false);
        var musicPos = Next("MUSIC");
        var musicOn = IconButton(row, "MusicOn", BottomLeft, musicPos, 80, ImageShape.Music, Dim, () => menu.musiconoff("MUSICON"));
        var musicOff = IconButton(row, "MusicOff", BottomLeft, musicPos, 80, ImageShape.Music, Dim, () => menu.musiconoff("MUSICOFF"));
        musicOff.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.strikeThrough = true;
        musicOff.gameObject.SetActive(false);
        // In both arrays index 0 is the "on" button and index 1 the struck-through "off" button.
        // The menu reaches the pairs through these arrays, so keep the order.
        menu.sounds = new Button?[] { soundOn, soundOff };
        menu.musicbtns = new Button?[] { musicOn, musicOff };
        IconButton(row, "RateUs", BottomLeft, Next("RATE US"), 80, ImageShape.Star, Dim, c.Btn(forBtns.RATEUS));
        IconButton(row, "MoreGames", BottomLeft, Next("MORE"), 80, ImageShape.Bars, Dim, c.Btn(forBtns.MOREBUTTON));
        // The button starts with an empty handler because ShareAppLink is added to the button's
        // own object, which must exist first. The real action is attached once the subject and
        // body are set.
        var shareGo = IconButton(row, "Share", BottomLeft, Next("SHARE"), 80, ImageShape.ArrowUp, Dim, () => { });
        var share = shareGo.gameObject.AddComponent<ShareAppLink>();
        share.subject = ShareSubject;
        share.body = ShareBody;
        shareGo.onClick.AddListener(share.shareText);
        IconButton(row, "Privacy", BottomLeft, Next("PRIVACY"), 80, ImageShape.Check, Dim, c.Btn(forBtns.PRIVACYBUTTON));

        // the share confirmation, on a pill above the round buttons
        var pill = Ui.Image(panel, "ShareNotice", BottomRight, new Vector2(-360, 170), new Vector2(640, 50), Color.Bytes(8, 12, 22, 220), Centre);
        // The pill is centred over the row, which spans -690 to -30 from the right edge. Its lower
        // edge is at 170 - 25 = 145, just above the row's top at 16 + 124 = 140.
        pill.shape = ImageShape.RoundedRectangle;
        pill.cornerRadius = 25;
        pill.raycastTarget = false;
        var notice = Ui.Label(pill.gameObject, "Text", Centre, Vector2.Zero, new Vector2(610, 40), "", 24, TextAnchor.MiddleCenter, Gold);
        pill.gameObject.SetActive(false);
        // ShareAppLink gets both the label and the pill around it: the pill starts hidden, so
        // setting the text alone would show nothing.
        share.notice = notice;
        share.noticePanel = pill.gameObject;
        return panel;
    }

    /// <summary>
    /// Lists the controls as rows of a key cap and its meaning. The texts in braces stand for key
    /// bindings, while plain text such as "Esc/" is literal.
    /// </summary>
    static GameObject HowToRidePanel(Context c)
    {
        var (panel, content) = HelpPanel(c, "HowToRide", "HOW TO RIDE");
        var card = Card(content, "Card", Centre, new Vector2(0, -20), new Vector2(860, 410));
        (string keys, string what)[] rows =
        {
            ("{throttle}", "Throttle"),
            ("{brake}", "Brake"),
            ("{leanBack}", "Lean back: wheelies and back flips"),
            ("{leanForward}", "Lean forward: front flips"),
            ("{jump}", "Jump"),
            ("Esc/{pause}", "Pause"),
            ("{restart}", "Ride again (held: from the checkpoint)"),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Middle line of the row, shared by the cap and its text through their vertical pivot
            // of 0.5. The seven rows run from -46 to -46 - 6 * 53 = -364, and the last cap ends at
            // -387 in a card 410 high, so another row needs a taller card.
            float y = -46 - i * 53;
            var key = Ui.Image(card.gameObject, $"Key{i}", TopLeft, new Vector2(50, y), new Vector2(230, 46), Dim, new Vector2(0, 0.5f));
            key.shape = ImageShape.RoundedRectangle;
            key.cornerRadius = 12;
            // The template goes in twice: as the caption's first text and as the pattern that
            // BoundKeysText works from. Passing finished key names to Bind would lose the link to
            // the bindings.
            BoundKeysText.Bind(Caption(key.gameObject, "Text", Centre, Vector2.Zero, new Vector2(210, 44), rows[i].keys, 28, Color.white), rows[i].keys);
            Caption(card.gameObject, $"What{i}", TopLeft, new Vector2(310, y), new Vector2(520, 52), rows[i].what, 30, Color.white, TextAnchor.MiddleLeft)
                .rectTransform.pivot = new Vector2(0, 0.5f);
        }
        // The amounts are typed into the text, not read from the game's payouts, so a change to
        // the payouts has to be repeated here.
        Caption(content, "Tip", Bottom, new Vector2(0, 60), new Vector2(1000, 40),
            "Flip for cash: every front flip pays 150, every back flip 100.", 28, Gold);
        return panel;
    }

    /// <summary>
    /// Game name, version, credits and licences on one card, in the frame made by HelpPanel. Only
    /// the version line is read from elsewhere, from BuildInfo.
    /// </summary>
    static GameObject AboutPanel(Context c)
    {
        var (panel, content) = HelpPanel(c, "About", "ABOUT");
        var card = Card(content, "Card", Centre, new Vector2(0, -40), new Vector2(940, 480));
        Ui.Label(card.gameObject, "Name", Top, new Vector2(0, -28), new Vector2(700, 76), "FLIPSIDE", 64, TextAnchor.MiddleCenter, Accent);
        Caption(card.gameObject, "Version", Top, new Vector2(0, -110), new Vector2(860, 30), BuildInfo.versionLine, 22);
        // These counts are fixed text. They have to agree with the level counts used by LevelPanel
        // and with the number of bikes in the garage.
        Caption(card.gameObject, "Text", Top, new Vector2(0, -158), new Vector2(860, 76),
            "Six classic worlds of 30 levels and four challenge sets of 50.\nWin levels, earn cash, and fill your garage with 14 bikes.", 26, Color.white);
        Caption(card.gameObject, "Credits", Top, new Vector2(0, -240), new Vector2(860, 56),
            "Made by the Flipside developers. Lettering: DejaVu Sans Bold, by the DejaVu fonts team.", 22, Color.white);
        Caption(card.gameObject, "Licences", Top, new Vector2(0, -290), new Vector2(860, 40),
            "Built on raylib and Raylib-cs (zlib licence), Jitter2 (MIT) and .NET (MIT).", 22);
        Button(card.gameObject, "Privacy", Bottom, new Vector2(-300, 40), new Vector2(270, 64), "PRIVACY", Calm, c.Btn(forBtns.PRIVACYBUTTON));
        // Opens its link directly through Application.OpenURL, so it plays the click itself; the
        // buttons on either side go through c.Btn.
        Button(card.gameObject, "Licences", Bottom, new Vector2(0, 40), new Vector2(270, 64), "LICENCES", Calm,
            () => { c.menu.click(); Application.OpenURL(Links.Target(Links.Licences)); });
        Button(card.gameObject, "MoreGames", Bottom, new Vector2(300, 40), new Vector2(270, 64), "MORE GAMES", Calm, c.Btn(forBtns.MOREBUTTON));
        return panel;
    }

    /// <summary>An auxiliary panel: Back returns home.</summary>
    static (GameObject panel, GameObject content) HelpPanel(Context c, string name, string title)
    {
        // Returns both objects because callers need both: they add their card to the content so
        // that it slides, and give the panel back to their own caller.
        var panel = Panel(c.canvas, name, Backdrop);
        var content = Sliding(panel, SlideType.FromBottom);
        Title(content, title);
        // Placed on the panel, not on the content, so the button does not slide in with the page.
        Back(panel, c.Btn(forBtns.BACKBUTTON));
        return (panel, content);
    }

    /// <summary>
    /// Asks before leaving. The two answers are 240 wide and centred at -140 and 140, which leaves
    /// 40 between them.
    /// </summary>
    static GameObject QuitPanel(Context c)
    {
        var panel = Panel(c.canvas, "Quit", Backdrop);
        var content = Sliding(panel, SlideType.FromTop);
        var card = Card(content, "Card", Centre, Vector2.Zero, new Vector2(640, 320));
        Ui.Label(card.gameObject, "Question", Top, new Vector2(0, -50), new Vector2(560, 70), "Leave the game?", 48);
        Caption(card.gameObject, "Sub", Top, new Vector2(0, -122), new Vector2(560, 40), "Your progress and cash are saved.", 28);
        // QUIT has the Main role and STAY the Back role, so Enter leaves the game and Escape keeps
        // it open.
        Button(card.gameObject, "Yes", Bottom, new Vector2(-140, 40), new Vector2(240, 80), "QUIT", Danger, c.Btn(forBtns.YES), UIShortcutRole.Main);
        Button(card.gameObject, "No", Bottom, new Vector2(140, 40), new Vector2(240, 80), "STAY", Go, c.Btn(forBtns.NO), UIShortcutRole.Back);
        return panel;
    }

    /// <summary>The loading panel: its counter loads the level once the bike is chosen.</summary>
    static GameObject LoadingPanel(Context c)
    {
        // Nothing slides here: the parts are placed straight on a solid backdrop, so the screen is
        // complete as soon as it is shown.
        var panel = Panel(c.canvas, "Loading", BackdropSolid);
        Ui.Label(panel, "Logo", Centre, new Vector2(0, 130), new Vector2(800, 120), "FLIPSIDE", 104, TextAnchor.MiddleCenter, Accent);
        Caption(panel, "Loading", Centre, new Vector2(0, 20), new Vector2(600, 50), "LOADING", 32, Muted);
        var bar = ProgressBar(panel, Centre, new Vector2(0, -30), new Vector2(560, 24));
        var number = Ui.Label(panel, "Percent", Centre, new Vector2(0, -80), new Vector2(300, 56), "", 40);
        Caption(panel, "Tip", Bottom, new Vector2(0, 70), new Vector2(1100, 40),
            "Tip: lean back in the air for a back flip, forward for a front flip.", 28, Color.white);
        // The level's name and idea start empty and are left for this component to fill, since the
        // level is not known while the menu is being built.
        var caption = panel.AddComponent<LevelIdeaCaption>();
        caption.title = Ui.Label(panel, "LevelName", Centre, new Vector2(0, -150), new Vector2(1100, 50), "", 36, TextAnchor.MiddleCenter, Accent);
        caption.idea = Caption(panel, "LevelIdea", Centre, new Vector2(0, -200), new Vector2(1100, 44), "", 30, Color.white);
        // Splash sits on the panel it drives and is given the number, the bar and the panel
        // itself; the percentage label stays blank until it writes there.
        var counter = panel.AddComponent<Splash>();
        counter.number = number;
        counter.bar = bar;
        counter.loading = panel;
        return panel;
    }

    /// <summary>
    /// Offers cash for a video. The amount is part of the message text, so it must be kept equal to
    /// what the reward really pays.
    /// </summary>
    static GameObject WatchVideoPanel(Context c)
    {
        var panel = Panel(c.canvas, "WatchVideo", Backdrop);
        var content = Sliding(panel, SlideType.FromBottom);
        var card = Card(content, "Card", Centre, Vector2.Zero, new Vector2(700, 400));
        var coin = Ui.Image(card.gameObject, "Coin", Top, new Vector2(0, -36), new Vector2(90), Gold);
        coin.shape = ImageShape.Coin;
        Ui.Label(card.gameObject, "Heading", Top, new Vector2(0, -140), new Vector2(600, 60), "FREE CASH", 46, TextAnchor.MiddleCenter, Accent);
        var text = Caption(card.gameObject, "Message", Top, new Vector2(0, -206), new Vector2(620, 70),
            "Watch a short video to earn 200 cash.", 28, Color.white);
        // The message label has two users: the menu, through this field, and AdsOffOffer below,
        // which gets the same label for its text about ads being off.
        c.menu.watchVideoReplaceText = text;
        var watch = Button(card.gameObject, "Watch", Bottom, new Vector2(0, 36), new Vector2(320, 80), "WATCH VIDEO", Go, c.Btn(forBtns.REWARDVIDEOBUTTON), UIShortcutRole.Main);
        var noVideo = card.gameObject.AddComponent<AdsOffOffer>();
        noVideo.button = watch;
        noVideo.message = text;
        noVideo.messageText = "Ads are off, so there is no video.\nTurn them on in SETTINGS, GAME.";
        IconButton(card.gameObject, "Close", TopRight, new Vector2(-46, -46), 64, ImageShape.Cross, Danger, c.Btn(forBtns.BACKBUTTON), UIShortcutRole.Back);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A notice on a fully transparent backdrop. It has no button of its own, so whatever shows it
    /// must also hide it.
    /// </summary>
    static GameObject NotEnoughCashPanel(Context c)
    {
        var panel = Panel(c.canvas, "NotEnoughCash", Color.Bytes(0, 0, 0, 0));
        var card = Card(panel, "Card", Centre, new Vector2(0, 40), new Vector2(600, 170), Color.Bytes(120, 26, 22, 240));
        // Keeps the card from catching the pointer, as there is nothing on it to press.
        card.raycastTarget = false;
        Ui.Label(card.gameObject, "Text", Top, new Vector2(0, -26), new Vector2(540, 60), "Not enough cash", 44);
        Caption(card.gameObject, "Hint", Bottom, new Vector2(0, 28), new Vector2(540, 40), "Win levels or watch a video for free cash.", 26, Color.white);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The menu's colours bundled for the settings row builders, which take their look as an
    /// argument. Cells and slider tracks use the same shade on purpose of a uniform card.
    /// </summary>
    static readonly SettingsLook SettingsColours = new(
        cell: Color.Bytes(44, 58, 88), cellHot: Accent, on: Go, off: Dim, accent: Accent, muted: Muted, sliderBack: Color.Bytes(44, 58, 88));

    /// <summary>
    /// Assembles the settings card from the SettingsRows and GraphicsRows builders and adds the
    /// parts that need this menu: the two switches, the click sound and the control change.
    /// </summary>
    static GameObject SettingsPanel(Context c)
    {
        var menu = c.menu;
        var look = SettingsColours;
        var panel = Panel(c.canvas, "Settings", Backdrop);
        var content = Sliding(panel, SlideType.FromBottom);
        var card = Card(content, "Card", Centre, SettingsRows.CardOffset, SettingsRows.CardSize).gameObject;
        Ui.Label(card, "Heading", Top, new Vector2(0, -62), new Vector2(500, 60), "SETTINGS", 46, TextAnchor.MiddleCenter, Accent, Centre);
        // The tabs are used by position: 0 sound, 1 controls, 2 graphics, 3 game. Reordering them
        // in SettingsRows.Tabs would put the rows under the wrong headings.
        var tabs = SettingsRows.Tabs(card, look, menu.click);
        GameObject soundTab = tabs[0], controlsTab = tabs[1];
        // The ids look crossed but match the home screen, where SOUNDON belongs to the icon shown
        // while sound is on and pressing it turns sound off. ON therefore sends SOUNDOFF, and OFF
        // sends SOUNDON. Music follows the same pattern.
        var (soundOn, soundOff) = Switch(soundTab, "Sound", SettingsRows.SoundY, ImageShape.Speaker, c.Btn(forBtns.SOUNDOFF), c.Btn(forBtns.SOUNDON));
        SettingsRows.Volume(soundTab, "Sound", SettingsRows.SoundY, music: false, PrefKeys.SOUND, look);
        var (musicOn, musicOff) = Switch(soundTab, "Music", SettingsRows.MusicY, ImageShape.Music, () => menu.musiconoff("MUSICOFF"), () => menu.musiconoff("MUSICON"));
        SettingsRows.Volume(soundTab, "Music", SettingsRows.MusicY, music: true, PrefKeys.MUSIC, look);
        // One SwitchLook per preference, both on the sound tab. Each needs its key and the images
        // of its own pair; mixing up the keys would make one switch show the other's state.
        var sound = soundTab.AddComponent<SwitchLook>();
        sound.key = PrefKeys.SOUND;
        sound.on = soundOn.GetComponent<Image>();
        sound.off = soundOff.GetComponent<Image>();
        var music = soundTab.AddComponent<SwitchLook>();
        music.key = PrefKeys.MUSIC;
        music.on = musicOn.GetComponent<Image>();
        music.off = musicOff.GetComponent<Image>();
        SettingsRows.Controls(controlsTab, look, menu.click);
        GraphicsRows.Build(tabs[2], look, menu.click);
        // The rows get this factory so that their buttons match the menu's style. It passes an
        // empty handler, so the action has to be attached by the code that asks for the button.
        SettingsRows.Game(tabs[3], look, menu.click, (parent, name, pos, size, label) => Button(parent, name, Top, pos, size, label, Dim, () => { }, null, Centre),
            () =>
            {
                // the level's "controlChange", from the menu: the next level's bike reads it when it starts
                menu.click();
                // Flips between two values: 0 becomes 1, and 1 or any other stored number becomes
                // 0.
                PrefStore.SetInt(PrefKeys.control, PrefStore.GetInt(PrefKeys.control) == 0 ? 1 : 0);
            });
        // Uses the same action as the other back buttons and has the Back role, so Escape closes
        // the settings too.
        Button(card, "Done", Bottom, new Vector2(0, 26), new Vector2(260, 66), "DONE", Calm, c.Btn(forBtns.BACKBUTTON), UIShortcutRole.Back);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A sound switch's row: its name, then ON and OFF (the stored one lit by <see cref="SwitchLook"/>).</summary>
    static (Button on, Button off) Switch(GameObject tab, string name, float y, ImageShape icon, Action turnOn, Action turnOff)
    {
        // The icon, label and buttons share y, and the caller passes the same y to the volume row,
        // which keeps a switch and its slider together.
        Widgets.Icon(tab, name + "Icon", Top, new Vector2(-240, y), 44, icon, Color.white, Centre);
        // The invariant upper case keeps "Music" as "MUSIC" in every system language; Turkish
        // rules would put a dot on the I.
        Caption(tab, name + "Label", Top, new Vector2(-70, y), new Vector2(220, 50), name.ToUpperInvariant(), 34, Color.white, TextAnchor.MiddleLeft)
            .rectTransform.pivot = Centre;
        // Both buttons start dim, so until SwitchLook has run neither looks chosen. At 110 wide,
        // centred at 130 and 250, they stand 10 apart.
        var on = Button(tab, name + "On", Top, new Vector2(130, y), new Vector2(110, 52), "ON", Dim, turnOn, null, Centre);
        var off = Button(tab, name + "Off", Top, new Vector2(250, y), new Vector2(110, 52), "OFF", Dim, turnOff, null, Centre);
        return (on, off);
    }
}

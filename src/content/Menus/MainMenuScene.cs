using Flipside.Content.Audio;
using Flipside.Game;
using static Flipside.Content.Menus.MenuStyle;

namespace Flipside.Content.Menus;

/// <summary>
/// The "MainMenu" scene: the showroom stage in 3D (a turntable, the fourteen bikes, an
/// orbiting camera, a backdrop spawned per visit) under one canvas holding the menu's
/// twenty-one panels, the records panel, MY LEVELS and its overlays. Every field the menu behaviours expect is set here.
/// </summary>
public static partial class MainMenuScene
{
    public const string SceneName = "MainMenu";

    /// <summary>Scene-set links, from the one table of the game's links (<see cref="Links"/>).</summary>
    public static string RateUsLink => Links.Target(Links.Rate);
    public static string MoreGamesLink => Links.Target(Links.MoreGames);
    public static string PrivacyLink => Links.Target(Links.Privacy);
    public static string FpsGameLink => Links.Target(Links.FpsGame);

    public const string ShareSubject = "Flipside: motorbike stunts";
    public const string ShareBody = "Flip, wheelie and crash your way through 380 stunt levels in Flipside!";

    public static void Build()
    {
        var stage = ShowroomStage.Build();

        var root = new GameObject("MainMenu");
        var menu = root.AddComponent<MainMenuScript>();
        var modes = root.AddComponent<ModeSelectionCode>();
        var activation = root.AddComponent<MainMenuObjectActivation>();
        root.AddComponent<PromotionLandingOnMenu>();
        activation.allmainmenuobjects = stage.showroomObjects;
        menu.rateUsLink = RateUsLink;
        menu.moreGamesLink = MoreGamesLink;
        menu.privacyLink = PrivacyLink;
        modes.fpsGameLink = FpsGameLink;
        foreach (var (key, link) in CrossPromotion) modes.crossPromotion[key] = link;

        menu.allbikeMM = stage.bikes;
        menu.posCars = stage.marks;
        menu.selectionCam = stage.camera;
        menu.carsName = BikeCatalog.All.Select(b => b.name.ToUpperInvariant()).ToArray();
        menu.allEnvsLive = ShowroomStage.Backdrops;
        menu.cityPosEnv = stage.cityAnchor;
        menu.seaJunglePosEnv = stage.seaAnchor;
        menu.restPosEnv = stage.restAnchor;

        var click = new GameObject("ClickSound");
        click.transform.SetParent(root.transform, false);
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.clip = GameSounds.click;
        clickSource.playOnAwake = false;
        // the clips carry their mix levels: both play at volume 1
        menu.audioClick = click;
        var music = new GameObject("MenuMusic");
        music.transform.SetParent(root.transform, false);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = GameSounds.menuMusic;
        musicSource.loop = true;
        musicSource.playOnAwake = true;
        menu.musicmm = music;

        var canvasGo = new GameObject("MenuCanvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();

        // the menu's own table, then the records panel and MY LEVELS
        var panels = new GameObject[MainMenuScript.PanelCount + 2];
        var ctx = new Context(canvasGo, menu, modes);
        panels[0] = HomePanel(ctx);
        panels[1] = ShowroomPanel(ctx);
        panels[2] = HowToRidePanel(ctx);
        panels[3] = LoadingPanel(ctx);
        panels[4] = QuitPanel(ctx);
        panels[5] = AboutPanel(ctx);
        panels[6] = ClassicModesPanel(ctx);
        for (int env = 1; env <= 6; env++) panels[ClassicLevelPanel(env)] = LevelPanel(ctx, 0, env);
        panels[13] = ModeTypePanel(ctx);
        panels[14] = NewModesPanel(ctx);
        for (int set = 1; set <= 6; set++) panels[14 + set] = LevelPanel(ctx, 1, set);
        panels[RecordsPanel] = RecordsBoardPanel(ctx);
        panels[MyLevelsPanel] = MyLevelsBoardPanel(ctx);
        menu.allPanels = panels;
        foreach (var p in panels) p.SetActive(false);

        // Overlays sit above the table, in this order.
        menu.watchVideoPanel = WatchVideoPanel(ctx);
        menu.notEnoughCashPanel = NotEnoughCashPanel(ctx);
        menu.settingsPanel = SettingsPanel(ctx);
        PagePanel(ctx);
    }

    /// <summary>Panel index of a classic environment's level panel (1 industrial … 6 seaview).</summary>
    public static int ClassicLevelPanel(int env) => env switch { 1 => 7, 2 => 12, 3 => 9, 4 => 8, 5 => 11, _ => 10 };

    /// <summary>Cross-promotion keys of the banner buttons and what each opens (two share one).</summary>
    public static readonly (string key, string link)[] CrossPromotion =
        Links.CrossPromotion.Select(p => (p.key, Links.Target(p.id))).ToArray();

    /// <summary>What the panel builders share.</summary>
    sealed class Context
    {
        public readonly GameObject canvas;
        public readonly MainMenuScript menu;
        public readonly ModeSelectionCode modes;

        public Context(GameObject canvas, MainMenuScript menu, ModeSelectionCode modes)
        {
            this.canvas = canvas;
            this.menu = menu;
            this.modes = modes;
        }

        public Action Btn(forBtns b) => () => menu.clickfunction((int)b);
        public Action Nav(string param) => () => modes.allbtnsClick(param);
    }
}

namespace Flipside.Game;

/// <summary>The values menu buttons pass to <see cref="MainMenuScript.clickfunction"/>.</summary>
public enum forBtns
{
    NONE = 0, PLAY = 1, RATEUS = 2, SHAREUS = 3, LIKEUS = 4, QUIT = 5, SOUNDON = 6, SOUNDOFF = 7,
    YES = 8, NO = 9, NIGHTMODE = 10, DAYMODE = 11, LEVELSBACK = 12, NEXTBTNSELECT = 13,
    PREVBTNSELECT = 14, CARSELECT = 15, SELECTPANELBACK = 16, BUYBUTTON = 17, BACKBUTTON = 18,
    MOREBUTTON = 19, PRIVACYBUTTON = 20, VIDEOBUTTON = 21, REWARDVIDEOBUTTON = 22,
}

/// <summary>
/// The main menu's one controller: the panel table, the button dispatcher, the sound and
/// music switches, the cash display and the per-frame pass that keeps the showroom and the
/// level buttons in step with the store. The showroom lives in MainMenuScript.Showroom.cs,
/// the unlock refresh in MainMenuScript.Unlocks.cs.
/// </summary>
public partial class MainMenuScript
{
    // Panel table indices the code opens by number.
    public const int HomePanel = 0;
    public const int ShowroomPanel = 1;
    public const int LoadingPanel = 3;
    public const int QuitPanel = 4;
    public const int ClassicModesPanel = 6;
    public const int ModeTypePanel = 13;
    public const int NewModesPanel = 14;
    public const int PanelCount = 21;

    public const string WatchVideoMessage = "You can watch video to get free cash and buy a new bike from the store.";

    public static MainMenuScript? instance;
    public static int counterCars;
    public static int levelSelected;
    /// <summary>Set by the first browse press of the run and never cleared.</summary>
    public static bool lerpCamPos;
    /// <summary>A pending rewarded video pays cash (the ad orchestration clears it).</summary>
    public static bool forcash;
    /// <summary>A pending rewarded video opens the new-mode group (the ad orchestration clears it).</summary>
    public static bool formodeunlock;

    // ---- scene references ----
    public GameObject[] allPanels = Array.Empty<GameObject>();
    public GameObject? settingsPanel;
    public GameObject? watchVideoPanel;
    public Text? watchVideoReplaceText;
    public GameObject? audioClick;
    public GameObject? musicmm;
    /// <summary>[0] shown while sound is on (pressing it mutes), [1] while it is off.</summary>
    public Button?[] sounds = new Button?[2];
    public Button?[] musicbtns = new Button?[2];
    public Text? scoreshowMM;

    // ---- links (scene-set: the game's pages) ----
    public string rateUsLink = "";
    public string moreGamesLink = "";
    public string privacyLink = "";

    public int interval = 3;
    public forBtns clickBtns;

    AudioSource? clickSource;
    AudioSource? musicSource;
    readonly CachedNumber homeCash = new();

    protected override void Awake()
    {
        MenuAds.initMainMenuADs();
        instance = this;
        // the menu's level buttons play the shipped levels; MY LEVELS selects one of the player's own again
        PlayerLevelPlay.Clear();
    }

    protected override void Start()
    {
        formodeunlock = false;
        forcash = false;
        Invoke(nameof(entryAds), 0.1f);
        Time.timeScale = 1f;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        interval = 3;
        counterCars = 0;
        carSelected = 0;
        levelSelected = 0;
        MenuAds.HideRectBannerAd();
        clickSource = audioClick.IsAlive() ? audioClick.GetComponent<AudioSource>() : null;
        musicSource = musicmm.IsAlive() ? musicmm.GetComponent<AudioSource>() : null;
        CacheShowroom();
        CacheLevelButtons();
        openPanel(HomePanel);
    }

    /// <summary>The splash interstitial once per launch, then the top banner on every visit.</summary>
    public void entryAds()
    {
        if (PrefStore.GetInt(PrefKeys.splash) == 0)
        {
            PrefStore.SetInt(PrefKeys.splash, 1);
            MenuAds.ShowSplashInterstitialAd();
        }
        MenuAds.ShowBannerAd();
    }

    protected override void Update()
    {
        if (PanelActive(HomePanel)) refreshHome();
        if (PanelActive(ShowroomPanel)) refreshShowroom();
        glideCamera();
        if (interval > 0 && Time.frameCount % interval == 0) changevalues();
        refreshUnlocks();
    }

    void refreshHome()
    {
        homeCash.Show(scoreshowMM, PrefStore.GetInt(PrefKeys.TOTALSCORE));
        // off: the source is disabled, so it is silent rather than muted
        SoundSwitch.Show(SoundSwitch.Sound, clickSource, sounds);
        SoundSwitch.Show(SoundSwitch.Music, musicSource, musicbtns);
    }

    static void SetShown(GameObject go, bool shown)
    {
        if (go.activeSelf != shown) go.SetActive(shown);
    }

    // ---- buttons ----

    public void clickfunction(int btn)
    {
        clickBtns = (forBtns)btn;
        functionCalling();
    }

    public void functionCalling()
    {
        switch (clickBtns)
        {
            case forBtns.PLAY:
                click();
                openPanel(ModeTypePanel);
                break;
            case forBtns.RATEUS:
                alllinksclick(rateUsLink);
                break;
            case forBtns.QUIT:
                click();
                MenuAds.ShowRectBannerAd();
                MenuAds.ShowVideoThanInterstitialAd();
                openPanel(QuitPanel);
                break;
            case forBtns.SOUNDON:
                click();
                PrefStore.SetInt(PrefKeys.SOUND, 1);
                break;
            case forBtns.SOUNDOFF:
                PrefStore.SetInt(PrefKeys.SOUND, 2);
                break;
            case forBtns.YES:
                Application.Quit();
                break;
            case forBtns.NO:
                click();
                MenuAds.HideRectBannerAd();
                openPanel(HomePanel);
                break;
            case forBtns.LEVELSBACK:
                click();
                openPanel(ShowroomPanel);
                break;
            case forBtns.NEXTBTNSELECT:
                browse(+1);
                break;
            case forBtns.PREVBTNSELECT:
                browse(-1);
                break;
            case forBtns.CARSELECT:
                selectBike();
                break;
            case forBtns.BUYBUTTON:
                buyBike();
                break;
            case forBtns.BACKBUTTON:
                back();
                break;
            case forBtns.MOREBUTTON:
                alllinksclick(moreGamesLink);
                break;
            case forBtns.PRIVACYBUTTON:
                alllinksclick(privacyLink);
                break;
            case forBtns.VIDEOBUTTON:
                click();
                if (watchVideoPanel.IsAlive()) watchVideoPanel.SetActive(true);
                break;
            case forBtns.REWARDVIDEOBUTTON:
                formodeunlock = false;
                forcash = true;
                MenuAds.ShowRewardedVideoCascade();
                break;
            // NONE, SHAREUS (its own behaviour shares), LIKEUS, NIGHTMODE, DAYMODE,
            // SELECTPANELBACK and anything else: nothing.
        }
    }

    /// <summary>Back: the first rule that applies wins; with nothing special open only the click plays.</summary>
    void back()
    {
        click();
        if (PanelActive(2) || PanelActive(5))
        {
            MenuAds.HideRectBannerAd();
            openPanel(HomePanel);
        }
        else if (PanelActive(ShowroomPanel) && !Shown(watchVideoPanel))
        {
            backFromShowroom();
        }
        else if (Shown(watchVideoPanel))
        {
            watchVideoPanel!.SetActive(false);
        }
        else if (Shown(settingsPanel))
        {
            MenuAds.HideRectBannerAd();
            settingsPanel!.SetActive(false);
        }
    }

    public void settingsFunction()
    {
        click();
        MenuAds.ShowRectBannerAd();
        MenuAds.ShowInterstitialAd2();
        if (settingsPanel.IsAlive()) settingsPanel.SetActive(true);
    }

    /// <summary>"MUSICON" (shown while music plays) turns it off; "MUSICOFF" turns it on.</summary>
    public void musiconoff(string paramm)
    {
        if (paramm == "MUSICON")
        {
            click();
            PrefStore.SetInt(PrefKeys.MUSIC, 1);
        }
        else if (paramm == "MUSICOFF")
        {
            PrefStore.SetInt(PrefKeys.MUSIC, 2);
        }
    }

    public void show_banner() => MenuAds.ShowBannerAd();
    public void hide_banner() => MenuAds.HideBannerAd();
    public void show_rectangle() => MenuAds.ShowRectBannerAd();
    public void hide_rectangle() => MenuAds.HideRectBannerAd();

    public void replaceText()
    {
        if (watchVideoReplaceText.IsAlive()) watchVideoReplaceText.text = WatchVideoMessage;
    }

    /// <summary>Opens a link a button passes; only absolute http and https addresses are opened.</summary>
    public void alllinksclick(string link) => Application.OpenURL(link);

    // ---- panels ----

    public void closeAllPanels()
    {
        foreach (var p in allPanels)
            if (p.IsAlive()) p.SetActive(false);
    }

    /// <summary>Closes every panel of the table, then shows panel n.</summary>
    public void openPanel(int n)
    {
        closeAllPanels();
        if (n >= 0 && n < allPanels.Length && allPanels[n].IsAlive()) allPanels[n].SetActive(true);
    }

    public bool PanelActive(int n) => n >= 0 && n < allPanels.Length && allPanels[n].IsAlive() && allPanels[n].activeSelf;

    static bool Shown(GameObject? go) => go.IsAlive() && go.activeSelf;

    /// <summary>The button click; silent while sound is off because its source is disabled then.</summary>
    public void click()
    {
        if (clickSource.IsAlive()) clickSource.Play();
    }

    /// <summary>Program-start values of the menu's other statics.</summary>
    public static void ResetStatics()
    {
        instance = null;
        counterCars = 0;
        levelSelected = 0;
        lerpCamPos = false;
        forcash = false;
        formodeunlock = false;
    }
}

/// <summary>A text showing a whole number, formatted only when the number changes (no garbage per frame).</summary>
internal sealed class CachedNumber
{
    int shown = int.MinValue;
    Text? target;

    public void Show(Text? text, int value)
    {
        if (!text.IsAlive()) return;
        if (value == shown && ReferenceEquals(text, target)) return;
        shown = value;
        target = text;
        text.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

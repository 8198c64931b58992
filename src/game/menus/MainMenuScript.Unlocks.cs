namespace Flipside.Game;

/// <summary>The unlock refresh of the level and mode buttons, the challenge entry and the way back from the showroom.</summary>
public partial class MainMenuScript
{
    // Level containers: child i carries the button of level i + 1.
    public GameObject? allLevelsIndustrial;
    public GameObject? allLevelsRailyard;
    public GameObject? allLevelsIceland;
    public GameObject? allLevelsCity;
    public GameObject? allLevelsPark;
    public GameObject? allLevelsSeaview;
    public GameObject? allLevelsmode1;
    public GameObject? allLevelsmode2;
    public GameObject? allLevelsmode3;
    public GameObject? allLevelsmode4;

    public Button? industrialmodebtn;
    public Button? railyardmodebtn;
    public Button? icelandmodebtn;
    public Button? citymodebtn;
    public Button? parkmodebtn;
    public Button? seaviewmodebtn;
    public Button? new_mode1btn;
    public Button? new_mode2btn;
    public Button? new_mode3btn;
    public Button? new_mode4btn;
    public Button? new_mode5btn;
    public Button? new_mode6btn;
    /// <summary>The challenge entry that leads to the new modes.</summary>
    public Button? mode2;
    /// <summary>The rewarded-video offer beside the challenge entry.</summary>
    public GameObject? watch_video_forChallenging;

    /// <summary>A chain's level buttons, looked up once, with its keys.</summary>
    sealed class ChainButtons
    {
        public LevelChain chain = null!;
        public Button?[] buttons = Array.Empty<Button?>();
    }

    ChainButtons[] chainButtons = Array.Empty<ChainButtons>();

    void CacheLevelButtons()
    {
        // The refresh order: industrial, city, iceland, park, railyard, seaview, then new modes 1–4.
        var rows = new (GameObject? container, LevelChain chain)[]
        {
            (allLevelsIndustrial, LevelChains.Classic[0]), (allLevelsCity, LevelChains.Classic[3]),
            (allLevelsIceland, LevelChains.Classic[2]), (allLevelsPark, LevelChains.Classic[4]),
            (allLevelsRailyard, LevelChains.Classic[1]), (allLevelsSeaview, LevelChains.Classic[5]),
            (allLevelsmode1, LevelChains.NewMode[0]), (allLevelsmode2, LevelChains.NewMode[1]),
            (allLevelsmode3, LevelChains.NewMode[2]), (allLevelsmode4, LevelChains.NewMode[3]),
        };
        var list = new List<ChainButtons>();
        foreach (var (container, chain) in rows)
        {
            if (!container.IsAlive()) continue;
            var t = container.transform;
            var buttons = new Button?[Math.Min(t.childCount, chain.levelCount)];
            for (int i = 0; i < buttons.Length; i++)
                buttons[i] = t.GetChild(i).gameObject.GetComponent<Button>() ?? t.GetChild(i).gameObject.GetComponentInChildren<Button>(true);
            list.Add(new ChainButtons { chain = chain, buttons = buttons });
        }
        chainButtons = list.ToArray();
    }

    /// <summary>
    /// Opens level buttons up to each chain's stored progress (progress p opens levels 1 to
    /// p + 1), stores the completion key once the last button opens, and opens the mode buttons
    /// the completion keys earn. The walk stops at the chain's last button whatever the store
    /// holds, so a hand-edited huge value cannot hang the menu.
    /// </summary>
    void refreshUnlocks()
    {
        for (int c = 0; c < chainButtons.Length; c++)
        {
            var row = chainButtons[c];
            var chain = row.chain;
            int progress = PrefStore.GetInt(chain.progressKey);
            int last = Math.Min(progress, chain.lastButtonIndex);
            for (int i = 0; i <= last; i++)
            {
                if (i < row.buttons.Length && row.buttons[i].IsAlive()) row.buttons[i]!.interactable = true;
                if (i == chain.lastButtonIndex && chain.completionKey != null) PrefStore.SetInt(chain.completionKey, 1);
            }
        }

        if (PrefStore.GetInt(PrefKeys.mode2) == 1)
        {
            Open(mode2);
            if (watch_video_forChallenging.IsAlive()) SetShown(watch_video_forChallenging, false);
        }

        if (Done(PrefKeys.unlockrailmode)) Open(icelandmodebtn);
        if (Done(PrefKeys.unlockparkmode)) Open(seaviewmodebtn);
        if (Done(PrefKeys.unlockiceland1mode)) Open(citymodebtn);
        if (Done(PrefKeys.unlockcitymode)) Open(parkmodebtn);
        if (Done(PrefKeys.unlockindusmode)) Open(railyardmodebtn);

        if (Done(PrefKeys.unlockrailmode) && Done(PrefKeys.unlockparkmode) && Done(PrefKeys.unlockiceland1mode) &&
            Done(PrefKeys.unlockcitymode) && Done(PrefKeys.unlockindusmode))
            PrefStore.SetInt(PrefKeys.mode2, 1);

        if (Done(PrefKeys.unlocknewmode1)) Open(new_mode2btn);
        if (Done(PrefKeys.unlocknewmode2)) Open(new_mode3btn);
        if (Done(PrefKeys.unlocknewmode3)) Open(new_mode4btn);
        if (Done(PrefKeys.unlocknewmode4)) Open(new_mode5btn);
        if (Done(PrefKeys.unlocknewmode5)) Open(new_mode6btn);
    }

    static bool Done(string key) => PrefStore.GetInt(key) == 1;

    static void Open(Button? b)
    {
        if (b.IsAlive()) b.interactable = true;
    }

    /// <summary>Asks for a rewarded video that opens the new-mode group.</summary>
    public void unlock_chellenge_video()
    {
        formodeunlock = true;
        forcash = false;
        MenuAds.ShowRewardedVideoCascade();
    }

    /// <summary>The showroom for a day level: no level-return flag, no showroom objects, no backdrop.</summary>
    public void forDayLevels(int levelNo)
    {
        click();
        levelSelected = levelNo;
        openPanel(ShowroomPanel);
    }

    /// <summary>The showroom's way in from a level button: the panel, the bike on its stand and a fresh backdrop.</summary>
    public void enterShowroom()
    {
        openPanel(ShowroomPanel);
        MainMenuObjectActivation.instance?.showstoreobjects();
        instantiateEnvironmentMainMenu();
    }

    /// <summary>
    /// Back from the showroom to the level panel it was entered from (the first level-return
    /// flag set, in a fixed order). Entered without a level (a day level, LEVELSBACK) there
    /// is no flag: home opens rather than leaving no panel at all.
    /// </summary>
    void backFromShowroom()
    {
        closeAllPanels();
        int panel = ModeSelectionCode.TakeReturnPanel();
        openPanel(panel >= 0 ? panel : HomePanel);
        MainMenuObjectActivation.instance?.hidestoreobjects();
        if (envInstantObj.IsAlive()) envInstantObj.SetActive(false);
    }
}

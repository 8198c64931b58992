namespace Flipside.Game;

/// <summary>
/// The mode, environment and level buttons between the home panel and the showroom, and the
/// cross-promotion links. The choice lives in statics the level build reads.
/// </summary>
public partial class ModeSelectionCode
{
    public static ModeSelectionCode? instance;

    // Level-return flags: a level of that chain was chosen; Back from the showroom clears one.
    public static bool industriallevelsbool;
    public static bool railyardlevelsbool;
    public static bool iceland1levelsbool;
    public static bool citylevelsbool;
    public static bool parklevelsbool;
    public static bool seaviewlevelsbool;
    public static bool new_mode1bool;
    public static bool new_mode2bool;
    public static bool new_mode3bool;
    public static bool new_mode4bool;
    public static bool new_mode5bool;
    public static bool new_mode6bool;

    /// <summary>Cross-promotion keys the banner buttons pass, and the page each opens (scene-set).</summary>
    public Dictionary<string, string> crossPromotion = new(StringComparer.Ordinal);
    public string fpsGameLink = "";

    protected override void Start()
    {
        instance = this;
        ResetSelection();
        ResetReturnFlags();
    }

    /// <summary>Navigation and mode buttons; an unknown name does nothing, not even the click.</summary>
    public void allbtnsClick(string param)
    {
        switch (param)
        {
            case "industrialmodebtnclick": Environment(1, 7); break;
            case "railwaymodebtnclick": Environment(2, 12); break;
            case "iceland1modebtnclick": Environment(3, 9); break;
            case "citymodebtnclick": Environment(4, 8); break;
            case "parkingmodebtnclick": Environment(5, 11); break;
            case "iceland2modebtnclick": Environment(6, 10); break;
            case "mode1":
                Click();
                PrefStore.SetInt(PrefKeys.Mode, 0);
                Open(MainMenuScript.ClassicModesPanel);
                break;
            case "mode2":
                Click();
                PrefStore.SetInt(PrefKeys.Mode, 1);
                Open(MainMenuScript.NewModesPanel);
                break;
            case "newmode1": NewMode(1); break;
            case "newmode2": NewMode(2); break;
            case "newmode3": NewMode(3); break;
            case "newmode4": NewMode(4); break;
            case "newmode5": NewMode(5); break;
            case "newmode6": NewMode(6); break;
            case "backmodebtnclick": Click(); Open(MainMenuScript.HomePanel); break;
            case "backmodesbtnclick": Click(); Open(MainMenuScript.ModeTypePanel); break;
            case "backallmodes1lvlsbtnclick": Click(); Open(MainMenuScript.NewModesPanel); break;
            case "backallmodeslvlsbtnclick":
                Click();
                Open(MainMenuScript.ClassicModesPanel);
                MainMenuObjectActivation.instance?.hidestoreobjects();
                break;
        }
    }

    void Environment(int value, int panel)
    {
        Click();
        modevalue = value;
        Open(panel);
    }

    void NewMode(int value)
    {
        Click();
        new_mode_value = value;
        Open(14 + value);
    }

    // ---- level buttons: each passes its level number (from 1) ----

    public void industrialmodelevelsfunction(int a) { industriallevelsnum = a; industriallevelsbool = true; ChooseLevel(); }
    public void railyardmodelevelsfunction(int a) { railyardlevelsnum = a; railyardlevelsbool = true; ChooseLevel(); }
    public void iceland1modelevelsfunction(int a) { iceland1levelsnum = a; iceland1levelsbool = true; ChooseLevel(); }
    public void citymodelevelsfunction(int a) { citylevelsnum = a; citylevelsbool = true; ChooseLevel(); }
    public void parkmodelevelsfunction(int a) { parklevelsnum = a; parklevelsbool = true; ChooseLevel(); }
    public void seaviewmodelevelsfunction(int a) { seaviewlevelsnum = a; seaviewlevelsbool = true; ChooseLevel(); }
    public void newmode1(int a) { new_mode1 = a; new_mode1bool = true; ChooseLevel(); }
    public void newmode2(int a) { new_mode2 = a; new_mode2bool = true; ChooseLevel(); }
    public void newmode3(int a) { new_mode3 = a; new_mode3bool = true; ChooseLevel(); }
    public void newmode4(int a) { new_mode4 = a; new_mode4bool = true; ChooseLevel(); }
    public void newmode5(int a) { new_mode5 = a; new_mode5bool = true; ChooseLevel(); }
    public void newmode6(int a) { new_mode6 = a; new_mode6bool = true; ChooseLevel(); }

    /// <summary>The level function for a mode type and an environment or new-mode number (the level panels use it).</summary>
    public Action<int>? LevelFunction(int mode, int number) => (mode, number) switch
    {
        (0, 1) => industrialmodelevelsfunction,
        (0, 2) => railyardmodelevelsfunction,
        (0, 3) => iceland1modelevelsfunction,
        (0, 4) => citymodelevelsfunction,
        (0, 5) => parkmodelevelsfunction,
        (0, 6) => seaviewmodelevelsfunction,
        (1, 1) => newmode1,
        (1, 2) => newmode2,
        (1, 3) => newmode3,
        (1, 4) => newmode4,
        (1, 5) => newmode5,
        (1, 6) => newmode6,
        _ => null,
    };

    void ChooseLevel()
    {
        Click();
        MainMenuScript.instance?.enterShowroom();
    }

    /// <summary>
    /// Takes the first level-return flag set (city, industrial, iceland, seaview, park,
    /// railyard, new modes 1 to 6), clears it and returns its level panel; −1 when none is set.
    /// </summary>
    public static int TakeReturnPanel()
    {
        if (citylevelsbool) { citylevelsbool = false; return 8; }
        if (industriallevelsbool) { industriallevelsbool = false; return 7; }
        if (iceland1levelsbool) { iceland1levelsbool = false; return 9; }
        if (seaviewlevelsbool) { seaviewlevelsbool = false; return 10; }
        if (parklevelsbool) { parklevelsbool = false; return 11; }
        if (railyardlevelsbool) { railyardlevelsbool = false; return 12; }
        if (new_mode1bool) { new_mode1bool = false; return 15; }
        if (new_mode2bool) { new_mode2bool = false; return 16; }
        if (new_mode3bool) { new_mode3bool = false; return 17; }
        if (new_mode4bool) { new_mode4bool = false; return 18; }
        if (new_mode5bool) { new_mode5bool = false; return 19; }
        if (new_mode6bool) { new_mode6bool = false; return 20; }
        return -1;
    }

    // ---- links ----

    /// <summary>Opens the cross-promotion page bound to a banner's key; an unknown key does nothing.</summary>
    public void gamelinksbanners(string param)
    {
        if (param != null && crossPromotion.TryGetValue(param, out var link)) Application.OpenURL(link);
    }

    public void fps_game() => Application.OpenURL(fpsGameLink);

    static void Click() => MainMenuScript.instance?.click();

    static void Open(int panel) => MainMenuScript.instance?.openPanel(panel);

    public static void ResetReturnFlags()
    {
        industriallevelsbool = railyardlevelsbool = iceland1levelsbool = false;
        citylevelsbool = parklevelsbool = seaviewlevelsbool = false;
        new_mode1bool = new_mode2bool = new_mode3bool = false;
        new_mode4bool = new_mode5bool = new_mode6bool = false;
    }

    /// <summary>Program-start values of the statics outside the selection.</summary>
    public static void ResetStatics()
    {
        instance = null;
        ResetReturnFlags();
    }
}

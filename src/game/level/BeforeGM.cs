namespace Flipside.Game;

/// <summary>
/// The level builder of the "GamePlay" scene, live from the scene's load. At its start it
/// reads the menu's selection, places the chosen environment and level, and hands over: the
/// selected bike is spawned and <c>GameManagerObj</c> is switched on, which starts the level.
/// A selection that names no level builds nothing and goes back to the menu.
/// </summary>
public partial class BeforeGM : Behaviour
{
    public static BeforeGM? instance;

    // ---- environment table ----
    /// <summary>City, park, iceland, industrial, seaview, railyard, new modes 1–4.</summary>
    public Template?[] allEvironments = new Template?[EnvironmentSlot.Count];
    public Template?[] industriallevells = Array.Empty<Template?>();
    public Template?[] railyardlevells = Array.Empty<Template?>();
    public Template?[] icelandlevells = Array.Empty<Template?>();
    public Template?[] citylevells = Array.Empty<Template?>();
    public Template?[] parklevells = Array.Empty<Template?>();
    public Template?[] seaviewlevells = Array.Empty<Template?>();
    public Template?[] NewMode1_levels = Array.Empty<Template?>();
    public Template?[] NewMode2_levels = Array.Empty<Template?>();
    public Template?[] NewMode3_levels = Array.Empty<Template?>();
    public Template?[] NewMode4_levels = Array.Empty<Template?>();
    public Template[] Bikes01 = Array.Empty<Template>();

    // ---- scene objects ----
    public Transform? bikePos;
    public Transform? bikepos2;
    public Transform? bikepos3;
    public GameObject? GameManagerObj;
    public GameObject? NewModeAssets;
    public GameObject? OldModeAssets;
    public GameObject? DumyGameManager;
    public GameObject? MainCam;
    public GameObject? BikeStorage1;
    public GameObject? gameplayenvobjshide2;
    public GameObject? gameplaylevelobjshide3;
    public Transform? cityObjPos;
    public Transform? seaAndJungleObjPos;
    public Transform? restenvObjPos;
    public Transform? new_modes_env_position;
    public Transform? Old_Mode_Lev_position;
    public GameObject[] DemoAssets = Array.Empty<GameObject>();
    public GameObject[] Democheckpoints = Array.Empty<GameObject>();

    /// <summary>The scene the player goes back to when a level cannot be built or is left.</summary>
    public const string MenuScene = "MainMenu";

    // Where the handed-over bike came from, so the level start can put a fresh one back there.
    Template? spawnedFrom;
    Vector3 spawnPosition;
    Quaternion spawnRotation;

    /// <summary>Whether the level build placed a level (false: the selection named none).</summary>
    public bool built { get; private set; }

    protected override void Start()
    {
        instance = this;
        AllAdsSettings.Live?.HideRectBannerAd();
        built = Build();
        if (built) BeginIntro();
        else LeaveForMenu();
    }

    /// <summary>Steps 2 to 6 of the build; false when nothing was placed.</summary>
    bool Build()
    {
        int mode = PrefStore.GetInt(PrefKeys.Mode);
        bool placed = false;
        if (mode == 0)
        {
            bool tutorial = PrefStore.GetInt(PrefKeys.demoHogaya) == 0 && !PlayerLevelPlay.active;
            foreach (var d in DemoAssets) SetActive(d, tutorial);
            SetActive(NewModeAssets, false);
            SetActive(OldModeAssets, true);
            placed = Place(ClassicRow(ModeSelectionCode.modevalue), Old_Mode_Lev_position);
        }
        else if (mode == 1)
        {
            foreach (var d in DemoAssets) SetActive(d, false);
            SetActive(NewModeAssets, true);
            SetActive(OldModeAssets, false);
            placed = Place(NewModeRow(ModeSelectionCode.new_mode_value), new_modes_env_position);
        }
        SetActive(NewModeAssets, mode == 1);
        SetActive(OldModeAssets, mode != 1);
        return placed;
    }

    (Template? env, Transform? anchor, Template?[] levels, int level)? ClassicRow(int modevalue) => modevalue switch
    {
        1 => (allEvironments[EnvironmentSlot.Industrial], restenvObjPos, industriallevells, ModeSelectionCode.industriallevelsnum),
        2 => (allEvironments[EnvironmentSlot.Railyard], restenvObjPos, railyardlevells, ModeSelectionCode.railyardlevelsnum),
        3 => (allEvironments[EnvironmentSlot.Iceland], seaAndJungleObjPos, icelandlevells, ModeSelectionCode.iceland1levelsnum),
        4 => (allEvironments[EnvironmentSlot.City], cityObjPos, citylevells, ModeSelectionCode.citylevelsnum),
        5 => (allEvironments[EnvironmentSlot.Park], seaAndJungleObjPos, parklevells, ModeSelectionCode.parklevelsnum),
        6 => (allEvironments[EnvironmentSlot.Seaview], restenvObjPos, seaviewlevells, ModeSelectionCode.seaviewlevelsnum),
        _ => null,
    };

    (Template? env, Transform? anchor, Template?[] levels, int level)? NewModeRow(int value) => value switch
    {
        1 => (allEvironments[EnvironmentSlot.Jungle], new_modes_env_position, NewMode1_levels, ModeSelectionCode.new_mode1),
        2 => (allEvironments[EnvironmentSlot.Desert], new_modes_env_position, NewMode2_levels, ModeSelectionCode.new_mode2),
        3 => (allEvironments[EnvironmentSlot.Village], new_modes_env_position, NewMode3_levels, ModeSelectionCode.new_mode3),
        4 => (allEvironments[EnvironmentSlot.Snow], new_modes_env_position, NewMode4_levels, ModeSelectionCode.new_mode4),
        _ => null,
    };

    /// <summary>
    /// Places the row's environment and level. A level number outside the row's array, or a
    /// slot without a level, counts as no row: nothing is placed.
    /// </summary>
    bool Place((Template? env, Transform? anchor, Template?[] levels, int level)? row, Transform? levelAnchor)
    {
        // a player's level takes its world's row for the environment and anchor, and brings its own course
        var own = PlayerLevelPlay.active ? PlayerLevelPlay.level : null;
        if (row is not { } r || r.env == null || (own == null && (r.level < 1 || r.level > r.levels.Length || r.levels[r.level - 1] == null)))
        {
            Debug.LogWarning($"level build: the selection names no level (Mode {PrefStore.GetInt(PrefKeys.Mode)}, " +
                $"row {LevelRows.RowOf(PrefStore.GetInt(PrefKeys.Mode))}, level {(row?.level ?? 0)})");
            return false;
        }
        var envAt = r.anchor;
        gameplayenvobjshide2 = Instantiate(r.env, envAt != null ? envAt.position : Vector3.Zero, envAt != null ? envAt.rotation : Quaternion.Identity);
        levelTemplate = own ?? r.levels[r.level - 1]!;
        levelPosition = levelAnchor != null ? levelAnchor.position : Vector3.Zero;
        levelRotation = levelAnchor != null ? levelAnchor.rotation : Quaternion.Identity;
        gameplaylevelobjshide3 = Instantiate(levelTemplate, levelPosition, levelRotation);
        WireLevel(gameplaylevelobjshide3);
        return true;
    }

    // The level placed, so a restart can place a fresh copy where it stood.
    Template? levelTemplate;
    Vector3 levelPosition;
    Quaternion levelRotation;

    /// <summary>
    /// A restart's level: a fresh copy of the placed level in place of the ridden one (coins,
    /// breakables, bombs and moving pieces as built), and the tutorial objects as the build
    /// shows them now. The environment stays: nothing in it changes while a level is ridden.
    /// </summary>
    public void RebuildLevel()
    {
        if (levelTemplate == null) return;
        bool tutorial = PrefStore.GetInt(PrefKeys.Mode) == 0 && PrefStore.GetInt(PrefKeys.demoHogaya) == 0 && !PlayerLevelPlay.active;
        foreach (var d in DemoAssets) SetActive(d, tutorial);
        var old = gameplaylevelobjshide3;
        if (old.IsAlive())
        {
            // off at once: nothing of it is met again, and it leaves the physics world at the next step
            old!.SetActive(false);
            Destroy(old);
        }
        gameplaylevelobjshide3 = Instantiate(levelTemplate, levelPosition, levelRotation);
        WireLevel(gameplaylevelobjshide3);
    }

    /// <summary>The level's finish view is where the classic finish camera glides to; its fireworks go off at the finish.</summary>
    void WireLevel(GameObject level)
    {
        var gm = GameManagerObj.IsAlive() ? GameManagerObj.GetComponent<GameManager>() : null;
        if (gm == null) return;
        var view = FindDeep(level.transform, FinishViewName);
        if (view != null) gm.cameraLerpFinishPosMode1 = view.gameObject;
        var fireworks = new List<GameObject>();
        FindAll(level.transform, FireworksName, fireworks);
        gm.fireworksObjs = fireworks.ToArray();
    }

    /// <summary>Name of the object in a classic finish that the finish camera settles on.</summary>
    public const string FinishViewName = "FinishView";
    /// <summary>Name of a classic finish's fireworks, switched on when the rider crosses the line.</summary>
    public const string FireworksName = "Fireworks";

    static void FindAll(Transform t, string name, List<GameObject> into)
    {
        if (t.name == name) into.Add(t.gameObject);
        for (int i = 0; i < t.childCount; i++) FindAll(t.GetChild(i), name, into);
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The hand-over's first step: the selected bike at the anchor, kept in <c>BikeStorage1</c>.</summary>
    public bool SpawnBike(Transform? anchor)
    {
        int bike = MainMenuScript.carSelected;
        if (bike < 0 || bike >= Bikes01.Length)
        {
            Debug.LogError($"hand-over: no bike {bike}; the first bike rides instead");
            bike = 0;
        }
        if (Bikes01.Length == 0) return false;
        spawnedFrom = Bikes01[bike];
        spawnPosition = anchor != null ? anchor.position : Vector3.Zero;
        spawnRotation = anchor != null ? anchor.rotation : Quaternion.Identity;
        BikeStorage1 = Instantiate(spawnedFrom, spawnPosition, spawnRotation);
        return true;
    }

    /// <summary>
    /// The level start's reset of the bike: a fresh copy at the pose the hand-over spawned it
    /// at, whatever it did while it stood (an intro leaves it standing for a while).
    /// </summary>
    public void RespawnAtSpawn()
    {
        if (spawnedFrom == null) return;
        if (BikeStorage1.IsAlive())
        {
            // Off at once, so this frame's physics steps no longer see it.
            BikeStorage1.SetActive(false);
            Destroy(BikeStorage1);
        }
        BikeStorage1 = Instantiate(spawnedFrom, spawnPosition, spawnRotation);
    }

    /// <summary>Nothing to play: back to the menu once it exists; until then the scene stays empty and says why in the log.</summary>
    void LeaveForMenu()
    {
        if (SceneManager.HasScene(MenuScene)) SceneManager.LoadScene(MenuScene);
        else Debug.LogWarning("level build: no menu scene to go back to");
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.activeSelf != on) go.SetActive(on);
    }

    public static void ResetStatics()
    {
        instance = null;
        ResetIntroStatics();
    }
}

namespace Flipside.Game;

/// <summary>
/// The level controller. For now it holds the level's shared flags and the objects the bike
/// reaches through <see cref="instance"/>; the countdown, race watch and results join it later.
/// </summary>
public class GameManager : Behaviour
{
    // ---- level flags: shared with riding, polled by the level controller ----
    public static GameManager? instance;
    public static int total_lives = 3;
    public static bool failBool;
    public static bool completeBool;
    public static bool reviveBoolCheck;
    public static bool jumpBikef;
    public static int front_flips;
    public static int back_flips;
    public static int totalCoinsCount;
    public static bool loadingHome;
    public static bool loadingnext;
    public static bool loadingReplay;

    // ---- scene references the bike uses ----
    /// <summary>Start, play, fail, win, second-chance and pause panels, in that order.</summary>
    public GameObject[] allPanels = Array.Empty<GameObject>();
    /// <summary>Their first child is the flip announcement.</summary>
    public GameObject? frontflipobj;
    public GameObject? backflipobj;
    public AudioSource? backflipfrontflipsound;

    protected override void Start() => instance = this;

    /// <summary>Hides every panel of the table in index order, then shows the given one.</summary>
    public void hideAllPanels(GameObject? currentPanel)
    {
        foreach (var p in allPanels)
            if (p.IsAlive()) p.SetActive(false);
        if (currentPanel.IsAlive()) currentPanel.SetActive(true);
    }

    /// <summary>Program-start values of the level flags.</summary>
    public static void ResetStatics()
    {
        instance = null;
        total_lives = 3;
        failBool = false;
        completeBool = false;
        reviveBoolCheck = false;
        jumpBikef = false;
        front_flips = 0;
        back_flips = 0;
        totalCoinsCount = 0;
        loadingHome = false;
        loadingnext = false;
        loadingReplay = false;
    }
}

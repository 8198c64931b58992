namespace Flipside.Game;

/// <summary>
/// The desktop's instant restart, beside the panels' REPLAY (which reloads the scene through
/// the loading panel): the level is rebuilt in place in this "GamePlay" scene and its level
/// start runs again at the next frame boundary, exactly as a fresh level's, countdown and all;
/// the window runs the countdown's first three seconds unseen (<see cref="countdownUnseen"/>),
/// so the player sees "GO" at once and rides a second later, on a run frame for frame the
/// same as one from a fresh load. Or, while a checkpoint and a life are left, a revive there.
/// </summary>
public partial class GameManager
{
    /// <summary>Level starts since the program began: each run's number, for what records a run.</summary>
    public static int runsStarted;

    /// <summary>This run's number (a restart is a new run for replays, records and the ghost).</summary>
    public int run { get; private set; }

    /// <summary>The countdown's "GO" tick: a restart is seen from there on.</summary>
    const int GoTick = 3;

    bool restartPending, restartedRun;

    /// <summary>
    /// From a restart until its countdown reaches "GO": frames a window runs back to back,
    /// undrawn and unheard, as a replay's seek does.
    /// </summary>
    public static bool countdownUnseen
    {
        get
        {
            var gm = instance;
            return gm.IsAlive() && (gm!.restartPending || (gm.restartedRun && gm.start_Counter <= GoTick));
        }
    }

    // The look of the panels' pieces a run changes (stars, fireworks, the finish particles),
    // as the scene built them, to put back for the next run.
    readonly List<(GameObject go, bool on)> builtLook = new();

    void KeepBuiltLook()
    {
        builtLook.Clear();
        void Keep(GameObject? go)
        {
            if (go.IsAlive()) builtLook.Add((go!, go!.activeSelf));
        }
        Keep(star1Img);
        Keep(star2Img);
        Keep(star3Img);
        foreach (var f in fireworksObjs) Keep(f);
        foreach (var p in CamParticles) Keep(p);
        Keep(checkPointsaveTxt?.gameObject);
        Keep(frontflipobj);
        Keep(backflipobj);
        Keep(settingspanel);
    }

    /// <summary>
    /// Whether a restart may begin now: once the level has started, not while one is on its way
    /// or the loading panel runs, and not from the finish contact until the win panel shows.
    /// </summary>
    public bool canRestart =>
        run > 0 && !restartPending && !(loadingpanel.IsAlive() && loadingpanel.activeInHierarchy)
        && !(raceFinishTime >= 0 && !IsShown(WinPanel));

    /// <summary>Whether a revive at the last checkpoint would be the restart now (a checkpoint and a life left).</summary>
    public bool canReviveAtCheckpoint =>
        canRestart && Checkpoint.lastPoint.IsAlive() && (lifeTaken || total_lives >= 1) && !IsShown(WinPanel) && !IsShown(FailPanel);

    /// <summary>A crash past a checkpoint has already taken its life: the second chance is coming or open.</summary>
    bool lifeTaken => secondChanceOpen || IsInvoking(nameof(chanceInvokeFun));

    /// <summary>
    /// The level again from its start, in place: what the run changed is put back now, and the
    /// level start runs at the next frame's start, as a fresh level's does. During the crash
    /// wait this cancels the coming result (no panel, no event, no ad).
    /// </summary>
    public bool RestartLevel()
    {
        if (!canRestart) return false;
        restartPending = true;
        levelStartPending = true;
        CancelInvoke();
        StopAllCoroutines();
        Time.timeScale = 1f;
        hide_rectangle();
        foreach (var (go, on) in builtLook) SetActive(go, on);
        hideAllPanels(Panel(StartPanel));
        ShowCountdown(-1);
        showgameplayobjects();
        var camera = LevelRows.Mode == 1 ? mainBikeCameraMode2 : mainBikeCameraMode1;
        var follow = camera.IsAlive() ? camera!.GetComponent<SmoothFollow>() : null;
        if (follow != null) follow.enabled = true;
        completeBool = failBool = reviveBoolCheck = jumpBikef = false;
        Motorcycle_Controller.accelerate = Motorcycle_Controller.brake = false;
        Motorcycle_Controller.left = Motorcycle_Controller.right = Motorcycle_Controller.leftORright = false;
        BodyTrigger.Angle1 = BodyTrigger.bikejumpbool = false;
        Checkpoint.lastPoint = null;
        Checkpoint.scoreAtLastPoint = 0;
        fordemosetting.instance?.RestartHints();
        BeforeGM.instance?.RebuildLevel();
        // the level start waits for a frame boundary, as a fresh level's does
        new GameObject("LevelRestart").AddComponent<LevelRestart>().level = this;
        return true;
    }

    /// <summary>
    /// A revive at the last checkpoint that takes one of the lives (the second chance's own
    /// when its panel is up); with no checkpoint or no life left, the level again from its start.
    /// </summary>
    public bool RestartFromCheckpoint()
    {
        if (!canReviveAtCheckpoint) return RestartLevel();
        if (!lifeTaken) total_lives--;
        secondChanceOpen = false;
        CancelInvoke(nameof(failInvokeFun));
        CancelInvoke(nameof(chanceInvokeFun));
        Time.timeScale = 1f;
        hide_rectangle();
        SetActive(settingspanel, false);
        showgameplayobjects();
        if (showLives != null) showLives.text = total_lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        reviveBoolCheck = true;
        return true;
    }

    internal void StartAgain()
    {
        LevelStart();
        restartedRun = true;
    }

    /// <summary>Runs a restart's level start at the start of the frame after the restart.</summary>
    sealed class LevelRestart : Behaviour
    {
        public GameManager? level;

        protected override bool StartsOnFrameBoundary => true;

        protected override void Start()
        {
            if (level.IsAlive()) level!.StartAgain();
            Destroy(gameObject);
        }
    }
}

using System.Collections;
using System.Globalization;

namespace Flipside.Game;

/// <summary>
/// The level controller on <c>GameManagerObj</c>, which the scene keeps inactive until the
/// bike exists. Its start is the level start: it resets the level, shows the start panel and
/// runs the countdown; each frame it watches the level flags for a crash or the finish and
/// refreshes the sound toggles; each physics step after the finish it glides the camera to
/// the finish view; three game seconds after a crash or the finish it shows a result.
/// Every in-level button goes through it.
/// </summary>
public partial class GameManager : Behaviour
{
    // ---- level flags: shared with riding, polled here every frame ----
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

    // ---- scene references ----
    public Button? pausebtnf;
    public Button? settingsbtnf;
    /// <summary>Start, play, fail, win, second-chance and pause panels, in that order.</summary>
    public GameObject[] allPanels = Array.Empty<GameObject>();
    public GameObject[] countDownNumbers = Array.Empty<GameObject>();
    public GameObject[] CamParticles = Array.Empty<GameObject>();
    public Text? showLives;
    public Template? coinParticleEffects;
    public AudioSource? coinsSound;
    public AudioSource? backflipfrontflipsound;
    public AudioSource? winSound;
    public AudioSource? winningStar;
    public GameObject? mainBikeCameraMode1;
    public GameObject? cameraLerpFinishPosMode1;
    public GameObject? mainBikeCameraMode2;
    public Text? showFrontFlipsTxt;
    public Text? showBackFlipsTxt;
    public GameObject? star1Img;
    public GameObject? star2Img;
    public GameObject? star3Img;
    /// <summary>Their first child is the flip announcement.</summary>
    public GameObject? frontflipobj;
    public GameObject? backflipobj;
    public GameObject[] fireworksObjs = Array.Empty<GameObject>();
    public Transform[] desert_endpoints = Array.Empty<Transform>();
    public Transform[] jungle_endpoints = Array.Empty<Transform>();
    public Transform[] village_endpoints = Array.Empty<Transform>();
    public Transform[] snow_endpoints = Array.Empty<Transform>();
    public Template? jungle_Finish;
    public Template? Desert_Finish;
    public GameObject? snow;
    public int start_Counter;
    public GameObject? audioClick;
    public GameObject? threesound;
    public GameObject? twosound;
    public GameObject? onesound;
    public GameObject? gosound;
    public GameObject? gamePlaySound;
    public GameObject? bombExplosionSound;
    public Text? checkPointsaveTxt;
    public GameObject? old_modes_assets;
    public GameObject? new_modes_assets;
    public Button[] sounds = Array.Empty<Button>();
    public Button[] musicbtns = Array.Empty<Button>();
    public GameObject? settingspanel;
    public GameObject? loadingpanel;
    public GameObject? distance_mode2;
    public Transform? StartPoint;
    public Transform? EndPoint;
    public float TotalDistance;
    public Slider? Pslider;
    public Material? OldMat;
    public Material? TransMat;
    public Material? house_trans;
    public GameObject? CirclRamp;
    public GameObject? stars;
    public Text? levelNumber;
    public GameObject? levelnm;
    public GameObject? blankscreen;
    public GameObject? nextbtn;
    public GameObject? replaybtn;
    public GameObject? homebtn;
    public GameObject? nextnew;
    public GameObject? gameplaysoundsobjshide4;

    public const int StartPanel = 0, PlayPanel = 1, FailPanel = 2, WinPanel = 3, ChancePanel = 4, PausePanel = 5;
    public const float ResultDelay = 3f;
    /// <summary>The countdown tick that shows the play panel.</summary>
    const int CountdownEnd = 4;
    public const int WinReward = 2000, FrontFlipReward = 150, BackFlipReward = 100;

    /// <summary>The level start is a frame boundary: a recorded ride's frame 1 is the frame it happens in.</summary>
    protected override bool StartsOnFrameBoundary => true;

    // =====================================================================================
    // Level start
    // =====================================================================================

    protected override void Start() => LevelStart();

    /// <summary>The level start: at the controller's start, and again at each restart.</summary>
    void LevelStart()
    {
        levelStartPending = false;
        restartPending = false;
        run = ++runsStarted;
        if (run == 1) KeepBuiltLook();
        loadingHome = loadingnext = loadingReplay = false;
        instance = this;
        jumpBikef = false;
        start_Counter = 0;
        front_flips = back_flips = totalCoinsCount = 0;
        total_lives = 3;
        ResetRun();

        SetActive(levelnm, true);
        // a player's level has no next one
        SetActive(nextbtn, !PlayerLevelPlay.active);
        SetActive(homebtn, true);
        SetActive(replaybtn, true);
        SetActive(nextnew, false);

        var (mode, row, level) = LevelRows.Current();
        if (mode == 0)
        {
            SetActive(stars, true);
            SetActive(old_modes_assets, true);
            SetActive(new_modes_assets, false);
            SetActive(distance_mode2, false);
            if (row >= 1 && row <= LevelRows.ClassicRows && levelNumber != null)
                levelNumber.text = PlayerLevelPlay.active ? "" : level.ToString(CultureInfo.InvariantCulture);
        }
        if (mode == 1)
        {
            SetActive(stars, false);
            SetActive(new_modes_assets, true);
            SetActive(distance_mode2, true);
            SetActive(old_modes_assets, false);
            PlaceNewModeFinish(row);
            var start = GameObject.FindWithTag("PlayerBody");
            var end = GameObject.FindWithTag("FinishTrigger");
            StartPoint = start.IsAlive() ? start.transform : null;
            EndPoint = end.IsAlive() ? end.transform : null;
            if (StartPoint != null && EndPoint != null)
            {
                TotalDistance = Vector3.Distance(StartPoint.position, EndPoint.position);
                if (Pslider != null) Pslider.maxValue = TotalDistance;
            }
        }

        // Tick 0 at once, at the start of this frame; then one a second.
        calling_counter();
        InvokeRepeating(nameof(calling_counter), 1f, 1f);
        hideAllPanels(Panel(StartPanel));
        completeBool = failBool = reviveBoolCheck = false;
        AllAdsSettings.Live?.LogEvent("bike_" + (MainMenuScript.carSelected + 1).ToString(CultureInfo.InvariantCulture) + "_selected");
    }

    /// <summary>
    /// What a recorded ride must not depend on: the bike back at its spawn pose as a fresh
    /// copy, the physics step's phase, the race clock, the random source, and pieces that keep their own time.
    /// </summary>
    void ResetRun()
    {
        finishHandled = false;
        secondChanceOpen = false;
        BodyTrigger.finish = false;
        raceStartTime = raceFinishTime = -1;
        clockWaitsForHint = false;
        BeforeGM.instance?.RespawnAtSpawn();
        Time.ResetFixedStepPhase();
        // breakables throw their chunks with random spin, so a ride must not depend on what the menus drew before
        GameRandom.Seed(GameRandom.StartSeed);
        levelStarted?.Invoke();
    }

    GameObject? newModeFinish;

    /// <summary>New mode: the row's finish template at this level's endpoint (the table of the level start).</summary>
    void PlaceNewModeFinish(int row)
    {
        int level = LevelRows.LevelNumber(1, row);
        var (template, points) = row switch
        {
            1 => (jungle_Finish, jungle_endpoints),
            2 => (Desert_Finish, desert_endpoints),
            3 => (Desert_Finish, village_endpoints),
            4 => (jungle_Finish, snow_endpoints),
            _ => (jungle_Finish, snow_endpoints),
        };
        if (row == 4) SetActive(snow, true);
        if (template == null) return;
        Vector3 position;
        Quaternion rotation;
        if (PlayerLevelPlay.active)
        {
            var origin = BeforeGM.instance?.new_modes_env_position;
            position = (origin != null ? origin.position : Vector3.Zero) + PlayerLevelPlay.endpoint;
            rotation = origin != null ? origin.rotation : Quaternion.Identity;
        }
        else
        {
            if (level < 1 || level > points.Length || !points[level - 1].IsAlive()) return;
            position = points[level - 1].position;
            rotation = points[level - 1].rotation;
        }
        // kept only so a restart's level start places one finish, not a second
        if (newModeFinish.IsAlive())
        {
            newModeFinish!.SetActive(false);
            Destroy(newModeFinish);
        }
        newModeFinish = Instantiate(template, position, rotation);
    }

    // =====================================================================================
    // Countdown
    // =====================================================================================

    public void calling_counter()
    {
        switch (start_Counter)
        {
            case 0:
                if (SoundSwitch.Sound == AudioGate.On) SetMute(gamePlaySound, true);
                SoundSwitch.Play(onesound);
                ShowCountdown(0);
                break;
            case 1:
                SoundSwitch.Play(twosound);
                ShowCountdown(1);
                break;
            case 2:
                SoundSwitch.Play(threesound);
                ShowCountdown(2);
                break;
            case 3:
                SoundSwitch.Play(gosound);
                ShowCountdown(3);
                break;
            case 4:
                ShowCountdown(-1);
                if (SoundSwitch.Sound == AudioGate.On) SetMute(gamePlaySound, false);
                SoundSwitch.Play(gamePlaySound);
                // the music switch has its say at once: music off is not heard for a frame
                RefreshToggles();
                CancelInvoke(nameof(calling_counter));
                hideAllPanels(Panel(PlayPanel));
                // showing the play panel showed the tutorial's first hint, which may hold the clock
                if (!clockWaitsForHint) raceStartTime = Time.time;
                Debug.Log("the play panel is up");
                break;
        }
        start_Counter++;
    }

    void ShowCountdown(int shown)
    {
        for (int i = 0; i < countDownNumbers.Length; i++) SetActive(countDownNumbers[i], i == shown);
    }

    static void SetMute(GameObject? holder, bool mute)
    {
        var source = holder.IsAlive() ? holder.GetComponent<AudioSource>() : null;
        if (source != null) source.mute = mute;
    }

    // =====================================================================================
    // Race watch
    // =====================================================================================

    protected override void Update()
    {
        if (LevelRows.Mode == 1) UpdateProgress();
        RefreshToggles();

        // One result per level: the finish wins over a crash raised in the same frame, and
        // nothing that crashes after the finish changes the result.
        if (completeBool && !finishHandled) HandleFinish();
        else if (failBool)
        {
            failBool = false;
            if (!finishHandled) HandleCrash();
        }
        completeBool = false;

        if (BodyTrigger.finish) StopFollowing();
    }

    void UpdateProgress()
    {
        if (!StartPoint.IsAlive())
        {
            var body = GameObject.FindWithTag("PlayerBody");
            StartPoint = body.IsAlive() ? body.transform : null;
        }
        if (StartPoint == null || !EndPoint.IsAlive()) return;
        TotalDistance = Vector3.Distance(StartPoint.position, EndPoint.position);
        // The bar runs from the bike icon to the flag: it fills as the distance left shrinks.
        if (Pslider != null) Pslider.value = Pslider.maxValue - TotalDistance;
    }

    void HandleCrash()
    {
        StopInputs();
        if (!Checkpoint.lastPoint.IsAlive())
        {
            Invoke(nameof(failInvokeFun), ResultDelay);
            Debug.Log("notcheck_point");
            return;
        }
        Debug.Log("yescheck_point");
        if (total_lives < 1) Invoke(nameof(failInvokeFun), ResultDelay);
        else
        {
            total_lives--;
            Invoke(nameof(chanceInvokeFun), ResultDelay);
        }
        Debug.Log("when failbool is true and last point is not null...");
    }

    void HandleFinish()
    {
        finishHandled = true;
        failBool = false;
        StopInputs();
        Invoke(nameof(bike_stop), 1f);
        if (LevelRows.Mode == 0)
            foreach (var f in fireworksObjs) SetActive(f, true);
        SoundSwitch.Play(winSound);
        Invoke(nameof(camParticlesFn), 1.5f);
        Invoke(nameof(completeInvokeFun), ResultDelay);
    }

    /// <summary>Clears the riding inputs and takes the play panel away (only that panel).</summary>
    void StopInputs()
    {
        Motorcycle_Controller.accelerate = Motorcycle_Controller.brake = false;
        Motorcycle_Controller.left = Motorcycle_Controller.right = Motorcycle_Controller.leftORright = false;
        SetActive(Panel(PlayPanel), false);
    }

    /// <summary>
    /// The finish glide needs the camera to stop following the bike. In new mode that is the
    /// follow behaviour of its camera; the classic camera follows the same way, so it stops too.
    /// </summary>
    void StopFollowing()
    {
        var cam = LevelRows.Mode == 1 ? mainBikeCameraMode2 : mainBikeCameraMode1;
        var follow = cam.IsAlive() ? cam.GetComponent<SmoothFollow>() : null;
        if (follow != null && follow.enabled) follow.enabled = false;
    }

    // =====================================================================================
    // Finish glide (physics step) and stopping the bike
    // =====================================================================================

    protected override void FixedUpdate()
    {
        if (!BodyTrigger.finish) return;
        float d = Time.fixedDeltaTime;
        if (LevelRows.Mode == 1)
        {
            var target = BodyTrigger.instance.IsAlive() ? BodyTrigger.instance.cameraLerpFinishPosMode2 : null;
            Glide(mainBikeCameraMode2, target, 15f * d);
            // once: a timer made every step would allocate each step of the glide
            if (!IsInvoking(nameof(FinishFalseFn))) Invoke(nameof(FinishFalseFn), 2f);
        }
        else Glide(mainBikeCameraMode1, cameraLerpFinishPosMode1, 3f * d);
    }

    static void Glide(GameObject? cam, GameObject? target, float t)
    {
        if (!cam.IsAlive() || !target.IsAlive()) return;
        var c = cam.transform;
        c.position = Vector3.Lerp(c.position, target.transform.position, t);
        c.rotation = Quaternion.Slerp(c.rotation, target.transform.rotation, t);
    }

    public void FinishFalseFn() => BodyTrigger.finish = false;

    public void bike_stop()
    {
        var body = PlayerBody();
        if (body == null) return;
        body.angularDrag = 180f;
        body.drag = 55f;
        Invoke(nameof(brakebike), 0.15f);
    }

    public void brakebike()
    {
        var body = PlayerBody();
        if (body == null) return;
        body.isKinematic = true;
        if (body.transform.childCount > 3) body.transform.GetChild(3).gameObject.SetActive(false);
    }

    static Rigidbody? PlayerBody()
    {
        var go = GameObject.FindWithTag("PlayerBody");
        return go.IsAlive() ? go.GetComponent<Rigidbody>() : null;
    }

    public void camParticlesFn()
    {
        foreach (var p in CamParticles) SetActive(p, true);
    }

    // =====================================================================================
    // Results
    // =====================================================================================

    /// <summary>
    /// Whether a result asks for a full-screen ad: not after a watched run or a practice run,
    /// which pay nothing and log nothing either (the player is studying a ride, not finishing one).
    /// </summary>
    public static bool AdsAfterTheResult => ReplayRecorder.kind == ReplayRecorder.RunKind.Normal;

    /// <summary>Win: progress, stars, flip counts, the cash reward, the win panel.</summary>
    public void completeInvokeFun()
    {
        if (AdsAfterTheResult) AllAdsSettings.Live?.ShowVideoThanInterstitialAd();
        var (mode, row, level) = LevelRows.Current();
        if (mode is 0 or 1)
        {
            PrefStore.SetInt(PrefKeys.demoHogaya, 1);
            var chain = LevelRows.Chain(mode, row);
            if (chain != null && PrefStore.GetInt(chain.progressKey) < level) PrefStore.SetInt(chain.progressKey, level);
        }
        Time.timeScale = 1f;
        switch (totalCoinsCount)
        {
            case 3:
                StartCoroutine(nameof(threestar));
                break;
            case 2:
                StartCoroutine(nameof(twostar));
                SetActive(star3Img, false);
                break;
            case 1:
                SetActive(star1Img, true);
                SetActive(star2Img, false);
                SetActive(star3Img, false);
                break;
        }
        if (showFrontFlipsTxt != null) showFrontFlipsTxt.text = front_flips.ToString(CultureInfo.InvariantCulture);
        if (showBackFlipsTxt != null) showBackFlipsTxt.text = back_flips.ToString(CultureInfo.InvariantCulture);
        cashEarned = Reward(front_flips, back_flips);
        PrefStore.SetInt(PrefKeys.TOTALSCORE, AddCash(PrefStore.GetInt(PrefKeys.TOTALSCORE), cashEarned));
        hideAllPanels(Panel(WinPanel));
        hidegameplayobjects();
        LogResult(mode, row, level, "_win");
        Debug.Log(mode == 0 ? "old mode level win check" : "new mode level win check");
        CancelInvoke(nameof(completeInvokeFun));
    }

    /// <summary>The result event: the row's prefix, the level number and "_win" or "_lose"; none outside the table.</summary>
    static void LogResult(int mode, int row, int level, string outcome)
    {
        // a player's level is in no chain: no result event
        if (PlayerLevelPlay.active) return;
        var prefix = LevelRows.ResultPrefix(mode, row);
        if (prefix != null) AllAdsSettings.Live?.LogEvent(prefix + level.ToString(CultureInfo.InvariantCulture) + outcome);
    }

    /// <summary>The cash a win pays: 2000, 150 a front flip, 100 a back flip (saturating).</summary>
    public static int Reward(int frontFlips, int backFlips) =>
        SaturatingInt(WinReward + (long)FrontFlipReward * frontFlips + (long)BackFlipReward * backFlips);

    /// <summary>Cash is 32-bit: a win near the top stops at the largest value instead of wrapping to negative.</summary>
    public static int AddCash(int cash, int reward) => SaturatingInt((long)cash + reward);

    static int SaturatingInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    public IEnumerator threestar()
    {
        yield return new WaitForSeconds(0.25f);
        Star(star1Img);
        yield return new WaitForSeconds(0.25f);
        Star(star2Img);
        yield return new WaitForSeconds(0.25f);
        Star(star3Img);
    }

    public IEnumerator twostar()
    {
        yield return new WaitForSeconds(0.25f);
        Star(star1Img);
        yield return new WaitForSeconds(0.25f);
        Star(star2Img);
    }

    void Star(GameObject? image)
    {
        SoundSwitch.Play(winningStar);
        SetActive(image, true);
    }

    public void failInvokeFun()
    {
        var ads = AllAdsSettings.Live;
        ads?.ShowRectBannerAd(AdPosition.BottomLeft);
        if (AdsAfterTheResult) ads?.ShowInterstitialThanVideoAd();
        Time.timeScale = 0f;
        hideAllPanels(Panel(FailPanel));
        hidegameplayobjects();
        var (mode, row, level) = LevelRows.Current();
        LogResult(mode, row, level, "_lose");
        CancelInvoke(nameof(failInvokeFun));
    }

    public void chanceInvokeFun()
    {
        Time.timeScale = 0f;
        secondChanceOpen = true;
        hideAllPanels(Panel(ChancePanel));
        CancelInvoke(nameof(chanceInvokeFun));
    }

    /// <summary>
    /// The second chance is answered once: by the revive or by its end, whichever comes
    /// first; the other one then does nothing.
    /// </summary>
    public bool TakeSecondChanceAnswer()
    {
        if (!secondChanceOpen) return false;
        secondChanceOpen = false;
        return true;
    }

    public void WinPanelFn() => hideAllPanels(Panel(WinPanel));

    // =====================================================================================
    // Panels and level objects
    // =====================================================================================

    /// <summary>Hides every panel of the table in index order, then shows the given one.</summary>
    public void hideAllPanels(GameObject? currentPanel)
    {
        foreach (var p in allPanels)
            if (p.IsAlive()) p.SetActive(false);
        if (currentPanel.IsAlive()) currentPanel.SetActive(true);
    }

    public void hidegameplayobjects() => ShowLevelObjects(false);
    public void showgameplayobjects() => ShowLevelObjects(true);

    void ShowLevelObjects(bool on)
    {
        var b = BeforeGM.instance;
        if (b.IsAlive())
        {
            SetActive(b.gameplayenvobjshide2, on);
            SetActive(b.gameplaylevelobjshide3, on);
        }
        SetActive(gameplaysoundsobjshide4, on);
    }

    public void active_gameplay()
    {
        SetActive(blankscreen, false);
        hideAllPanels(Panel(PlayPanel));
    }

    public void new_next()
    {
        loadingHome = true;
        SetActive(loadingpanel, true);
    }

    GameObject? Panel(int index) => index < allPanels.Length ? allPanels[index] : null;

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.activeSelf != on) go.SetActive(on);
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
        levelStarted = null;
        levelStartPending = false;
        runsStarted = 0;
        jumpRequests = 0;
    }
}

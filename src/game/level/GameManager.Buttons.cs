using System.Globalization;

namespace Flipside.Game;

/// <summary>The in-level buttons, the riding controls, the sound toggles and the run's own bookkeeping.</summary>
public partial class GameManager
{
    // ---- this level's run ----
    bool finishHandled;
    bool secondChanceOpen;
    float timeScaleBeforeSettings = 1f;
    /// <summary>Game time the play panel first appeared, and of the finish contact; −1 until then.</summary>
    public float raceStartTime = -1, raceFinishTime = -1;
    /// <summary>The cash the win paid.</summary>
    public int cashEarned;

    /// <summary>
    /// Raised at each level start, for pieces that keep their own time and must start afresh;
    /// a piece subscribes in OnEnable and lets go in OnDisable.
    /// </summary>
    public static event Action? levelStarted;

    public bool resultHandled => finishHandled;

    /// <summary>A level controller went live and its start (the level start) comes at the next frame's start.</summary>
    public static bool levelStartPending { get; private set; }

    protected override void OnEnable()
    {
        if (isWaitingToStart) levelStartPending = true;
    }

    /// <summary>The result panel up now: "win", "fail", "secondChance", else "none".</summary>
    public string resultShown
    {
        get
        {
            if (IsShown(WinPanel)) return "win";
            if (IsShown(FailPanel)) return "fail";
            if (IsShown(ChancePanel)) return "secondChance";
            return "none";
        }
    }

    bool IsShown(int panel) => panel < allPanels.Length && allPanels[panel].IsAlive() && allPanels[panel].activeInHierarchy;

    /// <summary>Game seconds from the play panel's appearance to the finish contact, revives included; null without a finish.</summary>
    public float? raceTime => raceStartTime >= 0 && raceFinishTime >= 0 ? raceFinishTime - raceStartTime : null;

    /// <summary>Called by the rider's contacts at the finish line.</summary>
    public void NoteFinishContact()
    {
        if (raceFinishTime < 0) raceFinishTime = Time.time;
    }

    /// <summary>
    /// Whether the keyboard may ride: in a level only while the play panel is shown (not
    /// during an intro, the countdown or under a panel); on courses without a level, always.
    /// </summary>
    public static bool KeyboardRides
    {
        get
        {
            if (!BeforeGM.instance.IsAlive()) return true;
            var gm = instance;
            if (!gm.IsAlive() || gm.allPanels.Length <= PlayPanel) return false;
            var play = gm.allPanels[PlayPanel];
            return play.IsAlive() && play.activeInHierarchy;
        }
    }

    /// <summary>
    /// For the picture: 1 while the level is ridden (or counted down), 2 while a win, fail or
    /// pause panel hides its objects (the window shows a still of the last riding frame), 0 else.
    /// </summary>
    public static int view
    {
        get
        {
            var gm = instance;
            if (!gm.IsAlive()) return 0;
            var b = BeforeGM.instance;
            bool hidden = b.IsAlive() && b!.gameplayenvobjshide2.IsAlive() && !b.gameplayenvobjshide2!.activeSelf;
            if (hidden) return gm!.IsShown(WinPanel) || gm.IsShown(FailPanel) || gm.IsShown(PausePanel) ? 2 : 0;
            return 1;
        }
    }

    /// <summary>The settings overlay is up: the keys are the overlay's, whatever panel is under it.</summary>
    public static bool SettingsOpen => instance.IsAlive() && instance!.settingspanel.IsAlive() && instance.settingspanel!.activeInHierarchy;

    /// <summary>
    /// Whether the keys held now steer the bike: while the keyboard rides, and under the pause
    /// panel too, since the frame it opens in still steps and the keys held then must carry the
    /// ride on after the pause as if it never came.
    /// </summary>
    public static bool KeysSteer => KeyboardRides || (instance.IsAlive() && instance.IsShown(PausePanel));

    // The race clock runs from the play panel's appearance; while the tutorial's first hint
    // waits there, from its answer, so the seconds spent reading it are not raced.
    bool clockWaitsForHint;

    /// <summary>The tutorial's first hint shows: the clock, not started yet, waits for its answer.</summary>
    public void HoldRaceClockForHint()
    {
        if (raceStartTime < 0) clockWaitsForHint = true;
    }

    public void AnswerFirstHint()
    {
        if (!clockWaitsForHint) return;
        clockWaitsForHint = false;
        if (raceStartTime < 0 && start_Counter > CountdownEnd) raceStartTime = Time.time;
    }

    // =====================================================================================
    // Riding controls
    // =====================================================================================

    public void RaceDown() => Motorcycle_Controller.accelerate = true;
    public void RaceUp() => Motorcycle_Controller.accelerate = false;
    public void BrakeDown() => Motorcycle_Controller.brake = true;
    public void BrakeUp() => Motorcycle_Controller.brake = false;

    public void LeftDown()
    {
        Motorcycle_Controller.left = true;
        Motorcycle_Controller.leftORright = true;
    }

    public void LeftUp()
    {
        Motorcycle_Controller.left = false;
        Motorcycle_Controller.leftORright = false;
    }

    public void RightDown()
    {
        Motorcycle_Controller.right = true;
        Motorcycle_Controller.leftORright = true;
    }

    public void RightUp()
    {
        Motorcycle_Controller.right = false;
        Motorcycle_Controller.leftORright = false;
    }

    public void jump()
    {
        jumpBikef = true;
        jumpRequests++;
    }

    /// <summary>Jumps asked for since the program began (the window's closing log line counts every press).</summary>
    public static int jumpRequests;

    // =====================================================================================
    // Dispatcher
    // =====================================================================================

    // ---- banner operations, bound by the scene ----

    public void show_banner() => AllAdsSettings.Live?.ShowBannerAd(AdPosition.TopLeft);
    public void hide_banner() => AllAdsSettings.Live?.HideBannerAd();
    public void show_rectangle() => AllAdsSettings.Live?.ShowRectBannerAd(AdPosition.BottomLeft);
    public void hide_rectangle() => AllAdsSettings.Live?.HideRectBannerAd();

    public void buttonsFunctions(string nameButton)
    {
        switch (nameButton)
        {
            case "pauseButton":
                AllAdsSettings.Live?.ShowRectBannerAd(AdPosition.BottomLeft);
                AllAdsSettings.Live?.ShowVideoThanInterstitialAd();
                Click();
                Time.timeScale = 0f;
                hideAllPanels(Panel(PausePanel));
                hidegameplayobjects();
                break;
            case "resumeButton":
                hide_rectangle();
                Click();
                Time.timeScale = 1f;
                hideAllPanels(Panel(PlayPanel));
                showgameplayobjects();
                break;
            case "settingsButton":
                show_rectangle();
                Click();
                // Closing puts back what was running: pause, fail and second chance stay frozen.
                if (!(settingspanel.IsAlive() && settingspanel.activeSelf)) timeScaleBeforeSettings = Time.timeScale;
                Time.timeScale = 0f;
                SetActive(settingspanel, true);
                break;
            case "closeSettingsButton":
                hide_rectangle();
                AllAdsSettings.Live?.ShowInterstitialAd2();
                Click();
                Time.timeScale = timeScaleBeforeSettings;
                SetActive(settingspanel, false);
                break;
            case "soundonButton":
                Click();
                PrefStore.SetInt(PrefKeys.SOUND, 1);
                break;
            case "soundoffButton":
                PrefStore.SetInt(PrefKeys.SOUND, 2);
                break;
            case "musiconButton":
                Click();
                PrefStore.SetInt(PrefKeys.MUSIC, 1);
                break;
            case "musicoffButton":
                PrefStore.SetInt(PrefKeys.MUSIC, 2);
                break;
            case "controlChange":
                Click();
                PrefStore.SetInt(PrefKeys.control, PrefStore.GetInt(PrefKeys.control) == 0 ? 1 : 0);
                break;
            case "chanceReviveButton":
                if (!TakeSecondChanceAnswer()) return;
                Click();
                if (showLives != null) showLives.text = total_lives.ToString(CultureInfo.InvariantCulture);
                reviveBoolCheck = true;
                break;
            case "restartButton":
                hide_rectangle();
                Click();
                Time.timeScale = 1f;
                loadingReplay = true;
                SetActive(loadingpanel, true);
                break;
            case "homeButton":
                hide_rectangle();
                Click();
                Time.timeScale = 1f;
                loadingHome = true;
                SetActive(loadingpanel, true);
                break;
            case "nextButton":
                Time.timeScale = 1f;
                SetActive(loadingpanel, true);
                Click();
                hide_rectangle();
                AdvanceLevel();
                break;
        }
    }

    /// <summary>
    /// The next level of the set being played, or home after its last level. A selection
    /// outside the table goes home too, so the loading screen never waits for nothing.
    /// </summary>
    void AdvanceLevel()
    {
        var (mode, row, level) = LevelRows.Current();
        if (!LevelRows.InTable(mode, row) || PlayerLevelPlay.active)
        {
            loadingHome = true;
            return;
        }
        if (level < LevelRows.LastLevel(mode))
        {
            LevelRows.SetLevelNumber(mode, row, level + 1);
            loadingnext = true;
        }
        else loadingHome = true;
    }

    void Click()
    {
        var source = audioClick.IsAlive() ? audioClick.GetComponent<AudioSource>() : null;
        if (source.IsAlive() && source.enabled) source.Play();
    }

    // =====================================================================================
    // Outbound links, bound by the scene (the menus have the same three)
    // =====================================================================================

    /// <summary>Cross-promotion keys a banner passes, and the store page each opens (scene-set).</summary>
    public Dictionary<string, string> crossPromotion = new(StringComparer.Ordinal);
    public string fpsGameLink = "";

    public void alllinksclick(string link) => Application.OpenURL(link);
    public void fps_game() => Application.OpenURL(fpsGameLink);

    /// <summary>Opens the page bound to a promotion key; an unknown key does nothing.</summary>
    public void gamelinksbanners(string param)
    {
        if (param != null && crossPromotion.TryGetValue(param, out var link)) Application.OpenURL(link);
    }

    // =====================================================================================
    // Sound and music toggles, every frame
    // =====================================================================================

    void RefreshToggles()
    {
        SoundSwitch.Show(SoundSwitch.Sound, SourceOf(audioClick), sounds);
        SoundSwitch.Show(SoundSwitch.Music, SourceOf(gamePlaySound), musicbtns);
    }

    static AudioSource? SourceOf(GameObject? holder) => holder.IsAlive() ? holder.GetComponent<AudioSource>() : null;
}

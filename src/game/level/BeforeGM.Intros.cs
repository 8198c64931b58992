using System.Collections;

namespace Flipside.Game;

/// <summary>
/// The intro before every level: one of five short scenes staged with scene objects that are
/// switched on a timetable under a full-screen fade. Each way out (its end or its skip button)
/// is the hand-over: the bike spawned and <c>GameManagerObj</c> on. A skip button shows only
/// for an intro that has been started before on this device.
/// </summary>
public partial class BeforeGM
{
    /// <summary>Nine intro objects: intro k switches on its start object and off its end object.</summary>
    public GameObject[] CutsceneObj = Array.Empty<GameObject>();
    /// <summary>Five skip buttons, element k − 1 for intro k.</summary>
    public GameObject[] SkipButtons = Array.Empty<GameObject>();
    public GameObject? fadeout;
    /// <summary>Element 0 for intro 1, element 1 for intro 4.</summary>
    public GameObject[] DrumBreakable = Array.Empty<GameObject>();
    public GameObject[] DrumDummy = Array.Empty<GameObject>();
    /// <summary>Tyres whose spin is switched off as intros 2, 3 and 4 end.</summary>
    public GameObject[] Tyre2nd = Array.Empty<GameObject>();
    public GameObject? ContainerOrignal;
    public GameObject? ContainerDummy;
    public GameObject? BombParticles;
    public GameObject? BlastSound;
    public GameObject? GiftBox;

    public const int NoIntro = 0, ChoiceTable = -1;

    /// <summary>
    /// Which intro the next level build plays: <see cref="ChoiceTable"/> (normal play) lets the
    /// environment and level decide, <see cref="NoIntro"/> hands over at once (a level played
    /// from its start), 1–5 plays that intro.
    /// </summary>
    public static int forcedIntro = ChoiceTable;

    /// <summary>The seen keys of intros 1–5.</summary>
    public static string SeenKey(int k) => k switch
    {
        1 => PrefKeys.FirstCutScene,
        2 => PrefKeys.SecondCutScene,
        3 => PrefKeys.ThirdCutScene,
        4 => PrefKeys.FourthCutScene,
        _ => PrefKeys.FifthCutScene,
    };

    /// <summary>The intro playing in this scene (1–5), 0 for none.</summary>
    public int introPlaying { get; private set; }
    /// <summary>How many times this scene handed over (a level starts once: always 0 or 1).</summary>
    public int handOvers { get; private set; }
    bool skipped;
    /// <summary>Level starts seen in this scene, and the game time of the last, from the scene's first frame (−1: none yet).</summary>
    public int levelStarts { get; private set; }
    public float levelStartTime { get; private set; } = -1;
    float introStartTime;

    protected override void OnEnable() => GameManager.levelStarted += CountLevelStart;
    protected override void OnDisable() => GameManager.levelStarted -= CountLevelStart;

    void CountLevelStart()
    {
        levelStarts++;
        levelStartTime = Time.time - introStartTime;
    }

    /// <summary>Whether a skip acted in this scene.</summary>
    public bool introSkipped => skipped;

    // =====================================================================================
    // Choice
    // =====================================================================================

    /// <summary>
    /// The intro for a level: industrial levels 1–5 play the intro of their number, city a
    /// random one of 2–5, every other placed row a random one of 1–5. <paramref name="range"/>
    /// draws a whole number in [min, max).
    /// </summary>
    public static int IntroFor(int mode, int row, int level, Func<int, int, int> range)
    {
        if (mode == 0 && row == 1 && level >= 1 && level <= 5) return level;
        if (mode == 0 && row == 4) return range(2, 6);
        return range(1, 6);
    }

    /// <summary>After the environment and the level are placed: the intro (or, without one, the hand-over at once); industrial 1's tutorial checkpoints.</summary>
    void BeginIntro()
    {
        introStartTime = Time.time;
        var (mode, row, level) = LevelRows.Current();
        if (mode == 0 && row == 1 && level == 1)
            for (int i = 0; i < Democheckpoints.Length; i++) SetActive(Democheckpoints[i], i == 2);

        // a player's level has no intro: its start pad is the course's own
        int k = PlayerLevelPlay.active ? NoIntro : forcedIntro == ChoiceTable ? IntroFor(mode, row, level, GameRandom.Range) : forcedIntro;
        if (k < 1 || k > 5)
        {
            HandOverOnce(bikePos, activateMainCam: true);
            return;
        }
        introPlaying = k;
        Debug.Log($"Cutscene {k}");
        // from a level's second play on, an intro the table chose and seen before goes by at once
        // through its own skip, unless the player asked for every intro in the settings (one
        // asked for by name, --intro N, always plays)
        bool seen = PrefStore.GetInt(SeenKey(k)) != 0 && forcedIntro == ChoiceTable;
        switch (k)
        {
            case 1: StartCoroutine(FirstCutScene()); break;
            case 2: StartCoroutine(SecondCutScene()); break;
            case 3: StartCoroutine(ThirdCutScene()); break;
            case 4: StartCoroutine(FourthCutScene()); break;
            case 5: StartCoroutine(FifthCutScene()); break;
        }
        SetActive(At(CutsceneObj, StartObject(k)), true);
        if (seen && !IntroSetting.on) Skip(k);
    }

    /// <summary>Index in <c>CutsceneObj</c> of intro k's start and end objects.</summary>
    public static int StartObject(int k) => k == 1 ? 0 : 2 * k - 3;
    public static int EndObject(int k) => k == 1 ? 0 : 2 * k - 2;

    // =====================================================================================
    // The five routines (game seconds)
    // =====================================================================================

    /// <summary>Every routine opens alike: the skip button only for an intro seen before, then the intro marked seen.</summary>
    void OpenIntro(int k)
    {
        SetActive(At(SkipButtons, k - 1), PrefStore.GetInt(SeenKey(k)) != 0);
        PrefStore.SetInt(SeenKey(k), 1);
    }

    void Fade(float seconds)
    {
        SetActive(fadeout, true);
        Invoke(nameof(FadeOutFalse), seconds);
    }

    public IEnumerator FirstCutScene()
    {
        OpenIntro(1);
        Fade(3f);
        yield return new WaitForSeconds(9f);
        SetActive(At(DrumBreakable, 0), true);
        SetActive(At(DrumDummy, 0), false);
        SpawnBike(bikePos);
        SetActive(At(SkipButtons, 0), false);
        yield return new WaitForSeconds(2f);
        SetActive(fadeout, true);
        Activate(activateMainCam: true);
        SetActive(At(CutsceneObj, 0), false);
        yield return new WaitForSeconds(1f);
        SetActive(fadeout, false);
    }

    public IEnumerator SecondCutScene()
    {
        OpenIntro(2);
        Fade(3f);
        SpawnBike(bikepos2);
        yield return new WaitForSeconds(12f);
        StopTyres();
        SetActive(At(SkipButtons, 1), false);
        SetActive(fadeout, true);
        SetActive(At(CutsceneObj, 2), false);
        Activate(activateMainCam: false);
        Invoke(nameof(FadeOutFalse), 3f);
    }

    public IEnumerator ThirdCutScene()
    {
        OpenIntro(3);
        SetActive(ContainerOrignal, false);
        SetActive(ContainerDummy, true);
        Fade(3f);
        yield return new WaitForSeconds(11f);
        StopTyres();
        yield return new WaitForSeconds(3f);
        Fade(3f);
        SetActive(ContainerOrignal, true);
        SetActive(ContainerDummy, false);
        SetActive(At(CutsceneObj, 4), false);
        // The level controller starts at the next frame's start, so the bike spawned below
        // (in this same step) exists by then.
        Activate(activateMainCam: false);
        Fade(3f);
        SpawnBike(bikepos3);
        SetActive(At(SkipButtons, 2), false);
    }

    public IEnumerator FourthCutScene()
    {
        OpenIntro(4);
        Fade(3f);
        yield return new WaitForSeconds(12f);
        StopTyres();
        SetActive(At(DrumBreakable, 1), true);
        SetActive(At(DrumDummy, 1), false);
        SpawnBike(bikePos);
        SetActive(At(SkipButtons, 3), false);
        yield return new WaitForSeconds(2f);
        Fade(2f);
        SetActive(At(DrumBreakable, 1), false);
        Activate(activateMainCam: true);
        SetActive(At(CutsceneObj, 6), false);
    }

    public IEnumerator FifthCutScene()
    {
        OpenIntro(5);
        Fade(3f);
        Invoke(nameof(BombParticlesFN), 5.8f);
        yield return new WaitForSeconds(6f);
        Fade(3f);
        SetActive(GiftBox, false);
        yield return new WaitForSeconds(0.4f);
        SpawnBike(bikePos);
        SetActive(At(SkipButtons, 4), false);
        Activate(activateMainCam: true);
        SetActive(At(CutsceneObj, 8), false);
    }

    void StopTyres()
    {
        foreach (var t in Tyre2nd)
        {
            var spin = t.IsAlive() ? t.GetComponent<Rotationobj>() : null;
            if (spin != null) spin.enabled = false;
        }
    }

    /// <summary>The hand-over's activation; a scene hands over once, so the level starts once.</summary>
    void Activate(bool activateMainCam)
    {
        if (handOvers > 0) return;
        handOvers++;
        SetActive(GameManagerObj, true);
        if (activateMainCam) SetActive(MainCam, true);
    }

    void HandOverOnce(Transform? anchor, bool activateMainCam)
    {
        if (handOvers > 0 || !SpawnBike(anchor)) return;
        Activate(activateMainCam);
    }

    // =====================================================================================
    // Skips
    // =====================================================================================

    public void Skip1Fn() => Skip(1);
    public void Skip2Fn() => Skip(2);
    public void Skip3Fn() => Skip(3);
    public void Skip4Fn() => Skip(4);
    public void Skip5Fn() => Skip(5);

    /// <summary>
    /// Skips intro k: the bike at <c>bikePos</c>, the level controller on, the intro's
    /// remaining steps dropped. It acts once, and only while intro k runs and has not handed
    /// over (a second click before the button hides spawns no second bike).
    /// </summary>
    void Skip(int k)
    {
        if (skipped || introPlaying != k || handOvers > 0) return;
        skipped = true;
        SetActive(At(SkipButtons, k - 1), false);
        Fade(3f);
        if (k == 2) SetActive(BikeStorage1, false);
        SpawnBike(bikePos);
        Activate(activateMainCam: true);
        SetActive(At(CutsceneObj, StartObject(k)), false);
        SetActive(DumyGameManager, false);
        // Calls already on the timer still come (intro 5's blast, pending fades).
        StopAllCoroutines();
    }

    /// <summary>Hides intro 3's skip button (the scene calls it as the intro nears its end).</summary>
    public void SkipOffFn() => SetActive(At(SkipButtons, 2), false);

    public void FadeOutFalse() => SetActive(fadeout, false);
    public void FadeOutTrue() => SetActive(fadeout, true);

    /// <summary>Intro 5's blast: the particles, then the sound, which follows the sound switch like every other.</summary>
    public void BombParticlesFN()
    {
        SetActive(BombParticles, true);
        if (!BlastSound.IsAlive()) return;
        BlastSound.SetActive(true);
        SoundSwitch.Play(BlastSound);
    }

    static GameObject? At(GameObject[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    static void ResetIntroStatics() => forcedIntro = ChoiceTable;
}

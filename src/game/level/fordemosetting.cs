#pragma warning disable CS8981 // the class keeps the game's own lower-case name

namespace Flipside.Game;

/// <summary>
/// The tutorial's hints. While the tutorial is pending the first hint shows the throttle
/// with a pointing hand, and pause and settings are locked; each hint volume the rider
/// reaches freezes the level and reveals its button with a hand, and pressing that button
/// (or its key) lets the level go on. The revealed buttons stay.
/// </summary>
public partial class fordemosetting
{
    /// <summary>The riding buttons the hints reveal: throttle, brake, lean back, lean forward, jump.</summary>
    public GameObject[] gameplaybtns = Array.Empty<GameObject>();
    /// <summary>Pointing hands: the throttle's, then the brake, flip, jump and checkpoint hints'.</summary>
    public GameObject[] ungli = Array.Empty<GameObject>();
    public GameObject? Setting;
    public GameObject? Pause;

    public static bool brakebool, leftrightbool, jumpbool, checkbool;

    /// <summary>The hint holding the level now, if any: its flag must outlive a re-enable, or nothing could release it.</summary>
    Hint holding = Hint.None;

    enum Hint { None, Brake, Flip, Jump, Checkpoint }

    static bool TutorialPending => PrefStore.GetInt(PrefKeys.demoHogaya) == 0;

    protected override void OnEnable()
    {
        brakebool = holding == Hint.Brake;
        leftrightbool = holding == Hint.Flip;
        jumpbool = holding == Hint.Jump;
        checkbool = holding == Hint.Checkpoint;
        if (TutorialPending)
        {
            GameManager.instance?.HoldRaceClockForHint();
            SetActive(At(gameplaybtns, 0), true);
            SetInteractable(Pause, false);
            SetInteractable(Setting, false);
            SetActive(At(ungli, 0), true);
        }
        for (int i = 1; i <= 4; i++) SetActive(At(ungli, i), i == HandOf(holding));
    }

    protected override void Start() => instance = this;

    // ---- hints (the rider's contacts call these) ----

    partial void OnBrakePrompt() => Freeze(Hint.Brake);
    partial void OnFlipPrompt() => Freeze(Hint.Flip);
    partial void OnJumpPrompt() => Freeze(Hint.Jump);
    partial void OnCheckpointPrompt() => Freeze(Hint.Checkpoint);

    void Freeze(Hint hint)
    {
        Time.timeScale = 0f;
        switch (hint)
        {
            case Hint.Brake:
                SetActive(At(gameplaybtns, 1), true);
                brakebool = true;
                break;
            case Hint.Flip:
                SetActive(At(gameplaybtns, 2), true);
                SetActive(At(gameplaybtns, 3), true);
                leftrightbool = true;
                break;
            case Hint.Jump:
                SetActive(At(gameplaybtns, 4), true);
                jumpbool = true;
                break;
            case Hint.Checkpoint:
                SetActive(At(gameplaybtns, 1), true);
                checkbool = true;
                break;
        }
        SetActive(At(ungli, HandOf(hint)), true);
        holding = hint;
    }

    static int HandOf(Hint hint) => hint switch
    {
        Hint.Brake => 1,
        Hint.Flip => 2,
        Hint.Jump => 3,
        Hint.Checkpoint => 4,
        _ => -1,
    };

    // ---- releases (bound beside the riding buttons' own operations) ----

    public void race_click()
    {
        if (TutorialPending) SetActive(At(ungli, 0), false);
        GameManager.instance?.AnswerFirstHint();
    }

    public void brakepress() => Release(Hint.Brake, ref brakebool);
    public void flippress() => Release(Hint.Flip, ref leftrightbool);
    public void jumppress() => Release(Hint.Jump, ref jumpbool);
    public void checkpoint() => Release(Hint.Checkpoint, ref checkbool);

    /// <summary>
    /// Lets the level go on if this hint is waiting. It acts whenever the hint holds the level,
    /// also after the tutorial was marked done on the way: otherwise that freeze would never end.
    /// </summary>
    void Release(Hint hint, ref bool waiting)
    {
        if (!waiting) return;
        waiting = false;
        Time.timeScale = 1f;
        SetActive(At(ungli, HandOf(hint)), false);
        if (holding == hint) holding = Hint.None;
    }

    /// <summary>
    /// A restart: no hint waits, and the buttons the hints revealed hide again while the
    /// tutorial is pending; the play panel's return shows the first hint again.
    /// </summary>
    public void RestartHints()
    {
        holding = Hint.None;
        brakebool = leftrightbool = jumpbool = checkbool = false;
        for (int i = 1; i < ungli.Length; i++) SetActive(ungli[i], false);
        if (TutorialPending)
            for (int i = 1; i < gameplaybtns.Length; i++) SetActive(gameplaybtns[i], false);
    }

    /// <summary>Whether a hint holds the level now.</summary>
    public bool isHolding => holding != Hint.None;

    static GameObject? At(GameObject[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive() && go.activeSelf != on) go.SetActive(on);
    }

    static void SetInteractable(GameObject? go, bool on)
    {
        var b = go.IsAlive() ? go.GetComponent<Button>() : null;
        if (b != null) b.interactable = on;
    }

    static void ResetHintStatics()
    {
        brakebool = leftrightbool = jumpbool = checkbool = false;
    }
}

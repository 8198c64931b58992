namespace Flipside.Game;

/// <summary>
/// The desktop's keys in a level, standing for the buttons on screen: Esc or P press pause
/// (or resume on the pause panel) only while that button is shown and interactable, so the
/// countdown and a locked pause are respected; Enter presses a result panel's main button
/// (next on a win, replay on a fail); with the keyboard scheme, Space presses jump. R (the
/// restart binding) rides the level again at once; while a checkpoint and a life are left a
/// tap restarts on its release and holding it revives at the checkpoint instead.
/// </summary>
public class InLevelKeys : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? nextButton;
    public Button? failReplayButton;
    public Button? jumpButton;
    /// <summary>Real seconds R is held for a revive at the checkpoint.</summary>
    public float holdForCheckpoint = 0.45f;
    float restartHeld = -1f;
    /// <summary>Where Esc goes instead of the pause (a test ride from the course editor goes back to it); P still pauses.</summary>
    public Action? onEscape;

    protected override void Update()
    {
        if (AdLayer.Current.showing != null) return; // a full-screen ad covers the panels
        if (onEscape != null && Input.GetKeyDown(KeyCode.Escape)) onEscape();
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P))
        {
            if (!Press(resumeButton)) Press(pauseButton);
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            if (!Press(nextButton)) Press(failReplayButton);
        }
        var bike = Motorcycle_Controller.instance;
        if (Input.GetKeyDown(KeyCode.Space) && bike.IsAlive() && !bike.forMobile) PressDown(jumpButton);
        Restart();
    }

    void Restart()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        if (Input.GetKeyDown(KeyCode.R))
        {
            // only a checkpoint makes a tap wait for its release: without one it restarts now
            if (gm!.canReviveAtCheckpoint) restartHeld = 0f;
            else gm.RestartLevel();
        }
        if (restartHeld < 0f) return;
        if (!Input.GetKey(KeyCode.R))
        {
            restartHeld = -1f;
            gm!.RestartLevel();
        }
        else if ((restartHeld += Time.unscaledDeltaTime) >= holdForCheckpoint)
        {
            restartHeld = -1f;
            gm!.RestartFromCheckpoint();
        }
    }

    static bool Press(Button? b) => b.IsAlive() && b.Press();

    // the jump button acts on its press, as a finger's would
    static void PressDown(Button? b)
    {
        if (b.IsAlive() && b!.interactable && b.isActiveAndEnabled) b.onDown.Invoke();
    }
}

namespace Flipside.Game;

/// <summary>
/// The desktop's keys in a level, standing for the buttons on screen: Esc or P press pause
/// (or resume on the pause panel) only while that button is shown and interactable, so the
/// countdown and a locked pause are respected; Enter presses a result panel's main button
/// (next on a win, replay on a fail); with the keyboard scheme, Space presses jump.
/// </summary>
public class InLevelKeys : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? nextButton;
    public Button? failReplayButton;
    public Button? jumpButton;

    protected override void Update()
    {
        if (AdLayer.Current.showing != null) return; // a full-screen ad covers the panels
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P))
        {
            if (!Press(resumeButton)) Press(pauseButton);
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            if (!Press(nextButton)) Press(failReplayButton);
        }
        var bike = Motorcycle_Controller.instance;
        if (Input.GetKeyDown(KeyCode.Space) && bike.IsAlive() && !bike.forMobile) Press(jumpButton);
    }

    static bool Press(Button? b) => b.IsAlive() && b.Press();
}

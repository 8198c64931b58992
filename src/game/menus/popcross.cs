#pragma warning disable CS8981 // the class keeps the game's own lower-case name
namespace Flipside.Game;

/// <summary>
/// A popup's close button appears 2 s after the popup opens. The wait is in real time: the
/// popups that carry it sit on paused panels, where game time stands still.
/// </summary>
public class popcross : Behaviour
{
    public const float Delay = 2f;

    public GameObject? crossbtn;

    float waited;
    bool waiting;

    protected override void OnEnable()
    {
        waited = 0f;
        waiting = true;
    }

    protected override void OnDisable()
    {
        waiting = false;
        if (crossbtn.IsAlive()) crossbtn.SetActive(false);
    }

    protected override void Update()
    {
        if (!waiting) return;
        waited += Time.unscaledDeltaTime;
        if (waited >= Delay) popcrossing();
    }

    public void popcrossing()
    {
        waiting = false;
        if (crossbtn.IsAlive()) crossbtn.SetActive(true);
    }
}

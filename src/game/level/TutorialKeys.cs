namespace Flipside.Game;

/// <summary>
/// On the desktop the keys stand for the tutorial's buttons: the key that rides like a
/// revealed button releases its hint too (throttle the first hint, brake the brake and
/// checkpoint hints, either lean the flip hint, Space the jump hint). Only with the keyboard
/// scheme, and only while the keyboard rides.
/// </summary>
public class TutorialKeys : Behaviour
{
    public fordemosetting? tutorial;

    protected override void Update()
    {
        var t = tutorial;
        var bike = Motorcycle_Controller.instance;
        if (!t.IsAlive() || !bike.IsAlive() || bike.forMobile || !GameManager.KeyboardRides) return;
        // held is enough here: the first hint freezes nothing
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) t.race_click();
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S))
        {
            t.brakepress();
            t.checkpoint();
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A) ||
            Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D)) t.flippress();
        if (Input.GetKeyDown(KeyCode.Space)) t.jumppress();
    }
}

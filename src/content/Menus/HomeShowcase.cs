using Flipside.Game;

namespace Flipside.Content.Menus;

/// <summary>
/// The home panel's hero shot: a bike on a small turntable to the right of the menu buttons,
/// turning slowly while the world orbits behind it. Shown only while the home panel is.
/// </summary>
public sealed class HomeShowcase : Behaviour
{
    /// <summary>Where the display sits in the camera's turned frame: right of centre, on the ground.</summary>
    public Vector3 offset = new(1.7f, 0f, 1.5f);
    public float spinDegreesPerSecond = 18f;
    public Transform? view;
    public GameObject? display;
    public Transform? spinner;
    float spin;

    protected override void LateUpdate()
    {
        var menu = MainMenuScript.instance;
        bool shown = menu != null && menu.PanelActive(MainMenuScript.HomePanel);
        if (display == null) return;
        if (display.activeSelf != shown) display.SetActive(shown);
        if (!shown || view == null) return;
        var yaw = Quaternions.Euler(0, view.eulerAngles.Y, 0);
        display.transform.SetPositionAndRotation(Vector3.Transform(offset, yaw), yaw);
        spin += spinDegreesPerSecond * Time.unscaledDeltaTime;
        if (spinner != null) spinner.localRotation = Quaternions.Euler(0, spin % 360f, 0);
    }
}

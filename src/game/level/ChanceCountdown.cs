namespace Flipside.Game;

/// <summary>
/// The second-chance panel's own end: a few real seconds to take the revive (the game stands
/// at time scale 0 meanwhile), shown as a draining ring; when they run out the chance lapses.
/// </summary>
public class ChanceCountdown : Behaviour
{
    public float seconds = 5f;
    public Image? ring;
    public Text? label;
    public HideChancePanel? lapse;
    float left;
    int shown = -1;
    bool lapsed;

    protected override void OnEnable()
    {
        left = seconds;
        shown = -1;
        lapsed = false;
    }

    protected override void Update()
    {
        left -= Time.unscaledDeltaTime;
        if (ring != null) ring.fillAmount = Math.Clamp(left / seconds, 0f, 1f);
        int whole = (int)MathF.Ceiling(MathF.Max(left, 0f));
        if (label != null && whole != shown)
        {
            shown = whole;
            label.text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (left <= 0f && !lapsed && lapse != null)
        {
            lapsed = true;
            lapse.showChancePanel();
        }
    }
}

namespace Flipside.Game;

/// <summary>
/// A scene binding: when its panel shows, the ad break starts (a level won or a level failed).
/// </summary>
public class AdBreakOnShow : Behaviour
{
    public AdsProtoCol? protocol;
    public bool levelFailed;

    protected override void OnEnable()
    {
        if (!protocol.IsAlive()) return;
        // a watched or practice run ends with no full-screen ad: only the banner pair comes back
        if (!GameManager.AdsAfterTheResult) protocol.Show_Gameplay_Banner_Rect_ADs();
        else if (levelFailed) protocol.CallAdsFailedProtocol();
        else protocol.CallAdsCompleteProtocol();
    }
}

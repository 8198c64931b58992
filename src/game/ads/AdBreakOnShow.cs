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
        if (levelFailed) protocol.CallAdsFailedProtocol();
        else protocol.CallAdsCompleteProtocol();
    }
}

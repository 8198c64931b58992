/*
 * Claims the open second chance from GameManager, then stops game time and swaps the level for the
 * fail panel.
 */
namespace Flipside.Game;

/// <summary>Ends a second chance the rider did not take: the level fails.</summary>
public class HideChancePanel : Behaviour
{
    public void showChancePanel()
    {
        var gm = GameManager.instance;
        // Claiming the answer also closes the chance, so a second call returns here and changes
        // nothing.
        if (!gm.IsAlive() || !gm.TakeSecondChanceAnswer()) return;
        Time.timeScale = 0f;
        // If the array is too short, null still hides the panels and shows none.
        gm.hideAllPanels(gm.allPanels.Length > GameManager.FailPanel ? gm.allPanels[GameManager.FailPanel] : null);
        var ads = AllAdsSettings.Live;
        ads?.HideBannerAd();
        ads?.HideRectBannerAd();
        if (GameManager.AdsAfterTheResult) ads?.ShowInterstitialThanVideoAd();
        gm.hidegameplayobjects();
    }
}

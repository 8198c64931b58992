namespace Flipside.Game;

/// <summary>
/// Statics outlive scenes, so scenarios start from a clean program: this puts every game
/// static back to its program-start value. Each class with shared statics adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        Motorcycle_Controller.ResetStatics();
        GameManager.ResetStatics();
        ModeSelectionCode.ResetSelection();
        MainMenuScript.ResetSelection();
        ModeSelectionCode.ResetStatics();
        MainMenuScript.ResetStatics();
        MainMenuObjectActivation.ResetStatics();
        MenuAds.ResetStatics();
        AllAdsSettings.ResetStatics();
        AdsProtoCol.ResetStatics();
        BeforeGM.ResetStatics();
        BodyTrigger.ResetStatics();
        Checkpoint.ResetStatics();
        fordemosetting.ResetStatics();
        starFxController0.ResetStatics();
        ReplayRecorder.ResetStatics();
        RaceRecords.ResetStatics();
        ReplayWatch.ResetStatics();
        BindingCapture.ResetStatics();
        GhostRecorder.ResetStatics();
        ReplayLibrary.ResetStatics();
        AdsSetting.ResetStatics();
        PlayerLevelPlay.ResetStatics();
    }
}

namespace Flipside.Game;

/// <summary>
/// The player's switch for the intros, kept with the player's settings: off (the default), an
/// intro seen before goes by at once from a level's second play on; on, every intro plays.
/// </summary>
public static class IntroSetting
{
    public const string SettingName = "intros";

    public static bool on
    {
        get => PlayerSettings.GetFlag(SettingName, false);
        set => PlayerSettings.SetFlag(SettingName, value);
    }
}

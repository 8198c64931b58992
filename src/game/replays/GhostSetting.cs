namespace Flipside.Game;

/// <summary>The player's switch for the ghost of the best run, kept with the player's settings (on unless turned off).</summary>
public static class GhostSetting
{
    public const string SettingName = "ghost";

    public static bool on
    {
        get => PlayerSettings.GetFlag(SettingName, true);
        set => PlayerSettings.SetFlag(SettingName, value);
    }
}

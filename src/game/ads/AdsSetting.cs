namespace Flipside.Game;

/// <summary>
/// The player's switch for the ads, kept with the player's settings (on unless turned off). The
/// ads are asked for once a process and a failed load is never retried, so a change counts from
/// the next start: <see cref="thisRun"/> is what this run does (off: as --ads none).
/// </summary>
public static class AdsSetting
{
    public const string SettingName = "ads";

    public static bool on
    {
        get => PlayerSettings.GetFlag(SettingName, true);
        set => PlayerSettings.SetFlag(SettingName, value);
    }

    /// <summary>The switch as the run started with it (the runner sets it when it opens the settings).</summary>
    public static bool thisRun { get; private set; } = true;

    /// <summary>Takes the switch as it reads now for the whole run; true when the run has ads.</summary>
    public static bool StartRun()
    {
        thisRun = on;
        return thisRun;
    }

    public static void ResetStatics() => thisRun = true;
}

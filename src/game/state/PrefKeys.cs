namespace Flipside.Game;

/// <summary>
/// Every key the game keeps in the store, with its exact text. Keys are never assembled at
/// run time: per-bike and per-chain keys come from the fixed tables below.
/// </summary>
public static class PrefKeys
{
    // Settings. "SOUND" and "MUSIC": 0 or 2 audible, 1 muted. "control": 0 buttons, 1 tilt.
    public const string SOUND = "SOUND";
    public const string MUSIC = "MUSIC";
    public const string control = "control";

    // Selection and cash. "Mode": 0 classic, 1 new mode. "TOTALSCORE": the cash balance.
    public const string Mode = "Mode";
    public const string TOTALSCORE = "TOTALSCORE";

    // Bikes: 0 not owned, 2 owned. Bike 0 has no key and is always owned.
    public const string UNLOCKCAR2 = "UNLOCKCAR2";
    public const string UNLOCKCAR3 = "UNLOCKCAR3";
    public const string UNLOCKCAR4 = "UNLOCKCAR4";
    public const string UNLOCKCAR5 = "UNLOCKCAR5";
    public const string UNLOCKCAR6 = "UNLOCKCAR6";
    public const string UNLOCKCAR7 = "UNLOCKCAR7";
    public const string UNLOCKCAR8 = "UNLOCKCAR8";
    public const string UNLOCKCAR9 = "UNLOCKCAR9";
    public const string UNLOCKCAR10 = "UNLOCKCAR10";
    public const string UNLOCKCAR11 = "UNLOCKCAR11";
    public const string UNLOCKCAR12 = "UNLOCKCAR12";
    public const string UNLOCKCAR13 = "UNLOCKCAR13";
    public const string UNLOCKCAR14 = "UNLOCKCAR14";

    // Level progress: the highest level won in each chain; never lowered.
    public const string UNLOCKLEVELSM1INDUS = "UNLOCKLEVELSM1INDUS";
    public const string UNLOCKLEVELSM2RAIL = "UNLOCKLEVELSM2RAIL";
    public const string UNLOCKLEVELSM3ICELAND = "UNLOCKLEVELSM3ICELAND";
    public const string UNLOCKLEVELSM4CITY = "UNLOCKLEVELSM4CITY";
    public const string UNLOCKLEVELSM5PARK = "UNLOCKLEVELSM5PARK";
    public const string UNLOCKLEVELSM6SEAV = "UNLOCKLEVELSM6SEAV";
    public const string UNLOCKNEWMODELEVELS1 = "UNLOCKNEWMODELEVELS1";
    public const string UNLOCKNEWMODELEVELS2 = "UNLOCKNEWMODELEVELS2";
    public const string UNLOCKNEWMODELEVELS3 = "UNLOCKNEWMODELEVELS3";
    public const string UNLOCKNEWMODELEVELS4 = "UNLOCKNEWMODELEVELS4";
    public const string UNLOCKNEWMODELEVELS5 = "UNLOCKNEWMODELEVELS5";
    public const string UNLOCKNEWMODELEVELS6 = "UNLOCKNEWMODELEVELS6";

    // Completion keys: 1 once the chain's last level button has opened.
    public const string unlockindusmode = "unlockindusmode";
    public const string unlockrailmode = "unlockrailmode";
    public const string unlockiceland1mode = "unlockiceland1mode";
    public const string unlockcitymode = "unlockcitymode";
    public const string unlockparkmode = "unlockparkmode";
    public const string unlockseaviewmode = "unlockseaviewmode";
    public const string unlocknewmode1 = "unlocknewmode1";
    public const string unlocknewmode2 = "unlocknewmode2";
    public const string unlocknewmode3 = "unlocknewmode3";
    public const string unlocknewmode4 = "unlocknewmode4";
    /// <summary>Read by the menu but written by nothing, so new mode 6 never opens by progress.</summary>
    public const string unlocknewmode5 = "unlocknewmode5";
    /// <summary>The new-mode group: 0 locked, 1 open. Not the "mode2" button parameter, which writes "Mode".</summary>
    public const string mode2 = "mode2";

    // Tutorial and intro cut-scenes: 1 once finished / once started.
    public const string demoHogaya = "demoHogaya";
    public const string FirstCutScene = "FirstCutScene";
    public const string SecondCutScene = "SecondCutScene";
    public const string ThirdCutScene = "ThirdCutScene";
    public const string FourthCutScene = "FourthCutScene";
    public const string FifthCutScene = "FifthCutScene";

    // Launch: 0 until the menu asks for the splash interstitial in this launch.
    public const string splash = "splash";

    /// <summary>The ownership key of each showroom bike; index 0 has none.</summary>
    public static readonly string?[] BikeOwnership =
    {
        null, UNLOCKCAR2, UNLOCKCAR3, UNLOCKCAR4, UNLOCKCAR5, UNLOCKCAR6, UNLOCKCAR7,
        UNLOCKCAR8, UNLOCKCAR9, UNLOCKCAR10, UNLOCKCAR11, UNLOCKCAR12, UNLOCKCAR13, UNLOCKCAR14,
    };

    public const int BikeCount = 14;
    public const int BikeOwned = 2;

    /// <summary>The ownership key of a showroom bike, or null for bike 0 and indices outside the showroom.</summary>
    public static string? BikeKey(int index) => index >= 0 && index < BikeOwnership.Length ? BikeOwnership[index] : null;

    /// <summary>Whether the store says the bike is owned; bike 0 always is.</summary>
    public static bool IsBikeOwned(int index)
    {
        if (index == 0) return true;
        var key = BikeKey(index);
        return key != null && PrefStore.GetInt(key) == BikeOwned;
    }

    /// <summary>The sound switch: 0 or 2 audible, 1 muted, anything else leaves sources alone.</summary>
    public static AudioGate Gate(int value) => value switch
    {
        0 or 2 => AudioGate.On,
        1 => AudioGate.Off,
        _ => AudioGate.Untouched,
    };
}

public enum AudioGate { On, Off, Untouched }

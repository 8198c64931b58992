namespace Flipside.Game;

/// <summary>One environment or new mode: a chain of levels and the keys that record it.</summary>
public sealed record LevelChain(
    int number,
    string progressKey,
    string? completionKey,
    int levelCount,
    int lastButtonIndex);

/// <summary>The chains of both mode types, chosen by environment or new-mode number (1–6).</summary>
public static class LevelChains
{
    public const int ClassicLevels = 30;
    public const int NewModeLevels = 50;

    /// <summary>Classic environments: 1 industrial, 2 railyard, 3 iceland, 4 city, 5 park, 6 seaview.</summary>
    public static readonly LevelChain[] Classic =
    {
        new(1, PrefKeys.UNLOCKLEVELSM1INDUS, PrefKeys.unlockindusmode, ClassicLevels, 29),
        new(2, PrefKeys.UNLOCKLEVELSM2RAIL, PrefKeys.unlockrailmode, ClassicLevels, 29),
        new(3, PrefKeys.UNLOCKLEVELSM3ICELAND, PrefKeys.unlockiceland1mode, ClassicLevels, 29),
        new(4, PrefKeys.UNLOCKLEVELSM4CITY, PrefKeys.unlockcitymode, ClassicLevels, 29),
        new(5, PrefKeys.UNLOCKLEVELSM5PARK, PrefKeys.unlockparkmode, ClassicLevels, 29),
        new(6, PrefKeys.UNLOCKLEVELSM6SEAV, PrefKeys.unlockseaviewmode, ClassicLevels, 29),
    };

    /// <summary>New modes 1–6; only 1 to 4 have level lists, so 5 and 6 have no completion key.</summary>
    public static readonly LevelChain[] NewMode =
    {
        new(1, PrefKeys.UNLOCKNEWMODELEVELS1, PrefKeys.unlocknewmode1, NewModeLevels, 49),
        new(2, PrefKeys.UNLOCKNEWMODELEVELS2, PrefKeys.unlocknewmode2, NewModeLevels, 49),
        new(3, PrefKeys.UNLOCKNEWMODELEVELS3, PrefKeys.unlocknewmode3, NewModeLevels, 49),
        new(4, PrefKeys.UNLOCKNEWMODELEVELS4, PrefKeys.unlocknewmode4, NewModeLevels, 49),
        new(5, PrefKeys.UNLOCKNEWMODELEVELS5, null, NewModeLevels, -1),
        new(6, PrefKeys.UNLOCKNEWMODELEVELS6, null, NewModeLevels, -1),
    };

    /// <summary>The chain for a "Mode" value and a number, or null when either is out of range.</summary>
    public static LevelChain? For(int mode, int number)
    {
        var rows = mode switch { 0 => Classic, 1 => NewMode, _ => null };
        if (rows == null || number < 1 || number > rows.Length) return null;
        return rows[number - 1];
    }

    /// <summary>The classic completion keys that together open the new-mode group (seaview is not needed).</summary>
    public static readonly string[] GroupUnlockKeys =
    {
        PrefKeys.unlockindusmode, PrefKeys.unlockrailmode, PrefKeys.unlockiceland1mode,
        PrefKeys.unlockcitymode, PrefKeys.unlockparkmode,
    };
}

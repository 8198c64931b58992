namespace Flipside.Game;

/// <summary>
/// The environment table read through the selection: which mode and row is being played,
/// its level-number static, progress key and result prefix. "Mode" 0 is classic (rows 1–6),
/// 1 is new mode (rows 1–6, of which 1–4 have levels).
/// </summary>
public static class LevelRows
{
    public const int ClassicRows = 6;
    public const int NewModeRows = 6;
    public const int NewModeRowsWithLevels = 4;

    public static int Mode => PrefStore.GetInt(PrefKeys.Mode);

    /// <summary>The row number the selection names for a "Mode": <c>modevalue</c> or <c>new_mode_value</c>; 0 for other modes.</summary>
    public static int RowOf(int mode) => mode switch
    {
        0 => ModeSelectionCode.modevalue,
        1 => ModeSelectionCode.new_mode_value,
        _ => 0,
    };

    /// <summary>Whether the mode and row are in the progress table (classic 1–6, new mode 1–6).</summary>
    public static bool InTable(int mode, int row) =>
        (mode == 0 && row >= 1 && row <= ClassicRows) || (mode == 1 && row >= 1 && row <= NewModeRows);

    /// <summary>The row's level number (from 1); 0 outside the table, and 0 while a player's level is selected.</summary>
    public static int LevelNumber(int mode, int row) => PlayerLevelPlay.active ? 0 : (mode, row) switch
    {
        (0, 1) => ModeSelectionCode.industriallevelsnum,
        (0, 2) => ModeSelectionCode.railyardlevelsnum,
        (0, 3) => ModeSelectionCode.iceland1levelsnum,
        (0, 4) => ModeSelectionCode.citylevelsnum,
        (0, 5) => ModeSelectionCode.parklevelsnum,
        (0, 6) => ModeSelectionCode.seaviewlevelsnum,
        (1, 1) => ModeSelectionCode.new_mode1,
        (1, 2) => ModeSelectionCode.new_mode2,
        (1, 3) => ModeSelectionCode.new_mode3,
        (1, 4) => ModeSelectionCode.new_mode4,
        (1, 5) => ModeSelectionCode.new_mode5,
        (1, 6) => ModeSelectionCode.new_mode6,
        _ => 0,
    };

    /// <summary>Writes the row's level-number static; nothing outside the table.</summary>
    public static void SetLevelNumber(int mode, int row, int level)
    {
        switch (mode, row)
        {
            case (0, 1): ModeSelectionCode.industriallevelsnum = level; break;
            case (0, 2): ModeSelectionCode.railyardlevelsnum = level; break;
            case (0, 3): ModeSelectionCode.iceland1levelsnum = level; break;
            case (0, 4): ModeSelectionCode.citylevelsnum = level; break;
            case (0, 5): ModeSelectionCode.parklevelsnum = level; break;
            case (0, 6): ModeSelectionCode.seaviewlevelsnum = level; break;
            case (1, 1): ModeSelectionCode.new_mode1 = level; break;
            case (1, 2): ModeSelectionCode.new_mode2 = level; break;
            case (1, 3): ModeSelectionCode.new_mode3 = level; break;
            case (1, 4): ModeSelectionCode.new_mode4 = level; break;
            case (1, 5): ModeSelectionCode.new_mode5 = level; break;
            case (1, 6): ModeSelectionCode.new_mode6 = level; break;
        }
    }

    /// <summary>The highest level a row's chain holds (30 classic, 50 new mode).</summary>
    public static int LastLevel(int mode) => mode == 0 ? LevelChains.ClassicLevels : LevelChains.NewModeLevels;

    public static LevelChain? Chain(int mode, int row) => LevelChains.For(mode, row);

    /// <summary>The analytics prefix of a row's results ("oldmode4lvl_", "newmode2lvl_"); null outside the table.</summary>
    public static string? ResultPrefix(int mode, int row)
    {
        if (row < 1 || row > 6) return null;
        return mode == 0 ? $"oldmode{row}lvl_" : $"newmode{row}lvl_";
    }

    /// <summary>The id records, replays and ghosts keep the selected level under: "classic:1:3", "new:2:7" or a player's "user:NAME".</summary>
    public static string CurrentLevelId()
    {
        if (PlayerLevelPlay.levelId is { } id) return id;
        var (mode, row, level) = Current();
        return Replay.LevelId(mode, row, level);
    }

    /// <summary>The level being played, read from the selection now.</summary>
    public static (int mode, int row, int level) Current()
    {
        int mode = Mode;
        int row = RowOf(mode);
        return (mode, row, LevelNumber(mode, row));
    }
}

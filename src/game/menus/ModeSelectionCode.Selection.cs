namespace Flipside.Game;

/// <summary>The menu's choice of environment or new-mode set and the level in each; the level build reads it.</summary>
public partial class ModeSelectionCode : Behaviour
{
    public static int modevalue;
    public static int new_mode_value;
    public static int industriallevelsnum;
    public static int railyardlevelsnum;
    public static int iceland1levelsnum;
    public static int citylevelsnum;
    public static int parklevelsnum;
    public static int seaviewlevelsnum;
    public static int new_mode1;
    public static int new_mode2;
    public static int new_mode3;
    public static int new_mode4;
    public static int new_mode5;
    public static int new_mode6;

    /// <summary>Program-start values: nothing chosen.</summary>
    public static void ResetSelection()
    {
        modevalue = 0;
        new_mode_value = 0;
        industriallevelsnum = 0;
        railyardlevelsnum = 0;
        iceland1levelsnum = 0;
        citylevelsnum = 0;
        parklevelsnum = 0;
        seaviewlevelsnum = 0;
        new_mode1 = 0;
        new_mode2 = 0;
        new_mode3 = 0;
        new_mode4 = 0;
        new_mode5 = 0;
        new_mode6 = 0;
    }
}

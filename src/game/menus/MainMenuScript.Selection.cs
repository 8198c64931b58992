namespace Flipside.Game;

/// <summary>The bike chosen in the showroom, read by the level build and the checkpoint.</summary>
public partial class MainMenuScript : Behaviour
{
    public static int carSelected;

    /// <summary>Program-start value: the first bike.</summary>
    public static void ResetSelection() => carSelected = 0;
}

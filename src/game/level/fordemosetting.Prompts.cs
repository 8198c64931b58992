#pragma warning disable CS8981 // the class keeps the game's own lower-case name

namespace Flipside.Game;

/// <summary>
/// The tutorial controller's side of the rider's prompts ("brake", "checkp", "flip", "jump"
/// triggers). Only a tutorial level has one; the tutorial fills in what each prompt does.
/// </summary>
public partial class fordemosetting : Behaviour
{
    public static fordemosetting? instance;

    public void brake_trigger() => OnBrakePrompt();
    public void check_point() => OnCheckpointPrompt();
    public void flip_trigger() => OnFlipPrompt();
    public void jump_trigger() => OnJumpPrompt();

    partial void OnBrakePrompt();
    partial void OnCheckpointPrompt();
    partial void OnFlipPrompt();
    partial void OnJumpPrompt();

    public static void ResetStatics()
    {
        instance = null;
        ResetHintStatics();
    }
}

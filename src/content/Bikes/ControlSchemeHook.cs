namespace Flipside.Content;

/// <summary>At bike start, after the controller's own start-up: the player's control setting picks buttons or tilt.</summary>
public sealed class ControlSchemeHook : Behaviour
{
    public Motorcycle_Controller bike = null!;

    protected override void Start() => bike.currentControl();
}

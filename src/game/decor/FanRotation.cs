namespace Flipside.Game;

/// <summary>
/// Turns a fan: its own world up direction, scaled to 250 degrees per second, taken as Euler
/// angles in its local axes. An upright fan turns about its local Y; a tilted one mixes axes.
/// </summary>
public class FanRotation : Behaviour
{
    public const float DegreesPerSecond = 250f;

    protected override void Update() => transform.Rotate(transform.up * (Time.deltaTime * DegreesPerSecond));
}

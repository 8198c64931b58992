#pragma warning disable CS8981 // the class keeps the game's own lower-case name
namespace Flipside.Game;

/// <summary>Turns about local Y by time scale × <see cref="speed"/> degrees each frame.</summary>
public class rotatewheel : Behaviour
{
    public float speed;

    protected override void Update() => transform.Rotate(0f, Time.timeScale * speed, 0f);
}

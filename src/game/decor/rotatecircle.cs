#pragma warning disable CS8981 // the class keeps the game's own lower-case name
namespace Flipside.Game;

/// <summary>Turns about local Z by time scale × <see cref="speed"/> degrees each frame (so its rate follows the frame rate).</summary>
public class rotatecircle : Behaviour
{
    public float speed;

    protected override void Update() => transform.Rotate(0f, 0f, Time.timeScale * speed);
}

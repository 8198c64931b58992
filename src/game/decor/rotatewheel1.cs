namespace Flipside.Game;

/// <summary>Turns about local Z by time scale × <see cref="speed"/> degrees each frame.</summary>
public class rotatewheel1 : Behaviour
{
    public float speed;

    protected override void Update() => transform.Rotate(0f, 0f, Time.timeScale * speed);
}

namespace Flipside.Game;

/// <summary>The opposite way to <see cref="rotatecircle"/>: −(time scale × <see cref="speed"/>) degrees about local Z each frame.</summary>
public class rotatecircle1 : Behaviour
{
    public float speed;

    protected override void Update() => transform.Rotate(0f, 0f, -(Time.timeScale * speed));
}

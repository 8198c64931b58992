namespace Flipside.Game;

/// <summary>Spins its object about one of its own axes, <see cref="speed"/> degrees per second of game time.</summary>
public class Rotationobj : Behaviour
{
    public enum Axis { X = 0, Y = 1, Z = 2 }

    public float speed;
    public Axis axis = Axis.X;

    protected override void Update()
    {
        float a = speed * Time.deltaTime;
        switch (axis)
        {
            case Axis.X: transform.Rotate(a, 0f, 0f); break;
            case Axis.Y: transform.Rotate(0f, a, 0f); break;
            case Axis.Z: transform.Rotate(0f, 0f, a); break;
            // any other value: no axis, no motion
        }
    }
}

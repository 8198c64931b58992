namespace Flipside.Platform;

/// <summary>
/// The riding camera: after all frame updates it moves its object to <see cref="distance"/>
/// behind the target along the target's horizontal forward axis and <see cref="height"/>
/// above it, easing height and heading (exponential approach, rates per second), and looks
/// at the target. For the bike, whose forward axis points across the track, that is a side
/// view. Does nothing without a target; game time, so it holds still while paused.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>World offset of the framed point from the target: a riding camera looks ahead of the bike.</summary>
    public Vector3 lead;

    float currentHeading;
    float currentHeight;
    Transform? tracked;

    protected override void LateUpdate()
    {
        if (target == null || target.gameObject.destroyed) return;
        // Follow the pose the target is drawn at, so a body moving in 0.02 s steps does not judder on screen.
        var tp = Host.Current.Physics.DrawMatrix(target).Translation + lead;
        float wantedHeading = Heading(target, currentHeading);
        float wantedHeight = tp.Y + height;
        float dt = Time.deltaTime;
        if (tracked != target)
        {
            // a new target: start framed on it rather than sweeping across the level
            tracked = target;
            currentHeading = wantedHeading;
            currentHeight = wantedHeight;
        }
        else
        {
            currentHeading = Mathf.LerpAngle(currentHeading, wantedHeading, Ease(rotationDamping, dt));
            currentHeight = Mathf.Lerp(currentHeight, wantedHeight, Ease(heightDamping, dt));
        }
        float rad = currentHeading * Mathf.Deg2Rad;
        var back = new Vector3(GameMath.Sin(rad), 0, GameMath.Cos(rad)) * distance;
        var pos = tp - back;
        pos.Y = currentHeight;
        transform.position = pos;
        transform.LookAt(tp);
    }

    /// <summary>Share of the remaining gap closed in dt at this rate; frame-rate independent.</summary>
    static float Ease(float rate, float dt) => rate <= 0 ? 1f : 1f - MathF.Exp(-rate * dt);

    /// <summary>Compass heading of the target's forward axis in degrees; keeps the last one while it points straight up or down.</summary>
    static float Heading(Transform t, float fallback)
    {
        var f = t.forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) return fallback;
        return GameMath.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }
}

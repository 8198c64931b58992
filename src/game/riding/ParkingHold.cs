namespace Flipside.Game;

/// <summary>
/// Holds a bike that stands still with the throttle off: the front wheel's spin is frozen, as
/// a rider's foot on the ground would hold it, so a parked bike does not creep. The throttle
/// lets it go again (the controller clears both wheels' freezes when it drives), and so does
/// rolling faster than <see cref="holdBelow"/>, on a slope for example.
/// </summary>
public class ParkingHold : Behaviour
{
    public Motorcycle_Controller bike = null!;
    /// <summary>Speed (m/s) under which a bike with both wheels down and no throttle is held.</summary>
    public float holdBelow = 0.25f;
    /// <summary>Speed (m/s) over which a held bike is let go.</summary>
    public float releaseAbove = 0.6f;
    public bool holding;

    protected override void FixedUpdate()
    {
        if (Motorcycle_Controller.crashed || !Motorcycle_Controller.isControllable) { Release(); return; }
        float v = bike.body.velocity.Length();
        bool down = bike._is_front_wheel_on_ground && bike._is_rear_wheel_on_ground && !bike.inAir;
        if (Motorcycle_Controller.accelerate || !down || v > releaseAbove) Release();
        else if (v < holdBelow) Hold();
    }

    void Hold()
    {
        bike.frontWheel.constraints |= RigidbodyConstraints.FreezeRotationZ;
        holding = true;
    }

    void Release()
    {
        if (!holding) return;
        // The throttle clears the freeze itself; otherwise let go here.
        bike.frontWheel.constraints &= ~RigidbodyConstraints.FreezeRotationZ;
        holding = false;
    }
}

/*
 * Checks that joints hold, drive, limit and release bodies by stepping a headless physics host and
 * comparing poses with hand-worked values. Each test builds its bodies in the scene callback
 * passed to Host, which has run by the time Host returns, so the captured locals are then set. The
 * test next calls host.Step, where one step is 0.02 s, and reads positions, velocities or angles
 * off the bodies. Several tests then change or destroy something and step again to see the new
 * behaviour. Tests share no bodies, and each host is disposed at the end of its test.
 */
namespace Flipside.Tests.Simulation;

using static PhysicsScene;

/// <summary>Hinges and the configurable joint's spring drive.</summary>
public class JointTests
{
    [Fact]
    public void AHingeHoldsTwoPartsTogetherUntilItIsDestroyed()
    {
        Rigidbody frame = null!, wheel = null!;
        HingeJoint hinge = null!;
        using var host = Host(() =>
        {
            frame = Box(new Vector3(0, 5, 0), name: "frame");
            frame.isKinematic = true;
            wheel = Ball(new Vector3(1.5f, 5, 0), 0.4f, name: "wheel");
            hinge = wheel.gameObject.AddComponent<HingeJoint>();
            hinge.connectedBody = frame;
            hinge.anchor = new Vector3(-1.5f, 0, 0); // at the frame's centre
            hinge.axis = Vector3.UnitZ;
        });
        // The wheel starts level with the anchor, 1.5 m out, so two seconds of gravity must swing
        // it down while the distance stays 1.5. The z check shows that it stays in the plane
        // across the hinge axis.
        host.Step(100);
        // It swings about the anchor at its arm's length.
        Assert.Equal(1.5f, Vector3.Distance(wheel.position, frame.position), 1);
        Assert.True(wheel.position.Y < 4.2f, "it swung down");
        Assert.InRange(MathF.Abs(wheel.position.Z), 0, 0.01f);
        EngineObject.Destroy(hinge);
        host.Step(60);
        // The bound of 4 is far beyond the 1.5 m arm, so a hinge that still held could not pass.
        Assert.True(Vector3.Distance(wheel.position, frame.position) > 4, "free after the hinge went");
        Assert.Empty(frame.GetComponentsInChildren<HingeJoint>());
    }

    [Fact]
    public void HingedBodiesDoNotCollideWithEachOther()
    {
        Rigidbody fork = null!, wheel = null!;
        using var host = Host(() =>
        {
            fork = Box(new Vector3(0, 5, 0), size: new Vector3(0.2f, 1, 0.2f), name: "fork");
            fork.isKinematic = true;
            // The ball spans y from 4.2 to 5.0 and the fork from 4.5 to 5.5. If the pair collided,
            // the solver would push them apart and the height would leave 4.6.
            wheel = Ball(new Vector3(0, 4.6f, 0), 0.4f, name: "wheel"); // overlaps the fork
            var h = wheel.gameObject.AddComponent<HingeJoint>();
            h.connectedBody = fork;
            h.axis = Vector3.UnitZ;
        });
        host.Step(50);
        Assert.Equal(4.6f, wheel.position.Y, 2); // held at the axle, not pushed off the fork
    }

    [Fact]
    public void AHingeMotorTurnsAWheelAndLimitsStopAnArm()
    {
        Rigidbody wheel = null!, arm = null!;
        HingeJoint limited = null!;
        using var host = Host(() =>
        {
            wheel = Ball(new Vector3(0, 0, 0), 0.4f, name: "wheel");
            wheel.useGravity = false;
            // The motor's 2π ≈ 6.28 rad/s already lies close to the default spin limit of 7, so
            // the higher limit keeps the clamp out of the result.
            wheel.maxAngularVelocity = 50;
            var motor = wheel.gameObject.AddComponent<HingeJoint>();
            motor.axis = Vector3.UnitZ;
            motor.useMotor = true;
            // The motor speed is in degrees per second: -360 is one turn a second, read back below
            // as -2π rad/s. With no connected body, the hinge holds the wheel to a fixed point in
            // the world.
            motor.motor = new JointMotor(-360, 100);
            arm = Box(new Vector3(5.5f, 0, 0), size: new Vector3(1, 0.2f, 0.2f), name: "arm");
            limited = arm.gameObject.AddComponent<HingeJoint>();
            // The arm is 1 m long and centred on x = 5.5, so this anchor puts the hinge at its
            // left end, x = 5. Gravity then turns it in the negative sense about z, towards the
            // -30 degree limit.
            limited.anchor = new Vector3(-0.5f, 0, 0);
            limited.axis = Vector3.UnitZ;
            limited.useLimits = true;
            limited.limits = new JointLimits(-30, 30);
        });
        host.Step(100);
        Assert.Equal(-2 * MathF.PI, wheel.angularVelocity.Z, 1);
        Assert.InRange(limited.angle, -32, -27); // hangs against its lower limit
    }

    [Fact]
    public void TheConfigurableJointsTargetPullsTheBodyLikeADampedSpring()
    {
        Rigidbody bike = null!, hips = null!;
        ConfigurableJoint joint = null!;
        using var host = Host(() =>
        {
            bike = Box(new Vector3(0, 0, 0), size: new Vector3(2, 0.5f, 0.5f), name: "bike");
            bike.isKinematic = true;
            hips = Ball(new Vector3(0, 1, 0), 0.2f, mass: 2, name: "hips");
            hips.useGravity = false;
            joint = hips.gameObject.AddComponent<ConfigurableJoint>();
            joint.connectedBody = bike;
            // For 2 kg, critical damping is 2·√(2000·2) ≈ 126, so a damper of 100 gives a ratio
            // near 0.79. That predicts an overshoot of about 2 %, a peak near 0.305, which the
            // bounds on the peak below allow for.
            joint.positionSpring = 2000;
            joint.positionDamper = 100;
        });
        host.Step(10);
        Assert.Equal(new Vector3(0, 1, 0), hips.position); // at rest on its target
        // The target is an offset from the pose in which the joint was made, so the hips should
        // settle at x = 0.3 with y still 1.
        joint.targetPosition = new Vector3(0.3f, 0, 0);
        // A t90 of -1 means "not reached yet"; it keeps the first crossing only, and fails the
        // range check if the hips never get to 90 % of 0.3.
        float peak = 0, t90 = -1;
        for (int i = 1; i <= 100; i++)
        {
            host.Step();
            peak = MathF.Max(peak, hips.position.X);
            if (t90 < 0 && hips.position.X >= 0.27f) t90 = i * Dt;
        }
        Assert.Equal(0.3f, hips.position.X, 3);
        Assert.Equal(1f, hips.position.Y, 3);
        Assert.InRange(t90, 0.04f, 0.5f);      // pulled there within half a second
        Assert.InRange(peak, 0.29f, 0.33f);    // with little overshoot
        // Static stiffness: a steady 20 N sideways moves it 20/2000 = 1 cm off its target.
        for (int i = 0; i < 100; i++)
        {
            // A force acts for one step only, so a steady load has to be added again before each
            // step.
            hips.AddForce(new Vector3(0, 0, 20));
            host.Step();
        }
        Assert.Equal(0.01f, hips.position.Z, 3);
        // Without spring or damper the drive lets go.
        joint.positionSpring = 0;
        joint.positionDamper = 0;
        // From x ≈ 0.3, a free body at 1 m/s drifts about a metre in these 50 steps, whereas a
        // working spring would pull it back.
        hips.velocity = new Vector3(1, 0, 0);
        host.Step(50);
        Assert.True(hips.position.X > 1f, $"free: {hips.position}");
    }

    [Fact]
    public void AJointMadeAgainAfterACentreOfMassMoveKeepsItsRestPose()
    {
        Rigidbody bike = null!, hips = null!;
        BoxCollider tail = null!;
        ConfigurableJoint joint = null!;
        using var host = Host(() =>
        {
            bike = Box(new Vector3(0, 0, 0), size: new Vector3(2, 0.5f, 0.5f), name: "bike");
            bike.isKinematic = true;
            var t = new GameObject("tail");
            t.transform.SetParent(bike.transform, worldPositionStays: false);
            t.transform.localPosition = new Vector3(-2, 0, 0);
            // By volume the tail (1 m³ at x = -2) outweighs the body (0.5 m³ at 0), which draws
            // the common centre far off the bike's origin.
            tail = t.AddComponent<BoxCollider>();
            hips = Ball(new Vector3(0, 1, 0), 0.2f, mass: 1, name: "hips");
            hips.useGravity = false;
            joint = hips.gameObject.AddComponent<ConfigurableJoint>();
            joint.connectedBody = bike;
            joint.positionSpring = 2000;
            joint.positionDamper = 100;
            joint.angularSpring = 200;
            joint.angularDamper = 10;
        });
        joint.targetPosition = new Vector3(0.3f, 0, 0);
        host.Step(50);
        var before = hips.position - bike.position;
        tail.enabled = false; // the bike's centre of mass moves by a metre
        host.Step(50);
        // The offset must match the earlier one. Had the joint taken the current pose as its new
        // rest pose, the 0.3 target would be added a second time and x would move towards 0.6.
        var after = hips.position - bike.position;
        Assert.Equal(before.X, after.X, 2);
        Assert.Equal(before.Y, after.Y, 2);
    }

    [Fact]
    public void AJointToABodyThatIsGoneLetsTheOtherBodyFall()
    {
        Rigidbody anchor = null!, weight = null!;
        using var host = Host(() =>
        {
            anchor = Box(new Vector3(0, 5, 0), name: "anchor");
            anchor.isKinematic = true;
            weight = Ball(new Vector3(0, 4, 0), 0.3f, name: "weight");
            var h = weight.gameObject.AddComponent<HingeJoint>();
            h.connectedBody = anchor;
            // The hinge point is 1 m above the weight, at the centre of the anchor body. The
            // weight hangs straight below it and has no reason to move until the anchor goes.
            h.anchor = new Vector3(0, 1, 0);
            h.axis = Vector3.UnitZ;
        });
        host.Step(20);
        Assert.Equal(4f, weight.position.Y, 2);
        // Only the anchor's object is destroyed; the hinge component stays on the weight. It must
        // not go on holding the weight to the point where the anchor was.
        EngineObject.Destroy(anchor.gameObject);
        host.Step(40);
        Assert.True(weight.position.Y < 2.5f, $"fell: {weight.position.Y}");
    }
}

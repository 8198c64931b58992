/*
 * Pins down how rigid bodies answer forces, drag, constraints, teleports, kinematic moves,
 * compound colliders and scene loads. A typical test builds bodies through PhysicsScene, sets a
 * velocity or adds a force, calls host.Step and compares the result with a value worked out from
 * mass, inertia and the 0.02 s step. Forces wait until the next step and act in that step only, so
 * loops that need a steady push add it again each time. Two tests go beyond the stepped world, to
 * the poses used for drawing and to bodies whose host is disposed.
 */
namespace Flipside.Tests.Simulation;

using static PhysicsScene;

/// <summary>The measured semantics of bodies: force modes, drag, freezes, spin limit, kinematic bodies.</summary>
public class RigidbodyTests
{
    [Fact]
    public void ABoxDroppedOnTheGroundComesToRestOnIt()
    {
        Rigidbody box = null!;
        using var host = Host(() =>
        {
            Ground();
            box = Box(new Vector3(0, 3, 0));
        });
        // Three seconds is ample for the fall. A unit cube rests with its centre at 0.5, and the
        // range leaves room for a little sinking into the ground.
        host.Step(150);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
        Assert.InRange(box.velocity.Length(), 0, 0.05f);
    }

    /// <summary>
    /// The first three rows are chosen to give the same 1 m/s: 100·0.02/2, 2/2 and 50·0.02. Only
    /// Force and Impulse divide by the mass, and only Force and Acceleration multiply by the step.
    /// </summary>
    public static TheoryData<ForceMode, float, float> LinearModes => new()
    {
        // mode, amount, expected Δv for a 2 kg body over one 0.02 s step
        { ForceMode.Force, 100f, 100f * Dt / 2f },
        { ForceMode.Impulse, 100f * Dt, 100f * Dt / 2f },
        { ForceMode.Acceleration, 50f, 50f * Dt },
        { ForceMode.VelocityChange, 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(LinearModes))]
    public void AForceModeChangesTheVelocityByItsLawOnTheNextStep(ForceMode mode, float amount, float expected)
    {
        Rigidbody rb = null!;
        using var host = Host(() => rb = Floating(Vector3.Zero, mass: 2));
        host.Step();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(0f, rb.velocity.X); // nothing until the step
        host.Step();
        Assert.Equal(expected, rb.velocity.X, 4);
        host.Step();
        // With no drag or gravity the speed can change only through a force, so an equal value
        // proves the force was dropped after its step.
        Assert.Equal(expected, rb.velocity.X, 4); // once only
    }

    [Fact]
    public void AContinuousTorqueOverOneStepEqualsTheSameAngularImpulse()
    {
        Rigidbody a = null!, b = null!;
        using var host = Host(() =>
        {
            a = Floating(new Vector3(0, 0, 0));
            b = Floating(new Vector3(5, 0, 0));
        });
        host.Step();
        a.AddTorque(new Vector3(0, 0, 0.5f));
        b.AddTorque(new Vector3(0, 0, 0.5f * Dt), ForceMode.Impulse);
        host.Step();
        // A 1 m cube of 2 kg: I = m/6 = 1/3, so Δω = 0.5 · 0.02 · 3 = 0.03.
        Assert.Equal(0.03f, a.angularVelocity.Z, 4);
        // Compared without a tolerance: both ways of applying the torque must arrive at the very
        // same numbers.
        Assert.Equal(a.angularVelocity, b.angularVelocity);
    }

    [Fact]
    public void ALocalForceAndTorqueActAlongTheBodysOwnAxes()
    {
        Rigidbody rb = null!;
        using var host = Host(() =>
        {
            rb = Floating(Vector3.Zero);
            rb.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // local x = world y
        });
        host.Step();
        rb.AddRelativeForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        // VelocityChange leaves mass and inertia out, so the amounts can be read back directly.
        // After the quarter turn, both the push and the spin along local x show up on world y.
        rb.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(2f, rb.velocity.Y, 3);
        Assert.Equal(0f, rb.velocity.X, 3);
        Assert.Equal(1f, rb.angularVelocity.Y, 3);
    }

    /// <summary>
    /// The second row matters most: 55·0.02 = 1.1 and 180·0.02 = 3.6 both exceed 1, so scaling by
    /// (1 − drag·step) would turn the velocity round on each step. Dividing by 2.1 or 4.6 only
    /// shrinks it towards zero. In the first row ten steps take 10 m/s to 10/1.02¹⁰ ≈ 8.20.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(55f, 180f)]
    public void DragDividesTheVelocityBy1PlusDragTimesStepEachStep(float drag, float angularDrag)
    {
        Rigidbody rb = null!;
        using var host = Host(() =>
        {
            rb = Floating(Vector3.Zero);
            rb.drag = drag;
            rb.angularDrag = angularDrag;
        });
        host.Step();
        rb.velocity = new Vector3(10, 0, 0);
        rb.angularVelocity = new Vector3(0, 0, 5);
        host.Step(10);
        Assert.Equal(10f / MathF.Pow(1 + drag * Dt, 10), rb.velocity.X, 3);
        Assert.Equal(5f / MathF.Pow(1 + angularDrag * Dt, 10), rb.angularVelocity.Z, 3);
        Assert.True(rb.velocity.X >= 0 && rb.angularVelocity.Z >= 0); // never reverses
    }

    [Fact]
    public void ABodyAtRestForSecondsStillAnswersAForceOnTheNextStep()
    {
        Rigidbody box = null!;
        using var host = Host(() =>
        {
            Ground();
            box = Box(new Vector3(0, 0.5f, 0));
        });
        host.Step(250); // five seconds at rest: long enough to fall asleep anywhere else
        // Bodies here are expected to stay awake. A sleeping body that missed its wake-up would
        // ignore the push that follows.
        Assert.False(box.IsSleeping());
        box.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        host.Step();
        // One step of gravity takes roughly 0.2 off the 3 m/s, hence a bound a little below it.
        Assert.True(box.velocity.Y > 2.5f);
    }

    [Fact]
    public void TheSpinIsClampedToTheMaximumAngularVelocity()
    {
        Rigidbody slow = null!, fast = null!;
        using var host = Host(() =>
        {
            slow = Floating(new Vector3(0, 0, 0));
            fast = Floating(new Vector3(5, 0, 0));
            fast.maxAngularVelocity = 88;
        });
        // 7 rad/s is the default limit, and the slow body keeps it.
        Assert.Equal(7f, slow.maxAngularVelocity);
        slow.AddTorque(new Vector3(0, 0, 500), ForceMode.VelocityChange);
        fast.AddTorque(new Vector3(0, 0, 500), ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(7f, slow.angularVelocity.Length(), 3);
        Assert.Equal(88f, fast.angularVelocity.Length(), 2);
        // The limit also holds for a spin that is assigned directly, not only for one that comes
        // from torque; it is checked after the step.
        slow.angularVelocity = new Vector3(0, 30, 0);
        host.Step();
        Assert.Equal(7f, slow.angularVelocity.Length(), 3);
    }

    [Fact]
    public void FrozenAxesStayFrozenUnderContact()
    {
        // A plank locked to the x–y plane (z and the x/y rotations frozen) is hit from an
        // oblique direction and falls onto the corner of a tilted block.
        Rigidbody plank = null!, ball = null!;
        using var host = Host(() =>
        {
            Ground();
            var block = new GameObject("block");
            block.transform.position = new Vector3(0, 0.5f, 0);
            block.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.4f);
            block.AddComponent<BoxCollider>().size = Vector3.One;
            plank = Box(new Vector3(0.3f, 2.5f, 0.2f), mass: 2, size: new Vector3(2, 0.3f, 0.6f), name: "plank");
            plank.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            ball = Ball(new Vector3(-3, 2.5f, -2), 0.4f, mass: 5);
            ball.useGravity = false;
        });
        float z0 = plank.position.Z;
        // The z part of this velocity pushes along the plank's frozen axis.
        ball.velocity = new Vector3(6, 0, 4);
        float maxDz = 0, maxTilt = 0;
        // The worst value over all 200 steps is kept, because a plank that slipped during a hit
        // and was pulled back later would look right at the end.
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            maxDz = MathF.Max(maxDz, MathF.Abs(plank.position.Z - z0));
            // Turning about the free z axis leaves the plank's local z where it is, so any angle
            // between it and world z comes from the frozen x and y rotations. The clamp guards the
            // arccosine, which gives NaN if rounding takes the value past 1.
            var localZ = Vector3.Transform(Vector3.UnitZ, plank.rotation);
            maxTilt = MathF.Max(maxTilt, MathF.Acos(Math.Clamp(localZ.Z, -1, 1)));
        }
        Assert.True(plank.transform.position.Y < 2f, "the plank fell");
        Assert.InRange(maxDz, 0, 0.005f);
        Assert.InRange(maxTilt * 180 / MathF.PI, 0, 1f);
    }

    [Fact]
    public void FreezingAllRotationLocksAWheelAndReleasingItLetsItTurnAgain()
    {
        Rigidbody wheel = null!;
        using var host = Host(() => wheel = Floating(Vector3.Zero));
        // Rotation about z is left free here, so it is freezeRotation alone that holds the wheel
        // in the loop below.
        wheel.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        host.Step();
        for (int i = 0; i < 10; i++)
        {
            wheel.freezeRotation = true; // set every step, as a held brake does
            wheel.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
            host.Step();
        }
        Assert.InRange(wheel.angularVelocity.Length(), 0, 0.05f);
        Assert.InRange(Quaternions.ToEuler(wheel.rotation).Z, 0, 0.5f);
        wheel.freezeRotation = false;
        wheel.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        host.Step();
        // The upper bound shows that the ten blocked kicks were not stored. A backlog released now
        // would spin the wheel past 5, up to the limit of 7.
        Assert.InRange(wheel.angularVelocity.Z, 4.5f, 5.01f);
    }

    [Fact]
    public void AKinematicBodyIsNotPushedAndStopsWhereItIs()
    {
        Rigidbody wall = null!, ball = null!;
        using var host = Host(() =>
        {
            wall = Box(new Vector3(0, 1, 0), mass: 1, size: new Vector3(0.5f, 2, 2), name: "wall");
            ball = Ball(new Vector3(-3, 1, 0), 0.3f, mass: 50);
            ball.useGravity = false;
        });
        // The velocity is given before the body turns kinematic, so it has to be discarded: the
        // wall must neither drift with it nor report it.
        wall.velocity = new Vector3(1, 0, 0);
        wall.isKinematic = true;
        ball.velocity = new Vector3(10, 0, 0);
        var before = wall.position;
        host.Step(60);
        Assert.Equal(before, wall.position);
        Assert.Equal(Vector3.Zero, wall.velocity);
        // The wall's near face is at x = -0.25 and the ball's radius is 0.3, so contact stops the
        // ball near -0.55. The 50 to 1 mass ratio would expose a wall that gives way.
        Assert.True(ball.position.X < -0.5f, $"the ball stopped at the wall, not at {ball.position.X}");
        wall.isKinematic = false;
        wall.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        host.Step();
        Assert.True(wall.velocity.Z > 0.9f, "dynamic again");
    }

    [Fact]
    public void AMovedKinematicBodyPushesADynamicOne()
    {
        Rigidbody pusher = null!, box = null!;
        using var host = Host(() =>
        {
            Ground();
            pusher = Box(new Vector3(-2, 0.5f, 0), name: "pusher");
            pusher.isKinematic = true;
            box = Box(new Vector3(0, 0.5f, 0));
        });
        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.05 add up to 2.5 m, from -2 to 0.5. Each target builds on the
            // position reached in the last step, so one lost move would show in the final value.
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0, 0));
            host.Step();
        }
        Assert.Equal(0.5f, pusher.position.X, 3);
        // Two half widths keep the centres 1 m apart, so the box should be at about 1.5 or beyond;
        // the bound leaves slack for the contact.
        Assert.True(box.position.X > 1.2f, $"box pushed to {box.position.X}");
        // Moving its transform does the same.
        for (int i = 0; i < 50; i++)
        {
            // A kinematic body moved this way must still push, and not merely jump into the box.
            // It goes on from 0.5 to 3, with the box about a metre ahead.
            pusher.transform.position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        Assert.Equal(3f, pusher.position.X, 3);
        Assert.True(box.position.X > 3.7f, $"box pushed to {box.position.X}");
    }

    [Fact]
    public void AnExplosionPushesBodiesWithinItsRadiusOutwardAndUpAndLeavesOthers()
    {
        Rigidbody near = null!, edge = null!, far = null!;
        using var host = Host(() =>
        {
            near = Floating(new Vector3(1, 0, 0), mass: 1);
            edge = Floating(new Vector3(-4, 0, 0), mass: 1);
            far = Floating(new Vector3(0, 0, 6), mass: 1);
        });
        host.Step();
        // The arguments are strength 100, centre, radius 5 and an upward shift of 1, which lowers
        // the point the push comes from by a metre. At distance 4 the falloff is 1 − 4/5 = 0.2, so
        // the edge body gets a quarter of what the near one gets, and the far body at 6 gets
        // exactly nothing.
        foreach (var rb in new[] { near, edge, far }) rb.AddExplosionForce(100, Vector3.Zero, 5, 1, ForceMode.Impulse);
        host.Step();
        // near: d = 1, falloff 0.8, from (0,−1,0) to (1,0,0): 80 · (1,1,0)/√2.
        Assert.Equal(80 / MathF.Sqrt(2), near.velocity.X, 2);
        Assert.Equal(80 / MathF.Sqrt(2), near.velocity.Y, 2);
        Assert.True(edge.velocity.X < 0 && edge.velocity.Y > 0);
        Assert.True(edge.velocity.Length() < near.velocity.Length());
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void APositionSetOnTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        Rigidbody rb = null!;
        using var host = Host(() => rb = Floating(Vector3.Zero));
        rb.velocity = new Vector3(1, 0, 0);
        host.Step();
        rb.transform.position = new Vector3(10, 5, 0);
        host.Step();
        // After the jump the body still moves at 1 m/s for that step, which adds 0.02 m to the new
        // place.
        Assert.Equal(10f + Dt, rb.position.X, 3);
        Assert.Equal(5f, rb.transform.position.Y, 3);
        Assert.Equal(1f, rb.velocity.X, 3);
        // In the other direction, setting the body's position must show on the transform at once,
        // without a step.
        rb.position = new Vector3(-3, 0, 0);
        Assert.Equal(new Vector3(-3, 0, 0), rb.transform.position);
    }

    [Fact]
    public void ABodySpawnedFromATemplateStartsWhereItWasPlaced()
    {
        var template = new Template("crate", () =>
        {
            var go = new GameObject("crate");
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(0, 0, 1); // set while building: the starting motion
            rb.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
            return go;
        });
        using var host = Host(() => { });
        // The builder leaves the crate at its default position, and Instantiate places it. The
        // body has to know that place before any step, or the first step would start from the
        // wrong point.
        var crate = EngineObject.Instantiate(template, new Vector3(7, 3, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(7, 3, 0), crate.GetComponent<Rigidbody>()!.position);
        host.Step();
        // The starting velocity of 1 and the queued change of 1 add up to 2 m/s, so one step moves
        // the crate 0.04 m along z. Neither may be lost when the crate is placed.
        Assert.Equal(2f, crate.GetComponent<Rigidbody>()!.velocity.Z, 4);
        Assert.Equal(new Vector3(7, 3, 2 * Dt), crate.transform.position);
    }

    [Fact]
    public void CollidersOnChildrenFormOneCompoundBodyWithTheirCentreOfMass()
    {
        Rigidbody rb = null!;
        using var host = Host(() =>
        {
            Ground();
            var root = new GameObject("dumbbell");
            root.transform.position = new Vector3(0, 3, 0);
            // The body is added first, while it has no colliders, so those added to the children
            // later have to join it and update its mass centre.
            rb = root.AddComponent<Rigidbody>();
            var left = new GameObject("left");
            left.transform.SetParent(root.transform);
            left.transform.localPosition = new Vector3(-1, 0, 0);
            left.AddComponent<SphereCollider>().radius = 0.4f;
            var right = new GameObject("right");
            right.transform.SetParent(root.transform);
            right.transform.localPosition = new Vector3(2, 0, 0);
            right.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
            var sensor = new GameObject("sensor");
            sensor.transform.SetParent(root.transform);
            sensor.transform.localPosition = new Vector3(-5, 0, 0);
            var s = sensor.AddComponent<SphereCollider>();
            s.isTrigger = true; // triggers carry no mass
        });
        host.Step();
        var ball = 4f / 3f * MathF.PI * 0.4f * 0.4f * 0.4f;
        var cube = 0.8f * 0.8f * 0.8f;
        // Weighted by volume: (-0.268 + 2·0.512) / 0.780 ≈ 0.97. If the sensor 5 m to the left
        // counted, the centre would be pulled well away from this.
        Assert.Equal((-1 * ball + 2 * cube) / (ball + cube), rb.centerOfMass.X, 2);
        // The trigger belongs to the body too, even though it adds nothing to the mass centre.
        Assert.All(rb.GetComponentsInChildren<Collider>(), c => Assert.Same(rb, c.attachedRigidbody));
        host.Step(200);
        // Both ends rest on the ground: the sphere's bottom and the box's bottom at y = 0.
        var leftY = rb.transform.GetChild(0).position.Y;
        var rightY = rb.transform.GetChild(1).position.Y;
        Assert.InRange(leftY, 0.37f, 0.42f);
        Assert.InRange(rightY, 0.37f, 0.42f);
    }

    [Fact]
    public void ForcesOnABodyMadeThisFrameUseItsOwnMassAndInertia()
    {
        using var host = Host(() => { });
        var go = new GameObject("chunk");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2;
        rb.useGravity = false;
        rb.angularDrag = 0;
        // The forces arrive before the world has stepped with this body, so they must be kept and
        // applied with the mass set above: 4/2 = 2 m/s, and 1/(2/6) = 3 rad/s. Working with a
        // default mass of 1 would double both.
        rb.AddRelativeForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        host.Step();
        Assert.Equal(2f, rb.velocity.Z, 4);
        Assert.Equal(3f, rb.angularVelocity.Z, 3); // I = m/6 for a unit cube
    }

    [Fact]
    public void ARigidbodyAddedAtRunTimeTakesOverTheStaticCollidersBelowIt()
    {
        GameObject crate = null!;
        using var host = Host(() =>
        {
            Ground();
            crate = new GameObject("crate");
            crate.transform.position = new Vector3(0, 3, 0);
            var child = new GameObject("lid");
            child.transform.SetParent(crate.transform, worldPositionStays: false);
            child.AddComponent<BoxCollider>();
        });
        host.Step(10);
        var lid = crate.GetComponentInChildren<BoxCollider>()!;
        Assert.Null(lid.attachedRigidbody);
        Assert.Equal(3f, crate.transform.position.Y); // static: it hangs in the air
        var rb = crate.AddComponent<Rigidbody>();
        // The lid must belong to the new body at once, without waiting for a step.
        Assert.Same(rb, lid.attachedRigidbody);
        host.Step(100);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.52f);
        EngineObject.Destroy(rb);
        host.Step(2);
        Assert.Null(lid.attachedRigidbody);
        // The ray comes down from above the lid, so it meets the lid before the ground. This
        // proves the collider is still in the world at its landed position after the body has
        // gone.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(lid, hit.collider); // static again where it came to rest
    }

    [Fact]
    public void AReloadedSceneKeepsOnlyItsOwnBodiesAndTheSurvivorsOfTheLoad()
    {
        using var host = Host();
        Rigidbody? keeper = null;
        host.RegisterScene("Level", () =>
        {
            Ground();
            Box(new Vector3(0, 2, 0));
            Ball(new Vector3(2, 2, 0));
        });
        host.LoadSceneNow("Level");
        // Made after the load, so it is not part of the scene's own builder and a reload will not
        // create it again.
        keeper = Box(new Vector3(5, 5, 0), name: "keeper");
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        host.Step(5);
        // The ground has no Rigidbody and is not counted, which leaves the box, the ball and the
        // keeper.
        Assert.Equal(3, host.Physics.BodyCount);
        SceneManager.LoadScene("Level");
        host.Step(5);
        // The reload swaps two old bodies for two new ones. Five would mean that the old ones
        // stayed in the simulation, two that the keeper was lost.
        Assert.Equal(3, host.Physics.BodyCount);
        Assert.True(keeper.IsAlive());
        Assert.True(keeper.position.Y < 5, "the survivor still falls");
    }

    [Fact]
    public void DrawingBlendsABodysLastTwoStepsSoSixtyFramesASecondMoveEvenly()
    {
        Rigidbody rb = null!;
        Transform wheel = null!;
        // Built by hand because Host ties the frame to the physics step. Here a frame of 1/60 s is
        // shorter than the 0.02 s step, so some frames run no step at all.
        var host = new HeadlessHost(frameTime: 1f / 60f) { RethrowScriptExceptions = true };
        using var _ = host;
        host.RegisterScene("Drift", () =>
        {
            rb = Floating(Vector3.Zero);
            wheel = new GameObject("wheel").transform;
            wheel.SetParent(rb.transform, worldPositionStays: false);
            wheel.localPosition = new Vector3(0, -1, 0);
        });
        host.LoadSceneNow("Drift");
        rb.velocity = new Vector3(3, 0, 0);
        host.Step(10);
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            drawn.Add(host.Physics.DrawMatrix(wheel).Translation.X);
            stepped.Add(wheel.position.X);
            Assert.Equal(-1f, host.Physics.DrawMatrix(wheel).Translation.Y, 4); // the child rides along
        }
        for (int i = 1; i < drawn.Count; i++)
        {
            // At 3 m/s an even frame moves 0.05 m, and 10 % either way is allowed. The stepped
            // position instead moves by 0.06 or not at all.
            Assert.InRange(drawn[i] - drawn[i - 1], 3f / 60f * 0.9f, 3f / 60f * 1.1f);
            // Blending between the last two steps can only trail the newest one, by at most 3·0.02
            // = 0.06 m.
            Assert.InRange(stepped[i] - drawn[i], 0, 3f * Dt + 1e-4f); // at most one step behind
        }
        Assert.Contains(stepped.Zip(stepped.Skip(1), (a, b) => b - a), d => d < 1e-6f); // the stepped pose stalls on some frames
        rb.position = new Vector3(50, 0, 0);
        // Read without a step in between. Blending from the old position would draw the body
        // somewhere on the way to 50.
        Assert.Equal(50f, host.Physics.DrawMatrix(rb.transform).Translation.X); // a teleport is drawn where it lands
    }

    [Fact]
    public void BodiesAndJointsCanBeReadAfterTheirHostIsGone()
    {
        Rigidbody rb = null!;
        HingeJoint hinge = null!;
        // No using here, because disposing the host halfway through is the event under test.
        var host = Host(() =>
        {
            rb = Ball(new Vector3(0, 2, 0));
            hinge = rb.gameObject.AddComponent<HingeJoint>();
            hinge.anchor = new Vector3(0, 1, 0);
        });
        host.Step(10);
        var last = rb.transform.position;
        host.Dispose();
        // The position survives as the last stepped one, while the velocity and the hinge angle,
        // which belong to the running simulation, read as zero.
        Assert.Equal(last, rb.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(0f, hinge.angle);
        rb.AddForce(Vector3.UnitY); // ignored, not a crash
    }

    [Fact]
    public void TwoRunsOfTheSameSceneEndAtIdenticalPositions()
    {
        // Static, so it cannot capture anything from the test: each run has its own host, bodies
        // and list, and a difference can only come from the simulation.
        static Vector3[] Run()
        {
            var list = new List<Rigidbody>();
            using var host = Host(() =>
            {
                MeshGround();
                for (int i = 0; i < 6; i++)
                {
                    // Even numbers are boxes and odd ones balls, each starting 1.1 m above the
                    // last and with its own spin, so they tumble into many contacts where a change
                    // in solving order would show.
                    var rb = i % 2 == 0
                        ? Box(new Vector3(i * 0.3f, 1 + i * 1.1f, 0.1f * i), size: new Vector3(1, 0.5f, 0.7f))
                        : Ball(new Vector3(i * 0.2f, 1 + i * 1.1f, 0), 0.3f);
                    rb.angularVelocity = new Vector3(1, 2, 3) * (i + 1) * 0.1f;
                    list.Add(rb);
                }
            });
            for (int f = 0; f < 180; f++)
            {
                list[0].AddForce(new Vector3(3, 0, 0));
                host.Step();
            }
            // The positions are read into an array before the using disposes the host on return.
            return list.Select(r => r.position).ToArray();
        }

        var first = Run();
        var second = Run();
        // Compared element by element in creation order and without a tolerance, so a difference
        // in the last bit fails.
        Assert.Equal(first, second);
    }
}

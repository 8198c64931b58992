/*
 * Drives a whole bike on the test course through the Ride helper and checks the state its frames
 * leave behind: control flags, jumps, engine sound, leaning and crash behaviour. A test builds a
 * Ride, holds keys or writes the static flags directly, advances time with Run and then reads the
 * bike. The flags on Motorcycle_Controller and GameManager are static, so they outlive a single
 * bike, and a test sets them after building its Ride unless it asks to keep them. Frame-exact
 * checks run for 1/60 s, while checks on physics use longer runs and tolerant ranges.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>The live bike's per-frame work on the test course.</summary>
public class BikeTests
{
    [Fact]
    public void StartUpPointsTheCameraAtTheBodyAndClearsTheFlags()
    {
        // The statics are reset and then dirtied before the bike exists, and keepStatics lets
        // those values reach its start-up. The crash flags and isControllable must come out
        // changed while the score of 250 survives, which shows that start-up does not wipe the
        // score.
        GameStatics.ResetAll();
        Motorcycle_Controller.crash = Motorcycle_Controller.crashed = true;
        Motorcycle_Controller.isControllable = false;
        Motorcycle_Controller.score = 250;
        using var ride = new Ride(keepStatics: true);
        Assert.Same(ride.Bike.body.transform, Camera.main!.GetComponent<SmoothFollow>()!.target);
        Assert.False(Motorcycle_Controller.crash || Motorcycle_Controller.crashed);
        Assert.True(Motorcycle_Controller.isControllable);
        Assert.Equal(250, Motorcycle_Controller.score);
        // maxAngularVelocity caps a body's spin, so the bike's speed value is really the limit on
        // how fast the rear wheel can turn.
        Assert.Equal(ride.Bike.speed, ride.Bike.rearWheel.maxAngularVelocity);
        Assert.Equal((2f, 1f, 2f), (ride.Bike.body.mass, ride.Bike.body.drag, ride.Bike.body.angularDrag));
    }

    [Fact]
    public void WithTheKeyboardReleasingEveryKeyClearsFlagsAButtonSet()
    {
        using var ride = new Ride();
        // The flags are set by hand, as on-screen buttons would set them. With no key held, a
        // single frame of keyboard reading must overwrite all four with false.
        Motorcycle_Controller.accelerate = Motorcycle_Controller.brake = Motorcycle_Controller.left = Motorcycle_Controller.right = true;
        ride.Run(1 / 60f);
        Assert.False(Motorcycle_Controller.accelerate || Motorcycle_Controller.brake || Motorcycle_Controller.left || Motorcycle_Controller.right);

        ride.Hold(KeyCode.W);
        ride.Hold(KeyCode.A);
        ride.Run(1 / 60f);
        // The keyboard is read in both directions within one frame: W and A raise their flags
        // while the two controls without a held key stay false.
        Assert.True(Motorcycle_Controller.accelerate && Motorcycle_Controller.left);
        Assert.False(Motorcycle_Controller.brake || Motorcycle_Controller.right);
    }

    [Fact]
    public void InTouchModeTheKeysAreNotReadAndTheButtonsDrive()
    {
        // TouchMode is static and has to be set before the Ride is built, because the new bike
        // takes forMobile from it. The finally block puts it back, or bikes built by later tests
        // would ignore the keyboard too.
        BikeBuilder.TouchMode = true;
        try
        {
            using var ride = new Ride();
            Assert.True(ride.Bike.forMobile);
            ride.Hold(KeyCode.UpArrow);
            ride.Run(0.5f);
            Assert.False(Motorcycle_Controller.accelerate);
            // The small range allows for the bike settling on its suspension; real drive would
            // carry it well past 0.2 in half a second.
            Assert.InRange(ride.Velocity.X, -0.2f, 0.2f);
            // Written once and not refreshed. Since touch mode does no key reading that would
            // clear it, the flag lasts the whole second and the bike gets past 2 units per second.
            Motorcycle_Controller.accelerate = true;
            ride.Run(1f);
            Assert.True(ride.Velocity.X > 2f);
        }
        finally { BikeBuilder.TouchMode = false; }
    }

    [Fact]
    public void AJumpIsTakenOnTheGroundAndDroppedInTheAir()
    {
        using (var ride = new Ride())
        {
            // The bike needs time to settle on its wheels first, because a jump request made
            // before onGround is true would be dropped.
            ride.Run(0.5f);
            Assert.True(ride.Bike.onGround);
            GameManager.jumpBikef = true;
            ride.Run(1 / 60f);
            Assert.False(GameManager.jumpBikef);
            // The upward speed is looked for across 0.3 s instead of at one fixed frame, so the
            // test does not depend on exactly when the jump peaks.
            Assert.True(ride.Run(0.3f, () => ride.Velocity.Y > 2f), "no jump on the ground");
        }
        // Starting three units higher keeps the bike falling through the first checks, so the
        // request meets inAir and not onGround.
        using (var ride = new Ride(spawn: TestCourse.DefaultSpawn + new Vector3(0, 3f, 0)))
        {
            ride.Run(0.1f);
            Assert.True(ride.Bike.inAir);
            GameManager.jumpBikef = true;
            ride.Run(1 / 60f);
            Assert.False(GameManager.jumpBikef);
            // Still falling: the request was dropped, not kept for the landing.
            Assert.True(ride.Velocity.Y < 0f);
            Assert.False(GameManager.jumpBikef);
            // This run gives the bike time to come down. A request held back until landing would
            // throw it up again, so the final upward speed must stay below 1, where the real jump
            // above passed 2.
            ride.Run(1.5f);
            Assert.True(ride.Velocity.Y < 1f);
        }
    }

    /// <summary>
    /// Settings 0 and 2 keep the source on and drive its pitch, and 1 switches it off. A value
    /// outside those, such as 5, leaves the source on but does not write the pitch.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(2, true, true)]
    [InlineData(1, false, false)]
    [InlineData(5, true, false)]
    public void TheEngineSoundFollowsTheSoundSwitch(int sound, bool enabled, bool pitchWritten)
    {
        var store = new PrefFile();
        using var ride = new Ride(store: store);
        // The setting is written once the ride is up, so the bike has to pick it up during its
        // frames and not just at start-up.
        PrefStore.SetInt(PrefKeys.SOUND, sound);
        var engine = ride.Bike.audioSource!;
        Assert.Same(ride.Bike.body.GetComponent<AudioSource>(), engine);
        // 1.23 is a marker: if it is still there after a second of throttle, nothing wrote to the
        // source's pitch.
        engine.pitch = 1.23f;
        ride.Hold(KeyCode.UpArrow);
        ride.Run(1f);
        Assert.Equal(enabled, engine.enabled);
        if (pitchWritten) Assert.Equal(ride.Bike.pitch, engine.pitch);
        else Assert.Equal(1.23f, engine.pitch);
        // The bike's own pitch value stays within 0.5 to 1.8 whatever the sound setting is; the
        // setting decides just whether it is passed on to the source. The exhaust effect follows
        // the throttle in the same way, regardless of sound.
        Assert.InRange(ride.Bike.pitch, 0.5f, 1.8f);
        Assert.True(ride.Bike.exhaust!.isPlaying);
        ride.Release(KeyCode.UpArrow);
        ride.Run(0.1f);
        Assert.False(ride.Bike.exhaust.isPlaying);
    }

    [Fact]
    public void WithoutThrottleThePitchFallsFourTimesDtWhileControllableAndTwiceAfter()
    {
        using var ride = new Ride();
        // The pitch is seeded well above its floor of 0.5 so that both single-frame drops can be
        // measured. At 1/60 s the first takes 4/60, from 1.5 to about 1.4333, and the second takes
        // 2/60, down to about 1.4.
        ride.Bike.pitch = 1.5f;
        ride.Run(1 / 60f);
        Assert.Equal(1.5f - 4f / 60f, ride.Bike.pitch, 4);
        Motorcycle_Controller.isControllable = false;
        float before = ride.Bike.pitch;
        ride.Run(1 / 60f);
        Assert.Equal(before - 2f / 60f, ride.Bike.pitch, 4);
        // Two seconds at 2 per second would take off 4, far more than the 0.9 that is left above
        // the floor, so the pitch must stop at exactly 0.5.
        ride.Run(2f);
        Assert.Equal(0.5f, ride.Bike.pitch);
    }

    [Fact]
    public void WithoutIs2DACrashFreesEveryPartOfTheBikeFromThePlane()
    {
        using var ride = new Ride();
        // While riding, constraints hold the bike's parts in the riding plane. With is2D off, one
        // frame after the crash flag rises the five bodies must have no constraint left, so that
        // they can tumble sideways.
        ride.Bike.is2D = false;
        ride.Run(0.2f);
        Motorcycle_Controller.crash = true;
        ride.Run(1 / 60f);
        var b = ride.Bike;
        foreach (var rb in new[] { b.body, b.frontFork, b.frontWheel, b.rearFork, b.rearWheel })
            Assert.Equal(RigidbodyConstraints.None, rb.constraints);
    }

    [Fact]
    public void TheBodysSpinIsClearedAfterEveryFrame()
    {
        using var ride = new Ride(spawn: TestCourse.DefaultSpawn + new Vector3(0, 3f, 0));
        ride.Hold(KeyCode.LeftArrow);
        for (int i = 0; i < 10; i++)
        {
            ride.Run(1 / 60f);
            // The spin must read zero after each frame even though the bike is turning, so the
            // lean may not leave angular velocity behind in the body. The pitch check after the
            // loop shows that the turn did happen, which keeps these zeros from passing on a bike
            // that never moved.
            Assert.Equal(Vector3.Zero, ride.Bike.body.angularVelocity);
        }
        Assert.True(ride.Pitch > 2f, "the lean did not turn the bike in the air");
    }

    [Fact]
    public void OnSomethingThatIsNotGroundTheBikeIsNeitherInTheAirNorOnTheGroundAndCannotJump()
    {
        // The crate's top lies at 0.25 + 0.5 / 2 = 0.5 and it spans x from -12 to -8, so the bike
        // starts just above it at 0.52 and comes to rest on it instead of the course.
        using var ride = new Ride(spawn: new Vector3(-10f, 0.52f, 0), scenery: () =>
        {
            var crate = new GameObject("crate");
            crate.transform.position = new Vector3(-10f, 0.25f, 0);
            crate.AddComponent<BoxCollider>().size = new Vector3(4f, 0.5f, 3f);
        });
        ride.Run(0.5f);
        // onGround and inAir are not opposites. Standing on something that does not count as
        // ground leaves both false, so code must not derive one from the other.
        Assert.False(ride.Bike.onGround);
        Assert.False(ride.Bike.inAir);
        GameManager.jumpBikef = true;
        ride.Run(0.3f);
        // The request is used up although no jump follows, just as it is in the air.
        Assert.False(GameManager.jumpBikef);
        Assert.InRange(ride.Velocity.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void BothLeansHeldTurnTheBikeAsLeanBackAlone()
    {
        using var ride = new Ride(spawn: TestCourse.DefaultSpawn + new Vector3(0, 4f, 0));
        // Pitch is positive with the nose up, so a result above 5 means lean back wins when both
        // keys turn the body. The rider's lean target behaves differently: there both leans are
        // applied, one after the other.
        ride.Hold(KeyCode.LeftArrow);
        ride.Hold(KeyCode.RightArrow);
        ride.Run(0.4f);
        Assert.True(ride.Pitch > 5f, $"pitch {ride.Pitch:0.0}");
    }

    [Theory]
    [InlineData(0.6f, false)]   // tilted right: like a forward lean, nose down
    [InlineData(-0.6f, true)]   // tilted left: like a lean back, nose up
    public void WithTiltControlTheTiltLeansTheBikeInTheAir(float tilt, bool noseUp)
    {
        using var ride = new Ride(spawn: TestCourse.DefaultSpawn + new Vector3(0, 4f, 0));
        ride.Bike.isAccelerometer = true;
        // The sideways tilt is read from the x component of the acceleration. No key is held, so
        // the turn can come just from the tilt.
        ride.host.Input.acceleration = new Vector3(tilt, 0, 0);
        ride.Run(0.4f);
        Assert.True(ride.Bike.inAir);
        if (noseUp) Assert.True(ride.Pitch > 3f, $"pitch {ride.Pitch:0.0}");
        else Assert.True(ride.Pitch < -3f, $"pitch {ride.Pitch:0.0}");
        // The lean target follows the tilt too.
        Assert.True(noseUp ? ride.Bike.hips.targetPosition.X < -0.05f : ride.Bike.hips.targetPosition.X > 0.05f);
    }

    [Fact]
    public void AnUncontrollableBikeGetsNoDriveBrakeOrLean()
    {
        using var ride = new Ride();
        ride.Run(0.2f);
        // Control is taken away after the bike has settled, and then throttle, brake and lean are
        // held together. Speed and pitch must stay near zero, allowing for small suspension
        // movement.
        Motorcycle_Controller.isControllable = false;
        ride.Hold(KeyCode.UpArrow);
        ride.Hold(KeyCode.DownArrow);
        ride.Hold(KeyCode.LeftArrow);
        ride.Run(1f);
        Assert.InRange(ride.Velocity.X, -0.1f, 0.1f);
        Assert.InRange(ride.Pitch, -2f, 2f);
        // Braking locks the rear wheel through FreezeRotationZ. The mask tests that single bit, so
        // other constraints on the wheel do not affect the result.
        Assert.True((ride.Bike.rearWheel.constraints & RigidbodyConstraints.FreezeRotationZ) == 0, "the brake still acts");
    }

    sealed class TriggerLog : Behaviour
    {
        public readonly List<string> entered = new();
        protected internal override void OnTriggerEnter(Collider other)
        {
            // Contacts are recorded just while the rider has not crashed, since a tumbling rider
            // may well touch the bike. The frame number helps to find the moment of an unwanted
            // contact.
            if (!Motorcycle_Controller.crash) entered.Add($"{other.gameObject.name} at frame {Time.frameCount}");
        }
    }

    [Fact]
    public void TheRidersTriggerVolumeMeetsNothingOfTheBikeOrRiderWhileRiding()
    {
        // Every untagged contact there will crash the rider, so the volume must stay clear of its own bike.
        using var ride = new Ride(spawn: new Vector3(TestCourse.KickerX - 50f, TestCourse.DefaultSpawn.Y, 0));
        // Single throws unless the bike has exactly one trigger collider, so this line also guards
        // that rule. The log must sit on that collider's own object to receive its trigger events.
        var log = ride.Bike.GetComponentsInChildren<Collider>().Single(c => c.isTrigger).gameObject.AddComponent<TriggerLog>();
        ride.Run(1f);
        // The ride then passes through the situations that move the rider most: pulling away,
        // leaning back, taking the kicker, landing and braking.
        ride.Hold(KeyCode.UpArrow);
        ride.Run(1f);
        ride.Hold(KeyCode.LeftArrow);
        ride.Run(0.3f);
        ride.Release(KeyCode.LeftArrow);
        ride.RunUpTo(TestCourse.KickerX + 4f);
        ride.Run(3f);
        ride.Hold(KeyCode.DownArrow);
        ride.Run(2f);
        // The crash count is checked first because the log stops recording during a crash, and an
        // early one would make the empty list meaningless.
        Assert.Equal(0, ride.crashFrames);
        Assert.Empty(log.entered);
    }

    [Fact]
    public void TheBikeIsMadeTheWayTheGameExpects()
    {
        foreach (var template in BikeBuilder.Templates)
        {
            // Each template gets its own Ride, disposed at the end of the loop pass, so the tag
            // lookups below do not find the previous bike.
            using var ride = new Ride(bike: Array.IndexOf(BikeBuilder.Templates, template));
            var b = ride.Bike;
            int moto = LayerMask.NameToLayer(BikeLayers.Motorcycle), rag = LayerMask.NameToLayer(BikeLayers.Ragdoll);
            Assert.Equal("PlayerBody", b.body.tag);
            Assert.Same(b.body.gameObject, GameObject.FindWithTag("PlayerBody"));
            Assert.Equal(new[] { "wheels", "wheels" }, new[] { b.frontWheel.tag, b.rearWheel.tag });
            Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
            foreach (var rb in new[] { b.body, b.frontFork, b.rearFork, b.frontWheel, b.rearWheel }) Assert.Equal(moto, rb.gameObject.layer);
            var rider = b.transform.Find("Rider")!.gameObject;
            Assert.All(rider.GetComponentsInChildren<Rigidbody>(), r => Assert.Equal(rag, r.gameObject.layer));
            Assert.Contains(rider.GetComponentsInChildren<Collider>(), c => c.isTrigger);
            Assert.NotNull(b.exhaust);
            Assert.False(b.forMobile);
            // Measured from the wheel's centre, a ray no longer than the radius would end before
            // it reached the road, and the bike could not be seen as standing on the ground.
            Assert.True(b.rearWheel.GetComponent<CylinderCollider>()!.radius < Motorcycle_Controller.GroundRayLength);
            ride.Run(0.2f);
            Assert.True(ride.Bike.onGround, $"{template.name} does not stand on the ground");
        }
    }
}

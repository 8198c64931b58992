/*
 * Rides the test course as a player would and checks the outcome: standing, braking, wheelies,
 * flips, crashes and obstacles. Each test builds a Ride at a spawn that gives the run-up it needs,
 * holds keys, and lets Run step frames until a condition holds or time runs out. Run invokes its
 * each callback before a step and checks its until condition after it, while crashFrames and the
 * largest pitch angles build up over the whole ride. Flip counts, score and crash flags are
 * static, so they are read from the game's classes and start clean only because Ride resets them.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>How the bike must feel, ridden headless on the test course with the keys a player holds.</summary>
public class RideTests
{
    [Fact]
    public void StandingStillFiveSecondsStaysUprightWithTheRiderSeated()
    {
        using var ride = new Ride();
        // The offset from body to hips is in world axes, so comparing it later works only because
        // the pitch is also held within 3 degrees.
        var seat = ride.Bike.hips.transform.position - ride.Position;
        ride.Run(5f);
        Assert.InRange(ride.Pitch, -3f, 3f);
        Assert.InRange(ride.Position.X, -0.3f, 0.3f);
        Assert.True(Vector3.Distance(ride.Bike.hips.transform.position - ride.Position, seat) < 0.1f, "the rider slid off the seat");
        Assert.False(Motorcycle_Controller.crash);
        Assert.False(Motorcycle_Controller.crashed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    public void ThrottleFromRestCoversTwentyMetresInFourSecondsThenBrakesToAStop(int bike)
    {
        using var ride = new Ride(bike, new Vector3(TestCourse.StripX, TestCourse.DefaultSpawn.Y, 0));
        float start = ride.Position.X;
        ride.Hold(KeyCode.UpArrow);
        float lastSpeed = 0;
        bool smooth = true;
        ride.Run(4f, each: () =>
        {
            // No lurches: the speed only climbs while the throttle is held.
            float v = ride.Velocity.X;
            // Compares each frame with the one before and allows a little jitter: from 8.0 m/s,
            // 7.8 passes and 7.6 fails.
            if (v < lastSpeed - 0.3f) smooth = false;
            lastSpeed = v;
        });
        Assert.True(ride.Position.X - start >= 20f, $"covered {ride.Position.X - start:0.0} m");
        Assert.True(smooth, "the speed dropped while the throttle was held");
        // maxAngleUp starts at 0 and only grows, so the limit that matters here is the 20 degrees
        // of nose lift.
        Assert.InRange(ride.maxAngleUp, 0f, 20f);

        ride.Release(KeyCode.UpArrow);
        ride.Hold(KeyCode.DownArrow);
        Assert.True(ride.Run(12f, () => MathF.Abs(ride.Velocity.X) < 0.3f), $"still rolling at {ride.Velocity.X:0.00} m/s");
        Assert.True(ride.Position.X < TestCourse.EndX - 5f, "rolled into the end wall");
        Assert.Equal(0, ride.crashFrames);
    }

    [Fact]
    public void BrakeLocksTheRearWheelAndStopsWithoutFlipping()
    {
        using var ride = new Ride();
        ride.RunUpTo(20f);
        Assert.True(ride.Velocity.X > 9f);
        ride.Hold(KeyCode.DownArrow);
        // Six frames for the brake to take hold before the wheel is inspected.
        ride.Run(0.1f);
        // The lock is a rotation constraint on the wheel. It is tested as a single bit, since
        // other constraints may be set beside it.
        Assert.True((ride.Bike.rearWheel.constraints & RigidbodyConstraints.FreezeRotationZ) != 0);
        Assert.InRange(ride.Bike.rearWheel.angularVelocity.Z, -0.5f, 0.5f);
        Assert.True(ride.Run(5f, () => MathF.Abs(ride.Velocity.X) < 0.2f), "did not stop");
        Assert.InRange(ride.maxAngleDown, -20f, 0f);
        Assert.Equal(0, ride.crashFrames);
        ride.Release(KeyCode.DownArrow);
        ride.Run(0.1f);
        // Letting go of the brake must clear the bit again, or the wheel could not roll.
        Assert.True((ride.Bike.rearWheel.constraints & RigidbodyConstraints.FreezeRotationZ) == 0);
    }

    [Theory]
    [InlineData(0.6f, true)]     // a short lean: the front comes up and settles back on its own
    [InlineData(0.7f, true)]     // a longer one: a wheelie that holds a moment on the throttle
    [InlineData(1.1f, false)]    // held too long it goes over backwards
    public void AWheelieOnTheThrottleComesBackDownWhenTheLeanIsLetGoInTime(float leanSeconds, bool recovers)
    {
        using var ride = new Ride();
        ride.Hold(KeyCode.UpArrow);
        ride.Run(0.5f);
        ride.Hold(KeyCode.LeftArrow);
        ride.Run(leanSeconds);
        ride.Release(KeyCode.LeftArrow);
        Assert.True(ride.Run(0.5f, () => ride.Pitch > 10f), "the front did not come up");
        bool down = ride.Run(2.5f, () => MathF.Abs(ride.Pitch) < 3f && ride.maxAngleUp > 10f);
        // The long lean passes whether the bike fails to level out in time or crashes. Crash
        // frames count as well because a bike that goes right round would read as level again.
        Assert.Equal(recovers, down && ride.crashFrames == 0);
    }

    /// <summary>Fifty metres of throttle before the kicker: about 17 m/s at the lip.</summary>
    static readonly Vector3 KickerRunUp = TestCourse.DefaultSpawn + new Vector3(TestCourse.KickerX - 50f, 0, 0);

    public static TheoryData<int, string> Flips => new() { { 0, "back" }, { 0, "front" }, { 6, "back" }, { 6, "front" }, { 13, "back" }, { 13, "front" } };

    [Theory]
    [MemberData(nameof(Flips))]
    public void AFlipOffTheKickerIsCountedAndLandsOnTheWheels(int bike, string kind)
    {
        // The lean key sets the direction of the flip, and the opposite key is kept for stopping
        // the spin.
        var (lean, counter) = kind == "back" ? (KeyCode.LeftArrow, KeyCode.RightArrow) : (KeyCode.RightArrow, KeyCode.LeftArrow);
        using var ride = new Ride(bike, KickerRunUp);
        ride.RunUpTo(TestCourse.KickerX + 4f);
        // Leaning waits until the bike is airborne, since on the ground the same key would only
        // lift the front or press it down.
        Assert.True(ride.Run(1f, () => ride.Bike.inAir), "never left the kicker");
        ride.Hold(lean);
        // Either counter ends the wait; the exact checks further down tell whether it was the
        // right one.
        Assert.True(ride.Run(2.5f, () => GameManager.back_flips + GameManager.front_flips > 0), "the flip was not completed in the air");
        ride.Release(lean);
        // As a player does: a touch of the other lean stops the spin before the wheels touch.
        int grounded = 0;
        // Ends once the bike has been on the ground for 30 frames in a row, half a second, or
        // after three seconds in all.
        ride.Run(3f, () => grounded >= 30, () =>
        {
            // The counter lean is held only in the air and while the bike is over 10 degrees past
            // level in the flip's direction. After a back flip, a pitch of 25 holds the key and 8
            // releases it.
            bool spinning = kind == "back" ? ride.Pitch > 10f : ride.Pitch < -10f;
            ride.Hold(counter, ride.Bike.inAir && spinning);
            // A bounce sets the count back to 0, so a brief touch is not taken for a landing.
            grounded = ride.Bike.onGround ? grounded + 1 : 0;
        });
        // Both counters are checked exactly, so a second turn or a flip counted the wrong way
        // fails.
        Assert.Equal(kind == "back" ? 1 : 0, GameManager.back_flips);
        Assert.Equal(kind == "front" ? 1 : 0, GameManager.front_flips);
        Assert.Equal(kind == "back" ? 100 : 150, Motorcycle_Controller.score);
        Assert.Equal(0, ride.crashFrames);
        Assert.True(grounded >= 30, "not back on the ground");
        // Upright on whatever slope it came down on (the landing and the ramps are 12–15°).
        Assert.InRange(ride.Pitch, -20f, 20f);
    }

    [Fact]
    public void LandingOnTheHeadCrashesOnceIntoALooseRagdollThatSettles()
    {
        using var ride = new Ride(spawn: KickerRunUp);
        ride.RunUpTo(TestCourse.KickerX + 4f);
        ride.Run(1f, () => ride.Bike.inAir);
        // Half a back flip, then let go: it comes down on the rider's head and back.
        ride.Hold(KeyCode.LeftArrow);
        // Uses the raw 0 to 360 angle because Pitch jumps from 180 to -180 just where the bike is
        // upside down.
        Assert.True(ride.Run(2f, () => ride.Bike.body.transform.eulerAngles.Z is > 150f and < 200f), "did not turn over");
        ride.Release(KeyCode.LeftArrow);
        Assert.True(ride.Run(4f, () => Motorcycle_Controller.crashed), "landed upside down and did not crash");
        Assert.True(GameManager.failBool);
        Assert.False(Motorcycle_Controller.isControllable);
        // Three more frames let the rest of the crash be carried out before its effects are
        // checked.
        ride.Run(0.05f);
        var bike = ride.Bike;
        // None of the five may still be alive: one that held would keep the rider tied to the
        // bike.
        Assert.False(bike.hips.IsAlive() || bike.leftHand.IsAlive() || bike.rightHand.IsAlive() || bike.leftFoot.IsAlive() || bike.rightFoot.IsAlive());
        // False means that the two layers collide, so the loose rider can hit the bike.
        Assert.False(Flipside.Platform.Physics.GetIgnoreLayerCollision(LayerMask.NameToLayer(BikeLayers.Motorcycle), LayerMask.NameToLayer(BikeLayers.Ragdoll)));
        // The templates keep a crashed bike in the riding plane (is2D).
        Assert.True(bike.is2D);
        // Exact equality: the body may still move in x and y and turn about z, and nothing else is
        // frozen.
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY, bike.body.constraints);

        // Carried out once: raising the flag again does nothing more.
        GameManager.failBool = false;
        // The flag was just cleared, so it would turn true again if this second crash were carried
        // out.
        Motorcycle_Controller.crash = true;
        ride.Run(0.1f);
        Assert.False(GameManager.failBool);

        // A loose ragdoll that still hangs together and comes to rest.
        var torso = ride.RiderPart("Torso");
        var head = ride.RiderPart("Head");
        var parts = bike.transform.Find("Rider")!.gameObject.GetComponentsInChildren<Rigidbody>();
        // The parts must all be slow on the same frame; coming to rest one at a time is not
        // enough.
        bool settled = ride.Run(8f, () => parts.All(p => p.velocity.Length() < 0.3f));
        Assert.True(settled, "the ragdoll kept moving");
        // Head and torso must stay close together, which shows that the ragdoll has not come
        // apart.
        Assert.InRange(Vector3.Distance(head.position, torso.position), 0.2f, 0.6f);
        // Either is enough, because a rider who has fallen off may still come to rest right beside
        // the bike.
        Assert.True(Vector3.Distance(torso.position, bike.body.position) > 0.5f || torso.position.Y < 0.5f, "the rider is still on the bike");
        foreach (var p in parts) Assert.True(p.position.Y > -0.2f, $"{p.name} sank into the ground");
    }

    static Vector3 Before(float x, float metres) => new(x - metres, TestCourse.DefaultSpawn.Y, 0);

    [Fact]
    public void TheBumpsCanBeRiddenAtAModerateSpeed()
    {
        using var ride = new Ride(spawn: Before(TestCourse.BumpsX, 25f));
        ride.RunUpTo(TestCourse.BumpsX - 5f);
        // Twenty metres of throttle should give this moderate speed. Outside the range, the rest
        // would not test what the name says.
        Assert.InRange(ride.Velocity.X, 7f, 13f);
        ride.Hold(KeyCode.UpArrow);
        float end = TestCourse.BumpsX + TestCourse.BumpCount * TestCourse.BumpSpacing + 2f;
        // A crash ends the wait as well, so it is reported by the crash count below and not as
        // being stuck.
        Assert.True(ride.Run(6f, () => ride.Position.X > end || Motorcycle_Controller.crashed), "stuck in the bumps");
        Assert.Equal(0, ride.crashFrames);
    }

    [Fact]
    public void OffThePlateausDropTheBikeLandsAndRidesOn()
    {
        using var ride = new Ride(spawn: Before(TestCourse.DropRampX, 20f));
        ride.Hold(KeyCode.UpArrow);
        // The far edge of the plateau, added up from the start of the ramp; the test asks for 10 m
        // beyond it.
        float edge = TestCourse.DropRampX + TestCourse.DropRampLength + 2f + TestCourse.PlateauLength;
        Assert.True(ride.Run(10f, () => ride.Position.X > edge + 10f || Motorcycle_Controller.crashed), "never got past the drop");
        Assert.Equal(0, ride.crashFrames);
        Assert.True(ride.Run(2f, () => ride.Bike.onGround), "still in the air after the drop");
    }

    [Fact]
    public void RidingIntoTheWallCrashes()
    {
        using var ride = new Ride(spawn: Before(TestCourse.WallX, 30f));
        ride.Hold(KeyCode.UpArrow);
        Assert.True(ride.Run(8f, () => Motorcycle_Controller.crashed), "rode through the wall");
        // The body must stop short of the wall's x but within 4 m of it, so a crash earlier on the
        // way does not pass.
        Assert.InRange(ride.Position.X, TestCourse.WallX - 4f, TestCourse.WallX);
        Assert.True(GameManager.failBool);
    }

    [Fact]
    public void AScriptedRideFileDrivesTheBikeLikeHeldKeys()
    {
        var script = InputScript.Parse("""
            # two seconds of throttle, then the brake
            1 throttle down
            121 throttle up
            121 brake down
            """);
        using var ride = new Ride();
        // Starts at 2 because the Ride constructor has already stepped one frame. The brake goes
        // on at 121, which leaves 180 frames, three seconds, to stop.
        for (int f = 2; f <= 300; f++)
        {
            script.Apply(ride.host.Input, f);
            ride.host.Step();
        }
        Assert.InRange(ride.Position.X, 8f, 25f);
        Assert.InRange(ride.Velocity.X, -0.2f, 0.2f);
        Assert.False(Motorcycle_Controller.crashed);
        // Only the start is compared, since the coordinates vary; the bracket shows that a
        // position was written and not null.
        Assert.StartsWith("{\"frames\":300,\"position\":[", RideReport.ToJson(300));
    }
}

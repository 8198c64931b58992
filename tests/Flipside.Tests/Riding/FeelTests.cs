/*
 * Measures how the bike rides by holding keys on a Ride and reading positions, speeds, wheel
 * heights and fork travel from it. OnTheLongFloor gives the usual setup, a bike on the extra floor
 * that LongFloor adds, and UpTo13 brings it to a common starting speed. The Ride constructor
 * resets the game's statics and Dispose resets them again, so one ride has to be disposed before
 * the next is made. Run counts time in frames, 60 to the second, so the distances and speeds do
 * not depend on how fast the machine is.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>
/// The riding feel's targets, ridden headless: coasting and braking, a parked bike, the jump,
/// the suspension on a landing, the showroom's pull, the camera's view ahead and tilt steering.
/// </summary>
public class FeelTests
{
    /// <summary>A long flat floor far past the course's end, for runs the course's strip is too short for.</summary>
    static void LongFloor()
    {
        // The box is 2 m high and centred at y = -1, so its top lies at y = 0. It spans x = 950 to
        // 3050, which leaves a spawn at x = 1000 with 50 m behind it and 2050 m ahead.
        var g = new GameObject("LongFloor") { tag = "Ground" };
        g.transform.position = new Vector3(2000f, -1f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(2100f, 2f, 8f);
        box.sharedMaterial = new PhysicMaterial("ground", 0.6f, 0f);
    }

    /// <summary>
    /// The floor goes in as scenery because the Ride constructor already steps a frame: added
    /// afterwards, it would not be there when the bike wakes.
    /// </summary>
    static Ride OnTheLongFloor(int bike = 0) => new(bike, new Vector3(1000f, TestCourse.DefaultSpawn.Y, 0), scenery: LongFloor);

    /// <summary>
    /// Returns where the bike was on the first frame at 13 m/s or more, with the throttle already
    /// released, so callers measure coasting or braking from there.
    /// </summary>
    static float UpTo13(Ride ride)
    {
        ride.Hold(KeyCode.UpArrow);
        Assert.True(ride.Run(10f, () => ride.Velocity.X >= 13f), "never reached 13 m/s");
        ride.Release(KeyCode.UpArrow);
        return ride.Position.X;
    }

    [Fact]
    public void LetGoAt13MetresASecondTheBikeCoastsOnAndTheBrakeStopsItShort()
    {
        using (var ride = OnTheLongFloor())
        {
            float x0 = UpTo13(ride);
            ride.Run(1f);
            // Twelve metres in that second means an average of at least 12 m/s, so coasting may
            // cost only about 2 m/s in it.
            Assert.True(ride.Position.X - x0 >= 12f, $"coasted {ride.Position.X - x0:0.0} m in the first second");
            Assert.True(ride.Run(30f, () => ride.Velocity.X < 1f), "still rolling after half a minute");
            Assert.True(ride.Position.X - x0 >= 40f, $"coasted only {ride.Position.X - x0:0.0} m");
        }
        // The first ride's block has closed by now. Both rides share static state, so they must
        // not overlap.
        using (var ride = OnTheLongFloor())
        {
            float x0 = UpTo13(ride);
            ride.Hold(KeyCode.DownArrow);
            Assert.True(ride.Run(10f, () => ride.Velocity.X < 1f), "the brake did not stop it");
            Assert.True(ride.Position.X - x0 <= 25f, $"braking took {ride.Position.X - x0:0.0} m");
            Assert.Equal(0, ride.crashFrames);
        }
    }

    [Fact]
    public void AParkedBikeStaysPutForAMinuteAndTheThrottleStillPullsAway()
    {
        using var ride = OnTheLongFloor();
        // The bike settles on its suspension first, so that movement is not counted as creeping.
        ride.Run(1f);
        float x0 = ride.Position.X;
        ride.Run(60f);
        Assert.True(MathF.Abs(ride.Position.X - x0) < 0.01f, $"moved {(ride.Position.X - x0) * 100:0.00} cm");
        ride.Hold(KeyCode.UpArrow);
        ride.Run(1f);
        Assert.True(ride.Position.X - x0 > 1.5f, "the held bike did not pull away");
    }

    [Fact]
    public void TheJumpLiftsTheBikeButNotOverTheCoursesWall()
    {
        using var ride = OnTheLongFloor();
        ride.Run(1f);
        // Takes the lower wheel, so the measured rise is one that both wheels reached and a
        // wheelie does not count as a jump.
        float Wheels() => MathF.Min(ride.Bike.frontWheel.position.Y, ride.Bike.rearWheel.position.Y);
        float w0 = Wheels(), top = w0;
        GameManager.jumpBikef = true;
        ride.Run(2f, each: () => top = MathF.Max(top, Wheels()));
        Assert.InRange(top - w0, 0.8f, TestCourse.WallHeight - 0.1f);
        Assert.Equal(0, ride.crashFrames);
    }

    [Fact]
    public void AKickerLandingSinksTheForksAtLeastTwelveCentimetres()
    {
        using var ride = new Ride(spawn: TestCourse.DefaultSpawn + new Vector3(TestCourse.KickerX - 50f, 0, 0));
        ride.Run(1f);
        // Fork height in the body's own frame, so climbing or pitching does not change it. A
        // larger value means the fork has moved up towards the body.
        float Offset(Rigidbody fork) => ride.Bike.body.transform.InverseTransformPoint(fork.position).Y;
        // The resting offsets already include the sag under the bike's weight, so sink counts only
        // travel beyond it: from -0.40 to -0.27 would be 0.13 m.
        float front = Offset(ride.Bike.frontFork), rear = Offset(ride.Bike.rearFork), sink = 0f;
        ride.Hold(KeyCode.UpArrow);
        bool flew = false;
        ride.Run(8f, each: () =>
        {
            flew |= ride.Bike.inAir;
            sink = MathF.Max(sink, MathF.Max(Offset(ride.Bike.frontFork) - front, Offset(ride.Bike.rearFork) - rear));
        });
        Assert.True(flew, "never left the kicker");
        Assert.True(sink >= 0.12f, $"the forks sank {sink * 100:0.0} cm");
        Assert.Equal(0, ride.crashFrames);
    }

    [Fact]
    public void DearerBikesPullHarderAndGoFaster()
    {
        var runs = new List<(int pull, float fourSeconds)>();
        float top0 = 0, top13 = 0;
        foreach (var model in BikeCatalog.All)
        {
            using var ride = OnTheLongFloor(model.index);
            float x0 = ride.Position.X;
            ride.Hold(KeyCode.UpArrow);
            // Every bike gets the same four seconds from rest. A boost of 1.15 gives 0.15 / 0.0075
            // = 20, so a pull of 70, and rounding keeps float error from splitting equal pulls
            // into two groups.
            ride.Run(4f);
            // The pull slider reads the boost (bike 0 has 1 at a slider of 50).
            runs.Add(((int)MathF.Round((model.boost - 1f) / 0.0075f) + 50, ride.Position.X - x0));
            if (model.index is 0 or 13)
            {
                // With the four seconds above, this makes 28 s of throttle before the top speed is
                // read.
                ride.Run(24f);
                if (model.index == 0) top0 = ride.Velocity.X; else top13 = ride.Velocity.X;
            }
        }
        // Bikes of equal pull are compared as a group: the slowest of one group must cover at
        // least as much as the fastest of the group below, and a tie passes.
        var byPull = runs.GroupBy(r => r.pull).OrderBy(g => g.Key).ToList();
        for (int i = 1; i < byPull.Count; i++)
            Assert.True(byPull[i].Min(r => r.fourSeconds) >= byPull[i - 1].Max(r => r.fourSeconds),
                $"pull {byPull[i].Key} covers less in 4 s than pull {byPull[i - 1].Key}");
        Assert.True(runs[13].fourSeconds >= runs[0].fourSeconds * 1.15f, $"bike 13 {runs[13].fourSeconds:0.0} m, bike 0 {runs[0].fourSeconds:0.0} m");
        Assert.True(top13 > top0 + 2f, $"top speeds {top0:0.0} and {top13:0.0} m/s");
    }

    [Fact]
    public void AtTopSpeedFifteenMetresOfGroundAheadOfTheFrontWheelAreInView()
    {
        using var ride = OnTheLongFloor();
        ride.Hold(KeyCode.UpArrow);
        ride.Run(25f);
        Assert.True(ride.Velocity.X > 20f, $"only {ride.Velocity.X:0.0} m/s");
        var cam = Camera.main!;
        // The pixel limits below hold only for this window size, so it is checked first.
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        var ahead = cam.WorldToScreenPoint(new Vector3(ride.Bike.frontWheel.position.X + 15f, 0, 0));
        var bike = cam.WorldToScreenPoint(ride.Position);
        Assert.InRange(ahead.X, 0f, 1280f);
        Assert.InRange(ahead.Y, 0f, 720f);
        // A point behind the camera can also project to coordinates inside the window, so its
        // depth must be positive too.
        Assert.True(ahead.Z > 0);
        Assert.InRange(bike.X, 100f, 1180f);
        Assert.InRange(bike.Y, 100f, 620f);
    }

    [Theory]
    [InlineData(1, -0.8f, true)]   // tilt set: tipping left raises the nose like the lean-back key
    [InlineData(0, -0.8f, false)]  // buttons set: the same tilt does nothing
    public void TiltSteersOnlyWhenTheControlSettingSaysTilt(int control, float tilt, bool steers)
    {
        // The setting must be in the store before the Ride is built, because the bike's control
        // mode is checked straight after construction.
        var store = new PrefFile();
        store.Set(PrefKeys.control, control);
        using var ride = new Ride(store: store);
        Assert.Equal(control != 0, ride.Bike.isAccelerometer);
        ride.Run(0.5f);
        ride.host.Input.acceleration = new Vector3(tilt, -0.6f, 0);
        float top = 0;
        ride.Run(0.5f, each: () => top = MathF.Max(top, ride.Pitch));
        Assert.Equal(steers, top > 5f);
    }
}

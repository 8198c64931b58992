/*
 * Writes tiny courses as level text, rides them in the real scene and checks how loops, doors,
 * wheels, fans, pits and bombs behave. A KitLevel saves its text as industrial level 1 in a
 * temporary folder and points the static LevelLibrary.Root at it, so a LevelFixture built
 * afterwards loads that course. The shared Ride helper steers and steps frames, while a test's
 * watch callback samples the pieces after each one. The KitLevel must be created before the
 * fixture; the using declarations then dispose them in reverse, closing the scene before the root
 * is restored and the folder deleted.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>A one-level set of its own (industrial 1), pointed at while a test rides it.</summary>
internal sealed class KitLevel : IDisposable
{
    /// <summary>
    /// A folder with a fresh GUID in its name, so test runs side by side do not meet; it holds just
    /// the one level file.
    /// </summary>
    readonly string dir;
    /// <summary>
    /// The root in force before this level, needed by Dispose so that later tests find the library
    /// they expect.
    /// </summary>
    readonly string oldRoot;

    /// <summary>
    /// The text is only written here, not parsed, so a mistake in it shows up when the level is
    /// loaded.
    /// </summary>
    public KitLevel(string text)
    {
        dir = Path.Combine(Path.GetTempPath(), $"flipside-kit-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "industrial"));
        File.WriteAllText(Path.Combine(dir, "industrial", LevelSet.FileName(1)), text);
        oldRoot = LevelLibrary.Root;
        // The root is switched last: if writing the file throws, the library still points where it
        // did.
        LevelLibrary.Root = dir;
    }

    public void Dispose()
    {
        // The root goes back before the delete, so a folder that cannot be removed does not leave
        // the library pointing at it.
        LevelLibrary.Root = oldRoot;
        Directory.Delete(dir, true);
    }
}

/// <summary>
/// The moving pieces ridden as a player rides them: throttle held, and in the air a lean
/// that keeps the bike level. Each ride is on a small level of its own.
/// </summary>
public class MotionPieceTests
{
    static Motorcycle_Controller Bike => Motorcycle_Controller.instance!;
    static Vector3 Body => Bike.body.transform.position;

    /// <summary>The level's object of this name, or of this name and a number (the course numbers its pieces).</summary>
    static GameObject Find(string name)
    {
        // Searches depth first and returns the first match; null sends the caller on to the next
        // child.
        static GameObject? In(Transform t, string name)
        {
            var n = t.gameObject.name;
            // The rest of a longer name must be all digits, so "Door" finds "Door" or "Door3" but
            // not "DoorTrigger".
            if (n == name || n.StartsWith(name, StringComparison.Ordinal) && n.Length > name.Length && n[name.Length..].All(char.IsDigit)) return t.gameObject;
            foreach (var c in t.children)
                if (In(c, name) is { } hit) return hit;
            return null;
        }
        // The search starts at the object that holds the level's pieces, so objects elsewhere in
        // the scene cannot match.
        return In(BeforeGM.instance!.gameplaylevelobjshide3!.transform, name) ?? throw new InvalidOperationException($"no '{name}' in the level");
    }

    /// <summary>Rides until the result panel or the frame limit, calling <paramref name="watch"/> after each frame.</summary>
    static string Ride(LevelFixture f, Action? watch = null, Func<bool>? brake = null, int frames = 60 * 30)
    {
        f.ToRiding();
        // Only a win or a fail ends the ride early. A second-chance offer keeps stepping until it
        // lapses into a fail, and a ride that reaches the frame limit returns whatever result
        // stands then.
        for (int i = 0; i < frames && f.result is not ("win" or "fail"); i++)
        {
            float angle = Bike.body.transform.eulerAngles.Z;
            bool air = Bike.inAir;
            bool stop = brake?.Invoke() ?? false;
            f.host.Input.SetKey(KeyCode.UpArrow, !stop);
            f.host.Input.SetKey(KeyCode.DownArrow, stop);
            // Angles run from 0 to 360, so 340 is 20 degrees off level on one side and gets the
            // left key, while 20 gets the right key below. Within 8 degrees of level, or on the
            // ground, neither is held, which keeps the bike from being rocked back and forth.
            f.host.Input.SetKey(KeyCode.LeftArrow, air && angle > 180f && angle < 352f);
            f.host.Input.SetKey(KeyCode.RightArrow, air && angle > 8f && angle <= 180f);
            f.host.Step();
            // The keys were chosen from the state before the step, but the callback sees the state
            // after it.
            watch?.Invoke();
        }
        return f.result;
    }

    [Theory]
    [InlineData(3.5f, 20)]
    [InlineData(4.5f, 6)]
    [InlineData(7f, 40)]
    public void ALoopIsRiddenRoundAndOnToTheFinish(float radius, int runUp)
    {
        using var level = new KitLevel($"flat length={runUp}\nloop radius={radius}\nflat length=30\nfinish\n");
        using var f = new LevelFixture();
        var loopSwitch = Find("LoopSwitch");
        var animator = loopSwitch.GetComponent<Animator>()!;
        var climb = loopSwitch.transform.Find("Climb")!;
        // The loop takes up twice its radius plus 4 m after the run-up: radius 3.5 after 20 m ends
        // at 31 m.
        float top = 0, loopEnd = runUp + radius * 2f + 4f;
        bool upsideDown = false;
        var states = new List<string>();
        string result = Ride(f, () =>
        {
            top = MathF.Max(top, Body.Y);
            float a = Bike.body.transform.eulerAngles.Z;
            if (Body.Y > radius && a > 150f && a < 210f) upsideDown = true;
            // A state is added only when it differs from the last one, so the list holds the order
            // of changes and not one entry per frame.
            if (states.Count == 0 || states[^1] != animator.currentStateName) states.Add(animator.currentStateName!);
        });

        Assert.Equal("win", result);
        // The body rides inside the track and so stays below the full height; for radius 3.5 it
        // must rise above 5.5 m.
        Assert.True(upsideDown && top > radius * 2f - 1.5f, $"the bike never went over the top (highest {top:0.0} m)");
        // in at the bottom, the way out switched in at the top, and the climb back once the bike was clear
        Assert.Equal(new[] { "Entry", "Circles", "CirclesBack", "Entry" }, states);
        // Zero is the climb's place on the track; while parked it is moved away along Z.
        Assert.Equal(Vector3.Zero, climb.localPosition);
        Assert.True(Body.X > loopEnd, $"stopped at {Body.X:0.0}, the loop ends at {loopEnd:0.0}");
        Assert.False(Motorcycle_Controller.crash);
    }

    [Fact]
    public void TheLoopsClimbStaysAwayWhileTheBikeIsStillUnderIt()
    {
        using var level = new KitLevel("flat length=20\nloop radius=4.5\nflat length=30\nfinish\n");
        using var f = new LevelFixture();
        var loopSwitch = Find("LoopSwitch");
        var animator = loopSwitch.GetComponent<Animator>()!;
        var climb = loopSwitch.transform.Find("Climb")!;
        float bottom = loopSwitch.transform.position.X;
        bool wentRound = false;
        // Counts the stall: -1 before it, 0 to 119 while the brake is held, and from 120 on the
        // throttle is back.
        int held = -1;
        // a bike that stalls just past the bottom, where the climb stands, and then rides on
        string result = Ride(f, () =>
        {
            // The bike also passes the bottom on its way in, so position alone would start the
            // stall too early; it must have been round first.
            if (animator.IsInState("CirclesBack")) wentRound = true;
            if (wentRound && held < 0 && Body.X > bottom + 1f)
            {
                held = 0;
                // The bike is made of several rigid bodies, and stopping just one would leave the
                // others moving.
                foreach (var rb in Bike.GetComponentsInChildren<Rigidbody>()) rb.velocity = Vector3.Zero;
            }
            if (held >= 0 && held++ < 120)
            {
                // Checked on each of the 120 stalled frames, since a climb that came back at any
                // of them would appear under or inside the bike.
                Assert.Equal(CourseBuilder.LoopParked, climb.localPosition.Z);
                Assert.True(animator.IsInState("CirclesBack"), animator.currentStateName);
            }
        }, brake: () => held >= 0 && held < 120);

        // Without this a ride that never stalled would skip the checks above and still pass.
        Assert.True(held >= 120, "the bike never stalled under the climb");
        Assert.Equal("win", result);
        Assert.True(animator.IsInState("Entry"));
        Assert.Equal(Vector3.Zero, climb.localPosition);
    }

    /// <summary>
    /// Each mechanism comes with a short and a longer approach, so the bike meets it at different
    /// speeds.
    /// </summary>
    public static TheoryData<string, string, string> Mechanisms => new()
    {
        // level, the trigger that works the piece, what stops the rider when it does not
        { "flat length=20\ndoor lead=14\nflat length=30\nfinish\n", "DoorTrigger", "the shut door" },
        { "flat length=10\ndoor lead=6\nflat length=30\nfinish\n", "DoorTrigger", "the shut door" },
        { "flat length=20\nwheel gap=7 lead=18\nflat length=30\nfinish\n", "WheelTurn", "the upright deck" },
        { "flat length=40\nwheel gap=9 lead=18\nflat length=30\nfinish\n", "WheelTurn", "the upright deck" },
        { "flat length=10\nfan length=14 lip=12 height=8\nflat length=30\nfinish\n", "Updraft", "the pit" },
        { "flat length=40\nfan length=20 lip=8 height=8\nflat length=30\nfinish\n", "Updraft", "the pit" },
    };

    [Theory]
    [MemberData(nameof(Mechanisms))]
    public void EachMovingPieceLetsTheRiderThroughAndCrashesHimWhenItStaysPut(string text, string trigger, string obstacle)
    {
        (float high, string result, float endY) Ride(bool works)
        {
            using var level = new KitLevel(text);
            using var f = new LevelFixture();
            // Only the trigger's collider is switched off; the piece itself stays in the level, at
            // rest and in the way.
            if (!works) Find(trigger).GetComponent<Collider>()!.enabled = false;
            float high = 0;
            // The class name is needed because the local function Ride hides the static one.
            string result = MotionPieceTests.Ride(f, () => high = MathF.Max(high, Body.Y));
            return (high, result, Body.Y);
        }
        var (withIt, won, _) = Ride(true);
        var (without, lost, endY) = Ride(false);
        Assert.Equal("win", won);
        Assert.True(lost == "fail", $"without its trigger {obstacle} should have crashed the rider ({lost}, the bike ended at {endY:0.0} m)");
        // Winning alone does not show what the air did, so the peak heights of the two rides are
        // compared and must differ by more than half a metre.
        if (trigger == "Updraft") Assert.True(withIt > without + 0.5f, $"the updraft lifted the bike to {withIt:0.00} m, without it {without:0.00} m");
    }

    [Theory]
    [InlineData("flat length=20\ngap length=14\nflat length=30\nfinish\n")]
    [InlineData("flat length=20\nkicker length=3 angle=10 gap=14 landing=15\nflat length=30\nfinish\n")]
    public void ABikeThatRollsIntoAPitOnItsWheelsStillEndsTheRun(string text)
    {
        using var level = new KitLevel(text);
        using var f = new LevelFixture();
        float low = float.MaxValue;
        // crept to the edge, so the bike drops in upright rather than jumping across
        string result = Ride(f, () => low = MathF.Min(low, Body.Y), brake: () => Bike.body.velocity.Length() > 3f);
        // A bike left sitting in the pit until the frame limit returns something other than
        // "fail", and that is the case this catches.
        Assert.True(result == "fail", $"the run did not end ({result}); the bike went down to {low:0.0} m");
    }

    [Fact]
    public void TheDoorIsUpBeforeTheBikeGetsThere()
    {
        using var level = new KitLevel("flat length=40\ndoor lead=10\nflat length=30\nfinish\n");
        using var f = new LevelFixture();
        var door = Find("Door");
        var leaf = door.transform.Find(MotionAnimations.DoorLeaf)!;
        // Sampled once, on the first frame the front wheel is within a metre of the door, as the
        // leaf's centre less half its height: a centre at 4 m and a height of 3 m give 2.5 m. It
        // stays null if the bike never arrives, and a null fails the comparison below.
        float? gapAtArrival = null;
        string result = Ride(f, () =>
        {
            // the front wheel a metre from the door: how much room under the leaf
            if (gapAtArrival == null && Bike.frontWheel.transform.position.X > door.transform.position.X - 1f)
                gapAtArrival = leaf.localPosition.Y - leaf.localScale.Y * 0.5f;
        });
        Assert.Equal("win", result);
        // the rider's body reaches about 2 m over the ground
        Assert.True(gapAtArrival > 2.4f, $"the leaf was {gapAtArrival:0.00} m up when the bike came");
        Assert.True(door.GetComponent<Animator>()!.enabled);
    }

    [Fact]
    public void TheWheelLaysItsDeckBeforeTheBikeAndStandsItBackUpBehindIt()
    {
        using var level = new KitLevel("flat length=40\nwheel gap=7 lead=18\nflat length=30\nfinish\n");
        using var f = new LevelFixture();
        var turn = Find("WheelTurn");
        var animator = turn.GetComponent<Animator>()!;
        var hub = turn.transform.Find(MotionAnimations.WheelHub)!;
        // The turn object stands at the middle of the 7 m gap, so half of that back is where the
        // pit begins.
        float pitStart = turn.transform.position.X - 3.5f;
        float? angleAtArrival = null, speedAtArrival = null;
        bool armedAfter = false;
        string result = Ride(f, () =>
        {
            if (angleAtArrival == null && Bike.frontWheel.transform.position.X > pitStart - 0.5f)
            {
                angleAtArrival = hub.localEulerAngles.Z;
                speedAtArrival = Bike.body.velocity.Length();
                // the wheel-turn trigger is spent while the deck is down, as a bomb's reversal expects
                Assert.Same(turn, GameObject.FindWithTag("WheelTurnEff"));
                // Value 1 goes with the deck laid down and 2 with its reversal, which is also when
                // the trigger's collider comes back on.
                Assert.Equal(1, animator.GetInteger("animanticlock"));
                Assert.False(turn.GetComponent<BoxCollider>()!.enabled);
            }
            // Overwritten on each frame of the reversal, so the last such frame decides.
            if (animator.GetInteger("animanticlock") == 2) armedAfter = turn.GetComponent<BoxCollider>()!.enabled;
        });
        Assert.Equal("win", result);
        // Arriving fast is part of the test, since a slow bike would give the deck more time to
        // come down.
        Assert.True(speedAtArrival > 14f, $"arrived at only {speedAtArrival:0.0} m/s");
        // The hub stands at 90 degrees with the deck upright and at 180 with it laid across the
        // pit; the last argument allows 1 degree of error.
        Assert.Equal(180f, angleAtArrival!.Value, 1f);
        Assert.True(armedAfter, "the reverse trigger did not re-arm the turn trigger");
        Assert.Equal(90f, hub.localEulerAngles.Z, 1f);
    }

    [Fact]
    public void ABombInAWheelLevelStandsTheDeckBackUpAndReArmsItsTrigger()
    {
        using var level = new KitLevel("flat length=20\nwheel gap=7 lead=18\nflat length=30\nbomb dx=10\nflat length=30\nfinish\n");
        using var f = new LevelFixture();
        // levels 6, 16 and 25 are the ones whose bombs turn the wheel back
        MainMenuScript.levelSelected = 6;
        var turn = Find("WheelTurn");
        var animator = turn.GetComponent<Animator>()!;
        var hub = turn.transform.Find(MotionAnimations.WheelHub)!;
        var bomb = LevelFixture.FindAll<BombBlast>().Single();
        bool blown = false;
        // The result is ignored: 480 frames are there for the ride to the deck, the blast and the
        // deck's turn back up.
        Ride(f, () =>
        {
            // the deck is down and the rider on it: a wheel sets the bomb off
            if (!blown && Bike.frontWheel.transform.position.X > turn.transform.position.X)
            {
                // Set first so that the contact is sent only once.
                blown = true;
                // The deck has to be down before the blast, or the 90 degrees at the end would
                // prove nothing.
                Assert.Equal(180f, hub.localEulerAngles.Z, 1f);
                // The bomb stands farther along the course, so its contact is called directly
                // while the wheel is still on the deck.
                LevelFixture.Enter(bomb, Bike.frontWheel.GetComponent<Collider>()!);
            }
        }, frames: 60 * 8);
        Assert.True(blown);
        Assert.True(Motorcycle_Controller.crashed);
        Assert.Equal(2, animator.GetInteger("animanticlock"));
        Assert.True(turn.GetComponent<BoxCollider>()!.enabled, "the turn trigger is armed again for the next ride");
        Assert.Equal(90f, hub.localEulerAngles.Z, 1f);
    }

    [Fact]
    public void TheMovingPiecesKeepTheCourseRules()
    {
        // The pieces are named without values, so the rules are checked on their default sizes.
        using var level = new KitLevel(
            "flat length=20\ncoins dx=5 count=3\nloop\nwheel\ndoor\nfan\nflat length=10\nfinish\n");
        // Runs the other class's check while the library root points at this kit, so it is this
        // course that gets examined.
        new LevelContentTests().EveryLevelKeepsTheCourseRules();
    }

    /// <summary>
    /// The cases cover a value below its range, one above it, and a key the piece does not know
    /// beside a valid one.
    /// </summary>
    [Theory]
    [InlineData("loop radius=2\nfinish", "t.level:1: 'radius' must be from 3.5 to 7")]
    [InlineData("wheel gap=12\nfinish", "t.level:1: 'gap' must be from 4 to 9")]
    [InlineData("door lead=3\nfinish", "t.level:1: 'lead' must be from 6 to 40")]
    [InlineData("fan length=14 speed=3\nfinish", "t.level:1: unknown key 'speed'")]
    public void AMovingPieceOutOfItsRangeIsRefused(string text, string error)
    {
        // Parsing needs no scene or file; "t.level" is just the name that the message reports with
        // the line number.
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "t.level"));
        Assert.StartsWith(error, e.Message);
    }
}

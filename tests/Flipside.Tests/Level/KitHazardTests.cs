/*
 * Rides short levels with simulated keys, so that the level parser, course builder, scene and
 * physics are tested together. A riding test calls Ride first, which writes the level file,
 * redirects the static LevelLibrary.Root and fills the level field that Throttle and RunUntil rely
 * on. It then holds a key and steps until the bike passes a point, crashes or runs out of time,
 * sampling values after each frame. Dispose puts the shared root back. The last two tests ride
 * nothing: one checks the parser's messages, the other the geometry of a course holding all the
 * hazards.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>
/// The kit's shells, machines, crates and bombs, each ridden in the real "GamePlay" scene on
/// a small level of its own (a level folder of the test's, standing in for the game's).
/// </summary>
public sealed class KitHazardTests : IDisposable
{
    /// <summary>
    /// The process id and a fresh GUID keep test runs going on at the same time out of each other's
    /// folders.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"flipside-kit-{Environment.ProcessId}-{Guid.NewGuid():N}");
    /// <summary>
    /// Read when the test object is constructed, before Ride can replace the root.
    /// </summary>
    readonly string oldRoot = LevelLibrary.Root;
    LevelFixture? level;

    public void Dispose()
    {
        level?.Dispose();
        LevelLibrary.Root = oldRoot;
        // Tests that never call Ride have no folder to delete. The exception for that,
        // DirectoryNotFoundException, is an IOException, so it is swallowed here as well.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The level "classic:1:2" made of these pieces after a 20 m run-up, through the countdown.</summary>
    LevelFixture Ride(string pieces)
    {
        // The folder and file name must match what "classic:1:2" looks up: the first set, level 2.
        var set = Path.Combine(folder, LevelLibrary.Sets[0].folder);
        Directory.CreateDirectory(set);
        File.WriteAllText(Path.Combine(set, LevelSet.FileName(2)), "flat length=20\n" + pieces + "\nflat length=30\nfinish\n");
        LevelLibrary.Root = folder;
        // The root has to be changed before this line, because the fixture loads its level from
        // it.
        level = new LevelFixture("classic:1:2");
        level.ToRiding();
        return level;
    }

    static Motorcycle_Controller Bike => Motorcycle_Controller.instance!;
    static float X => Bike.body.transform.position.X;

    /// <summary>Frames until the condition holds (false if it never did); <paramref name="each"/> runs after every frame.</summary>
    bool RunUntil(float seconds, Func<bool> until, Action? each = null)
    {
        // Sixty steps make a second, so 8 seconds is at most 480 frames. The sampling callback
        // runs before the condition is tested, so the frame that ends the run is sampled too.
        for (int i = 0; i < seconds * 60; i++)
        {
            level!.host.Step();
            each?.Invoke();
            if (until()) return true;
        }
        return false;
    }

    /// <summary>
    /// The key stays down over later frames until this is called with false.
    /// </summary>
    void Throttle(bool down = true) => level!.host.Input.SetKey(KeyCode.UpArrow, down);

    /// <summary>
    /// Fails on no match as well as on several, so a test can't pick the wrong object unnoticed.
    /// </summary>
    static T One<T>(Func<T, bool>? which = null) where T : class => Assert.Single(LevelFixture.FindAll<T>(), x => which?.Invoke(x) ?? true);

    [Theory]
    [InlineData("container length=12", "containers", 12f)]
    [InlineData("house length=10 tint=2", "houses", 10f)]
    public void A_shell_goes_see_through_while_the_rider_is_inside_and_back_after(string piece, string tag, float length)
    {
        var lv = Ride(piece);
        var shell = Assert.Single(LevelFixture.FindAll<MeshRenderer>(), r => r.gameObject.CompareTag(tag));
        var own = shell.sharedMaterial;
        // Each kind of shell has its own see-through material, and the tag tells which one to
        // expect.
        var glass = tag == "containers" ? lv.gm.TransMat : lv.gm.house_trans;
        Assert.NotNull(glass);
        Assert.True(glass!.isTransparent);
        Assert.False(own.isTransparent);

        // The shell's origin is at its entry, so start + length is the exit; a container of 12 is
        // ridden until 18 m past the origin.
        float start = shell.transform.position.X;
        float firstGlass = float.NaN, lastGlass = float.NaN;
        Throttle();
        Assert.True(RunUntil(8f, () => X > start + length + 6f || Motorcycle_Controller.crash, () =>
        {
            if (shell.sharedMaterial != glass) return;
            // Keeps the bike's position at the first and the last see-through frame. NaN means not
            // yet seen, and as it sorts below every number, the range checks fail if the shell
            // never changed.
            if (float.IsNaN(firstGlass)) firstGlass = X;
            lastGlass = X;
        }), "the bike never came out");
        Assert.False(Motorcycle_Controller.crash, "crashed riding through");
        // see-through from a little before the entry (the camera looks back at the bike from
        // ahead, so the near wall would hide it there) to about the exit (the body sits mid-bike)
        Assert.InRange(firstGlass, start - Hazards.SeeThroughLead - 1f, start - 1.5f);
        Assert.InRange(lastGlass, start + length - 1.5f, start + length + 1f);
        Assert.Same(own, shell.sharedMaterial);
    }

    [Fact]
    public void A_rider_revived_from_a_crash_inside_a_shell_leaves_it_solid_again()
    {
        // The checkpoint comes before the container, so the revived rider stands outside without
        // ever having ridden out through the exit.
        var lv = Ride("checkpoint dx=1\nflat length=4\ncontainer length=12");
        var shell = Assert.Single(LevelFixture.FindAll<MeshRenderer>(), r => r.gameObject.CompareTag("containers"));
        var own = shell.sharedMaterial;
        Throttle();
        Assert.True(RunUntil(8f, () => shell.sharedMaterial == lv.gm.TransMat), "the bike never got inside");
        Assert.NotNull(Checkpoint.lastPoint);
        // The throttle is released first, or the revived bike would ride straight back into the
        // shell.
        Throttle(false);
        // Setting the flag crashes the rider at a known place, with no need for a real collision.
        Motorcycle_Controller.crash = true;
        lv.Run(3.2f);
        Assert.Equal("secondChance", lv.result);
        lv.Button("Revive").Press();
        lv.Run(0.2f);
        // Guards the next check: a rider revived inside would have reason to see the shell
        // transparent.
        Assert.True(Checkpoint.lastPoint!.position.X < shell.transform.position.X, "revived inside the shell");
        Assert.Same(own, shell.sharedMaterial);
    }

    [Fact]
    public void A_press_slams_down_behind_a_rider_who_keeps_going()
    {
        var lv = Ride("press");
        var ram = One<Animation>(a => a.gameObject.name == "Ram");
        float raised = ram.transform.localPosition.Y, lowest = raised;
        var sound = Bike.GetComponentInChildren<BodyTrigger>()!.DTSound!;
        bool heard = false;
        Throttle();
        // The sound may be over before the ride is, so hearing it on any one frame counts.
        Assert.True(RunUntil(6f, () => X > ram.transform.position.X + 12f || Motorcycle_Controller.crash, () => heard |= sound.isPlaying));
        Assert.False(Motorcycle_Controller.crash, "the press caught a rider at speed");
        // The condition is never true, so this runs the full second just to sample the head's
        // lowest point; its result is ignored on purpose.
        RunUntil(1f, () => false, () => lowest = MathF.Min(lowest, ram.transform.localPosition.Y));
        Assert.True(lowest < 1f, $"the head only came down to {lowest:0.00} m");
        Assert.True(heard, "the machine's sound did not play");
        Assert.True(RunUntil(3f, () => !ram.isPlaying));
        Assert.Equal(raised, ram.transform.localPosition.Y, 2);
    }

    [Fact]
    public void A_press_crushes_a_rider_who_stops_under_it()
    {
        Ride("press");
        var ram = One<Animation>(a => a.gameObject.name == "Ram");
        // creep in at walking pace and stop under the head
        Throttle();
        // Gets up to 3 m/s, then coasts to 0.3 m short of the head before braking. Neither wait is
        // asserted; if the bike falls short, the last message gives both positions.
        RunUntil(3f, () => Bike.body.velocity.X > 3f);
        Throttle(false);
        RunUntil(8f, () => X > ram.transform.position.X - 0.3f);
        level!.host.Input.SetKey(KeyCode.DownArrow, true);
        Assert.True(RunUntil(3f, () => Motorcycle_Controller.crash), $"the press came down on the rider without a crash (bike at {X:0.0}, head at {ram.transform.position})");
    }

    [Fact]
    public void A_drawbridge_comes_down_as_the_rider_comes_and_carries_the_bike_over_its_gap()
    {
        Ride("drawbridge span=6");
        var bridge = One<Animation>(a => a.gameObject.name.StartsWith("Drawbridge", StringComparison.Ordinal));
        var hinge = bridge.transform.Find("Hinge")!;
        float gapStart = bridge.transform.position.X;
        // Euler angles can be reported as 0 to 360, so DeltaAngle turns them into a signed turn
        // from level: 280 degrees reads as -80, which counts as raised.
        Assert.True(Mathf.DeltaAngle(0, hinge.localEulerAngles.Z) < -70f, "the deck starts raised");
        Throttle();
        float deckAtGap = float.NaN;
        Assert.True(RunUntil(8f, () => X > gapStart + 12f || Motorcycle_Controller.crash, () =>
        {
            // Records the deck's angle once, on the first frame within 1.5 m of the gap, when the
            // deck must already be level to within a degree.
            if (float.IsNaN(deckAtGap) && X > gapStart - 1.5f) deckAtGap = Mathf.DeltaAngle(0, hinge.localEulerAngles.Z);
        }));
        Assert.False(Motorcycle_Controller.crash, "fell or hit the deck");
        Assert.InRange(deckAtGap, -1f, 1f);
        // The height shows that the deck bore the bike: one that dropped into the gap without
        // crashing would be too low.
        Assert.InRange(Bike.body.transform.position.Y, -0.5f, 1.5f);
    }

    [Fact]
    public void Crates_burst_under_the_wheels_and_the_bike_rides_on()
    {
        Ride("crates dx=8 count=3 spacing=2.5\nflat length=20");
        // Filtered by name because other breakable objects can carry the same component.
        var crates = LevelFixture.FindAll<destruction>().Where(c => c.gameObject.name.StartsWith("Crate", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, crates.Count);
        float last = crates.Max(c => c.transform.position.X);
        Throttle();
        Assert.True(RunUntil(8f, () => X > last + 10f || Motorcycle_Controller.crash));
        Assert.False(Motorcycle_Controller.crash);
        foreach (var c in crates)
        {
            // A broken crate hides its own mesh and shows its chunks, so both are checked.
            Assert.False(c.GetComponent<MeshRenderer>()!.enabled, $"{c.gameObject.name} was not broken");
            Assert.All(c.Chunks, p => Assert.True(p.activeSelf));
        }
        // Not crashing isn't enough: crates that acted as a wall would also have cost the bike its
        // speed.
        Assert.True(Bike.body.velocity.X > 8f, $"the crates stopped the bike ({Bike.body.velocity.X:0.0} m/s)");
    }

    [Fact]
    public void A_bomb_ridden_into_throws_the_bike_and_crashes_the_rider()
    {
        Ride("bomb dx=10\nflat length=10");
        var bomb = One<BombBlast>();
        Throttle();
        float bikeY = float.MinValue;
        Assert.True(RunUntil(6f, () => Motorcycle_Controller.crash, () => bikeY = MathF.Max(bikeY, Bike.body.transform.position.Y)), "rode through the bomb");
        // Ties the crash to the bomb; the position is read before any further frame moves the
        // bike.
        Assert.InRange(X, bomb.transform.position.X - 2f, bomb.transform.position.X + 6f);
        Assert.False(bomb.haloObj!.activeSelf, "the spent bomb still shows its halo");
        // The bike is still rising when the rider crashes, so the peak is followed for another
        // half second.
        RunUntil(0.5f, () => false, () => bikeY = MathF.Max(bikeY, Bike.body.transform.position.Y));
        Assert.True(bikeY > 1.2f, $"the blast barely lifted the bike ({bikeY:0.00} m)");
    }

    [Fact]
    public void A_bomb_on_a_kicker_table_is_jumped_without_a_crash()
    {
        Ride("kicker length=6 angle=22 table=6 landing=15\nbomb table=1 dx=5\nflat length=20");
        var bomb = One<BombBlast>();
        Throttle();
        // Riding 15 m past the bomb covers the landing too, so a bad touchdown would also count as
        // a crash.
        Assert.True(RunUntil(8f, () => X > bomb.transform.position.X + 15f || Motorcycle_Controller.crash));
        Assert.False(Motorcycle_Controller.crash, "the jumped bomb went off");
        // A bomb that has gone off loses its halo, so a lit halo shows it was never set off.
        Assert.True(bomb.haloObj!.activeSelf);
    }

    /// <summary>
    /// The first two cases break one rule in different ways: no kicker at all, and a kicker whose
    /// table is 0 long.
    /// </summary>
    [Theory]
    [InlineData("bomb table=1\n", "a bomb on a table needs a kicker with a table before it")]
    [InlineData("kicker table=0\nbomb table=1\n", "a bomb on a table needs a kicker with a table before it")]
    [InlineData("crates tap=2\n", "'tap' must be from 0 to 1")]
    [InlineData("container tint=9\n", "'tint' must be from 0 to 5")]
    public void Bad_hazard_lines_are_refused_with_the_line_and_the_rule(string text, string rule)
    {
        // Parsing alone must refuse the text, before any scene exists. The name passed in is what
        // the message has to start with.
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("flat length=10\n" + text + "finish\n", "t.level"));
        Assert.Contains(rule, e.Message);
        Assert.StartsWith("t.level:", e.Message);
    }
    [Fact]
    public void Every_hazard_piece_in_one_level_keeps_the_course_rules()
    {
        // The table bomb directly follows its kicker, since it is placed on the table of a kicker
        // before it.
        var file = LevelFile.Parse("""
            flat length=20
            container length=12 tint=3
            flat length=6
            house length=10
            flat length=6
            press
            drawbridge span=6
            crates dx=4 count=3
            flat length=12
            kicker table=6
            bomb table=1 dx=5
            bomb dx=8 count=2
            flat length=20
            finish
            """, "hazards.level");
        var faults = new List<string>();
        // The course is built inside the host's set-up callback, and only the list of fault texts
        // is carried out of it.
        using var host = TestHost.Create(() =>
        {
            var made = new List<(Piece, int, int)>();
            // Fills the list with each piece and its span of objects, which both checks use to
            // trace a fault back to a piece.
            var root = CourseBuilder.BuildLevel(file, LevelLibrary.Sets[0].palette, "hazards", made);
            faults.AddRange(CourseChecks.SolidOverlaps(root, made).Select(p => p.ToString()));
            faults.AddRange(CourseChecks.Unreachable(root, made).Select(p => p.ToString()));
        });
        Assert.Empty(faults);
    }
}

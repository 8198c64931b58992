/*
 * Checks that the R key starts a level over so completely that the same input gives the same run.
 * Recorded scripts are fed to a headless host one step at a time, and a run is boiled down to its
 * result, rounded race time and physics pose hash, which are compared as one tuple with those of a
 * fresh load. The tests interrupt a level at different moments (mid-ride, crash wait, fail panel,
 * slow motion, win panel), tap or hold R, then ride again. Run state such as lives, the pending
 * start and the crash flag sits in statics, so a test that needs a second fixture closes the first
 * before opening it.
 */
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>R: the level again from its start, in place, as if it had just been loaded.</summary>
public class RestartTests
{
    /// <summary>
    /// Listed whole so that LetGo can release keys without tracking which ones a script left down.
    /// </summary>
    static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    /// <summary>
    /// Splits the id into mode, row and level, then loads the ride stored for that level. The
    /// assert stops a mistyped id here, before the parsed value is used.
    /// </summary>
    static InputScript RecordedRide(string id)
    {
        Assert.True(PlayId.TryParse(id, out var play, out _));
        return InputScript.Load(LevelLibrary.Find(play!.mode, play.row)!.RidePath(play.level));
    }

    /// <summary>
    /// A script can end with keys still down, for instance when a result cuts it short, and they
    /// would carry over into the next run.
    /// </summary>
    static void LetGo(LevelFixture f)
    {
        foreach (var k in AllKeys) f.host.Input.SetKey(k, false);
    }

    /// <summary>Rides a script from the coming level start (frame 1) to a result; the result, race time and pose hash.</summary>
    static (string result, float? race, string pose) RideFromStart(LevelFixture f, string id) => RideFromStart(f, RecordedRide(id));

    /// <summary>
    /// Script frame 1 must land on the very step that starts the level, or the run drifts from the
    /// recorded one. Steps before that are therefore not counted as script frames, though they do
    /// use up the budget of 8000. The race time is null when the ride never finished, and is
    /// rounded to three places so that the tuples can be compared exactly.
    /// </summary>
    static (string result, float? race, string pose) RideFromStart(LevelFixture f, InputScript script)
    {
        int frame = 0;
        for (int i = 0; i < 8000; i++)
        {
            // Waits only ahead of the first script frame; once frame is above zero the flag no
            // longer matters, as it drops when the level starts.
            if (frame == 0 && !GameManager.levelStartPending)
            {
                f.host.Step();
                continue;
            }
            script.Apply(f.host.Input, ++frame);
            f.host.Step();
            // Stopping on the step that shows the result fixes the moment at which the pose is
            // hashed, so two runs are compared at the same point.
            if (LevelReport.ResultShown()) break;
        }
        return (f.result, f.gm.raceTime is float t ? (float)RideReport.Round(t, 3) : null, f.host.Physics.PoseHash());
    }

    /// <summary>
    /// Drops keys held over from an earlier ride, then presses R for a single step. The release is
    /// set with no step after it, so the caller decides what the level's first step sees; where a
    /// restart is allowed, levelStartPending already reads true on return.
    /// </summary>
    static void TapRestart(LevelFixture f)
    {
        LetGo(f);
        f.host.Input.SetKey(KeyCode.R, true);
        f.host.Step();
        f.host.Input.SetKey(KeyCode.R, false);
    }

    /// <summary>Holds the throttle and leans back until the bike goes over: a crash before any checkpoint.</summary>
    static void Crash(LevelFixture f)
    {
        // A fixture made with start: false may have no live GameManager yet, so a few steps are
        // allowed for it to appear before ToRiding is called.
        for (int i = 0; i < 10 && !GameManager.instance.IsAlive(); i++) f.host.Step();
        f.ToRiding();
        f.host.Input.SetKey(KeyCode.UpArrow, true);
        f.host.Input.SetKey(KeyCode.LeftArrow, true);
        // The cap turns a bike that stays upright into a failed assert with a message instead of
        // an endless loop.
        for (int i = 0; i < 1200 && !Motorcycle_Controller.crashed; i++) f.host.Step();
        Assert.True(Motorcycle_Controller.crashed, "the bike never went over");
    }

    /// <summary>
    /// Pairs of the level to ride and the moment at which R interrupts it, covering both classic
    /// and new-mode levels. The ids are in the form RecordedRide parses.
    /// </summary>
    public static TheoryData<string, string> Moments => new()
    {
        { "classic:1:2", "midRide" }, { "classic:2:25", "midRide" }, { "new:1:3", "midRide" },
        { "classic:2:25", "crashWait" }, { "classic:1:2", "failPanel" }, { "classic:2:25", "winPanel" },
    };

    /// <summary>
    /// Rides the level once from a fresh load for the expected tuple, then brings a second fixture
    /// to the given moment, taps R and rides the same script. State that survives the restart and
    /// affects the ride would show up as a different time or pose.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moments))]
    public void TheSameRideAfterARestartEndsAsAfterAFreshLoad(string id, string moment)
    {
        (string, float?, string) fresh;
        // Closed before the second fixture opens, because both work on the same static game state.
        using (var f = new LevelFixture(id, start: false)) fresh = RideFromStart(f, id);
        Assert.Equal("win", fresh.Item1);

        using var g = new LevelFixture(id, start: false);
        var events = new List<string>();
        switch (moment)
        {
            case "midRide":
                RideFromStart(g, "classic:1:1"); // another level's ride: somewhere along the course, or crashed
                break;
            case "crashWait":
                Crash(g);
                // Thirty steps fall short of ResultDelay, so the fail is still on its way when R
                // is tapped.
                g.host.Step(30);
                Assert.Equal("none", g.result);
                break;
            case "failPanel":
                Crash(g);
                g.Run(GameManager.ResultDelay + 0.5f);
                Assert.Equal("fail", g.result);
                break;
            case "winPanel":
                Assert.Equal("win", RideFromStart(g, id).result);
                break;
        }
        TapRestart(g);
        Assert.True(GameManager.levelStartPending);
        var again = RideFromStart(g, id);
        Assert.Equal(fresh, again);
        // One start for the load and one for the restart, so a start that ran twice would be
        // caught too.
        Assert.Equal(2, BeforeGM.instance!.levelStarts);
    }

    [Fact]
    public void ARestartDuringTheCrashWaitCancelsTheFailAndIsSeenFromGo()
    {
        using var f = new LevelFixture("classic:1:2");
        Crash(f);
        // Moved off its starting value so that the 3 checked below can only come from the restart.
        GameManager.total_lives = 1;
        f.host.Step(20);
        TapRestart(f);
        Assert.True(GameManager.countdownUnseen);
        // The tap leaves the start pending; this step carries it out, and the values below are
        // read after it.
        f.host.Step();
        // a new run: lives, flips, coins, race clock, the countdown from its first tick
        Assert.Equal(3, GameManager.total_lives);
        Assert.Equal(0, GameManager.totalCoinsCount);
        // Minus one marks a race clock that has not started yet.
        Assert.Equal(-1f, f.gm.raceStartTime);
        Assert.True(f.Shown(GameManager.StartPanel));
        Assert.Equal(1f, Time.timeScale);
        // unseen until "GO", which shows a second before the ride
        int unseen = 1;
        // The count begins at 1 for the step already taken above. About 180 steps at sixty a
        // second make the three seconds before "GO".
        while (GameManager.countdownUnseen) { f.host.Step(); unseen++; }
        Assert.InRange(unseen, 175, 185);
        Assert.True(f.gm.countDownNumbers[3].activeSelf);
        f.Run(0.9f);
        Assert.False(f.Shown(GameManager.PlayPanel));
        f.Run(0.2f);
        Assert.True(f.Shown(GameManager.PlayPanel));
        Assert.False(GameManager.countdownUnseen);
        // the crash's fail never comes
        f.Run(GameManager.ResultDelay + 1f);
        // The run above outlasts ResultDelay, so a fail still scheduled from the crash would have
        // shown by now.
        Assert.Equal("none", f.result);
    }

    /// <summary>
    /// Between touching the finish and the win panel the win is already decided, so R has to be
    /// ignored there; once the panel is up it works again.
    /// </summary>
    [Fact]
    public void NothingRestartsFromTheFinishContactUntilTheWinPanel()
    {
        using var f = new LevelFixture("classic:1:2", start: false);
        var script = RecordedRide("classic:1:2");
        int frame = 0;
        // The manager does not exist during the first steps, and raceFinishTime stays negative
        // until the finish is touched.
        while (f.gm == null || f.gm.raceFinishTime < 0)
        {
            if (frame == 0 && !GameManager.levelStartPending) { f.host.Step(); continue; }
            script.Apply(f.host.Input, ++frame);
            f.host.Step();
        }
        TapRestart(f);
        Assert.False(GameManager.levelStartPending);
        // ResultDelay counts game seconds, and after the finish the game runs at 0.3 speed: 3 game
        // seconds take 3 / 0.3 = 10 real ones, plus half a second of margin.
        f.Run(GameManager.ResultDelay / 0.3f + 0.5f);
        Assert.Equal("win", f.result);
        TapRestart(f);
        Assert.True(GameManager.levelStartPending);
    }

    [Theory]
    [InlineData(3, true)]   // a checkpoint and lives: a revive there, one life less
    [InlineData(0, false)]  // no life left: the level again
    public void HoldingRRevivesAtTheLastCheckpointWhileALifeIsLeft(int lives, bool revives)
    {
        using var f = new LevelFixture("classic:1:2");
        f.ToRiding();
        var checkpoint = LevelFixture.FindAll<Checkpoint>().First();
        // Set directly rather than by riding there; the revive reads its place from this static.
        Checkpoint.lastPoint = checkpoint.transform;
        GameManager.total_lives = lives;
        var bike = Motorcycle_Controller.instance;
        f.host.Input.SetKey(KeyCode.R, true);
        // Long enough for the press to count as a hold rather than a tap.
        f.Run(0.6f);
        f.host.Input.SetKey(KeyCode.R, false);
        f.host.Step(2);
        // A revive leaves the start count alone, while a restart raises it from 1 to 2.
        Assert.Equal(!revives, BeforeGM.instance!.levelStarts == 2);
        if (revives)
        {
            Assert.Equal(lives - 1, GameManager.total_lives);
            Assert.NotSame(bike, Motorcycle_Controller.instance);
            Assert.InRange(Vector3.Distance(Motorcycle_Controller.instance!.body.transform.position, checkpoint.transform.position), 0f, 3f);
        }
        // a tap restarts at its release, even with a checkpoint
        f.ToRiding();
        // Looked up again among the active checkpoints, since the first case has just revived and
        // the second has started the level over.
        Checkpoint.lastPoint = LevelFixture.FindAll<Checkpoint>().First(c => c.gameObject.activeInHierarchy).transform;
        TapRestart(f);
        f.host.Step(2);
        // The tap adds one start in both cases: 1 becomes 2 after a revive, 2 becomes 3 after a
        // restart.
        Assert.Equal(revives ? 2 : 3, BeforeGM.instance.levelStarts);
    }

    /// <summary>
    /// Crashes and restarts with a recorder attached, so the replay it keeps must hold the second
    /// run alone. Its events are then ridden in a new fixture and must give the same tuple as an
    /// uninterrupted ride.
    /// </summary>
    [Fact]
    public void TheRestartedRunIsKeptAsItsOwnReplayThatWinsWhenRidden()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-restart");
        try
        {
            (string, float?, string) fresh;
            using (var f = new LevelFixture("classic:1:2", start: false)) fresh = RideFromStart(f, "classic:1:2");
            Replay kept;
            using (var g = new LevelFixture("classic:1:2", start: false))
            {
                ReplayRecorder.Attach(g.host, new ReplayLibrary(dir.FullName), () => g.host.Physics.PoseHash());
                Crash(g);
                TapRestart(g);
                Assert.Equal(fresh, RideFromStart(g, "classic:1:2"));
                kept = ReplayRecorder.lastKept!;
                ReplayRecorder.Detach();
            }
            Assert.Equal(fresh.Item3, kept.pose);
            // The R that caused the restart belongs to the abandoned run; if it were kept, playing
            // the replay would restart the level again.
            Assert.DoesNotContain(" R ", kept.events);
            // ridden as a script from a fresh load, it is the same run
            using var h = new LevelFixture("classic:1:2", start: false);
            Assert.Equal(fresh, RideFromStart(h, InputScript.Parse(kept.events)));
        }
        finally
        {
            // Repeated here for the case where an assert fails before the detach above, so the
            // recorder does not stay attached for later tests.
            ReplayRecorder.Detach();
            dir.Delete(recursive: true);
        }
    }
}

using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>A pause, or the settings overlay, freezes a ride without changing it.</summary>
public class PauseTests
{
    /// <summary>
    /// Rides a level's recorded finishing ride, its frames counted only while time runs, with
    /// Escape tapped at the given ride frames and again after the given paused frames (or the
    /// settings overlay opened and closed there); returns the result, the ride frame of the finish and the pose hash.
    /// </summary>
    static (string result, int finishFrame, string pose) Ride(string id, (int at, int frames)[] pauses, bool settings = false, Action<LevelFixture>? attach = null)
    {
        using var f = new LevelFixture(id, start: false);
        attach?.Invoke(f);
        var (mode, row, level) = LevelRows.Current();
        var script = InputScript.Load(LevelLibrary.Find(mode, row)!.RidePath(level));
        int ride = 0, still = 0, next = 0, finish = 0;
        for (int i = 0; i < 8000 && (ride == 0 || f.result is "none" or "secondChance"); i++)
        {
            if (ride == 0 && !GameManager.levelStartPending) { f.host.Step(); continue; } // frame 1 is the level start
            bool runs = Time.timeScale > 0;
            bool tap = next < pauses.Length && (runs ? ride + 1 == pauses[next].at : still == pauses[next].frames);
            if (runs) script.Apply(f.host.Input, ride + 1);
            if (settings)
            {
                if (tap) f.gm.buttonsFunctions(runs ? "settingsButton" : "closeSettingsButton");
            }
            else f.host.Input.SetKey(KeyCode.Escape, tap);
            f.host.Step();
            if (runs) ride++;
            else still++;
            if (finish == 0 && GameManager.instance.IsAlive() && f.gm.raceFinishTime >= 0) finish = ride;
            if (tap) still = 0;
            if (tap && !runs) next++;
        }
        Assert.Equal(pauses.Length, next);
        return (f.result, finish, f.host.Physics.PoseHash());
    }

    /// <summary>The countdown's frames: no pause button until it ends.</summary>
    const int Countdown = 250;

    public static TheoryData<string> Levels => new() { "classic:1:2", "classic:2:25" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void APausedAndResumedRideEndsAsTheUnpausedOneWithTheSamePoses(string id)
    {
        var straight = Ride(id, []);
        Assert.Equal("win", straight.result);
        // a one-frame pause, a short one and a long one, on the ground and in the air
        int riding = straight.finishFrame - Countdown;
        (int, int)[] pauses = [(At(0.1), 1), (At(0.3), 2), (At(0.5), 45), (At(0.7), 300), (At(0.9), 7)];
        Assert.Equal(straight, Ride(id, pauses));
        Assert.Equal(straight, Ride(id, pauses, settings: true));

        int At(double part) => Countdown + (int)(riding * part);
    }

    [Fact]
    public void APausedRunsReplayIsAsLongAsItsRideAndRidesToTheSameFinish()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-still");
        try
        {
            Replay Kept((int, int)[] pauses, bool settings = false)
            {
                Replay? kept = null;
                Ride("classic:1:2", pauses, settings, f =>
                {
                    ReplayRecorder.Attach(f.host, new ReplayLibrary(dir.FullName), () => f.host.Physics.PoseHash());
                    ReplayRecorder.kept += r => kept = r;
                });
                ReplayRecorder.Detach();
                return kept!;
            }
            var straight = Kept([]);
            Assert.Empty(straight.still);
            var paused = Kept([(400, 120), (600, 30)]);
            var set = Kept([(500, 90)], settings: true);
            foreach (var r in new[] { set, paused })
            {
                // the ride's own length, the stood-still frames listed, the same finish
                Assert.Equal(straight.finishFrame, r.rideFrames);
                Assert.Equal(straight.pose, r.pose);
                Assert.True(r.still.Count > 0);
                var back = Replay.Parse(r.ToText());
                Assert.Equal(r.still, back.still);
                Assert.Equal(r.rideFrames, back.rideFrames);
                Assert.Equal(1, r.RideFrameOf(1));
                Assert.Equal(r.finishFrame, r.ScriptFrameOf(r.rideFrames));
                // the script holds every frame, the pause key too: ridden from a fresh load it is the same run
                // (the settings here were opened by a call, not a click the script would hold)
                if (r == set) continue;
                using var g = new LevelFixture("classic:1:2", start: false);
                g.RideScript(InputScript.Parse(back.events));
                Assert.Equal(("win", straight.pose), (g.result, g.host.Physics.PoseHash()));
            }
            // a format 1 replay (before the still frames) still reads
            var old = Replay.Parse(straight.ToText().Replace("# flipside replay 2", "# flipside replay 1"));
            Assert.Equal(straight.finishFrame, old.rideFrames);
        }
        finally
        {
            ReplayRecorder.Detach();
            dir.Delete(recursive: true);
        }
    }
}

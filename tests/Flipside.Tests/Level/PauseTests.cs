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
    static (string result, int finishFrame, string pose) Ride(string id, (int at, int frames)[] pauses, bool settings = false)
    {
        using var f = new LevelFixture(id, start: false);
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
            if (finish == 0 && GameManager.instance.IsAlive() && f.gm.raceFinishTime >= 0) finish = ride;
            else still++;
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
}

using Flipside.Desktop;
using Flipside.Game;
using Flipside.Tests.Desktop;

namespace Flipside.Tests.Replays;

/// <summary>
/// A kept best run stays the best only while it rides to the finish it claims: one planted with
/// a time no ride makes, or one this build no longer finishes, is set aside with a notice and
/// stops blocking the player's real bests.
/// </summary>
public sealed class BestRunCheckTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-bestcheck");

    public void Dispose()
    {
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    static Replay Win(string level, double time) => new()
    {
        level = level, bike = 0, build = "Flipside 0.1.0 (abc1234)", finishFrame = 4000, raceTime = time, pose = "00ff", events = "1 key UP down\n380 key UP up\n",
    };

    void Plant(ReplayLibrary lib, Replay r)
    {
        Directory.CreateDirectory(lib.bestFolder);
        File.WriteAllText(lib.BestPath(r.level), r.ToText());
    }

    [Theory]
    // claims a finish in no time: refused as it is read, no ride needed
    [InlineData(0.0, null)]
    // plausible, but riding it again does not reach that finish
    [InlineData(3.5, false)]
    public void ABestThatDoesNotRideToItsFinishIsSetAsideAndTheNextWinTakesItsPlace(double planted, bool? rides)
    {
        var lib = new ReplayLibrary(dir.FullName);
        var checkedTimes = new List<double>();
        // only the planted run fails its ride; the player's own win rides to its finish
        ReplayLibrary.verifier = path =>
        {
            var time = Replay.Parse(File.ReadAllText(path)).raceTime;
            lock (checkedTimes) checkedTimes.Add(time);
            return time == planted ? rides : true;
        };
        Plant(lib, Win("classic:1:1", planted));
        using var host = TestHost.Create(() => new GameObject("x"));

        Assert.True(lib.Keep(Win("classic:1:1", 9.5)));
        Assert.Equal(9.5, lib.Best("classic:1:1")!.raceTime);
        var aside = Assert.Single(Directory.GetFiles(lib.bestFolder, "*.set-aside-*"));
        Assert.Equal(planted, Replay.Parse(File.ReadAllText(aside)).raceTime);
        Assert.Contains(host.Notices.All, n => n.text == ReplayLibrary.Messages.BestSetAside);
        // a time no ride makes is refused without riding it
        lock (checkedTimes) Assert.Equal(planted > 0, checkedTimes.Contains(planted));
    }

    [Fact]
    public void ABestThatRidesToItsFinishOrCannotBeCheckedStays()
    {
        var lib = new ReplayLibrary(dir.FullName);
        foreach (var (level, answer) in (ValueTuple<string, bool?>[])[("classic:1:1", true), ("classic:1:2", null)])
        {
            ReplayLibrary.verifier = _ => answer;
            Plant(lib, Win(level, 3.5));
            Assert.False(lib.Keep(Win(level, 9.5)));
            Assert.Equal(3.5, lib.Best(level)!.raceTime);
        }
        Assert.Empty(Directory.GetFiles(lib.bestFolder, "*.set-aside-*"));
    }

    [Fact]
    public void TheCheckRidesTheReplayInAFreshProcessOfThisBuild()
    {
        // a real best: the tutorial level won by its recorded ride
        var data = Path.Combine(dir.FullName, "data");
        var ride = Path.Combine(PlayRun.RepositoryRoot()!, "src/content/Levels/industrial/01.tutorial.ride");
        var (code, _, err) = GameProcess.Run(false, null, "--headless", "--ads", "none", "--play", "classic:1:1", "--until-result", "--input", ride, "--data-dir", data);
        Assert.True(code == 0, err);
        var best = new ReplayLibrary(data).BestPath("classic:1:1");
        Assert.True(BestRunCheck.Verify(best, GameProcess.Runner));

        // the same ride claiming a faster finish than it rides to
        var r = Replay.Parse(File.ReadAllText(best));
        r.raceTime -= 1;
        var forged = Path.Combine(dir.FullName, "forged.replay");
        File.WriteAllText(forged, r.ToText());
        Assert.False(BestRunCheck.Verify(forged, GameProcess.Runner));
    }
}

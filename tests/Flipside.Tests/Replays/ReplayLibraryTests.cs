/*
 * Covers how won runs are stored as text and how saved preferences are shielded during a scratch
 * session. Replays made by Win go through ReplayLibrary.Keep, which files each one among the
 * recent runs and returns whether it became the level's best. The last test works on PrefFile
 * alone, whose scratch writes are readable until EndScratch discards them. Each test has its own
 * temporary folder.
 */
using Flipside.Game;

namespace Flipside.Tests.Replays;

public sealed class ReplayLibraryTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-replays");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Only level and time vary, so whatever Keep decides in these tests follows from those two.
    /// </summary>
    static Replay Win(string level, double time) => new()
    {
        level = level, bike = 2, build = "Flipside 0.1.0 (abc1234)", finishFrame = 400, raceTime = time, pose = "00ff", events = "1 key UP down\n380 key UP up\n",
    };

    [Fact]
    public void TheTextReadsBackAndStillRidesAsAScript()
    {
        var win = Win("new:2:3", 12.5);
        win.settings["control"] = 1;
        var text = win.ToText();
        // Slips an extra name into the settings line; parsing must drop it, so that a replay file
        // cannot bring in a score.
        var back = Replay.Parse(text.Replace("control=1", "control=1 TOTALSCORE=99999"));
        Assert.Equal(new Dictionary<string, int> { ["control"] = 1 }, back.settings); // nothing else reaches the store
        Assert.Equal(("new:2:3", 2, "Flipside 0.1.0 (abc1234)", 400, 12.5, "00ff"), (back.level, back.bike, back.build, back.finishFrame, back.raceTime, back.pose));
        Assert.Equal("1 key UP down\n380 key UP up\n", back.events);
        InputScript.Parse(text); // the header is comments to the script parser
    }

    [Fact]
    public void OnlyAFasterWinReplacesTheBestAndTheRecentOnesRoll()
    {
        var lib = new ReplayLibrary(dir.FullName);
        Assert.True(lib.Keep(Win("classic:1:1", 9.0)));
        Assert.False(lib.Keep(Win("classic:1:1", 9.5)));
        Assert.True(lib.Keep(Win("classic:1:1", 8.25)));
        // A best is kept per level, so 20 counts as one here although the other level has 8.25.
        Assert.True(lib.Keep(Win("classic:1:2", 20)));
        Assert.Equal(8.25, lib.Best("classic:1:1")!.raceTime);
        Assert.Equal(20, lib.Best("classic:1:2")!.raceTime);
        Assert.Null(lib.Best("classic:1:3"));
        // All these are slower than 20 and leave the best alone, yet each still enters the recent
        // list. The last i is RecentKept + 2, which gives the 30 + 12 expected below.
        for (int i = 0; i < ReplayLibrary.RecentKept + 3; i++) lib.Keep(Win("classic:1:2", 30 + i));
        var recent = lib.Recent();
        Assert.Equal(ReplayLibrary.RecentKept, recent.Count);
        Assert.Equal(30 + 12, Replay.Parse(File.ReadAllText(recent[^1])).raceTime); // newest last, oldest dropped
        Assert.Empty(Directory.GetFiles(lib.folder, "*.tmp-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void ADamagedBestCountsAsNoneAndIsReplacedByTheNextWin()
    {
        var lib = new ReplayLibrary(dir.FullName);
        // Keep has not run yet, so the folder must be made by hand before the damaged file can be
        // placed.
        Directory.CreateDirectory(lib.bestFolder);
        File.WriteAllText(lib.BestPath("classic:2:1"), "# flipside replay 1\n# level cla");
        Assert.Null(lib.Best("classic:2:1"));
        Assert.True(lib.Keep(Win("classic:2:1", 40)));
        Assert.Equal(40, lib.Best("classic:2:1")!.raceTime);
    }

    [Fact]
    public void ScratchWritesReadBackButNeverReachTheDisk()
    {
        var store = new PrefFile(dir.FullName);
        store.Set("TOTALSCORE", 500);
        // Puts 500 on disk before the scratch session starts, giving EndScratch a saved value to
        // return to.
        store.Flush();
        store.BeginScratch();
        store.Set("TOTALSCORE", 2500);
        store.Set("new", 1);
        Assert.Equal(2500, store.Get("TOTALSCORE"));
        store.Flush(final: true);
        Assert.DoesNotContain("2500", File.ReadAllText(Path.Combine(dir.FullName, PrefFile.FileName)));
        store.EndScratch();
        // The key set only in scratch is gone again and reads as 0.
        Assert.Equal((500, 0), (store.Get("TOTALSCORE"), store.Get("new")));
    }
}

/*
 * Checks the medal targets derived from a table of recorded race times, the stored best time and
 * medal per level, and the table itself against real rides. LevelTimes reads its table from the
 * folder in LevelLibrary.Root, so tests that point Root at a temporary folder put it back in a
 * finally block. RaceRecords is static too and works on the folder last given to Open, which is
 * why a restart is played by resetting it and opening the same folder again. The last test rides
 * the levels in the library and can also rewrite the table.
 */
using System.Globalization;
using Flipside.Content;
using Flipside.Game;
using Flipside.Tests.Level;

namespace Flipside.Tests.Replays;

public sealed class RaceTimesTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-records");

    /// <summary>
    /// The records and times live in statics shared by the whole test process, so they are cleared
    /// before a test as well as after it.
    /// </summary>
    public RaceTimesTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    [Theory]
    // a ride recorded at 7.283 s: gold is that time (7.3), silver within 25 % (9.2), bronze 60 % (11.7)
    [InlineData(7.0, LevelTimes.Gold)]
    [InlineData(7.3, LevelTimes.Gold)]
    [InlineData(7.301, LevelTimes.Silver)]
    [InlineData(9.2, LevelTimes.Silver)]
    [InlineData(11.7, LevelTimes.Bronze)]
    [InlineData(11.8, LevelTimes.None)]
    public void AMedalIsTheBestTargetTheTimeMeets(double time, int medal)
    {
        // Root is process-wide; without the restore in finally, a failed assertion would leave
        // later tests looking for levels in a deleted folder.
        var oldRoot = LevelLibrary.Root;
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, LevelTimes.FileName), "classic:1:1 7.283\n");
            LevelLibrary.Root = dir.FullName;
            // Targets are rounded up to a tenth: 7.283 × 1.25 = 9.104 gives 9.2, where rounding to
            // the nearest would give 9.1, and 7.283 × 1.6 = 11.653 gives 11.7.
            Assert.Equal((7.3, 9.2, 11.7), (LevelTimes.Target("classic:1:1", 3), LevelTimes.Target("classic:1:1", 2), LevelTimes.Target("classic:1:1", 1)));
            // A target is inclusive: 7.3 still earns gold, while 7.301 drops to silver.
            Assert.Equal(medal, LevelTimes.MedalFor("classic:1:1", time));
            Assert.Equal(LevelTimes.None, LevelTimes.MedalFor("classic:9:9", 1)); // no recorded time, no targets
        }
        finally
        {
            LevelLibrary.Root = oldRoot;
        }
    }

    [Fact]
    public void TheTimesTableIsReadAgainFromAnotherLevelFolder()
    {
        var oldRoot = LevelLibrary.Root;
        // Reading the real table first means that a value cached from it would show up as a wrong
        // answer after Root changes.
        double? own = LevelTimes.Recorded("classic:1:1");
        Assert.NotNull(own);
        try
        {
            // a folder of test levels with a table of its own, then one without any
            File.WriteAllText(Path.Combine(dir.FullName, LevelTimes.FileName), "classic:1:1 3.5\n");
            LevelLibrary.Root = dir.FullName;
            Assert.Equal(3.5, LevelTimes.Recorded("classic:1:1"));
            // This folder does not exist, which must read as no recorded time and neither throw
            // nor keep the earlier 3.5.
            LevelLibrary.Root = Path.Combine(dir.FullName, "none");
            Assert.Null(LevelTimes.Recorded("classic:1:1"));
        }
        finally
        {
            LevelLibrary.Root = oldRoot;
        }
        Assert.Equal(own, LevelTimes.Recorded("classic:1:1"));
    }

    [Fact]
    public void RecordsKeepTheBestTimeAndMedalAcrossARestartAndNothingFromWatching()
    {
        RaceRecords.Open(dir.FullName);
        // NoteWin returns true only when the time becomes the new best: 9.0 is the first, 9.5 is
        // slower, 7.5 beats it.
        Assert.True(RaceRecords.NoteWin("classic:1:1", 9.0, LevelTimes.Silver));
        Assert.False(RaceRecords.NoteWin("classic:1:1", 9.5, LevelTimes.Silver));
        Assert.True(RaceRecords.NoteWin("classic:1:1", 7.5, LevelTimes.Gold));
        using (var host = TestHost.Create())
        {
            ReplayRecorder.SetKind(host, ReplayRecorder.RunKind.Watching);
            // 5.0 would beat the kept 7.5, so the refusal can only come from the run kind.
            Assert.False(RaceRecords.NoteWin("classic:1:1", 5.0, LevelTimes.Gold));
            ReplayRecorder.SetKind(host, ReplayRecorder.RunKind.Normal);
        }
        // Drops what is held in memory, so the values read below must come from the file.
        RaceRecords.ResetStatics();
        RaceRecords.Open(dir.FullName);
        Assert.Equal(new RaceRecords.Record(7.5, LevelTimes.Gold), RaceRecords.Get("classic:1:1"));
        Assert.Null(RaceRecords.Get("classic:1:2"));
    }

    [Fact]
    public void ADamagedRecordsFileIsSetAsideAndItsReadableLevelsKept()
    {
        var path = Path.Combine(dir.FullName, RaceRecords.FileName);
        // The JSON is well formed, but the second level has text where its time belongs, so one
        // level can be kept and the other cannot.
        File.WriteAllText(path, """{"classic:1:1":{"best":8.5,"medal":2},"classic:1:2":{"best":"x"}}""");
        RaceRecords.Open(dir.FullName);
        Assert.Equal(new RaceRecords.Record(8.5, 2), RaceRecords.Get("classic:1:1"));
        Assert.Null(RaceRecords.Get("classic:1:2"));
        Assert.Contains("\"x\"", File.ReadAllText(path + ".corrupt-1"));
        // Cut off in the middle of a key, so no level is readable: the 8.5 loaded before must
        // vanish, and the second copy gets its own number and does not overwrite the first.
        File.WriteAllText(path, "{\"classic:1:1\":{\"be");
        RaceRecords.Open(dir.FullName);
        Assert.Null(RaceRecords.Get("classic:1:1"));
        Assert.True(File.Exists(path + ".corrupt-2"));
    }

    /// <summary>
    /// The targets come from each level's recorded ride: the table must say what the ride does.
    /// FLIPSIDE_WRITE_TIMES=1 writes the table afresh (after a course or physics change).
    /// </summary>
    [Fact]
    public void TheTimesTableHoldsEachRecordedRidesRaceTime()
    {
        var rows = new List<string>();
        var wrong = new List<string>();
        foreach (var (set, level) in LevelLibrary.All())
        {
            var id = set.PlayId(level);
            double time;
            using (var f = new LevelFixture(id, start: false))
            {
                f.RideScript(InputScript.Load(set.RidePath(level)));
                Assert.Equal("win", f.result);
                // Rounded to three decimals like the table's entries, so the exact comparison
                // below does not trip over further digits.
                time = RideReport.Round(f.gm.raceTime!.Value, 3);
            }
            // Clears static game state once the fixture is disposed, so one level's ride cannot
            // influence the next.
            GameStatics.ResetAll();
            var line = $"{id} {time.ToString(CultureInfo.InvariantCulture)}";
            rows.Add(line);
            if (LevelTimes.Recorded(id) is double kept && kept != time) wrong.Add($"{id}: table {kept}, ride {time}");
        }
        if (Environment.GetEnvironmentVariable("FLIPSIDE_WRITE_TIMES") == "1")
        {
            var source = Path.Combine(Flipside.Desktop.PlayRun.RepositoryRoot()!, "src/content/Levels", LevelTimes.FileName);
            // Keeps the leading comment lines up to the first line without #. ReadAllLines has
            // read the whole file before WriteAllLines opens the same path for writing.
            var header = File.ReadAllLines(source).TakeWhile(l => l.StartsWith('#'));
            File.WriteAllLines(source, header.Concat(rows));
            // In write mode the test ends here, so differences from the old table do not fail it.
            return;
        }
        Assert.True(wrong.Count == 0, "stale level times (FLIPSIDE_WRITE_TIMES=1 rewrites them):\n" + string.Join("\n", wrong));
    }
}

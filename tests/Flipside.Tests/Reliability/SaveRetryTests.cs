using System.Text;
using Flipside.Game;
using Flipside.Tests.Desktop;

namespace Flipside.Tests.Reliability;

/// <summary>
/// A save that fails (a full disk) is not a loss: everything a win writes is retried with the
/// store until it lands, the store and the win's records land together, and a headless run that
/// could not save says so.
/// </summary>
public sealed class SaveRetryTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-retry");

    public void Dispose()
    {
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    static Replay Win(string level, double time) => new()
    {
        level = level, bike = 0, build = "Flipside 0.1.0 (abc1234)", finishFrame = 400, raceTime = time, pose = "00ff", events = "1 key UP down\n380 key UP up\n",
    };

    [Fact]
    public void AfterADiskFullEveryPendingWriteLandsWithTheStore()
    {
        bool full = false;
        var store = new PrefFile(dir.FullName, _ => full ? new IOException("No space left on device") : null);
        full = true;
        RaceRecords.Open(dir.FullName);
        var library = new ReplayLibrary(dir.FullName);
        using var host = TestHost.Create(() => new GameObject("x"), store);
        using var log = new LogCapture();

        // one win's worth of writes, all on a full disk
        PrefStore.SetInt("TOTALSCORE", 5000);
        Assert.True(RaceRecords.NoteWin("classic:1:1", 9.5, 2));
        Assert.True(library.Keep(Win("classic:1:1", 9.5)));
        PlayerSettings.musicVolume = 0.25f;
        Assert.False(PlayerSettings.Save());
        host.Step(3);
        var notices = host.Notices.All.Select(n => n.text).ToList();
        Assert.Equal([PrefFile.Messages.SaveFailing], notices.Distinct());
        Assert.Equal(4, store.PendingFiles);   // records, recent and best replay, settings (the window's file goes the same way)
        Assert.Empty(Directory.GetFiles(dir.FullName, "*", SearchOption.AllDirectories));
        for (int i = 0; i < 5 * PrefFile.RetryFrames; i++) host.Step();
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp-*", SearchOption.AllDirectories));

        full = false;
        host.Step(PrefFile.RetryFrames + 1);
        Assert.Equal(0, store.PendingFiles);
        Assert.Equal(5000, new PrefFile(dir.FullName).Get("TOTALSCORE"));
        Assert.Contains("\"classic:1:1\"", File.ReadAllText(Path.Combine(dir.FullName, RaceRecords.FileName)));
        Assert.NotNull(library.Best("classic:1:1"));
        Assert.Single(library.Recent());
        Assert.Contains("\"music\": 0.25", File.ReadAllText(Path.Combine(dir.FullName, PlayerSettings.FileName)));
        Assert.False(File.Exists(Path.Combine(dir.FullName, PrefFile.JournalName)));
        Assert.True(host.ExitSave());
    }

    [Fact]
    public void AnExitSaveThatStillFailsCountsEveryFileAsLost()
    {
        var store = new PrefFile(dir.FullName, _ => new IOException("No space left on device"));
        RaceRecords.Open(dir.FullName);
        using var host = TestHost.Create(() => new GameObject("x"), store);
        using var log = new LogCapture();
        PrefStore.SetInt("TOTALSCORE", 5000);
        RaceRecords.NoteWin("classic:1:1", 9.5, 2);
        Assert.False(host.ExitSave());
        Assert.True(log.Has(LogLevel.Error, "the best times"));
        Assert.Contains(host.Notices.All, n => n.text == PrefFile.Messages.SaveFailed);
        Assert.NotNull(store.lastError);
    }

    [Theory]
    // a kill after the journal and the store landed, before the records' rename: the next start finishes it
    [InlineData("records.json", 5000, true)]
    // a kill before the journal landed: both stay as they were
    [InlineData("save.journal", 0, false)]
    public void AWinsCashAndRecordsAreBothOldOrBothNew(string failingFile, int cashAfter, bool recordAfter)
    {
        bool cut = true;
        var store = new PrefFile(dir.FullName, p => cut && Path.GetFileName(p) == failingFile ? new IOException("killed here") : null);
        RaceRecords.Open(dir.FullName);
        using (var host = TestHost.Create(() => new GameObject("x"), store))
        {
            PrefStore.SetInt("TOTALSCORE", 5000);
            RaceRecords.NoteWin("classic:1:1", 9.5, 2);
            host.Step();
            // what a kill at that moment leaves (the rest of this run is not allowed to write)
            Assert.False(File.Exists(Path.Combine(dir.FullName, RaceRecords.FileName)));
            store.writeFault = _ => new IOException("the process is gone");
        }

        var next = new PrefFile(dir.FullName);
        RaceRecords.Open(dir.FullName);
        Assert.Equal(cashAfter, next.Get("TOTALSCORE"));
        Assert.Equal(recordAfter, RaceRecords.Get("classic:1:1") != null);
        Assert.False(File.Exists(Path.Combine(dir.FullName, PrefFile.JournalName)));
    }

    [Fact]
    public void AJournalThatDoesNotCheckOutIsDroppedAndNamesNothingOutsideTheFolder()
    {
        var outside = Path.Combine(dir.FullName, "outside.json");
        var body = $"../outside.json\n2\n{{}}\n";
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        File.WriteAllText(Path.Combine(dir.FullName, PrefFile.JournalName), $"FLIPSIDE-JOURNAL 1\n{hash}\n{body}");
        _ = new PrefFile(dir.FullName);
        Assert.False(File.Exists(outside));
        Assert.False(File.Exists(Path.Combine(dir.FullName, PrefFile.JournalName)));
    }

    [Fact]
    public void AHeadlessRunWhoseProgressCannotBeSavedExitsNonZeroWithOneLine()
    {
        // saved progress that cannot be read (a folder in its place): the run plays, saves nothing, and says so
        Directory.CreateDirectory(Path.Combine(dir.FullName, PrefFile.FileName));
        var ride = Path.Combine(Flipside.Desktop.PlayRun.RepositoryRoot()!, "src/content/Levels/industrial/01.tutorial.ride");
        var (code, _, stderr) = GameProcess.Run(false, null, "--headless", "--ads", "none", "--play", "classic:1:1", "--until-result",
            "--input", ride, "--data-dir", dir.FullName);
        Assert.Equal(5, code);
        var line = Assert.Single(stderr.Split('\n'), l => l.StartsWith("Flipside:", StringComparison.Ordinal));
        Assert.Contains("could not be saved", line);
    }
}

/*
 * Checks how integer preferences travel from the static PrefStore through a PrefFile to JSON on
 * disk and back. Most tests set values through PrefStore while a TestHost is alive, then let
 * host.Step, ExitSave or disposal do the writing; the others drive a PrefFile directly with Set,
 * Flush and Get. A new PrefFile on the same folder reads back what really reached the disk.
 * Failing disks are imitated by a callback given to PrefFile, or by a stream that throws under the
 * log. The folder rules are checked separately, with made-up environment values.
 */
namespace Flipside.Tests.Core;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// Only a name at this point, unique per test so that runs cannot meet in one folder. Tests
    /// that need files there before the store exists must create the folder themselves.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "flipside-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Some tests never create the folder, and deleting a missing one would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void KeysReadZeroUntilWrittenAndAreCaseSensitive()
    {
        using var host = TestHost.Create();
        Assert.Equal(0, PrefStore.GetInt("TOTALSCORE"));
        PrefStore.SetInt("SOUND", 1);
        Assert.Equal(1, PrefStore.GetInt("SOUND"));
        Assert.Equal(0, PrefStore.GetInt("sound"));
        PrefStore.SetInt("big", int.MinValue);
        Assert.Equal(int.MinValue, PrefStore.GetInt("big"));
    }

    /// <summary>
    /// Setting a value changes memory only; the file appears once the frame has been stepped. The
    /// last value is set after that step, so only the disposal of the host can have written it.
    /// </summary>
    [Fact]
    public void ValuesReachDiskAtTheEndOfTheFrameAndSurviveANewHost()
    {
        using (var host = TestHost.Create(() => new GameObject("x"), new PrefFile(dir)))
        {
            PrefStore.SetInt("TOTALSCORE", 2450);
            PrefStore.SetInt("UNLOCKCAR2", 2);
            Assert.False(File.Exists(Path.Combine(dir, PrefFile.FileName)));
            host.Step();
            Assert.True(File.Exists(Path.Combine(dir, PrefFile.FileName)));
            PrefStore.SetInt("demoHogaya", 1); // written at exit
        }
        using var next = TestHost.Create(store: new PrefFile(dir));
        Assert.Equal(2450, PrefStore.GetInt("TOTALSCORE"));
        Assert.Equal(2, PrefStore.GetInt("UNLOCKCAR2"));
        Assert.Equal(1, PrefStore.GetInt("demoHogaya"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// The count of disk writes catches a rewrite that would leave the same content. Setting
    /// neverWritten to 0 is no change either, because a missing key already reads 0, so ten more
    /// frames leave the count at 1.
    /// </summary>
    [Fact]
    public void AnUnchangedWriteDoesNotTouchTheDisk()
    {
        var store = new PrefFile(dir);
        using var host = TestHost.Create(() => new GameObject("x"), store);
        PrefStore.SetInt("unlockindusmode", 1);
        host.Step();
        Assert.Equal(1, store.diskWrites);
        var stamp = File.GetLastWriteTimeUtc(store.FilePath!);
        for (int i = 0; i < 10; i++)
        {
            PrefStore.SetInt("unlockindusmode", 1);
            PrefStore.SetInt("neverWritten", 0);
            host.Step();
        }
        Assert.Equal(1, store.diskWrites);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(store.FilePath!));
    }

    [Fact]
    public void AFailedSaveIsShownRetriedOnLaterFramesAndLeavesNoTempFiles()
    {
        // the disk fills up after the start
        bool full = true;
        // The callback gets a path and returns the exception to raise there, or null to let the
        // operation through. Paths ending in -probe pass, so the folder counts as writable at the
        // start and the failure falls on the save itself, which has a different notice.
        var store = new PrefFile(dir, f => full && !f.EndsWith("-probe", StringComparison.Ordinal) ? new IOException("No space left on device") : null);
        using var log = new LogCapture();
        using var host = TestHost.Create(() => new GameObject("x"), store);
        PrefStore.SetInt("TOTALSCORE", 2450);
        host.Step();
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(PrefFile.Messages.SaveFailing, Assert.Single(host.Notices.All).text);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));

        full = false;
        // The wait is counted in frames from the failed save: RetryFrames - 2 more steps must
        // still leave no file, and the next two bring the retry. Changing the interval keeps this
        // valid, but retrying earlier breaks it.
        host.Step(PrefFile.RetryFrames - 2);
        Assert.False(File.Exists(store.FilePath));   // waits before trying again
        host.Step(2);
        Assert.Equal(2450, new PrefFile(dir).Get("TOTALSCORE"));
        // The whole episode, failure and later success, may log one error in total.
        Assert.Single(log.Lines, l => l.level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));
    }

    [Fact]
    public void AFinalSaveThatFailsSaysTheChangeIsLostNotThatItWillRetry()
    {
        // Here even the probe fails, so no write can succeed from the start to the exit.
        var store = new PrefFile(dir, _ => new IOException("No space left on device"));
        using var log = new LogCapture();
        // Disposed by hand rather than with using, because the log is examined after the disposal
        // has run its own exit save.
        var host = TestHost.Create(() => new GameObject("x"), store);
        PrefStore.SetInt("TOTALSCORE", 2450);
        Assert.False(host.ExitSave());
        host.Dispose();
        Assert.Single(log.Lines, l => l.text.Contains("lost", StringComparison.Ordinal));   // the second exit save has nothing new to try
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("retry", StringComparison.OrdinalIgnoreCase) || l.text.Contains("trying again", StringComparison.Ordinal));
        Assert.Contains(host.Notices.All, n => n.text == PrefFile.Messages.SaveFailed);
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void AFolderThatTakesNoFilesIsToldAtTheStartAndSavingIsRetriedQuietly()
    {
        bool readOnly = true;
        // The capture opens before the store is built, so an error logged during construction is
        // counted too.
        using var log = new LogCapture();
        var store = new PrefFile(dir, _ => readOnly ? new UnauthorizedAccessException("Access denied") : null);
        using var host = TestHost.Create(() => new GameObject("x"), store);
        PrefStore.SetInt("TOTALSCORE", 2450);
        host.Step();
        Assert.Equal(PrefFile.Messages.FolderNotWritable, Assert.Single(host.Notices.All).text);
        Assert.Single(log.Lines, l => l.level == LogLevel.Error);
        readOnly = false;
        // The retry succeeds without a second notice; the player still has the one from the start.
        host.Step(PrefFile.RetryFrames);
        Assert.Equal(2450, new PrefFile(dir).Get("TOTALSCORE"));
        Assert.Single(host.Notices.All);
    }

    /// <summary>
    /// A repeated text is dropped while its notice is showing and accepted again once that one has
    /// expired. All keeps the history, so three posts end as 2 entries: the first and the third.
    /// </summary>
    [Fact]
    public void ANoticeIsNotShownTwiceAtOnceButComesBackForANewEpisode()
    {
        var notices = new Notices();
        notices.Post("a");
        notices.Tick(1);
        notices.Post("a");
        var visible = new List<(string text, float alpha)>();
        notices.Visible(visible);
        Assert.Single(visible);
        notices.Tick(Notices.ShowSeconds + 2);
        // The same list is passed again while it still holds the earlier notice, so Visible has to
        // replace its contents rather than append.
        notices.Visible(visible);
        Assert.Empty(visible);
        notices.Post("a");
        notices.Visible(visible);
        Assert.Single(visible);
        Assert.Equal(2, notices.All.Count);
    }

    /// <summary>
    /// Eight threads each own one key and flush after every set, 1600 flushes in all. If a snapshot
    /// taken earlier were written after a newer one, some key would read below 200 in the fresh
    /// store.
    /// </summary>
    [Fact]
    public void ThreadsFlushingAtOnceNeitherCollideNorLandAnOlderSnapshotLast()
    {
        var store = new PrefFile(dir);
        using var log = new LogCapture();
        Parallel.For(0, 8, t =>
        {
            for (int i = 1; i <= 200; i++)
            {
                store.Set($"k{t}", i);
                store.Flush(final: true);
            }
        });
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
        var again = new PrefFile(dir);
        for (int t = 0; t < 8; t++) Assert.Equal(200, again.Get($"k{t}"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));
    }

    /// <summary>
    /// Leftovers are planted both with the plain .tmp ending and with a suffix after it, each
    /// holding cut-off JSON. Opening the store must still read A as 1 from the real file and leave
    /// that file alone in the folder.
    /// </summary>
    [Fact]
    public void TempFilesOfAKilledWriterAreCleanedUpAtTheNextStart()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PrefFile.FileName), "{\"A\": 1}");
        File.WriteAllText(Path.Combine(dir, PrefFile.FileName + ".tmp"), "{");
        File.WriteAllText(Path.Combine(dir, PrefFile.FileName + ".tmp-999999999-3"), "{\"A\":");
        Assert.Equal(1, new PrefFile(dir).Get("A"));
        Assert.Equal([PrefFile.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The threads only set values and a single flush follows, so this exercises the in-memory
    /// side. Each key's last value is 999.
    /// </summary>
    [Fact]
    public void WritesFromAnotherThreadAreSafe()
    {
        var store = new PrefFile(dir);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 1000; i++) store.Set($"k{t}", i);
        });
        store.Flush();
        Assert.Equal(999, new PrefFile(dir).Get("k7"));
    }

    /// <summary>
    /// The columns run from strongest to weakest: option, own variable, XDG folder, home. The first
    /// two are used as given, while the XDG and home folders get a flipside subfolder. A relative
    /// XDG path is passed over in favour of home.
    /// </summary>
    [Theory]
    [InlineData("/opt/x", "/env", "/xdg", "/home/p", "/opt/x")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/flipside")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/flipside")]
    [InlineData(null, null, "relative", "/home/p", "/home/p/.local/share/flipside")]
    public void TheDataFolderFollowsOptionThenEnvironment(string? option, string? env, string? xdg, string? home, string expected)
    {
        // Stands in for the process environment, so the result does not depend on the machine
        // running the test.
        string? Get(string name) => name switch
        {
            DataFolder.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };
        Assert.Equal(expected, DataFolder.Resolve(option, Get, windowsAppData: null));
        // Windows keeps it in the roaming application data folder, whatever HOME or XDG Wine passes on
        var roaming = Path.Combine(Path.GetTempPath(), "Roaming");
        // With an application data folder given, only the option and the game's own variable
        // outrank it: the /xdg row now gives Flipside under roaming.
        Assert.Equal(option ?? env ?? Path.Combine(roaming, "Flipside"), DataFolder.Resolve(option, Get, roaming));
    }
}

/// <summary>The log never stands in the way of the exit save.</summary>
public sealed class LogOnAFullDiskTests
{
    /// <summary>
    /// Both Write overloads and Flush throw, so the failure shows whichever way the writer above
    /// hands over its bytes.
    /// </summary>
    sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }

    [Fact]
    public void WritingAndClosingALogOnAFullDiskThrowsNothing()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-fulllog").FullName;
        try
        {
            Debug.OpenStream(new FullDisk());
            using var host = TestHost.Create(() => new GameObject("x"), new PrefFile(dir));
            PrefStore.SetInt("TOTALSCORE", 2450);
            // 2000 lines of 31 characters are about 62,000 characters.
            for (int i = 0; i < 2000; i++) Debug.Log("a line the disk has no room for");   // fills the writer's buffer
            // Closing pushes out whatever is still buffered, which fails as well and must not
            // throw. The preferences go to a real folder, so the exit save after it has to
            // succeed.
            Debug.CloseFile();
            Assert.True(host.ExitSave());
            Assert.Equal(2450, new PrefFile(dir).Get("TOTALSCORE"));
        }
        finally
        {
            // Debug is static, so the failing stream must be let go even when an assertion above
            // throws. The host was declared inside the try and is therefore already disposed when
            // its folder is deleted.
            Debug.CloseFile();
            Directory.Delete(dir, true);
        }
    }
}

using System.Diagnostics;
using Flipside.Tests.Desktop;

namespace Flipside.Tests.Reliability;

/// <summary>
/// Two copies of the game on one data folder would each write their whole store over the
/// other's: the second copy must say so and leave without writing anything.
/// </summary>
public sealed class TwoCopyTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-two");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>Every file in the data folder with its bytes (the log aside: the first copy keeps writing it; the held lock reads only its size).</summary>
    internal static Dictionary<string, string> Snapshot(DirectoryInfo dir) =>
        Directory.GetFiles(dir.FullName, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith("flipside.log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(dir.FullName, f),
                f => Path.GetFileName(f) == DataFolderLock.FileName ? $"{new FileInfo(f).Length} bytes" : Convert.ToHexString(File.ReadAllBytes(f)));

    internal static Process StartFirstCopy(DirectoryInfo dir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[GameProcess.Runner, "--headless", "--scene", "TestCourse", "--frames", "100000000", "--data-dir", dir.FullName])
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var log = Path.Combine(dir.FullName, "flipside.log");
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("running TestCourse", StringComparison.Ordinal)))
        {
            Assert.False(p.HasExited, "the first copy ended before it was running");
            Assert.True(clock.Elapsed.TotalSeconds < 60, "the first copy did not start in a minute");
            Thread.Sleep(50);
        }
        return p;
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderSaysSoInOneLineAndWritesNothing()
    {
        File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), "{\"TOTALSCORE\": 5000, \"UNLOCKCAR2\": 2}\n");
        // a save of the first copy in flight: the second copy's clean-up must not take it
        using var first = StartFirstCopy(dir);
        var inFlight = Path.Combine(dir.FullName, $"settings.json.tmp-{first.Id}-99");
        File.WriteAllText(inFlight, "{}");
        try
        {
            var before = Snapshot(dir);
            var (code, stdout, stderr) = GameProcess.Run(false, null, "--headless", "--scene", "TestCourse", "--frames", "30", "--data-dir", dir.FullName);
            Assert.Equal(4, code);
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Flipside: the game is already running with the data folder {dir.FullName}; this copy closes without changing anything", line);
            Assert.Equal(before, Snapshot(dir));
            Assert.True(File.Exists(inFlight));

            // runs that write nothing take no lock
            foreach (var args in (string[][])[["--version"], ["--help"], ["--levels"]])
                Assert.Equal(0, GameProcess.Run(false, null, [.. args, "--data-dir", dir.FullName]).code);
        }
        finally
        {
            first.Kill();   // SIGKILL: the system drops the lock with the process
            first.WaitForExit();
        }

        var (again, _, err) = GameProcess.Run(false, null, "--headless", "--scene", "TestCourse", "--frames", "30", "--data-dir", dir.FullName);
        Assert.True(again == 0, err);
        // the first copy is gone, so its temp file was a leftover and is cleared now
        Assert.False(File.Exists(inFlight));
    }

    [Fact]
    public void TheLockIsOneHolderAtATimeAndAFolderThatTakesNoneStillRuns()
    {
        using (var a = DataFolderLock.Take(dir.FullName))
        {
            Assert.Equal(DataFolderLock.Outcome.Taken, a.outcome);
            using var b = DataFolderLock.Take(dir.FullName);
            Assert.Equal(DataFolderLock.Outcome.Busy, b.outcome);
        }
        using (var c = DataFolderLock.Take(dir.FullName)) Assert.Equal(DataFolderLock.Outcome.Taken, c.outcome);

        var file = Path.Combine(dir.FullName, "a-file");
        File.WriteAllText(file, "");
        using var d = DataFolderLock.Take(file);
        Assert.Equal(DataFolderLock.Outcome.Unavailable, d.outcome);
    }

    [Fact]
    public void LeftoverCleanUpTakesOnlyTempFilesOfProcessesThatAreGone()
    {
        using var live = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            var mine = Path.Combine(dir.FullName, $"records.json.tmp-{live.Id}-3");
            var gone = Path.Combine(dir.FullName, "records.json.tmp-2147483646-3");
            var odd = Path.Combine(dir.FullName, "records.json.tmp-x");
            foreach (var f in (string[])[mine, gone, odd]) File.WriteAllText(f, "{}");
            AtomicFile.RemoveLeftovers(dir.FullName);
            Assert.True(File.Exists(mine));
            Assert.False(File.Exists(gone));
            Assert.False(File.Exists(odd));
        }
        finally
        {
            live.Kill();
        }
    }
}

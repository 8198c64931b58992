/*
 * Runs a first copy on a temporary folder, then a windowed second copy on the same folder, and
 * compares snapshots of the folder taken on either side of the second run.
 */
using Flipside.Tests.Reliability;

namespace Flipside.Tests.Desktop;

/// <summary>A second copy of the game on one data folder, in a window: it shows why and writes nothing.</summary>
public sealed class BusyWindowTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-two");

    public void Dispose() => dir.Delete(recursive: true);

    [XvfbFact]
    public void ASecondCopyInAWindowShowsWhyAndWritesNothing()
    {
        using var first = TwoCopyTests.StartFirstCopy(dir);
        try
        {
            // The screenshot goes outside the data folder, or it would itself change the snapshot.
            var png = Path.Combine(Path.GetTempPath(), $"flipside-busy-{Environment.ProcessId}.png");
            var before = TwoCopyTests.Snapshot(dir);
            var (code, _, stderr) = GameProcess.Run(true, null, "--screenshot", png, "--frames", "3", "--data-dir", dir.FullName);
            Assert.Equal(4, code);
            Assert.Contains("already running", stderr);
            Assert.Equal(before, TwoCopyTests.Snapshot(dir));
            Assert.True(new FileInfo(png).Length > 1000, "the busy window drew nothing");
            File.Delete(png);
        }
        finally
        {
            // The first copy must be gone before Dispose deletes the folder it uses.
            first.Kill();
            first.WaitForExit();
        }
    }
}

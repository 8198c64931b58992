/*
 * Covers what identifies a build and what it reports: the version line, the start of the log, the
 * drawn icon and the frame cost summary. The version and log test runs the game through
 * GameProcess.Run, while the others call BuildInfo, GameIcon and RunTimings directly. Each test
 * has its own temporary folder, deleted in Dispose.
 */
using System.Text.RegularExpressions;
using Flipside.Content;
using Flipside.Desktop;

namespace Flipside.Tests.Desktop;

public sealed class ReleaseTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-release");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The part after the plus counts as a commit only if it is hexadecimal; it is then cut to
    /// seven characters and lowered. "local" therefore gives "unknown", and a null string gives
    /// version 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+19e7cfd0a0aa823796f8520be714ba4487b8aa77", "0.1.0", "19e7cfd")]
    [InlineData("2.3.4+ABCDEF0123", "2.3.4", "abcdef0")]
    [InlineData("0.1.0", "0.1.0", "unknown")]
    [InlineData("0.1.0+local", "0.1.0", "unknown")]
    [InlineData(null, "0.0.0", "unknown")]
    public void The_informational_version_splits_into_version_and_short_commit(string? informational, string version, string commit)
    {
        Assert.Equal((version, commit), BuildInfo.Parse(informational));
    }

    [Fact]
    public void Version_prints_one_line_and_the_log_of_a_run_from_elsewhere_starts_with_it()
    {
        var (code, stdout, err) = GameProcess.Run(false, null, "--version");
        Assert.True(code == 0, err);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(new Regex(@"^Flipside \d+\.\d+\.\d+ \(([0-9a-f]{7}|unknown)\)$"), line);

        // started from an empty folder: nothing is looked up or left there
        var cwd = Directory.CreateDirectory(Path.Combine(dir.FullName, "elsewhere"));
        var data = Path.Combine(dir.FullName, "data");
        (code, _, err) = GameProcess.Run(false, psi => psi.WorkingDirectory = cwd.FullName,
            "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(code == 0, err);
        // The log line may begin with something else, but it has to end with exactly what
        // --version printed.
        Assert.EndsWith(line, File.ReadLines(Path.Combine(data, "flipside.log")).First());
        Assert.Empty(cwd.EnumerateFileSystemInfos());
    }

    [Fact]
    public void The_icon_is_a_sky_over_a_ramp_on_a_rounded_tile_at_every_size()
    {
        foreach (int size in new[] { 16, 48, 256 })
        {
            // Four bytes per pixel, row by row from the top. At size 16 the pixel (8, 1) starts at
            // byte (1 * 16 + 8) * 4 = 96.
            var px = GameIcon.Rgba(size);
            (byte r, byte g, byte b, byte a) At(int x, int y) { int o = (y * size + x) * 4; return (px[o], px[o + 1], px[o + 2], px[o + 3]); }
            Assert.Equal(0, At(0, 0).a);                 // rounded corners are see-through
            Assert.Equal(0, At(size - 1, size - 1).a);
            Assert.Equal(255, At(size / 2, size / 2).a);
            var top = At(size / 2, size / 10);           // the first row is the top: sky
            Assert.True(top.b > top.r + 40, $"{size} px: top {top}");
            // The divisions are whole numbers: size 16 gives the pixel (13, 14), near the lower
            // right but inside the rounded corner.
            var bottom = At(size - size / 5, size - size / 8);
            Assert.True(bottom.r > bottom.b + 40, $"{size} px: bottom {bottom}");
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Draw(8));
    }

    [Fact]
    public void Frame_costs_split_at_ten_seconds_of_play()
    {
        var t = new RunTimings();
        // The first number is the time in seconds, the second the cost in milliseconds. The mean
        // of 1.0 and 3.0 is 2.000, and the summary leaves out the later part while it has no
        // frames.
        t.Add(0, 1.0);
        t.Add(9.99, 3.0);
        Assert.Equal("frame cost: first 10 s 2.000 ms (2 frames)", t.Summary());
        // Exactly 10 already belongs to the later group, whose mean is (0.5 + 0.25) / 2 = 0.375.
        t.Add(10, 0.5);
        t.Add(60, 0.25);
        Assert.Equal((2.0, 0.375), (t.coldFrameMs, t.warmFrameMs));
        Assert.Equal("frame cost: first 10 s 2.000 ms, after 0.375 ms (4 frames)", t.Summary());
    }
}

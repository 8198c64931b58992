/*
 * Runs the built game headless in a child process, feeds it a ride script and judges it by exit
 * code, output streams and files left behind. A good script must exit with 0 and print one JSON
 * line describing the ride; a bad one must exit with 2 and print nothing on stdout. Each test gets
 * its own temporary folder, which serves as the game's data directory and holds the script.
 */
using System.Text.Json;

namespace Flipside.Tests.Desktop;

public sealed class ScriptedRideTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's folder.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-ride");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The file name is fixed, so a second call in the same test would overwrite the first script.
    /// </summary>
    string Script(string text)
    {
        var path = Path.Combine(dir.FullName, "ride.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void AScriptedRideRunsHeadlessAndPrintsOneLineOfJson()
    {
        // The throttle is released at frame 180 of 240, so the last 60 frames are ridden without
        // it.
        var (code, stdout, err) = GameProcess.Run(false, null,
            "--headless", "--scene", "TestCourse", "--frames", "240", "--data-dir", dir.FullName,
            "--input", Script("# flat-out for three seconds\n1 throttle down\n180 throttle up\n"));
        Assert.True(code == 0, err);
        // Single fails on an extra line as well as on none, so stray logging to stdout breaks this
        // test.
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        var r = json.RootElement;
        Assert.Equal(240, r.GetProperty("frames").GetInt32());
        Assert.True(r.GetProperty("position")[0].GetSingle() > 15f, line); // it rode off
        Assert.False(r.GetProperty("crashed").GetBoolean());
        foreach (var field in new[] { "bodyAngle", "frontFlips", "backFlips", "score", "crash" })
            Assert.True(r.TryGetProperty(field, out _), field);
    }

    [Fact]
    public void ABadScriptLineStopsTheRunBeforeItStarts()
    {
        var (code, stdout, err) = GameProcess.Run(false, null,
            "--headless", "--scene", "TestCourse", "--data-dir", dir.FullName,
            "--input", Script("1 throttle down\n\n30 wheelie down\n"));
        Assert.Equal(2, code);
        Assert.Contains("line 3", err);
        Assert.Equal("", stdout.Trim());
        // The data directory must hold no log either, which shows the run ended before logging
        // began.
        Assert.False(File.Exists(Path.Combine(dir.FullName, "flipside.log")));
    }
}

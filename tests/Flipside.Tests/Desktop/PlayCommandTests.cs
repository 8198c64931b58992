/*
 * Starts the game as a separate process and judges it by exit code, standard output and standard
 * error, as a script calling it would. GameProcess.Run blocks until the process ends and throws
 * after two minutes. Files the child should read are written to the temporary folder first and
 * reach it through --data-dir. One test works in-process instead, checking how the repository root
 * is found from a binary's folder.
 */
using System.Text.Json;

namespace Flipside.Tests.Desktop;

/// <summary>The level entry points as tools use them: a separate game process and its closing line.</summary>
public sealed class PlayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row also starts with an empty
    /// folder, which Dispose removes.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-play");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void ALevelPlayedFromItsRecordedRideEndsOnTheWinWithTheLevelFields()
    {
        // The recorded ride is read from the checkout, so the test needs to run from a build
        // inside it; otherwise this is null and the next line fails.
        var repo = Flipside.Desktop.PlayRun.RepositoryRoot();
        Assert.NotNull(repo);
        // recorded rides are ridden with the tutorial done: its hints wait for their keys
        File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), """{"demoHogaya":1}""");
        var (code, stdout, stderr) = GameProcess.Run(false, null, "--headless", "--play", "classic:1:1", "--until-result",
            "--input", Path.Combine(repo!, "src/content/Levels/industrial/01.ride"), "--data-dir", dir.FullName);
        Assert.True(code == 0, stderr);
        // Parsing the whole trimmed output also proves that nothing but the one JSON object was
        // printed, since extra text would throw.
        using var json = JsonDocument.Parse(stdout.Trim());
        var r = json.RootElement;
        Assert.Equal("GamePlay", r.GetProperty("scene").GetString());
        Assert.Equal("classic", r.GetProperty("mode").GetString());
        Assert.Equal(1, r.GetProperty("env").GetInt32());
        Assert.Equal(1, r.GetProperty("level").GetInt32());
        Assert.Equal("win", r.GetProperty("result").GetString());
        Assert.Equal(2000, r.GetProperty("cash").GetInt32());
        Assert.Equal(1, r.GetProperty("progress").GetInt32());
        Assert.Equal(3, r.GetProperty("lives").GetInt32());
        Assert.True(r.GetProperty("raceTime").GetDouble() > 1);
        // the run ended on the win: well short of ten minutes of frames
        Assert.InRange(r.GetProperty("frames").GetInt32(), 600, 3000);
    }

    [Fact]
    public void TheRunnerOnItsOwnOpensNoWindowAndSaysToRunHeadless()
    {
        var (code, stdout, stderr) = GameProcess.Run(false, null, "--scene", "DevScene", "--frames", "1", "--data-dir", dir.FullName);
        // A refusal is exit code 2 with nothing on standard output, so a caller reading results
        // there never meets an error message.
        Assert.Equal((2, ""), (code, stdout));
        Assert.Equal("Flipside: this build has no window; run it with --headless", stderr.Trim());
    }

    [Fact]
    public void LevelsListsEachIdWithItsFileAndRideRelativeToTheRepository()
    {
        var (code, stdout, stderr) = GameProcess.Run(false, null, "--levels");
        Assert.True(code == 0, stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("classic:1:1 src/content/Levels/industrial/01.level src/content/Levels/industrial/01.ride", lines);
        Assert.Contains(lines, l => l.StartsWith("new:1:1 src/content/Levels/newmode1/01.level", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("src/desktop/bin/Release/net10.0", true)]
    [InlineData("tools/Flipside.Recorder/bin/Debug/net10.0", true)]
    // a release published into the checkout names the files beside its binary
    [InlineData("out/flipside-0.1.0-linux-x64/lib", false)]
    [InlineData("out/ci/flipside-0.1.0-win-x64", false)]
    public void OnlyABuildInTheRepositorysBinFoldersIsADeveloperBuild(string binary, bool developer)
    {
        // The source folder and an empty solution file make the temporary folder pass for a
        // checkout, so the rows differ only in where the binary lies.
        Directory.CreateDirectory(Path.Combine(dir.FullName, Flipside.Desktop.PlayRun.SourceFolder));
        File.WriteAllText(Path.Combine(dir.FullName, "Flipside.sln"), "");
        var folder = Path.Combine(dir.FullName, binary);
        Directory.CreateDirectory(folder);
        // A folder under bin leads back to the root; one under out gives null although the same
        // markers lie above it.
        Assert.Equal(developer ? dir.FullName : null, Flipside.Desktop.PlayRun.RepositoryRoot(folder));
    }

    [Fact]
    public void AnUnknownLevelIsAOneLineErrorAndExitCodeTwo()
    {
        var (code, _, stderr) = GameProcess.Run(false, null, "--headless", "--play", "classic:2:31");
        Assert.Equal(2, code);
        Assert.Contains("--play classic:2:31: Railyard has no level 31", stderr);
    }
}

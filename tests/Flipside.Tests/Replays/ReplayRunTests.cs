/*
 * Plays the game headless in child processes against a temporary data directory, and checks that a
 * won ride is kept as a replay which ends the same way when played back. Runs within one test
 * share that directory, so the preferences, replays and event log left by one process are what the
 * next one reads. Outcomes are judged by exit code, stderr, the JSON on the last stdout line and
 * the files left behind.
 */
using System.Text.Json;
using Flipside.Content;
using Flipside.Game;
using Flipside.Tests.Desktop;

namespace Flipside.Tests.Replays;

/// <summary>Won runs kept as replays, played back in fresh processes.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no case sees another's
    /// saved files.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-replay");

    public void Dispose() => dir.Delete(recursive: true);

    string Data => dir.FullName;
    string Best => Path.Combine(Data, "replays", "best", "classic-1-1.replay");

    static string FirstRide => LevelLibrary.Find(0, 1)!.RidePath(1);
    static string TutorialRide => Path.Combine(Path.GetDirectoryName(FirstRide)!, "01.tutorial.ride");

    // the recorded rides are ridden with the tutorial done
    void TutorialDone() => File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"demoHogaya\":1}");

    /// <summary>
    /// Earlier output lines are ignored; a run that printed nothing makes the index throw instead
    /// of returning an empty result.
    /// </summary>
    static JsonElement Closing(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement;

    /// <summary>
    /// Read from disk on each call, so call it after a run has exited; a missing key throws.
    /// </summary>
    int Cash() => JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json"))).RootElement.GetProperty("TOTALSCORE").GetInt32();

    (int code, string stdout, string stderr) Ride(params string[] extra) =>
        GameProcess.Run(false, null, ["--headless", "--data-dir", Data, .. extra]);

    [Fact]
    public void AWinIsKeptAndReplaysBitForBitInAFreshProcessWithoutPaying()
    {
        // a first-time player's ride: its hints wait for keys, and the win marks the tutorial done,
        // so the replay must bring the tutorial back to reach the same finish
        var (code, stdout, err) = Ride("--play", "classic:1:1", "--until-result", "--input", TutorialRide);
        Assert.True(code == 0, err);
        var won = Closing(stdout);
        Assert.Equal("win", won.GetProperty("result").GetString());
        var replay = Replay.Parse(File.ReadAllText(Best));
        Assert.Equal("classic:1:1", replay.level);
        Assert.Equal(won.GetProperty("frames").GetInt32(), replay.finishFrame);
        Assert.Equal(won.GetProperty("raceTime").GetDouble(), replay.raceTime);
        Assert.Equal(won.GetProperty("poseHash").GetString(), replay.pose);
        // The replay holds the setting from before the win (0), while prefs.json ends up with 1.
        Assert.Equal(0, replay.settings["demoHogaya"]);
        int cash = Cash();
        var recent = Directory.GetFiles(Path.Combine(Data, "replays", "recent"));
        Assert.Single(recent);

        (code, stdout, err) = Ride("--replay", Best);
        Assert.True(code == 0, err);
        var again = Closing(stdout);
        // Raw JSON text is compared, so numbers must match digit for digit, with no tolerance.
        foreach (var field in new[] { "frames", "raceTime", "poseHash", "result", "position" })
            Assert.Equal(won.GetProperty(field).GetRawText(), again.GetProperty(field).GetRawText());
        // watching pays nothing, changes no progress, keeps no replay and logs no event
        Assert.Equal(cash, Cash());
        Assert.Contains("\"demoHogaya\": 1", File.ReadAllText(Path.Combine(Data, "prefs.json")));
        Assert.Equal(recent, Directory.GetFiles(Path.Combine(Data, "replays", "recent")));
        var events = Path.Combine(Data, "events.jsonl");
        // Counted after the first playback, so the second one is what must add no lines; a missing
        // log counts as 0.
        var logged = File.Exists(events) ? File.ReadAllLines(events).Length : 0;
        (code, _, _) = Ride("--replay", Best);
        Assert.Equal(logged, File.Exists(events) ? File.ReadAllLines(events).Length : 0);
    }

    [Fact]
    public void AReplayThatNoLongerReachesItsFinishSaysSo()
    {
        TutorialDone();
        var (code, _, err) = Ride("--play", "classic:1:1", "--until-result", "--input", FirstRide);
        Assert.True(code == 0, err);
        // as if another build's physics: the same header, a ride that now lets go of the throttle
        var text = File.ReadAllText(Best).Replace("# build Flipside", "# build Flipside-old").Replace("1 key UP down\n", "1 key UP down\n300 key UP up\n360 key UP down\n");
        // The edited ride releases UP at frame 300 and presses it again at 360, losing 60 frames
        // of throttle. If the recorded press were written differently, Replace would change
        // nothing and the ride would still finish.
        var changed = Path.Combine(Data, "changed.replay");
        File.WriteAllText(changed, text);
        (code, var stdout, err) = Ride("--replay", changed);
        // Exit code 3 means the replay ran but missed its finish; a file refused at the start
        // gives 2.
        Assert.Equal(3, code);
        Assert.Contains("no longer reaches the same finish", err);
        Assert.Contains("Flipside-old", err);
        Assert.Equal("GamePlay", Closing(stdout).GetProperty("scene").GetString());
    }

    /// <summary>
    /// The last row has no bike or finish line, so the version must be rejected before those are
    /// missed.
    /// </summary>
    [Theory]
    [InlineData("1 throttle down\n", "not a replay")]
    [InlineData("# flipside replay 1\n# level classic:9:1\n# bike 0\n# finish frame=10 raceTime=1.000 pose=-\n", "not in this game")]
    [InlineData("# flipside replay 7\n# level classic:1:1\n", "newer than this game reads")]
    public void ABadReplayFileStopsTheRunWithTheReason(string text, string said)
    {
        var file = Path.Combine(Data, "bad.replay");
        File.WriteAllText(file, text);
        var (code, stdout, err) = Ride("--replay", file);
        Assert.Equal(2, code);
        Assert.Contains(said, err);
        // No closing report is printed, since the run stops before riding.
        Assert.Equal("", stdout.Trim());
    }
}

/*
 * Plays one run twice over a shared temporary data directory: first in a window from a recorded
 * input file until the result, then headless from the best replay that win left there. Matching
 * pose hashes show that both ended in the same poses.
 */
using System.Text.Json;
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Desktop;

/// <summary>A run won in the window, kept as a replay and played back headless.</summary>
public sealed class WindowReplayRunTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-replay");

    public void Dispose() => dir.Delete(recursive: true);

    string Data => dir.FullName;
    string Best => Path.Combine(Data, "replays", "best", "classic-1-1.replay");

    static string FirstRide => LevelLibrary.Find(0, 1)!.RidePath(1);

    // the recorded rides are ridden with the tutorial done
    void TutorialDone() => File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"demoHogaya\":1}");

    /// <summary>
    /// The closing report is the last non-empty line of the output; dropping empty entries keeps a
    /// trailing newline from being taken for it.
    /// </summary>
    static JsonElement Closing(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement;

    (int code, string stdout, string stderr) Ride(params string[] extra) =>
        GameProcess.Run(false, null, ["--headless", "--data-dir", Data, .. extra]);

    [XvfbFact]
    public void ARunWonInTheWindowReplaysHeadlessToTheSameFinish()
    {
        // The preferences must be on disk before the first run starts with this directory.
        TutorialDone();
        var (code, _, err) = GameProcess.Run(true, null, "--data-dir", Data, "--play", "classic:1:1", "--until-result", "--input", FirstRide);
        Assert.True(code == 0, err);
        var replay = Replay.Parse(File.ReadAllText(Best));
        (code, var stdout, err) = Ride("--replay", Best);
        Assert.True(code == 0, err);
        Assert.Equal(replay.pose, Closing(stdout).GetProperty("poseHash").GetString());
    }}

/*
 * Checks that the stored showcase ride can be read, outlasts the video and fits the bike as it is
 * built today. With the environment variable set, Write first plays a level in a separate headless
 * process, cuts a stretch from the ghost it leaves and overwrites the stored ride, so the same run
 * then checks the new recording.
 */
using Flipside.Content;
using Flipside.Game;
using Flipside.Tests.Desktop;

namespace Flipside.Tests.Ads;

/// <summary>
/// The rewarded video's own ride, for a player with no best run yet: a recorded finishing ride's
/// poses, trimmed to its liveliest stretch. FLIPSIDE_WRITE_SHOWCASE=1 records it again (after a
/// change to how a bike is put together, which this test then reports).
/// </summary>
public class ShowcaseTests
{
    const string Level = "classic:1:7";

    [Fact]
    public void The_shipped_showcase_ride_poses_todays_bike_and_lasts_a_video()
    {
        if (Environment.GetEnvironmentVariable("FLIPSIDE_WRITE_SHOWCASE") == "1") Write();
        var track = GhostTrack.TryRead(AdStage.ShowcasePath);
        Assert.NotNull(track);
        Assert.True(track.frames > AdStage.VideoSteps, $"{track.frames} steps");
        GameStatics.ResetAll();
        using var host = TestHost.Create(() => new GameObject("x"));
        var figure = GhostLook.Build(track.bike, painted: true)!;
        // Poses are stored per body, so they only fit a figure whose layout equals the recorded
        // one.
        Assert.True(figure.layout == track.layout,
            "the showcase ride was recorded on a bike put together otherwise: FLIPSIDE_WRITE_SHOWCASE=1 records it again");
    }

    static void Write()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-showcase");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), """{"demoHogaya":1}""");
            var ride = LevelLibrary.Find(0, 1)!.RidePath(7);
            var (code, _, err) = GameProcess.Run(false, null, "--headless", "--data-dir", dir.FullName, "--play", Level, "--input", ride, "--until-result");
            Assert.True(code == 0, err);
            // The ghost is read from the temporary data directory, so this must come before the
            // finally block deletes it.
            var whole = GhostTrack.TryRead(new ReplayLibrary(dir.FullName).GhostPath(Level))!;
            // The 25 spare steps keep the cut above the test's strict minimum, unless the ride
            // ends sooner: 1000 frames cut from 800 leave at most 200.
            int from = AdStage.LiveliestStart(whole), n = Math.Min(whole.frames - from, AdStage.VideoSteps + 25);
            var cut = new GhostTrack
            {
                level = whole.level, bike = whole.bike, finishFrame = whole.finishFrame, raceTime = whole.raceTime, pose = whole.pose,
                layout = whole.layout, bodies = whole.bodies, frames = n,
                positions = whole.positions.AsSpan(from * whole.bodies, n * whole.bodies).ToArray(),
                rotations = whole.rotations.AsSpan(from * whole.bodies, n * whole.bodies).ToArray(),
            };
            var target = Path.Combine(Flipside.Desktop.PlayRun.RepositoryRoot()!, "src/content/Ads", AdStage.ShowcaseFile);
            File.WriteAllBytes(target, cut.ToBytes());
        }
        finally { dir.Delete(recursive: true); }
    }
}

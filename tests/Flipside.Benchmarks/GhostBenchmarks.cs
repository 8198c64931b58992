using BenchmarkDotNet.Attributes;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// The ghost's share of a riding frame: placing its figure at the best run's pose for the
/// frame (sampling and blending every body's pose, moving the figure, fading it near the
/// player), and recording one step of the player's run. The best run is ridden once in the
/// set-up, in a data folder of its own, so the level is played with a real ghost.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class GhostBenchmarks
{
    HeadlessHost host = null!;
    DirectoryInfo data = null!;
    GhostRider ghost = null!;
    Rigidbody[] bodies = null!;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        data = Directory.CreateTempSubdirectory("flipside-ghost-bench");
        host = new HeadlessHost(new PrefFile());
        ContentRegistry.RegisterAll(host);
        PrefStore.SetInt(PrefKeys.demoHogaya, 1);
        ReplayRecorder.Attach(host, new ReplayLibrary(data.FullName));
        var ride = InputScript.Load(LevelLibrary.Find(0, 1)!.RidePath(1));
        Ride(ride, untilWin: true);
        Ride(ride, untilWin: false);
        ghost = SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.GetComponent<GhostRider>()).First(g => g != null)!;
        if (ghost.shownTrack == null) throw new InvalidOperationException("the best run left no ghost");
        bodies = Motorcycle_Controller.instance!.GetComponentsInChildren<Rigidbody>(includeInactive: true);
    }

    /// <summary>The first level with its recorded ride: to the win, or 10 s into the ride.</summary>
    void Ride(InputScript ride, bool untilWin)
    {
        PlayRun.Select(new PlayId(0, 1, 1), 0);
        host.LoadSceneNow(GamePlayScene.SceneName);
        var run = new PlayRun(new Options { Play = new PlayId(0, 1, 1), Frames = untilWin ? 4000 : 600, UntilResult = true }, 4000);
        while (!run.Finished())
        {
            int frame = run.NextFrame();
            if (frame > 0) ride.Apply(host.Input, frame);
            host.Step();
        }
    }

    [Benchmark(Description = "ghost: place the figure for a frame")]
    public void PlaceFigure()
    {
        step = (step + 1) % ghost.shownTrack!.frames;
        ghost.Place(step, 0.37f);
    }

    [Benchmark(Description = "ghost: record a step of the run")]
    public void RecordStep()
    {
        if (GhostRecorder.recordedFrames >= 3000) GhostRecorder.Begin(bodies);
        GhostRecorder.Add(bodies);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.ResetAll();
        data.Delete(recursive: true);
    }
}

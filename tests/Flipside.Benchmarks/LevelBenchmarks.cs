using BenchmarkDotNet.Attributes;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// The level scene: building "GamePlay" for the largest level (the scene, the environment, the
/// level's pieces, the bike), and one riding frame in a real level with the throttle held.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LevelBenchmarks
{
    HeadlessHost host = null!;
    PlayId largest = null!;

    /// <summary>The level with the most pieces.</summary>
    public static PlayId Largest()
    {
        var (set, level) = LevelLibrary.All().OrderByDescending(l => LevelLibrary.Read(l.set, l.level).pieces.Count).First();
        return new PlayId(set.mode, set.row, level);
    }

    /// <summary>The largest level and how many static colliders its "GamePlay" scene stands on.</summary>
    public static (PlayId level, int statics) LargestStatics()
    {
        var b = new LevelBenchmarks();
        b.Setup();
        b.Build();
        int statics = b.host.Physics.StaticCount;
        b.Cleanup();
        GameStatics.ResetAll();
        return (b.largest, statics);
    }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost(new PrefFile());
        ContentRegistry.RegisterAll(host);
        largest = Largest();
        PrefStore.SetInt(PrefKeys.demoHogaya, 1);
        PlayRun.Select(largest, 0);
    }

    [Benchmark(Description = "GamePlay build, largest level")]
    public void Build()
    {
        host.LoadSceneNow(GamePlayScene.SceneName);
        // the level build runs in the scene's first frame
        host.Step();
    }

    [IterationSetup(Target = nameof(RidingFrame))]
    public void ToRiding()
    {
        host.Input.SetKey(KeyCode.UpArrow, false);
        host.LoadSceneNow(GamePlayScene.SceneName);
        host.Step(260);
        host.Input.SetKey(KeyCode.UpArrow, true);
        host.Step(30);
    }

    [Benchmark(Description = "riding frame in a level")]
    [InvocationCount(240)]
    public void RidingFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

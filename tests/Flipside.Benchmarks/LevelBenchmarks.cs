using BenchmarkDotNet.Attributes;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;
using System.Diagnostics;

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
        // The tutorial done before the game starts, as in a player's store: its hints hold no level.
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.demoHogaya, 1);
        host = new HeadlessHost(prefs);
        ContentRegistry.RegisterAll(host);
        largest = Largest();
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

    /// <summary>
    /// The figures without BenchmarkDotNet (<c>-- level [builds]</c>): "GamePlay" builds of the
    /// largest level (median and worst), then its recorded finishing ride frame by frame from
    /// the level start to the result: frame times and the bytes each frame allocated.
    /// </summary>
    public static int RunRide(string[] args)
    {
        int builds = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 15;
        var b = new LevelBenchmarks();
        b.Setup();
        var set = LevelLibrary.Find(b.largest.mode, b.largest.row)!;
        // This thread's processor time beside wall time: on a busy machine the wall clock mostly counts waiting.
        var buildMs = new List<double>();
        var buildCpuMs = new List<double>();
        for (int i = 0; i < builds; i++)
        {
            double cpu0 = ThreadCpuMs();
            long t0 = Stopwatch.GetTimestamp();
            b.Build();
            buildMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            buildCpuMs.Add(ThreadCpuMs() - cpu0);
        }
        buildMs.Sort();
        buildCpuMs.Sort();
        Console.WriteLine($"largest level {b.largest} ({LevelLibrary.Read(set, b.largest.level).pieces.Count} pieces, {b.host.Physics.StaticCount} static colliders, {b.host.Physics.BodyCount} bodies)");
        if (builds > 0) Console.WriteLine($"  GamePlay build: median {buildMs[builds / 2]:F2} ms ({buildCpuMs[builds / 2]:F1} ms of the thread's processor time), worst {buildMs[^1]:F2} ms, {buildMs.Count} builds (the first includes JIT)");

        b.Cleanup();

        var frameMs = new List<double>();
        double rideCpuMs = 0;
        var allocating = new List<(int frame, long bytes)>();
        long total = 0;
        string result = "none";
        var warmUp = new PlayId(0, 1, 2);
        foreach (var id in new[] { warmUp, b.largest })
        {
            // Another level's ride warms the code up; then the largest one, on a fresh host.
            frameMs.Clear();
            allocating.Clear();
            total = 0;
            b = new LevelBenchmarks();
            b.Setup();
            PlayRun.Select(id, 0);
            var script = InputScript.Load(LevelLibrary.Find(id.mode, id.row)!.RidePath(id.level));
            b.host.LoadSceneNow(GamePlayScene.SceneName);
            var run = new PlayRun(new Options { Play = id, Frames = Options.PlayFrames, UntilResult = true }, Options.PlayFrames);
            double rideCpu0 = ThreadCpuMs();
            while (!run.Finished())
            {
                int frame = run.NextFrame();
                if (frame > 0) script.Apply(b.host.Input, frame);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                b.host.Step();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (frame == 0) continue;
                frameMs.Add(ms);
                total += bytes;
                if (bytes > 0) allocating.Add((frame, bytes));
            }
            result = GameManager.instance.IsAlive() ? GameManager.instance.resultShown ?? "none" : "none";
            rideCpuMs = ThreadCpuMs() - rideCpu0;
            b.Cleanup();
        }
        var sorted = frameMs.OrderBy(x => x).ToArray();
        Console.WriteLine($"  recorded ride: {frameMs.Count} frames to the {result} panel; frame median {sorted[sorted.Length / 2]:F3} ms, mean {frameMs.Average():F3} ms, 95th {sorted[sorted.Length * 95 / 100]:F3} ms, worst {sorted[^1]:F3} ms; the game thread's processor time {rideCpuMs / frameMs.Count:F3} ms a frame");
        Console.WriteLine($"  allocated {total} B in {allocating.Count} of {frameMs.Count} frames" +
            (allocating.Count > 0 ? ": " + string.Join(", ", allocating.Take(int.TryParse(Environment.GetEnvironmentVariable("FLIPSIDE_ALLOC_FRAMES"), out var shown) ? shown : 12).Select(a => $"frame {a.frame} {a.bytes} B")) : ""));
        return 0;
    }

    struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Processor time of the calling thread so far (CLOCK_THREAD_CPUTIME_ID), or wall time off Linux.</summary>
    static double ThreadCpuMs()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(3, out var t) == 0) return t.seconds * 1e3 + t.nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}

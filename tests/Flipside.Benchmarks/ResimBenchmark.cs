using System.Diagnostics;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// Re-simulation speed: a recorded level ride played headless from its level start to its win,
/// as seeking in a watched replay plays it, against the bare Jitter2 steps inside it (timed
/// from the world's own pre- and post-step events). The ratio is what the engine's frame
/// costs beyond the physics: behaviours, transform sync, contacts, presentation bookkeeping.
/// Run with <c>-- resim [rounds]</c>.
/// </summary>
public static class ResimBenchmark
{
    /// <summary>The rides re-simulated: the longest recorded ones of three sets.</summary>
    static readonly string[] Levels = { "classic:1:30", "classic:5:21", "new:1:47" };

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 7;
        foreach (var level in Levels)
            if (!RunLevel(level, rounds)) return 1;
        return 0;
    }

    sealed class Figures
    {
        public int frames, steps;
        public double totalMs, physicsMs, buildMs;
        public long allocated;
        public string? pose;
    }

    static bool RunLevel(string level, int rounds)
    {
        if (!PlayId.TryParse(level, out var parsed, out var why) || parsed is not { } id) throw new ArgumentException(why);
        var set = LevelLibrary.Find(id.mode, id.row)!;
        var all = new List<Figures>();
        for (int round = 0; round < rounds + 1; round++)
        {
            // a script keeps its place: a fresh one each round
            var f = Ride(id, InputScript.Load(set.RidePath(id.level)));
            if (f == null)
            {
                Console.WriteLine($"{level}: the recorded ride was not won");
                return false;
            }
            if (all.Count > 0 && all[0].pose != f.pose)
            {
                Console.WriteLine($"{level}: round {round} ended on another pose ({f.pose} against {all[0].pose})");
                return false;
            }
            all.Add(f);
        }
        // the first round warms the JIT up
        all.RemoveAt(0);
        static double Median(IEnumerable<double> v)
        {
            var a = v.OrderBy(x => x).ToArray();
            return a[a.Length / 2];
        }
        var first = all[0];
        double total = Median(all.Select(a => a.totalMs)), physics = Median(all.Select(a => a.physicsMs));
        double ratio = Median(all.Select(a => a.totalMs / a.physicsMs));
        double build = Median(all.Select(a => a.buildMs));
        double seconds = first.frames / 60.0;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{level}: {first.frames} frames ({seconds:F1} s, {first.steps} steps) re-simulated in {total:F0} ms ({total / seconds * 60:F0} ms a 60 s run), " +
            $"bare Jitter2 steps {physics:F0} ms, ratio {ratio:F2}; level build {build:F1} ms; {first.allocated / (double)first.frames:F0} B a frame (medians of {all.Count})"));
        return true;
    }

    /// <summary>One ride from a fresh scene load to the win panel; null if it was not won.</summary>
    static Figures? Ride(PlayId id, InputScript script)
    {
        GameStatics.ResetAll();
        // the tutorial is done, as for every recorded ride but the tutorial's own
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.demoHogaya, 1);
        using var host = new HeadlessHost(prefs);
        ContentRegistry.RegisterAll(host);
        PlayRun.Select(id, 0);
        var run = new PlayRun(new Options { Play = id, UntilResult = true }, Options.PlayFrames);
        var f = new Figures();
        long stepStart = 0, physicsTicks = 0;
        host.Physics.world.PreStep += _ => stepStart = Stopwatch.GetTimestamp();
        host.Physics.world.PostStep += _ => { physicsTicks += Stopwatch.GetTimestamp() - stepStart; f.steps++; };
        long t0 = Stopwatch.GetTimestamp();
        host.LoadSceneNow(GamePlayScene.SceneName);
        int frame;
        while ((frame = run.NextFrame()) == 0) host.Step();
        f.buildMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        physicsTicks = 0;
        f.steps = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            script.Apply(host.Input, frame);
            host.Step();
            if (run.Finished()) break;
            frame = run.NextFrame();
        }
        f.totalMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        f.allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        f.physicsMs = physicsTicks * 1000.0 / Stopwatch.Frequency;
        f.frames = run.scriptFrames;
        f.pose = host.Physics.PoseHash();
        return LevelReport.ResultShown() && GameManager.instance!.resultShown == "win" ? f : null;
    }
}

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
    /// <summary>The rides re-simulated: the three longest recorded ones (by their last scripted frame).</summary>
    static IEnumerable<string> Levels() =>
        LevelLibrary.All()
            .Select(l => (id: l.set.PlayId(l.level), last: LastFrame(l.set.RidePath(l.level))))
            .OrderByDescending(l => l.last).Take(3).Select(l => l.id);

    static int LastFrame(string ride)
    {
        int last = 0;
        foreach (var line in File.ReadLines(ride))
            if (line.Length > 0 && line[0] != '#' && int.TryParse(line.AsSpan(0, Math.Max(line.IndexOf(' '), 0)), out var f)) last = Math.Max(last, f);
        return last;
    }

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 7;
        foreach (var level in Levels())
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
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci,
            $"{level}: {first.frames} frames ({seconds:F1} s, {first.steps} steps) re-simulated in {total:F0} ms ({total / seconds * 60:F0} ms a 60 s run), " +
            $"bare Jitter2 steps {physics:F0} ms, ratio {ratio:F2}; level build {build:F1} ms; {first.allocated / (double)first.frames:F0} B a frame (medians of {all.Count})"));
        // the same ride in a fresh game process (--replay headless is one): its log's frame cost, JIT included
        var cold = new List<double>();
        var warm = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var (c, w) = StartupBenchmark.FrameCost(FreshRide(level, set.RidePath(id.level)));
            cold.Add(c);
            warm.Add(w);
        }
        double bare = physics / first.frames;
        Console.WriteLine(string.Create(ci,
            $"  fresh process: frame {StartupBenchmark.Median(cold):F3} ms in the first 10 s, {StartupBenchmark.Median(warm):F3} ms after, against {bare:F3} ms of bare steps a frame (ratio {StartupBenchmark.Median(warm) / bare:F2} after 10 s)"));
        return true;
    }

    /// <summary>The game's own headless run of a level's ride, in a data folder where the tutorial is done; returns its log.</summary>
    static string FreshRide(string level, string ride)
    {
        var data = Directory.CreateTempSubdirectory("flipside-resim");
        try
        {
            File.WriteAllText(Path.Combine(data.FullName, "prefs.json"), "{\"demoHogaya\":1}");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "flipside.dll"), "--headless", "--play", level, "--until-result", "--input", ride, "--data-dir", data.FullName })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"{level} did not finish in 2 minutes");
            }
            if (p.ExitCode != 0) throw new InvalidOperationException($"{level} exited {p.ExitCode}: {stderr.Result}");
            _ = stdout.Result;
            return File.ReadAllText(Path.Combine(data.FullName, "flipside.log"));
        }
        finally { data.Delete(recursive: true); }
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

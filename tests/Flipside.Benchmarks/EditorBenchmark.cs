using System.Diagnostics;
using System.Globalization;
using System.Text;
using Flipside.Content;
using Flipside.Content.Editor;
using Flipside.Desktop.Proof;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// The course editor (<c>-- editor [frames] [jobs]</c>): frames of the "Editor" scene with a
/// 200-piece course, panned with a key held (time and bytes a frame, the first frames apart),
/// then the proof of a course of about a minute's riding over ten seeds, that many child
/// processes at once.
/// </summary>
public static class EditorBenchmark
{
    static readonly string[] Lines =
    [
        "flat length=12", "ramp length=8 angle=6", "flat length=10", "kicker length=6 angle=18 table=6 landing=15", "flat length=14",
        "coins dx=2 count=1", "bumps count=4 spacing=3.4 height=0.3", "flat length=8", "ramp length=8 angle=-6", "wall height=0.5 thickness=0.5",
        "flat length=10", "checkpoint dx=2", "container length=12", "flat length=8", "gap length=3", "flat length=12", "loop radius=4.5",
        "flat length=10", "crates dx=3 count=2", "house length=10", "flat length=12", "press clearance=3.2", "flat length=10",
    ];

    /// <summary>A course of <paramref name="pieces"/> lines from the kit's every kind, ending in a finish.</summary>
    public static string Course(int pieces)
    {
        var s = new StringBuilder("# name: Bench\n# world: industrial\n");
        for (int i = 0; i < pieces - 1; i++) s.Append(Lines[i % Lines.Length]).Append('\n');
        return s.Append("finish\n").ToString();
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1200;
        int jobs = args.Length > 2 && int.TryParse(args[2], out var j) ? j : 8;
        Frames(frames);
        Proof(jobs);
        return 0;
    }

    static void Frames(int frames)
    {
        GameStatics.ResetAll();
        EditorSession.Reset();
        var text = Course(200);
        EditorSession.Open(text, "");
        using var host = new HeadlessHost(new PrefFile());
        ContentRegistry.RegisterAll(host);
        host.LoadSceneNow(EditorScene.SceneName);
        // the first frames lay the course out and run the rules once
        host.Step(60);
        var screen = EngineObject.FindObjectOfType<EditorScreen>()!;
        _ = screen.Problems;
        // the live check after a change: the content check builds the course in a host of its own
        var checks = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            long c0 = Stopwatch.GetTimestamp();
            EditorChecks.Run(EditorSession.course!);
            checks.Add(Stopwatch.GetElapsedTime(c0).TotalMilliseconds);
        }
        checks.Sort();
        EditorSession.zoom = 20f;
        host.Step(2);
        var ms = new List<double>(frames);
        long bytes = 0;
        int allocating = 0;
        host.Input.SetKey(KeyCode.D, true);
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            bytes += b;
            if (b > 0) allocating++;
        }
        ms.Sort();
        Console.WriteLine($"editor frame, {EditorSession.course!.Parts.Count}-piece course panned by a held key: median {ms[frames / 2]:F3} ms, 95th {ms[frames * 95 / 100]:F3} ms, worst {ms[^1]:F3} ms; " +
            $"allocated {bytes} B in {allocating} of {frames} frames; the content check after a change: median {checks[2]:F0} ms");
        EditorSession.Reset();
    }

    static void Proof(int jobs)
    {
        // about a minute of riding: long flats with a few easy pieces between
        var s = new StringBuilder("# name: Minute\n# world: industrial\ncoins dx=20 count=3 spacing=10\n");
        for (int i = 0; i < 10; i++) s.Append("flat length=60\nbumps count=3 spacing=3.4 height=0.2\nflat length=30\nramp length=10 angle=5\nflat length=10\nramp length=10 angle=-5\n");
        s.Append("flat length=40\nfinish\n");
        var folder = Path.Combine(Path.GetTempPath(), $"flipside-editor-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(folder, PlayerLevels.FolderName));
        var path = Path.Combine(folder, PlayerLevels.FolderName, "minute.level");
        File.WriteAllText(path, s.ToString());
        EditorProof.Command = () => ProofDriver.Command(Path.Combine(AppContext.BaseDirectory, "flipside-run"));
        var clock = Stopwatch.StartNew();
        using var proof = new EditorProof(path, jobs);
        while (proof.Poll()) Thread.Sleep(20);
        var o = proof.Result()!;
        Console.WriteLine($"proof of a {o.best?.ToString("0.0", CultureInfo.InvariantCulture) ?? "?"} s course, 10 seeds, {jobs} at once: {clock.Elapsed.TotalSeconds:0.0} s; {o.Summary()}");
        Directory.Delete(folder, true);
    }
}

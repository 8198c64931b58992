/*
 * Searches for a winning ride by hill climbing. Main rides with the throttle alone, then
 * repeatedly has Mutate change a copy of the best window list, Script turn it into text and Ride
 * play that text headless from a clean start. Better decides whether the candidate replaces the
 * best; a rejected one is dropped. The best list and its outcome must be replaced together,
 * because Mutate aims its changes at the frame where that outcome ended.
 */
using System.Globalization;
using System.Text;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;
using Flipside.Platform;

namespace Flipside.Recorder;

/// <summary>
/// Finds a ride that wins a level and writes it as the level's recorded script. The physics is
/// deterministic, so a script that wins here wins in every headless run. The search holds the
/// throttle and tries lean and brake windows, keeping whatever gets furthest before a crash,
/// and changes the ride near where the best one went wrong.
///   dotnet run --project tools/Flipside.Recorder -c Release -- classic:1:4 [--bike N] [--tries N] [--write]
/// </summary>
public static class Program
{
    /// <summary>
    /// One press of a control, in script frames: down at start, up at start + length.
    /// </summary>
    record struct Window(int start, int length, string control);

    /// <summary>
    /// A crashFrame of 0 means the ride did not crash.
    /// </summary>
    sealed record Outcome(bool won, float reach, int frames, int crashFrame);

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !PlayId.TryParse(args[0], out var id, out var why))
        {
            Console.Error.WriteLine("usage: Flipside.Recorder classic:E:L|new:S:L [--bike N] [--tries N] [--write]");
            return 2;
        }
        int bike = 0, tries = 300;
        bool write = args.Contains("--write");
        // Stops one short of the end so that args[i + 1] exists; a value flag given last is
        // ignored.
        for (int i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--bike") bike = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--tries") tries = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var set = LevelLibrary.Find(id!.mode, id.row)!;
        // Seeding from the level makes a repeated search draw the same sequence.
        var rng = new Random(id.level * 7919 + id.row * 104729 + id.mode);
        var best = new List<Window>();
        var bestOut = Ride(id, bike, Script(best));
        Console.WriteLine($"throttle only: {Describe(bestOut)}");
        for (int t = 0; t < tries && !bestOut.won; t++)
        {
            var candidate = Mutate(best, bestOut, rng);
            var o = Ride(id, bike, Script(candidate));
            if (Better(o, bestOut))
            {
                best = candidate;
                bestOut = o;
                Console.WriteLine($"try {t}: {Describe(o)}");
            }
        }
        if (!bestOut.won)
        {
            Console.Error.WriteLine($"no winning ride found for {id}; best {Describe(bestOut)}");
            return 1;
        }
        var text = Script(best);
        Console.WriteLine(text);
        if (write)
        {
            var path = Path.Combine(PlayRun.RepositoryRoot() ?? ".", PlayRun.SourceFolder, set.folder, LevelSet.RideName(id.level));
            File.WriteAllText(path, text);
            Console.WriteLine($"wrote {path}");
        }
        return 0;
    }

    static string Describe(Outcome o) => $"{(o.won ? "win" : "no win")}, reached x {o.reach:0.0} in {o.frames} frames";

    /// <summary>
    /// A win beats any distance; otherwise the gain must exceed 0.05, so 100.04 does not replace
    /// 100.
    /// </summary>
    static bool Better(Outcome a, Outcome b) => a.won != b.won ? a.won : a.reach > b.reach + 0.05f;

    static List<Window> Mutate(List<Window> best, Outcome last, Random rng)
    {
        // Works on a copy, since the best list must survive a rejected candidate.
        var next = new List<Window>(best);
        int near = last.crashFrame > 0 ? last.crashFrame : last.frames;
        // With no windows the guards on 0 and 1 fail and every draw adds one; otherwise half the
        // draws add.
        switch (rng.Next(4))
        {
            case 0 when next.Count > 0:
                next.RemoveAt(rng.Next(next.Count));
                break;
            case 1 when next.Count > 0:
                int k = rng.Next(next.Count);
                var w = next[k];
                // Next excludes its upper bound, so start moves by up to 20 frames and length by
                // up to 12.
                next[k] = w with { start = Math.Max(1, w.start + rng.Next(-20, 21)), length = Math.Max(4, w.length + rng.Next(-12, 13)) };
                break;
            default:
                string control = rng.Next(5) switch { 0 or 1 => "left", 2 or 3 => "right", _ => "brake" };
                // Starts 10 to 149 frames before the trouble: near 400 gives 251 to 390, and an
                // early crash clamps to 1.
                int start = Math.Max(1, near - rng.Next(10, 150));
                next.Add(new Window(start, rng.Next(6, 50), control));
                break;
        }
        next.Sort((x, y) => x.start.CompareTo(y.start));
        return next;
    }

    /// <summary>The ride as a script: the throttle from frame 1, then the windows.</summary>
    static string Script(List<Window> windows)
    {
        // The throttle is never released. A left window of start 120 and length 30 adds "120 left
        // down" and "150 left up".
        var sb = new StringBuilder("# found by tools/Flipside.Recorder\n1 throttle down\n");
        foreach (var w in windows)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{w.start} {w.control} down\n");
            sb.Append(CultureInfo.InvariantCulture, $"{w.start + w.length} {w.control} up\n");
        }
        return sb.ToString();
    }

    static Outcome Ride(PlayId id, int bike, string script)
    {
        // Game state is static and outlives a ride, so it is cleared before the new host is built.
        GameStatics.ResetAll();
        using var host = new HeadlessHost(new PrefFile());
        ContentRegistry.RegisterAll(host);
        PrefStore.SetInt(PrefKeys.demoHogaya, 1);
        PlayRun.Select(id, bike);
        host.LoadSceneNow(GamePlayScene.SceneName);
        var input = InputScript.Parse(script);
        var run = new PlayRun(new Options { Play = id, Frames = 6000, UntilResult = true }, 6000);
        float reach = 0;
        int crashFrame = 0;
        while (true)
        {
            int f = run.NextFrame();
            // Input goes in before Step, so the step for frame f already sees it.
            if (f > 0) input.Apply(host.Input, f);
            host.Step();
            var b = Motorcycle_Controller.instance;
            // Distance stops counting at the crash, so sliding on afterwards earns nothing.
            if (b.IsAlive() && !Motorcycle_Controller.crashed) reach = MathF.Max(reach, b.body.transform.position.X);
            // Keeps only the first crash frame.
            if (Motorcycle_Controller.crashed && crashFrame == 0) crashFrame = run.scriptFrames;
            // a crash ends the attempt: no second chances while searching
            if (run.Finished() || (crashFrame > 0 && !(GameManager.instance.IsAlive() && GameManager.instance.resultHandled))) break;
        }
        bool won = LevelReport.ResultShown() && GameManager.instance!.resultShown == "win";
        return new Outcome(won, reach, run.scriptFrames, crashFrame);
    }
}

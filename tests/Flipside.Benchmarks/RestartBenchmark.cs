using System.Diagnostics;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Desktop.Windowing;
using Flipside.Game;

namespace Flipside.Benchmarks;

/// <summary>
/// The instant restart: from the frame R is pressed to the new run's first drawn frame (its
/// "GO"), on the level with the most pieces, that is the restart frame and the countdown's
/// unseen frames the window runs back to back before it draws again. And how many frames a
/// press takes to reach the physics: from the frame whose input holds a key to the first
/// frame whose poses differ from the same ride without it. Run with <c>-c Release -- restart [rounds]</c>.
/// <c>-- restart window [rounds]</c> (under xvfb-run) measures the same in the window, as a
/// player sees it: from the frame that takes the restart to the drawn frame that shows the new
/// run's GO, with the window's catch-up of the unseen countdown and its drawing.
/// </summary>
public static class RestartBenchmark
{
    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "window") return InWindow(args.Length > 2 && int.TryParse(args[2], out var w) ? w : 9);
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 9;
        // the level with the most pieces, as the other level benchmarks take it
        var id = LevelBenchmarks.Largest();
        var level = id.ToString();
        int pieces = LevelLibrary.Read(LevelLibrary.Find(id.mode, id.row)!, id.level).pieces.Count;
        var ci = System.Globalization.CultureInfo.InvariantCulture;

        var restart = new List<double>();
        var rebuild = new List<double>();
        int unseen = 0;
        for (int round = 0; round < rounds + 1; round++)
        {
            using var host = Level(id);
            host.Input.SetKey(KeyCode.UpArrow, true);
            host.Advance(6f); // riding, somewhere along the course
            host.Input.SetKey(KeyCode.UpArrow, false);
            long t0 = Stopwatch.GetTimestamp();
            GameManager.instance!.RestartLevel();
            double call = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            host.Step(); // the frame R was pressed in ends here
            int frames = 0;
            while (GameManager.countdownUnseen) { host.Step(); frames++; }
            double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (round == 0) continue; // the JIT's round
            restart.Add(total);
            rebuild.Add(call);
            unseen = frames;
        }
        Console.WriteLine(string.Create(ci,
            $"{level} ({pieces} pieces): restart to the first drawn frame {Median(restart):F1} ms (max {restart.Max():F1}), " +
            $"of it the rebuild {Median(rebuild):F1} ms and {unseen} unseen countdown frames; medians of {rounds}, plus one drawn frame in the window"));

        // a press reaches the physics: the frame its input is read, against the first frame whose poses move
        var latency = new Dictionary<int, int>();
        for (int at = 0; at < 6; at++)
        {
            var without = Poses(id, pressAt: -1);
            var with = Poses(id, pressAt: at);
            int differs = Enumerable.Range(0, with.Count).First(i => with[i] != without[i]);
            int frames = differs - at;
            latency[frames] = latency.GetValueOrDefault(frames) + 1;
        }
        Console.WriteLine("press to first physics step: " + string.Join(", ", latency.OrderBy(k => k.Key).Select(k => $"{k.Key} frame(s) x{k.Value}")) +
            " (the input is read after the frame's steps; 60 frames a second over 50 steps)");
        return 0;
    }

    /// <summary>
    /// In the window, on the level with the most pieces: rides the throttle for three seconds
    /// from each GO, then restarts; the time from the restart to the end of the first drawn
    /// frame that shows the new run (its buffer swap comes right after).
    /// </summary>
    static int InWindow(int rounds)
    {
        if (DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"restart benchmark: {why}");
            return 1;
        }
        Flipside.Platform.Debug.toConsole = false;
        var id = LevelBenchmarks.Largest();
        var times = new List<double>();
        var frames = new List<int>();
        long pressed = 0;
        int ridden = 0, drawnAfter = 0;
        bool waiting = false;
        var options = new WindowOptions
        {
            title = "Flipside restart benchmark",
            script = InputScript.Parse("1 throttle down\n"),
            // as the game's window runs a level
            steady = () => GameManager.levelStartPending || GameManager.instance.IsAlive(),
            catchUp = () => GameManager.countdownUnseen,
            riding = Runner.RidingScene,
            levelView = () => GameManager.view,
        };
        options.scriptFrame = () =>
        {
            var gm = GameManager.instance;
            if (waiting || !gm.IsAlive() || !gm!.allPanels[GameManager.PlayPanel].activeSelf) return ridden > 0 ? ridden : 0;
            if (++ridden == 180)
            {
                ridden = 0;
                waiting = true;
                drawnAfter = 0;
                pressed = Stopwatch.GetTimestamp();
                gm.RestartLevel();
            }
            return Math.Max(1, ridden);
        };
        options.overlay = (_, _) =>
        {
            if (!waiting) return;
            drawnAfter++;
            if (GameManager.countdownUnseen) return;
            times.Add(Stopwatch.GetElapsedTime(pressed).TotalMilliseconds);
            frames.Add(drawnAfter);
            waiting = false;
        };
        options.finished = () => times.Count > rounds;
        using var host = new DesktopHost(options, new PrefFile());
        ContentRegistry.RegisterAll(host);
        host.OpenWindow();
        PrefStore.SetInt(PrefKeys.demoHogaya, 1);
        PlayRun.Select(id, 0);
        host.LoadSceneNow(GamePlayScene.SceneName);
        host.Run();
        var size = $"{Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}";
        host.CloseWindow();
        var kept = times.Skip(1).ToList(); // the first round warms the JIT
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci,
            $"{id} in the window ({size}): restart to the new run's first drawn frame " +
            $"{Median(kept):F0} ms (max {kept.Max():F0}; {frames.Skip(1).Max()} drawn frames at most), medians of {kept.Count}; the target is 500 ms"));
        return 0;
    }

    static HeadlessHost Level(PlayId id)
    {
        GameStatics.ResetAll();
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.demoHogaya, 1);
        var host = new HeadlessHost(prefs);
        ContentRegistry.RegisterAll(host);
        PlayRun.Select(id, 0);
        host.LoadSceneNow(GamePlayScene.SceneName);
        for (int i = 0; i < 10 && !GameManager.instance.IsAlive(); i++) host.Step();
        return host;
    }

    /// <summary>Pose hashes after each frame from the play panel on, the throttle pressed at frame <paramref name="pressAt"/>.</summary>
    static List<string> Poses(PlayId id, int pressAt)
    {
        using var host = Level(id);
        var gm = GameManager.instance!;
        while (!gm.allPanels[GameManager.PlayPanel].activeSelf) host.Step();
        host.Step(30);
        var list = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            if (i == pressAt) host.Input.SetKey(KeyCode.UpArrow, true);
            host.Step();
            list.Add(host.Physics.PoseHash());
        }
        return list;
    }

    static double Median(List<double> v)
    {
        var a = v.OrderBy(x => x).ToArray();
        return a[a.Length / 2];
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Desktop.Proof;

/// <summary>
/// One proof ride in this process (the engine keeps one host a process): the level from its
/// start with the tutorial done, ridden by the <see cref="Rider"/> of a seed or by one of the
/// naive policies, until the result panel or the crash; then one closing JSON line.
/// </summary>
public static class ProveRun
{
    /// <summary>The policies a level from the sixth on must not be won by, and what each presses.</summary>
    public static readonly IReadOnlyList<string> NaivePolicies = ["throttle", "jump45", "lean", "pulse"];

    /// <summary>A ride that gets no further along for this long is stuck.</summary>
    const int StuckFrames = 900;

    /// <summary>A naive policy's script: the throttle held, and its one habit besides.</summary>
    public static string NaiveScript(string policy, int frames = Options.PlayFrames)
    {
        var s = new StringBuilder("1 throttle down\n");
        switch (policy)
        {
            case "throttle": break;
            case "lean": s.Append("1 right down\n"); break;
            case "jump45":
                for (int f = 45; f < frames; f += 45) s.Append(CultureInfo.InvariantCulture, $"{f} jump down\n{f + 9} jump up\n");
                break;
            case "pulse":
                // let go 20 frames in every 120
                for (int f = 101; f < frames; f += 120) s.Append(CultureInfo.InvariantCulture, $"{f} throttle up\n{f + 20} throttle down\n");
                break;
            default: throw new ArgumentException($"no policy '{policy}' (known: rider, {string.Join(", ", NaivePolicies)})");
        }
        return s.ToString();
    }

    public sealed record Result(string result, float? raceTime, int frames, float reach, string near, int frontFlips, int backFlips);

    /// <summary>Rides the level; the rider's script goes to <paramref name="rideOut"/> when it wins.</summary>
    public static Result Ride(PlayId id, string policy, int seed, string? rideOut = null)
    {
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.demoHogaya, 1);
        using var host = new HeadlessHost(prefs);
        ContentRegistry.RegisterAll(host);
        AdLayer.Of(host).noFill = true;
        // as --play starts a level, so the recorded ride replays there exactly
        AdsSetup.Create().initMainMenuADs();
        PlayRun.Select(id, 0);
        host.LoadSceneNow(GamePlayScene.SceneName);
        var run = new PlayRun(new Options { Play = id, Frames = Options.PlayFrames, UntilResult = true }, Options.PlayFrames);
        var rider = policy == "rider" ? new Rider(seed) : null;
        if (rider != null && Environment.GetEnvironmentVariable("FLIPSIDE_RIDER_TRACE") == "1") rider.trace = Console.Error;
        var script = rider == null ? InputScript.Parse(NaiveScript(policy)) : null;
        float reach = float.NegativeInfinity;
        int reachedAt = 0;
        string result = "none";
        // the new-mode finish clears its flag 2 s on, and the game's result stays the win: remember it
        bool finished = false;
        while (true)
        {
            int f = run.NextFrame();
            if (f > 0)
            {
                if (rider != null) rider.Act(host.Input, f);
                else script!.Apply(host.Input, f);
            }
            host.Step();
            finished |= BodyTrigger.finish;
            var b = Motorcycle_Controller.instance;
            if (b.IsAlive() && !Motorcycle_Controller.crashed && b!.body.transform.position.X > reach + 0.5f)
            {
                reach = b.body.transform.position.X;
                reachedAt = f;
            }
            if (LevelReport.ResultShown()) { result = GameManager.instance!.resultShown; break; }
            // a crash is the ride's end (a proof is won without a second chance), unless past the finish, which wins
            if (Motorcycle_Controller.crashed && !finished) { result = "crash"; break; }
            // past the finish line the bike stops, and the win panel comes a moment later
            if (f > 0 && f - reachedAt > StuckFrames && !finished) { result = "stuck"; break; }
            if (run.Finished()) { result = run.neverStarted ? "never started" : "timeout"; break; }
        }
        var gm = GameManager.instance;
        float? race = result == "win" && gm.IsAlive() ? gm!.raceTime : null;
        if (result == "win" && rider != null && rideOut != null) File.WriteAllText(rideOut, rider.Script);
        return new Result(result, race, run.scriptFrames, reach, Near(reach), GameManager.front_flips, GameManager.back_flips);
    }

    /// <summary>--prove ID: rides and prints the closing line.</summary>
    public static int Run(Options options)
    {
        var id = options.Prove!;
        if (id.user != null)
        {
            // a player's course: the data folder's levels/NAME.level, read bounded and checked (a draft is not ridden)
            PlayerLevels.Open(DataFolder.Resolve(options.DataDir));
            if (!PlayerLevels.Exists(id.user))
            {
                Console.Error.WriteLine($"Flipside: --prove {id}: there is no such level in {PlayerLevels.Folder}");
                return 2;
            }
        }
        Result r;
        try { r = Ride(id, options.Policy, options.Seed, options.RideOut); }
        catch (InvalidOperationException e) when (id.user != null)
        {
            Console.Error.WriteLine($"Flipside: --prove {id}: {e.Message}");
            return 2;
        }
        string shown = id.ToString();
        using var ms = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("level", shown);
            w.WriteString("policy", options.Policy);
            w.WriteNumber("seed", options.Seed);
            w.WriteString("result", r.result);
            if (r.raceTime is float t) w.WriteNumber("raceTime", RideReport.Round(t, 3));
            else w.WriteNull("raceTime");
            w.WriteNumber("frames", r.frames);
            w.WriteNumber("reach", RideReport.Round(float.IsFinite(r.reach) ? r.reach : 0f, 1));
            w.WriteString("near", r.near);
            w.WriteNumber("frontFlips", r.frontFlips);
            w.WriteNumber("backFlips", r.backFlips);
            w.WriteEndObject();
        }
        Console.WriteLine(Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length));
        return r.result == "never started" ? 1 : 0;
    }

    /// <summary>The level's pieces nearest a place along the course, for telling where a ride went wrong.</summary>
    static string Near(float x)
    {
        var level = BeforeGM.instance.IsAlive() ? BeforeGM.instance!.gameplaylevelobjshide3 : null;
        if (level == null || !float.IsFinite(x)) return "";
        return string.Join(" ", level.transform.children.Where(c => c.position.X <= x + 2f).OrderByDescending(c => c.position.X)
            .Take(3).Select(c => c.gameObject.name));
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;
using Flipside.Platform;

namespace Flipside.Courses;

/// <summary>
/// Makes the level sets: writes each level file from <see cref="Generator"/> and records the
/// ride that finishes it. The recorder is an autopilot that rides like a careful player (the
/// throttle, a jump before each wall, leans that keep the bike level in the air and the front
/// down on the ground, a flip wherever the air allows one and the ride still wins) and writes
/// what it pressed as the level's script; the physics is
/// deterministic, so the script wins every time. A level file without the generator's mark in
/// its first line was laid out by hand and is kept, also with --force. From the sixth level of a chain on, holding
/// only the throttle must not finish. A level no ride finishes is made again from a new seed,
/// then made easier, never dropped.
///   dotnet run --project tools/Flipside.Courses -c Release -- SET [FROM [TO]] [--force] [--jobs N]
///   SET: a set folder (industrial, ..., newmode4) or "all"
///   ... -- ride ID... records new rides for the given levels and keeps their level files
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var repo = PlayRun.RepositoryRoot() ?? throw new InvalidOperationException("run from a developer build inside the repository");
        var levels = Path.Combine(repo, PlayRun.SourceFolder);
        LevelLibrary.Root = levels;
        bool force = args.Contains("--force");
        var plain = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        int jobs = 1;
        int ji = Array.IndexOf(args, "--jobs");
        if (ji >= 0 && ji + 1 < args.Length) { jobs = int.Parse(args[ji + 1], CultureInfo.InvariantCulture); plain.Remove(args[ji + 1]); }
        if (plain.Count == 0) { Console.Error.WriteLine("usage: Flipside.Courses SET|all [FROM [TO]] [--force] [--jobs N] | ride ID..."); return 2; }

        if (plain[0] == "probe" && plain.Count > 1 && PlayId.TryParse(plain[1], out var probe, out _))
        {
            var baseRide = Autopilot.Record(probe!, null, out var takeoffs);
            Console.WriteLine($"{probe}: won {baseRide.won} in {baseRide.frames} frames; take-offs: {string.Join(", ", takeoffs.Select(t => $"{t.frame}+{t.airFrames}"))}");
            for (int i = plain.Count > 2 ? int.Parse(plain[2], CultureInfo.InvariantCulture) : 0; i < (plain.Count > 2 ? int.Parse(plain[2], CultureInfo.InvariantCulture) + 1 : takeoffs.Count); i++)
                foreach (int dir in new[] { -1, 1 })
                {
                    var r = Autopilot.Record(probe!, new Dictionary<int, int> { [i] = dir });
                    Console.WriteLine($"  take-off {i} ({takeoffs[i].airFrames} frames up) {(dir < 0 ? "front" : "back")} flip: won {r.won}, flips {r.frontFlips}/{r.backFlips}, reach {r.reach:0}");
                }
            return 0;
        }

        if (plain[0] == "ride" && plain.Count > 1)
        {
            // the level files stay as they are; only their rides are found again (after a physics change)
            int lost = 0;
            foreach (var arg in plain.Skip(1))
            {
                if (!PlayId.TryParse(arg, out var rid, out var why)) { Console.Error.WriteLine($"{arg}: {why}"); return 2; }
                var set = LevelLibrary.Find(rid!.mode, rid.row)!;
                if (!Rerecord(rid, Path.Combine(levels, set.folder, LevelSet.RideName(rid.level)))) lost++;
            }
            return lost == 0 ? 0 : 1;
        }

        if (plain[0] == "all")
        {
            // one process per set, so the sets are made side by side
            var exe = Environment.ProcessPath!;
            var self = typeof(Program).Assembly.Location;
            var running = new List<Process>();
            int failed = 0;
            foreach (var set in LevelLibrary.Sets)
            {
                while (running.Count >= jobs)
                {
                    var done = running.FirstOrDefault(p => p.HasExited);
                    if (done == null) { Thread.Sleep(200); continue; }
                    if (done.ExitCode != 0) failed++;
                    running.Remove(done);
                }
                var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
                if (!exe.EndsWith("Flipside.Courses", StringComparison.Ordinal)) psi.ArgumentList.Add(self);
                psi.ArgumentList.Add(set.folder);
                if (force) psi.ArgumentList.Add("--force");
                running.Add(Process.Start(psi)!);
            }
            foreach (var p in running) { p.WaitForExit(); if (p.ExitCode != 0) failed++; }
            return failed == 0 ? 0 : 1;
        }

        var setInfo = LevelLibrary.Sets.FirstOrDefault(s => s.folder == plain[0]);
        if (setInfo == null) { Console.Error.WriteLine($"no set '{plain[0]}'"); return 2; }
        int from = plain.Count > 1 ? int.Parse(plain[1], CultureInfo.InvariantCulture) : 1;
        int to = plain.Count > 2 ? int.Parse(plain[2], CultureInfo.InvariantCulture) : setInfo.slots;
        Directory.CreateDirectory(Path.Combine(levels, setInfo.folder));
        int bad = 0;
        for (int level = from; level <= to; level++)
        {
            var levelPath = Path.Combine(levels, setInfo.folder, LevelSet.FileName(level));
            var ridePath = Path.Combine(levels, setInfo.folder, LevelSet.RideName(level));
            if (!force && File.Exists(levelPath) && File.Exists(ridePath)) continue;
            // a level laid out by hand is never written over
            if (File.Exists(levelPath) && !File.ReadLines(levelPath).FirstOrDefault("").Contains(Generator.Mark, StringComparison.Ordinal)) continue;
            if (!Make(setInfo, level, levelPath, ridePath)) bad++;
        }
        return bad == 0 ? 0 : 1;
    }

    /// <summary>Air time a flip needs, in frames: a turn takes about 70, and the bike must be level again before it lands.</summary>
    const int FlipAir = 95;

    /// <summary>
    /// Flips on every take-off with the air for one, front (pays more) or else back, kept only where
    /// the whole ride still wins; take-offs are tried in order, so the ride up to each is settled.
    /// </summary>
    static Autopilot.Outcome AddFlips(PlayId id, Autopilot.Outcome ride, List<Autopilot.Takeoff> takeoffs, Dictionary<int, int>? start = null)
    {
        var plan = start ?? new Dictionary<int, int>();
        for (int i = 0; i < takeoffs.Count; i++)
        {
            if (takeoffs[i].airFrames < FlipAir || plan.ContainsKey(i)) continue;
            foreach (int dir in new[] { -1, 1 })
            {
                plan[i] = dir;
                var trial = Autopilot.Record(id, plan, out var after);
                if (trial.won && trial.frontFlips + trial.backFlips > ride.frontFlips + ride.backFlips)
                {
                    ride = trial;
                    takeoffs = after;
                    break;
                }
                plan.Remove(i);
            }
        }
        return ride;
    }

    /// <summary>Records a new ride for a level file kept as it is; false when none finishes it.</summary>
    static bool Rerecord(PlayId id, string ridePath)
    {
        var sw = Stopwatch.StartNew();
        var ride = Autopilot.Record(id, null, out var takeoffs);
        var plan = new Dictionary<int, int>();
        // a ride that falls short may still win with a flip somewhere: the turn lands it otherwise
        for (int i = 0; !ride.won && i < takeoffs.Count; i++)
            foreach (int dir in new[] { -1, 1 })
            {
                var trial = Autopilot.Record(id, new Dictionary<int, int> { [i] = dir }, out var after);
                if (!trial.won) continue;
                (ride, takeoffs, plan) = (trial, after, new Dictionary<int, int> { [i] = dir });
                break;
            }
        if (!ride.won)
        {
            Console.Error.WriteLine($"{id}: no ride finishes the level as it is (reached x {ride.reach:0}, near {ride.near})");
            return false;
        }
        ride = AddFlips(id, ride, takeoffs, plan);
        var check = Autopilot.Ride(id, ride.script);
        if (!check.won) { Console.Error.WriteLine($"{id}: the recorded script did not replay"); return false; }
        File.WriteAllText(ridePath, ride.script);
        Console.WriteLine($"{id}: won in {check.frames} frames with {check.frontFlips} front and {check.backFlips} back flips ({sw.ElapsedMilliseconds} ms)");
        return true;
    }

    static bool Make(LevelSet set, int level, string levelPath, string ridePath)
    {
        var id = new PlayId(set.mode, set.row, level);
        for (int ease = 0; ease < 6; ease++)
            for (int attempt = 0; attempt < 4; attempt++)
            {
                var text = Generator.Level(set.folder, level, set.slots, set.mode == 1, attempt + ease * 10, ease);
                File.WriteAllText(levelPath, text);
                LevelLibrary.Root = LevelLibrary.Root; // forget the parsed copy
                var sw = Stopwatch.StartNew();
                if (level >= 6)
                {
                    var throttle = Autopilot.Ride(id, "1 throttle down\n");
                    if (throttle.won) { Console.WriteLine($"{id}: throttle alone wins, again"); continue; }
                }
                var ride = Autopilot.Record(id, null, out var takeoffs);
                if (!ride.won)
                {
                    Console.WriteLine($"{id}: no ride (ease {ease}, attempt {attempt}, reached x {ride.reach:0}, near {ride.near})");
                    continue;
                }
                ride = AddFlips(id, ride, takeoffs);
                // the written script must win on its own, exactly as the level test rides it
                var check = Autopilot.Ride(id, ride.script);
                if (!check.won) { Console.WriteLine($"{id}: the recorded script did not replay, again"); continue; }
                File.WriteAllText(ridePath, ride.script);
                Console.WriteLine($"{id}: won in {check.frames} frames with {check.frontFlips} front and {check.backFlips} back flips ({sw.ElapsedMilliseconds} ms), ease {ease}");
                return true;
            }
        Console.Error.WriteLine($"{id}: gave up");
        return false;
    }
}

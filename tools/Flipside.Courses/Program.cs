using System.Diagnostics;
using System.Globalization;
using System.Text;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Desktop.Proof;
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
/// its first line was laid out by hand and is kept, also with --force. From the sixth level of a chain on, no naive
/// policy may finish (the throttle only, with a jump every 45 frames, with lean forward held, let go 20 frames in
/// every 120), and the throttle alone must finish levels 1 and 2. A level no ride finishes is made again from a new seed,
/// then made easier, never dropped.
///   dotnet run --project tools/Flipside.Courses -c Release -- SET [FROM [TO]] [--force] [--jobs N]
///   SET: a set folder (industrial, ..., newmode4) or "all"
/// Also: "ride ID..." records new rides for the given levels, and "ride SET|all [FROM [TO]] [--jobs N]"
/// for each level whose ride no longer wins, the level files kept as they are; "fit SET [FROM [TO]]"
/// sizes a set's landings in place; "show SET LEVEL" prints a generated level; "geometry [SET]"
/// checks the course geometry and gives its figures; "speeds BIKE..." measures the throttle's pull;
/// "order SET --proof FILE [--from N] [--as-is | --write]" orders a chain by a proof's wins (--as-is: judges the present order) and, with --write, renumbers it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var repo = PlayRun.RepositoryRoot() ?? throw new InvalidOperationException("run from a developer build inside the repository");
        var levels = Path.Combine(repo, PlayRun.SourceFolder);
        LevelLibrary.Root = levels;
        bool force = args.Contains("--force");
        int ei = Array.IndexOf(args, "--ease");
        if (ei >= 0 && ei + 1 < args.Length) FirstEase = int.Parse(args[ei + 1], CultureInfo.InvariantCulture);
        // the words that are not options, nor the values of --jobs and --ease
        var plain = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] is not ("--jobs" or "--ease" or "--proof" or "--from"))).ToList();
        int jobs = 1;
        int ji = Array.IndexOf(args, "--jobs");
        if (ji >= 0 && ji + 1 < args.Length) jobs = int.Parse(args[ji + 1], CultureInfo.InvariantCulture);
        if (plain.Count == 0) { Console.Error.WriteLine("usage: Flipside.Courses SET|all [FROM [TO]] [--force] [--jobs N] | ride ID..."); return 2; }

        if (plain[0] == "geometry")
        {
            // the course kit's geometry rules over the level files, with the figures behind them
            var steps = new List<float>();
            int[] over = new int[2], flights = new int[2];
            int faults = 0;
            foreach (var (set, level) in LevelLibrary.All())
            {
                if (plain.Count > 1 && set.folder != plain[1]) continue;
                var file = LevelLibrary.Read(set, level);
                var g = CourseGeometry.Of(file, set.palette);
                steps.AddRange(g.Steps().Select(s => s.rise));
                foreach (var (bike, i) in new[] { (BikePull.First, 0), (BikePull.Fastest, 1) })
                {
                    over[i] += g.Overshoots(bike);
                    flights[i] += g.kickers.Count(k => k.piece is KickerPiece);
                }
                if (args.Contains("--flights"))
                    foreach (var fl in g.Ride(BikePull.First)) Console.WriteLine($"  {fl}");
                foreach (var f in g.Faults()) { Console.WriteLine($"{set.folder}/{LevelSet.FileName(level)}: {f}"); faults++; }
            }
            steps.Sort();
            Console.WriteLine($"steps: {steps.Count}" + (steps.Count > 0 ? $", {steps[0] * 100:0}-{steps[^1] * 100:0} cm, median {steps[steps.Count / 2] * 100:0} cm" : ""));
            Console.WriteLine($"kicker landings overshot: {over[0]} of {flights[0]} on the first bike, {over[1]} on the fastest; faults {faults}");
            return faults == 0 ? 0 : 1;
        }

        if (plain[0] == "ride" && plain.Count > 1 && plain[1].Contains(':', StringComparison.Ordinal))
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

        if (plain[0] == "ride" && plain.Count > 1)
        {
            // records a finishing ride for level files as they stand (after a kit or physics change), no file rewritten
            var rideSets = plain[1] == "all" ? LevelLibrary.Sets : LevelLibrary.Sets.Where(s => s.folder == plain[1]).ToArray();
            if (plain[1] == "all" && jobs > 1) return Spread(rideSets, "ride", jobs);
            int failed = 0;
            foreach (var rs in rideSets)
            {
                int a = plain.Count > 2 ? int.Parse(plain[2], CultureInfo.InvariantCulture) : 1;
                int b = plain.Count > 3 ? int.Parse(plain[3], CultureInfo.InvariantCulture) : rs.slots;
                for (int level = a; level <= b; level++)
                {
                    var id = new PlayId(rs.mode, rs.row, level);
                    var ridePath = Path.Combine(levels, rs.folder, LevelSet.RideName(level));
                    // a ride that still wins is kept as it is
                    if (File.Exists(ridePath) && Autopilot.Ride(id, File.ReadAllText(ridePath)).won) continue;
                    if (!Rerecord(id, ridePath)) failed++;
                }
            }
            return failed == 0 ? 0 : 1;
        }

        if (plain[0] == "show" && plain.Count > 2)
        {
            // a generated level as it would be written, fitted, and what the fit could not mend
            var showSet = LevelLibrary.Sets.First(s => s.folder == plain[1]);
            int level = int.Parse(plain[2], CultureInfo.InvariantCulture);
            var text = Generator.Fit(Generator.Level(showSet.folder, level, showSet.slots, showSet.mode == 1, 0), showSet, out var left);
            Console.Write(text);
            foreach (var l in left) Console.WriteLine($"# unfit: {l}");
            return 0;
        }

        if (plain[0] == "fit" && plain.Count > 1)
        {
            // sizes the landings of level files as they stand (hand-laid ones too), in place
            var fitSet = LevelLibrary.Sets.First(s => s.folder == plain[1]);
            int a = plain.Count > 2 ? int.Parse(plain[2], CultureInfo.InvariantCulture) : 1;
            int b = plain.Count > 3 ? int.Parse(plain[3], CultureInfo.InvariantCulture) : fitSet.slots;
            int unfit = 0;
            for (int level = a; level <= b; level++)
            {
                var path = Path.Combine(levels, fitSet.folder, LevelSet.FileName(level));
                var before = File.ReadAllText(path);
                var after = Generator.Fit(before, fitSet, out var left);
                if (after != before) File.WriteAllText(path, after);
                foreach (var l in left) Console.WriteLine($"{fitSet.folder}/{LevelSet.FileName(level)}: {l}");
                if (left.Count > 0) unfit++;
            }
            return unfit == 0 ? 0 : 1;
        }

        if (plain[0] == "order" && plain.Count > 1)
        {
            // a chain ordered by the proof rider's wins (--proof FILE, as many as wanted: a later line for a level wins)
            var orderSet = LevelLibrary.Sets.FirstOrDefault(s => s.folder == plain[1]);
            if (orderSet == null) { Console.Error.WriteLine($"no set '{plain[1]}'"); return 2; }
            var proofs = args.Select((a, i) => (a, i)).Where(x => x.a == "--proof" && x.i + 1 < args.Length).Select(x => args[x.i + 1]).ToList();
            if (proofs.Count == 0) { Console.Error.WriteLine("usage: Flipside.Courses order SET --proof FILE [--proof FILE...] [--from N] [--as-is | --write]"); return 2; }
            int fi = Array.IndexOf(args, "--from");
            int firstMoved = fi >= 0 && fi + 1 < args.Length ? int.Parse(args[fi + 1], CultureInfo.InvariantCulture) : ProofDriver.FirstNaiveFreeLevel;
            var proved = ChainOrder.Read(orderSet, proofs.SelectMany(File.ReadLines));
            bool HasWheel(int level) => File.ReadLines(orderSet.LevelPath(level)).Any(l => l.StartsWith("wheel ", StringComparison.Ordinal));
            int[] order;
            // --as-is judges the order the files stand in
            try { order = args.Contains("--as-is") ? Enumerable.Range(1, orderSet.slots).ToArray() : ChainOrder.Plan(orderSet.slots, proved, HasWheel, firstMoved); }
            catch (ArgumentException e) { Console.Error.WriteLine($"{orderSet.folder}: {e.Message}"); return 2; }
            Console.Write(ChainOrder.Report(orderSet, order, proved, HasWheel, out bool ordered));
            if (args.Contains("--write"))
            {
                ChainOrder.Write(Path.Combine(levels, orderSet.folder), orderSet.PlayId(1)[..^1], order,
                    Path.Combine(levels, "times.txt"), Path.Combine(repo, "tests", "Flipside.Tests", "Level", "proof-pending.txt"));
                Console.WriteLine($"renumbered {order.Where((l, i) => l != i + 1).Count()} level(s) of {orderSet.folder}, with their rides and their lines in times.txt and proof-pending.txt");
            }
            return ordered ? 0 : 1;
        }

        if (plain[0] == "speeds")
        {
            // the throttle's pull on the flat, per bike: for the course kit's speed model
            var tmp = Path.Combine(Path.GetTempPath(), $"flipside-speeds-{Environment.ProcessId}");
            Directory.CreateDirectory(Path.Combine(tmp, "industrial"));
            File.WriteAllText(Path.Combine(tmp, "industrial", "01.level"), "flat length=400\nflat length=400\nfinish\n");
            LevelLibrary.Root = tmp;
            foreach (var bike in plain.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)))
            {
                var s = Autopilot.Throttle(new PlayId(0, 1, 1), bike, 60 * 25);
                Console.WriteLine($"bike {bike}:");
                for (int i = 0; i < s.Count; i += 15) Console.WriteLine($"  t {s[i].t:0.00} x {s[i].x:0.0} v {s[i].v:0.00}");
            }
            Directory.Delete(tmp, true);
            return 0;
        }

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

        if (plain[0] == "all") return Spread(LevelLibrary.Sets, force ? "--force" : null, jobs);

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

    /// <summary>One process per set, so the sets are made side by side.</summary>
    static int Spread(IEnumerable<LevelSet> sets, string? mode, int jobs)
    {
        var exe = Environment.ProcessPath!;
        var self = typeof(Program).Assembly.Location;
        var running = new List<Process>();
        int failed = 0;
        foreach (var set in sets)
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
            if (mode == "ride") { psi.ArgumentList.Add("ride"); psi.ArgumentList.Add(set.folder); }
            else
            {
                psi.ArgumentList.Add(set.folder);
                if (mode != null) psi.ArgumentList.Add(mode);
            }
            running.Add(Process.Start(psi)!);
        }
        foreach (var p in running) { p.WaitForExit(); if (p.ExitCode != 0) failed++; }
        return failed == 0 ? 0 : 1;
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

    /// <summary>How much easier than the plan to start (--ease N): for a level the proof rider cannot win.</summary>
    static int FirstEase;

    static bool Make(LevelSet set, int level, string levelPath, string ridePath)
    {
        var id = new PlayId(set.mode, set.row, level);
        // the best ridden layout whose geometry the fit could not wholly mend, if none fits
        (string text, string script, int left)? fallback = null;
        for (int ease = FirstEase; ease < 6; ease++)
            for (int attempt = 0; attempt < 4; attempt++)
            {
                var text = Generator.Fit(Generator.Level(set.folder, level, set.slots, set.mode == 1, attempt + ease * 10, ease), set, out var left);
                if (left.Count > 0 && fallback != null && fallback.Value.left <= left.Count) continue;
                File.WriteAllText(levelPath, text);
                LevelLibrary.Root = LevelLibrary.Root; // forget the parsed copy
                var sw = Stopwatch.StartNew();
                if (level >= 6 && ProveRun.NaivePolicies.FirstOrDefault(p => Autopilot.Ride(id, ProveRun.NaiveScript(p)).won) is { } wins)
                {
                    Console.WriteLine($"{id}: the naive {wins} policy wins, again");
                    continue;
                }
                if (level <= 2 && !Autopilot.Ride(id, ProveRun.NaiveScript("throttle")).won)
                {
                    Console.WriteLine($"{id}: the throttle alone does not win a first level, again");
                    continue;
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
                if (left.Count > 0)
                {
                    Console.WriteLine($"{id}: ridden, but the geometry does not fit ({left[0]}), again");
                    fallback = (text, ride.script, left.Count);
                    continue;
                }
                File.WriteAllText(ridePath, ride.script);
                Console.WriteLine($"{id}: won in {check.frames} frames with {check.frontFlips} front and {check.backFlips} back flips ({sw.ElapsedMilliseconds} ms), ease {ease}");
                return true;
            }
        if (fallback is { } f)
        {
            File.WriteAllText(levelPath, f.text);
            File.WriteAllText(ridePath, f.script);
            Console.WriteLine($"{id}: kept with {f.left} geometry fault(s) the fit could not mend");
            return true;
        }
        Console.Error.WriteLine($"{id}: gave up");
        return false;
    }
}

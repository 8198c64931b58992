using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Flipside.Content;

namespace Flipside.Desktop.Proof;

/// <summary>
/// --proof: rides levels by the proof rider over many seeds (and, with --naive, by the naive
/// policies), every ride a process of its own, as many at once as --jobs; then tells which
/// levels pass. A level passes when the rider wins at least <see cref="SeedsToWin"/> in ten
/// of its seeds, from the sixth level of a chain on no naive policy wins it, and its first two
/// levels are won by the throttle alone. With --write-rides each won level's fastest ride by
/// the rider becomes its recorded ride.
/// </summary>
public static class ProofDriver
{
    /// <summary>Wins in ten seeds a level needs to ship.</summary>
    public const int SeedsToWin = 6;
    /// <summary>From this level of a chain on, no naive policy may win.</summary>
    public const int FirstNaiveFreeLevel = 6;
    /// <summary>Up to this level of a chain the throttle alone must win.</summary>
    public const int LastThrottleLevel = 2;

    public sealed record Ride(string level, string policy, int seed, string result, float? raceTime, float reach, string near, string? ridePath);

    /// <summary>The levels a selection names: all, set folders or level ids, comma separated.</summary>
    public static List<PlayId> Select(string what)
    {
        var ids = new List<PlayId>();
        foreach (var part in what.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "all") ids.AddRange(LevelLibrary.All().Select(l => new PlayId(l.set.mode, l.set.row, l.level)));
            else if (LevelLibrary.Sets.FirstOrDefault(s => s.folder == part) is { } set)
                ids.AddRange(Enumerable.Range(1, set.slots).Where(set.HasLevel).Select(l => new PlayId(set.mode, set.row, l)));
            else if (PlayId.TryParse(part, out var id, out var why)) ids.Add(id!);
            else throw new ArgumentException($"{Excerpt.Of(part)}: not all, a set folder or a level id ({why})");
        }
        return ids.Distinct().ToList();
    }

    /// <summary>The naive policies a level is ridden by: the throttle on the first two, all four from the sixth.</summary>
    public static IEnumerable<string> NaiveFor(int level) =>
        level >= FirstNaiveFreeLevel ? ProveRun.NaivePolicies : level <= LastThrottleLevel ? ["throttle"] : [];

    public static int Run(Options options)
    {
        List<PlayId> ids;
        try { ids = Select(options.Proof!); }
        catch (ArgumentException e) { Console.Error.WriteLine($"Flipside: --proof {e.Message}"); return 2; }
        int jobs = options.Jobs ?? Environment.ProcessorCount;
        var work = new List<(PlayId id, string policy, int seed)>();
        foreach (var id in ids)
        {
            for (int s = 1; s <= options.Seeds; s++) work.Add((id, "rider", s));
            if (options.Naive) foreach (var p in NaiveFor(id.level)) work.Add((id, p, 0));
        }
        var scratch = Path.Combine(Path.GetTempPath(), $"flipside-proof-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        var clock = Stopwatch.StartNew();
        List<Ride> rides;
        try
        {
            rides = RideAll(work, jobs, options.WriteRides ? scratch : null);
            Console.Write(Report(ids, rides, options.Seeds, options.Naive, out bool pass));
            Console.WriteLine($"{work.Count} rides in {clock.Elapsed.TotalSeconds:0} s on {jobs} processes at once");
            if (options.WriteRides) WriteRides(ids, rides);
            return pass ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Rides every (level, policy, seed) in processes of this executable, <paramref name="jobs"/> at once.</summary>
    public static List<Ride> RideAll(IReadOnlyList<(PlayId id, string policy, int seed)> work, int jobs, string? rideFolder, Func<ProcessStartInfo>? command = null)
    {
        command ??= Self;
        var results = new ConcurrentBag<Ride>();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, w =>
        {
            string? ridePath = rideFolder != null && w.policy == "rider"
                ? Path.Combine(rideFolder, $"{w.id.ToString().Replace(':', '-')}.{w.seed}.ride") : null;
            results.Add(RideOne(command(), w.id, w.policy, w.seed, ridePath));
        });
        return results.OrderBy(r => r.level, StringComparer.Ordinal).ThenBy(r => r.policy, StringComparer.Ordinal).ThenBy(r => r.seed).ToList();
    }

    /// <summary>The command that runs this executable again (the developer build runs through dotnet).</summary>
    public static ProcessStartInfo Self()
    {
        var exe = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(exe) == "dotnet" ? Command("dotnet", typeof(ProofDriver).Assembly.Location) : Command(exe);
    }

    /// <summary>A command whose output is read: a program and the arguments it always takes.</summary>
    public static ProcessStartInfo Command(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static Ride RideOne(ProcessStartInfo psi, PlayId id, string policy, int seed, string? ridePath)
    {
        foreach (var a in new[] { "--prove", id.ToString(), "--policy", policy, "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (ridePath != null) { psi.ArgumentList.Add("--ride-out"); psi.ArgumentList.Add(ridePath); }
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string? last = null;
        while (p.StandardOutput.ReadLine() is { } line) if (line.StartsWith('{')) last = line;
        if (!p.WaitForExit(600_000)) { p.Kill(); return new Ride(id.ToString(), policy, seed, "timed out", null, 0, "", null); }
        if (last == null) return new Ride(id.ToString(), policy, seed, $"exit {p.ExitCode}: {stderr.Result.Split('\n').FirstOrDefault()}", null, 0, "", null);
        using var doc = JsonDocument.Parse(last);
        var root = doc.RootElement;
        var result = root.GetProperty("result").GetString() ?? "none";
        float? race = root.GetProperty("raceTime").ValueKind == JsonValueKind.Number ? root.GetProperty("raceTime").GetSingle() : null;
        return new Ride(id.ToString(), policy, seed, result, race, root.GetProperty("reach").GetSingle(), root.GetProperty("near").GetString() ?? "",
            result == "win" && ridePath != null && File.Exists(ridePath) ? ridePath : null);
    }

    /// <summary>One level's proof: the rider's wins, its best time, and why the level does not pass (none: it does),
    /// each reason by the check it fails ("rider" or a naive policy).</summary>
    public sealed record Verdict(PlayId id, int wins, float? best, List<(string check, string text)> why);

    public static List<Verdict> Judge(List<PlayId> ids, List<Ride> rides, int seeds)
    {
        var byLevel = rides.GroupBy(r => r.level).ToDictionary(g => g.Key, g => g.ToList());
        var verdicts = new List<Verdict>();
        foreach (var id in ids)
        {
            var own = byLevel.GetValueOrDefault(id.ToString()) ?? [];
            var rider = own.Where(r => r.policy == "rider").ToList();
            int won = rider.Count(r => r.result == "win");
            float? best = rider.Where(r => r.raceTime != null).Select(r => r.raceTime).Min();
            var why = new List<(string check, string text)>();
            if (seeds > 0 && won * 10 < SeedsToWin * seeds)
            {
                var lost = rider.Where(r => r.result != "win").GroupBy(r => $"{r.result} near x {MathF.Round(r.reach / 5f) * 5f:0} ({r.near})")
                    .OrderByDescending(g => g.Count()).First();
                why.Add(("rider", $"rider wins {won}/{seeds}, mostly {lost.Key} ×{lost.Count()}"));
            }
            foreach (var r in own.Where(r => r.policy != "rider"))
            {
                bool mustWin = id.level <= LastThrottleLevel;
                if (mustWin != (r.result == "win")) why.Add((r.policy, mustWin ? $"{r.policy} alone does not win ({r.result} near x {r.reach:0})" : $"{r.policy} wins"));
            }
            verdicts.Add(new Verdict(id, won, best, why));
        }
        return verdicts;
    }

    /// <summary>Per level, per chain and per band of level numbers: the rider's wins and what failed.</summary>
    public static string Report(List<PlayId> ids, List<Ride> rides, int seeds, bool naive, out bool pass)
    {
        var s = new StringBuilder();
        var verdicts = Judge(ids, rides, seeds);
        foreach (var v in verdicts)
            s.Append(CultureInfo.InvariantCulture, $"{v.id} {LevelFile(v.id)}{(seeds > 0 ? $" rider {v.wins}/{seeds}" : "")}{(v.best is { } b ? $" best {b:0.000} s" : "")}{(v.why.Count > 0 ? "  FAIL: " + string.Join("; ", v.why.Select(w => w.text)) : "")}\n");
        var failing = verdicts.Where(v => v.why.Count > 0).Select(v => v.id.ToString()).ToList();
        if (seeds > 0) s.Append('\n').Append(Table(verdicts.ToDictionary(v => v.id, v => v.wins), seeds));
        s.Append(CultureInfo.InvariantCulture, $"\n{ids.Count - failing.Count} of {ids.Count} levels pass{(naive ? "" : " (naive policies not ridden: --naive)")}\n");
        if (failing.Count > 0) s.Append("failing: ").Append(string.Join(' ', failing)).Append('\n');
        pass = failing.Count == 0;
        return s.ToString();
    }

    /// <summary>The rider's win rate per chain and per band of level numbers (a markdown table).</summary>
    public static string Table(Dictionary<PlayId, int> wins, int seeds)
    {
        (int from, int to)[] bands = [(1, 5), (6, 10), (11, 20), (21, 30), (31, 40), (41, 50)];
        var s = new StringBuilder("| chain | " + string.Join(" | ", bands.Select(b => $"{b.from}–{b.to}")) + " | all |\n");
        s.Append("|---|" + string.Concat(bands.Select(_ => "---|")) + "---|\n");
        foreach (var set in LevelLibrary.Sets)
        {
            var own = wins.Where(w => w.Key.mode == set.mode && w.Key.row == set.row).ToList();
            if (own.Count == 0) continue;
            s.Append(CultureInfo.InvariantCulture, $"| {set.folder} |");
            foreach (var (from, to) in bands)
            {
                var band = own.Where(w => w.Key.level >= from && w.Key.level <= to).ToList();
                s.Append(band.Count == 0 || from > set.slots ? " |" : $" {Rate(band, seeds)} |");
            }
            s.Append(CultureInfo.InvariantCulture, $" {Rate(own, seeds)} |\n");
        }
        s.Append("| all |");
        foreach (var (from, to) in bands)
        {
            var band = wins.Where(w => w.Key.level >= from && w.Key.level <= to).ToList();
            s.Append(band.Count == 0 ? " |" : $" {Rate(band, seeds)} |");
        }
        s.Append(CultureInfo.InvariantCulture, $" {Rate(wins.ToList(), seeds)} |\n");
        return s.ToString();
    }

    static string Rate(List<KeyValuePair<PlayId, int>> levels, int seeds) =>
        $"{100.0 * levels.Sum(l => l.Value) / (levels.Count * seeds):0} %";

    static string LevelFile(PlayId id)
    {
        var set = LevelLibrary.Find(id.mode, id.row)!;
        return $"{set.folder}/{LevelSet.FileName(id.level)}";
    }

    /// <summary>Each won level's fastest ride by the rider becomes its recorded ride, in the repository's level folder.</summary>
    static void WriteRides(List<PlayId> ids, List<Ride> rides)
    {
        var repo = PlayRun.RepositoryRoot();
        var folder = repo != null ? Path.Combine(repo, PlayRun.SourceFolder) : LevelLibrary.Root;
        int written = 0;
        foreach (var id in ids)
        {
            var best = rides.Where(r => r.level == id.ToString() && r.policy == "rider" && r.ridePath != null && r.raceTime != null)
                .OrderBy(r => r.raceTime).ThenBy(r => r.seed).FirstOrDefault();
            if (best == null) continue;
            var set = LevelLibrary.Find(id.mode, id.row)!;
            var text = File.ReadAllText(best.ridePath!).Replace("# ridden by the proof rider", $"# ridden by the proof rider, seed {best.seed}: {best.raceTime:0.000} s");
            File.WriteAllText(Path.Combine(folder, set.folder, LevelSet.RideName(id.level)), text);
            written++;
        }
        Console.WriteLine($"wrote {written} recorded rides into {folder}");
    }
}

using System.Diagnostics;
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Desktop.Proof;
using Xunit.Abstractions;

namespace Flipside.Tests.Level;

/// <summary>
/// The proof that the levels are made for a person: the proof rider wins each level in at least
/// six of ten seeds, no naive policy wins a level from the sixth of its chain on, and the
/// throttle alone wins the first two. Every ride is a process of the game's own (--prove).
/// The rider's proof rides a sample of levels here (FLIPSIDE_PROOF=all rides them all; the
/// whole set is `flipside --proof all --naive`); the levels in proof-pending.txt wait for their
/// redesign and are left out of the checks they are listed for. Ridden whole, the proof also
/// holds each chain's difficulty to rising level by level.
/// </summary>
public class ProofTests(ITestOutputHelper output)
{
    static ProcessStartInfo Game() => ProofDriver.Command("dotnet", Desktop.GameProcess.Runner);

    /// <summary>Level id → the checks it is not yet held to ("rider" or a naive policy).</summary>
    static Dictionary<string, HashSet<string>> Pending()
    {
        var pending = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (_, words, _) in WordLines.Of(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Level", "proof-pending.txt"))))
            pending[words[0]] = words.Skip(1).ToHashSet(StringComparer.Ordinal);
        return pending;
    }

    static bool Held(Dictionary<string, HashSet<string>> pending, PlayId id, string check) =>
        !pending.TryGetValue(id.ToString(), out var checks) || !checks.Contains(check);

    static List<string> Failures(Dictionary<string, HashSet<string>> pending, IEnumerable<ProofDriver.Verdict> verdicts) =>
        verdicts.Select(v => (v.id, why: v.why.Where(w => Held(pending, v.id, w.check)).Select(w => w.text).ToList()))
            .Where(v => v.why.Count > 0).Select(v => $"{v.id}: {string.Join("; ", v.why)}").ToList();

    static List<PlayId> AllLevels() => LevelLibrary.All().Select(l => new PlayId(l.set.mode, l.set.row, l.level)).ToList();

    [Fact]
    public void NoNaivePolicyWinsFromTheSixthLevelOnAndTheThrottleAloneWinsTheFirstTwo()
    {
        var pending = Pending();
        var ids = AllLevels();
        var work = ids.SelectMany(id => ProofDriver.NaiveFor(id.level).Where(p => Held(pending, id, p)).Select(p => (id, p, 0))).ToList();
        var clock = Stopwatch.StartNew();
        var rides = ProofDriver.RideAll(work, Environment.ProcessorCount, null, Game);
        output.WriteLine($"{rides.Count} naive rides in {clock.Elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} cores");
        var failed = Failures(pending, ProofDriver.Judge(ids, rides, 0));
        Assert.True(failed.Count == 0, $"{failed.Count} level(s):\n" + string.Join("\n", failed));
    }

    [Fact]
    public void TheRiderWinsSixSeedsInTenOfEveryLevelItRides()
    {
        var pending = Pending();
        bool all = Environment.GetEnvironmentVariable("FLIPSIDE_PROOF") == "all";
        // the sample: every fifth level of each chain, from its first
        var ids = AllLevels().Where(id => Held(pending, id, "rider") && (all || id.level % 5 == 1)).ToList();
        var work = ids.SelectMany(id => Enumerable.Range(1, 10).Select(s => (id, "rider", s))).ToList();
        var clock = Stopwatch.StartNew();
        var rides = ProofDriver.RideAll(work, Environment.ProcessorCount, null, Game);
        output.WriteLine($"{ids.Count} levels, {rides.Count} rides in {clock.Elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} cores");
        var verdicts = ProofDriver.Judge(ids, rides, 10);
        var failed = Failures(pending, verdicts);
        if (all)
        {
            // the whole set ridden: along each chain the wins may not rise by more than one seed
            // from one level to the next, and its last five average two seeds under levels 6-10
            foreach (var set in LevelLibrary.Sets)
            {
                var wins = verdicts.Where(v => v.id.mode == set.mode && v.id.row == set.row).OrderBy(v => v.id.level).Select(v => (double)v.wins).ToList();
                if (wins.Count < 10) continue;
                foreach (var (level, from, to) in ChainOrder.Rises(wins))
                    failed.Add($"{set.id} {level}: wins rise from {from} to {to} in ten");
                var (early, late) = ChainOrder.Ends(wins);
                if (late > early - 2) failed.Add($"{set.id}: its last five levels average {late:0.0} wins in ten, levels 6-10 {early:0.0}");
            }
        }
        Assert.True(failed.Count == 0, $"{failed.Count} level(s):\n" + string.Join("\n", failed));
    }

    [Fact]
    public void TheRidersPressesAreAPersonsAndItsRideReplaysAsRecorded()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"flipside-proof-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // the same seed rides the same; another seed jumps at other moments
            var id = new PlayId(0, 1, 9);
            var rides = ProofDriver.RideAll([(id, "rider", 1), (id, "rider", 2)], 2, dir, Game);
            Assert.All(rides, r => Assert.Equal("win", r.result));
            var script = File.ReadAllText(rides[0].ridePath!);
            var events = WordLines.Of(script).Select(l => (frame: int.Parse(l.words[0]), control: l.words[1], down: l.words[2] == "down")).ToList();
            Assert.Contains(events, e => e.control == "jump");
            foreach (var control in events.Select(e => e.control).Distinct())
            {
                var own = events.Where(e => e.control == control).ToList();
                for (int i = 1; i < own.Count; i++)
                    Assert.True(own[i].frame - own[i - 1].frame >= Rider.MinHoldFrames,
                        $"{control} {(own[i - 1].down ? "held" : "let go")} {own[i].frame - own[i - 1].frame} frames at frame {own[i - 1].frame}");
            }
            Assert.NotEqual(script, File.ReadAllText(rides[1].ridePath!));

            // the written presses win again as a plain script, at the same race time
            var again = Path.Combine(dir, "again.txt");
            var psi = Game();
            foreach (var a in new[] { "--headless", "--ads", "none", "--play", id.ToString(), "--until-result", "--input", rides[0].ridePath!, "--data-dir", dir })
                psi.ArgumentList.Add(a);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"demoHogaya\":1}");
            using var p = Process.Start(psi)!;
            var last = p.StandardOutput.ReadToEnd().Split('\n').Last(l => l.StartsWith('{'));
            p.WaitForExit();
            using var doc = System.Text.Json.JsonDocument.Parse(last);
            Assert.Equal("win", doc.RootElement.GetProperty("result").GetString());
            Assert.Equal(rides[0].raceTime!.Value, doc.RootElement.GetProperty("raceTime").GetSingle());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void NoRecordedRideHoldsOrLeavesAKeyForLessThanAPersonCould()
    {
        // a jump may be let go at once: it acts on the press
        var short_ = new List<string>();
        foreach (var (set, level) in LevelLibrary.All())
        {
            var last = new Dictionary<string, (int frame, bool down)>(StringComparer.Ordinal);
            foreach (var (number, words, _) in WordLines.Of(File.ReadAllText(set.RidePath(level))))
            {
                if (words.Length != 3 || !int.TryParse(words[0], out var frame)) continue;
                bool down = words[2] == "down";
                if (last.TryGetValue(words[1], out var before) && frame - before.frame < Rider.MinHoldFrames && !(words[1] == "jump" && !down))
                    short_.Add($"{set.folder}/{LevelSet.RideName(level)} line {number}: {words[1]} {(before.down ? "held" : "let go")} {frame - before.frame} frames");
                last[words[1]] = (frame, down);
            }
        }
        Assert.True(short_.Count == 0, $"{short_.Count} press(es) shorter than {Rider.MinHoldFrames} frames:\n" + string.Join("\n", short_.Take(40)));
    }
}

using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Flipside.Content;

namespace Flipside.Desktop.Proof;

/// <summary>
/// Orders a chain's levels by the proof rider's wins, so difficulty rises along it: most wins
/// first, the faster level first within a count. The levels before <c>from</c> (the tutorial and
/// the teaching levels) keep their places; the wheel slots (6, 16, 25) take levels with a wheel
/// bridge, since their bombs turn it back. Reads the lines a --proof run prints.
/// </summary>
public static partial class ChainOrder
{
    /// <summary>The slots whose level must carry a wheel bridge.</summary>
    public static readonly int[] WheelSlots = { 6, 16, 25 };

    /// <summary>What a proof said of one level: the rider's wins over its seeds, its best time, whether a naive policy won it
    /// (from the sixth level on) or the throttle alone failed it (levels 1 and 2).</summary>
    public sealed record Proved(int level, int wins, int seeds, float? best, bool naiveWins, bool throttleFails)
    {
        /// <summary>Wins in ten seeds, whatever the number of seeds ridden.</summary>
        public double Tenths => seeds == 0 ? 0 : 10.0 * wins / seeds;
    }

    [GeneratedRegex(@"^(?<id>\S+) \S+ rider (?<w>\d+)/(?<s>\d+)(?: best (?<b>[0-9.]+) s)?(?:\s+FAIL: (?<why>.*))?$")]
    private static partial Regex LineRx();

    /// <summary>The set's levels a proof output tells of; a later line for the same level wins (so a re-proof of a few levels can follow a set's proof).</summary>
    public static Dictionary<int, Proved> Read(LevelSet set, IEnumerable<string> lines)
    {
        var prefix = set.PlayId(1)[..^1];
        var proved = new Dictionary<int, Proved>();
        foreach (var raw in lines)
        {
            var m = LineRx().Match(raw.TrimEnd());
            if (!m.Success || !m.Groups["id"].Value.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (!int.TryParse(m.Groups["id"].Value[prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int level)) continue;
            var why = m.Groups["why"].Value;
            bool naive = ProveRun.NaivePolicies.Any(p => why.Contains($"{p} wins", StringComparison.Ordinal));
            bool throttleFails = why.Contains("throttle alone does not win", StringComparison.Ordinal);
            float? best = m.Groups["b"].Success ? float.Parse(m.Groups["b"].Value, CultureInfo.InvariantCulture) : null;
            proved[level] = new Proved(level, int.Parse(m.Groups["w"].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups["s"].Value, CultureInfo.InvariantCulture), best, naive, throttleFails);
        }
        return proved;
    }

    /// <summary>
    /// The new order: <c>order[slot - 1]</c> is the level (by its number today) that takes that slot.
    /// Levels before <paramref name="from"/> stay; the wheel slots from there on take the wheel levels that
    /// fit their neighbours best (fewest rises of more than one seed, then the fewest wheel levels moved in or out).
    /// </summary>
    public static int[] Plan(int slots, IReadOnlyDictionary<int, Proved> proved, Func<int, bool> hasWheel, int from = 6)
    {
        if (from < 3) throw new ArgumentException("levels 1 and 2 keep their places: they are the throttle's own", nameof(from));
        var missing = Enumerable.Range(1, slots).Where(l => !proved.ContainsKey(l)).ToList();
        if (missing.Count > 0) throw new ArgumentException($"the proof tells nothing of level(s) {string.Join(", ", missing)}");
        var movable = Enumerable.Range(from, Math.Max(0, slots - from + 1)).ToList();
        var wheelSlots = WheelSlots.Where(s => s >= from && s <= slots).ToArray();
        var wheels = movable.Where(hasWheel).ToList();
        if (wheels.Count < wheelSlots.Length)
            throw new ArgumentException($"{wheelSlots.Length} wheel slots but only {wheels.Count} level(s) with a wheel bridge from level {from} on");

        int[]? best = null;
        (int rises, double excess, int moved, int shift) bestScore = default;
        foreach (var pick in Subsets(wheels, wheelSlots.Length))
        {
            var order = Enumerable.Range(1, slots).ToArray();
            var inSlots = Ranked(pick, proved);
            for (int i = 0; i < wheelSlots.Length; i++) order[wheelSlots[i] - 1] = inSlots[i];
            var rest = Ranked(movable.Except(pick), proved);
            int k = 0;
            foreach (var slot in movable)
                if (Array.IndexOf(wheelSlots, slot) < 0) order[slot - 1] = rest[k++];
            var wins = order.Select(l => proved[l].Tenths).ToArray();
            var score = (Rises(wins).Count, Rises(wins).Sum(r => r.to - r.from - 1),
                pick.Count(l => Array.IndexOf(wheelSlots, l) < 0), order.Select((l, i) => Math.Abs(l - (i + 1))).Sum());
            if (best == null || score.CompareTo(bestScore) < 0) (best, bestScore) = (order, score);
        }
        return best ?? Enumerable.Range(1, slots).ToArray();
    }

    /// <summary>Most wins first, then the faster best time, then the present order.</summary>
    static List<int> Ranked(IEnumerable<int> levels, IReadOnlyDictionary<int, Proved> proved) =>
        levels.OrderByDescending(l => proved[l].Tenths).ThenBy(l => proved[l].best ?? float.MaxValue).ThenBy(l => l).ToList();

    static IEnumerable<List<int>> Subsets(List<int> of, int size)
    {
        if (size == 0) { yield return new List<int>(); yield break; }
        for (int i = 0; i <= of.Count - size; i++)
            foreach (var tail in Subsets(of.Skip(i + 1).ToList(), size - 1))
                yield return tail.Prepend(of[i]).ToList();
    }

    /// <summary>Each step along the chain where the wins in ten rise by more than one: (level, wins before it, its wins).</summary>
    public static List<(int level, double from, double to)> Rises(IReadOnlyList<double> wins)
    {
        var rises = new List<(int, double, double)>();
        for (int i = 1; i < wins.Count; i++)
            if (wins[i] > wins[i - 1] + 1 + 1e-9) rises.Add((i + 1, wins[i - 1], wins[i]));
        return rises;
    }

    /// <summary>The average wins in ten of levels 6–10 and of the last five.</summary>
    public static (double early, double late) Ends(IReadOnlyList<double> wins) =>
        (wins.Skip(5).Take(5).DefaultIfEmpty(0).Average(), wins.Skip(Math.Max(0, wins.Count - 5)).DefaultIfEmpty(0).Average());

    /// <summary>The order, slot by slot, with each rule's verdict; false when a rule fails.</summary>
    public static string Report(LevelSet set, int[] order, IReadOnlyDictionary<int, Proved> proved, Func<int, bool> hasWheel, out bool ok)
    {
        var s = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        s.Append(inv, $"{set.folder}: slot <- level (rider wins, best time)\n");
        for (int i = 0; i < order.Length; i++)
        {
            var p = proved[order[i]];
            s.Append(inv, $"  {i + 1,2} <- {order[i],2}{(order[i] == i + 1 ? "  " : " *")} {p.wins,2}/{p.seeds}  {(p.best is { } b ? $"{b,7:0.000} s" : "      -  ")}");
            if (hasWheel(order[i])) s.Append("  wheel");
            s.Append('\n');
        }
        var wins = order.Select(l => proved[l].Tenths).ToArray();
        s.Append("wins: ").AppendJoin(' ', wins.Select(w => w.ToString("0.#", inv))).Append('\n');
        ok = true;
        var rises = Rises(wins);
        s.Append("rises of more than one seed in ten: ").Append(rises.Count == 0 ? "none" : string.Join(", ", rises.Select(r => $"level {r.level} ({r.from:0.#} -> {r.to:0.#})"))).Append('\n');
        ok &= rises.Count == 0;
        var (early, late) = Ends(wins);
        bool ends = late <= early - 2 + 1e-9;
        s.Append(inv, $"last five average {late:0.0}, levels 6-10 {early:0.0}: {early - late:0.0} fewer (at least 2): {(ends ? "ok" : "FAIL")}\n");
        ok &= ends;
        foreach (int slot in WheelSlots.Where(w => w <= order.Length))
            if (!hasWheel(order[slot - 1])) { s.Append(inv, $"slot {slot} has no wheel bridge: FAIL\n"); ok = false; }
        for (int i = 0; i < order.Length; i++)
        {
            var p = proved[order[i]];
            if (i + 1 >= ProofDriver.FirstNaiveFreeLevel && p.naiveWins) { s.Append(inv, $"slot {i + 1}: a naive policy wins level {order[i]}: FAIL\n"); ok = false; }
            if (i + 1 <= ProofDriver.LastThrottleLevel && p.throttleFails) { s.Append(inv, $"slot {i + 1}: the throttle alone does not win level {order[i]}: FAIL\n"); ok = false; }
            if (p.wins * 10 < ProofDriver.SeedsToWin * p.seeds) { s.Append(inv, $"slot {i + 1}: level {order[i]} is won in {p.wins} of {p.seeds}: FAIL\n"); ok = false; }
        }
        var moved = order.Select((l, i) => (l, slot: i + 1)).Where(x => x.l != x.slot).ToList();
        s.Append(inv, $"{moved.Count} level(s) move{(moved.Count > 0 ? "; prove them again once moved (a wheel level's bombs turn its bridge back only in slots 6, 16 and 25)" : "")}\n");
        return s.ToString();
    }

    [GeneratedRegex(@"^(# .+ )(\d+)(: .*)$")]
    private static partial Regex FirstLineRx();

    /// <summary>
    /// Moves each level file and its ride to its new number through temporary names (so nothing is
    /// written over), with the number in the file's first line; the name and idea lines stay as they are.
    /// The set's lines in the times and pending lists follow their levels.
    /// </summary>
    public static void Write(string folder, string playPrefix, int[] order, params string[] idLists)
    {
        var temp = new List<(string from, string to)>();
        for (int i = 0; i < order.Length; i++)
        {
            int old = order[i], slot = i + 1;
            if (old == slot) continue;
            foreach (var name in new[] { LevelSet.FileName(old), LevelSet.RideName(old) })
            {
                var path = Path.Combine(folder, name);
                if (!File.Exists(path)) continue;
                var moving = Path.Combine(folder, $"{name}.moving");
                File.Move(path, moving);
                temp.Add((moving, Path.Combine(folder, name.Replace($"{old:00}.", $"{slot:00}.", StringComparison.Ordinal))));
            }
        }
        foreach (var (from, to) in temp)
        {
            // written anew rather than moved, so the build sees a file newer than its old copy beside the binary
            File.WriteAllBytes(to, File.ReadAllBytes(from));
            File.Delete(from);
            if (!to.EndsWith(".level", StringComparison.Ordinal)) continue;
            int slot = int.Parse(Path.GetFileName(to)[..2], CultureInfo.InvariantCulture);
            var lines = File.ReadAllLines(to);
            if (lines.Length > 0 && FirstLineRx().Match(lines[0]) is { Success: true } m)
            {
                lines[0] = $"{m.Groups[1].Value}{slot}{m.Groups[3].Value}";
                File.WriteAllText(to, string.Join('\n', lines) + "\n");
            }
        }
        foreach (var list in idLists.Where(File.Exists))
        {
            var text = File.ReadAllText(list);
            var renamed = Renumber(text, playPrefix, order);
            if (renamed != text) File.WriteAllText(list, renamed);
        }
    }

    /// <summary>A list of level ids, one a line, with the set's ids renumbered to their new slots and the set's lines kept in slot order where they stood.</summary>
    public static string Renumber(string text, string playPrefix, int[] order)
    {
        var slotOf = new Dictionary<int, int>();
        for (int i = 0; i < order.Length; i++) slotOf[order[i]] = i + 1;
        var lines = text.Split('\n');
        var own = new List<int>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith(playPrefix, StringComparison.Ordinal)) continue;
            int end = lines[i].IndexOf(' ', StringComparison.Ordinal);
            var num = end < 0 ? lines[i][playPrefix.Length..] : lines[i][playPrefix.Length..end];
            if (!int.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || !slotOf.TryGetValue(level, out int slot)) continue;
            lines[i] = $"{playPrefix}{slot}{(end < 0 ? "" : lines[i][end..])}";
            own.Add(i);
        }
        // the set's lines sorted by their new numbers, in the places its lines held
        var sorted = own.Select(i => lines[i]).OrderBy(l => int.Parse(l[playPrefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture)).ToList();
        for (int k = 0; k < own.Count; k++) lines[own[k]] = sorted[k];
        return string.Join('\n', lines);
    }
}

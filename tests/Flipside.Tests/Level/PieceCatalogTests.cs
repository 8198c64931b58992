/*
 * Builds small level texts from the catalogue's own entries, parses them with LevelFile and
 * compares what is read back, so an entry added to the catalogue is swept without a new case here.
 * The sweep collects nearly all its mismatches in one list and asserts on that list after the
 * loop. The other two tests hand whole level texts to LevelCheck: one matches problems by line and
 * rule, the other runs the check while a game host is live.
 */
using System.Globalization;
using Flipside.Content;

namespace Flipside.Tests.Level;

/// <summary>
/// The piece catalogue is what the parser reads: every key of every piece takes its own range
/// and default, a piece written back out parses to the same piece, and the content check runs
/// the same rules on a player's text as on the shipped levels.
/// </summary>
public class PieceCatalogTests
{
    static string Text(PieceParam p, float v) => PieceCatalog.FormatValue(p, v);

    [Fact]
    public void EveryKeyOfEveryPieceTakesItsRangeAndDefaultFromTheCatalogue()
    {
        var faults = new List<string>();
        foreach (var entry in PieceCatalog.Entries)
        {
            // Gives each required key its typical value, leaving out the key under test so that
            // the caller can append it once with its own value. A null exception leaves nothing
            // out.
            string Required(PieceParam except) => string.Concat(entry.parameters.Where(q => q.required && q != except).Select(q => $" {q.name}={Text(q, q.Typical)}"));
            // a bomb on a table stands on the kicker before it
            string Level(string line) => $"flat length=10\n{(entry.name == "bomb" ? "kicker table=6\n" : "")}{line}\n" + (entry.name is "finish" or "endpoint" ? "" : "finish");
            Piece? Parse(string line, out string? error)
            {
                error = null;
                // The piece under test follows the opening flat at index 1, or the extra kicker at
                // index 2 for a bomb. Only a format error becomes a null piece with its rule;
                // another exception fails the test.
                try { return LevelFile.Parse(Level(line), "t.level").pieces[entry.name == "bomb" ? 2 : 1]; }
                catch (LevelFormatException e) { error = e.rule; return null; }
            }

            // only the required keys: every other key reads its default, and the piece writes back out as itself
            var bare = Parse(entry.name + Required(except: null!), out var bareError);
            if (bare == null) { faults.Add($"{entry.name}: {bareError}"); continue; }
            Assert.Equal(entry.pieceType, bare.GetType());
            var again = Parse(PieceCatalog.Format(bare), out var againError);
            // The two pieces come from separate parses, so this needs pieces to compare by value.
            if (again != bare) faults.Add($"{entry.name}: '{PieceCatalog.Format(bare)}' parses to {again?.ToString() ?? againError}, not {bare}");

            foreach (var p in entry.parameters)
            {
                if (!p.required && PieceCatalog.Value(bare, p) != p.defaultValue) faults.Add($"{entry.name} {p.name}: default {PieceCatalog.Value(bare, p)}, not {p.defaultValue}");
                foreach (var v in new[] { p.min, p.max })
                {
                    var got = Parse($"{entry.name}{Required(p)} {p.name}={Text(p, v)}", out var e);
                    // A null piece comes with an error in e, so the value is read only from a
                    // piece that parsed.
                    if (got == null || PieceCatalog.Value(got, p) != v) faults.Add($"{entry.name} {p.name}={v}: {e ?? "read as " + PieceCatalog.Value(got!, p)}");
                }
                // A whole-number key steps out by 1, another by a hundredth of its range but at
                // least 0.01: a range from -35 to 35 is tried at -35.7 and 35.7.
                float step = p.integer ? 1f : MathF.Max(0.01f, (p.max - p.min) * 0.01f);
                foreach (var v in new[] { p.min - step, p.max + step })
                {
                    Parse($"{entry.name}{Required(p)} {p.name}={Text(p, v)}", out var e);
                    string want = $"'{p.name}' must be from {p.min.ToString(CultureInfo.InvariantCulture)} to {p.max.ToString(CultureInfo.InvariantCulture)}";
                    // Only the start of the message is compared, because the parser may add more
                    // after the range, such as the value it got.
                    if (e == null || !e.StartsWith(want, StringComparison.Ordinal)) faults.Add($"{entry.name} {p.name}={v}: {e ?? "accepted"}");
                }
                if (p.required && Parse(entry.name + Required(p), out var missing) != null) faults.Add($"{entry.name}: '{p.name}' is required but was not asked for");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The names must match in order as well as in content.
        Assert.Equal(PieceCatalog.Entries.Select(s => s.name), PieceCatalog.Parsers.Keys);
        Assert.All(Enum.GetValues<PieceKind>(), k => Assert.Contains(PieceCatalog.Entries, s => s.kind == k));
    }

    const string Good = "# name: Good\n# world: railyard\nflat length=30\nramp length=6 angle=10\nflat length=20\ncoins dx=5 count=3\nflat length=20\nfinish";

    [Theory]
    [InlineData(Good, 0, null)]
    [InlineData("# world: snow\nflat length=30\ncoins dx=5 count=3\nflat length=20\nendpoint", 0, null)]
    [InlineData("flat length=30\ncoins dx=5 count=3\nflat length=20\nendpoint", 0, null)]                         // no world: an endpoint rides in new mode
    [InlineData("flat length=30\ncoins dx=5 count=3\nteleport x=1\nfinish", 3, "unknown piece 'teleport'")]
    [InlineData("flat length=30\ncoins dx=5 count=3\nramp length=6 angle=50\nfinish", 3, "'angle' must be from -35 to 35")]
    [InlineData("# name: x\n# world: moon\nflat length=30\ncoins dx=5 count=3\nfinish", 2, "unknown world 'moon'")]
    [InlineData("# world: iceland\nflat length=30\ncoins dx=5 count=3\nendpoint", 4, "a level in Iceland (classic) ends in a finish")]
    [InlineData("flat length=30\ncoins dx=5 count=2\nflat length=20\nfinish", 0, "has 2 coins, not three")]
    [InlineData("flat length=30\ncoins dx=5 count=3 height=8\nflat length=20\nfinish", 2, "floats")]
    [InlineData("flat length=60\nkicker length=6 angle=20 table=2 landing=14\ncoins dx=5 count=3\nflat length=60\nfinish", 2, "comes down")]
    public void TheContentCheckNamesTheLineAndTheRuleOfAPlayersLevel(string text, int line, string? rule)
    {
        var problems = LevelCheck.Run(text, "mine.level");
        if (rule == null)
        {
            Assert.Empty(problems);
            return;
        }
        // One matching problem is enough here; the text may break other rules too.
        Assert.Contains(problems, p => p.line == line && p.rule.Contains(rule, StringComparison.Ordinal));
    }

    [Fact]
    public void TheCheckInsideARunningGameGivesItsHostBack()
    {
        using var game = TestHost.Create(() => new GameObject("Menu"));
        Assert.Empty(LevelCheck.Run(Good, "mine.level"));
        // The check must put the same host back as current; the menu object and the further step
        // show that its scene is still there and still runs.
        Assert.Same(game, Host.Current);
        Assert.NotNull(GameObject.Find("Menu"));
        game.Step();
    }
}

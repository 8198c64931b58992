/*
 * Checks the tool that reorders a level set by how often its levels are won. The tests follow the
 * tool's own path: ChainOrder.Read turns proof lines into Proved records keyed by level, Plan
 * picks an order from them, Report judges an order, and Write renumbers files on disk. An order is
 * an array where index i holds the old level that goes to slot i + 1, so slot lookups subtract
 * one. The planning and reporting tests build their records with Wins instead of parsing text, and
 * the writing test works in a temporary folder.
 */
using Flipside.Content;
using Flipside.Desktop.Proof;

namespace Flipside.Tests.Level;

/// <summary>The chain order tool: what it reads from a proof, the order it picks under the chain's fixed slots, and the renumbering it writes.</summary>
public class ChainOrderTests
{
    /// <summary>
    /// The proof ids below use the prefix classic:1: because that is how this set's levels are
    /// keyed; lines of other sets must be skipped.
    /// </summary>
    static readonly LevelSet Industrial = LevelLibrary.Sets[0];

    [Fact]
    public void AProofsLinesGiveEachLevelsWinsBestTimeAndNaiveVerdicts()
    {
        var proved = ChainOrder.Read(Industrial, new[]
        {
            "classic:1:1 industrial/01.level rider 10/10 best 7.233 s",
            "classic:1:2 industrial/02.level rider 10/10 best 8.767 s  FAIL: throttle alone does not win (crash near x 40)",
            "classic:1:19 industrial/19.level rider 0/10  FAIL: rider wins 0/10, mostly crash near x 80 (LandingBrow13_2) ×10",
            "classic:1:26 industrial/26.level rider 10/10 best 10.150 s  FAIL: jump45 wins",
            "classic:1:7 industrial/07.level rider 6/10 best 11.000 s",
            "classic:1:7 industrial/07.level rider 8/10 best 10.500 s", // a later re-proof wins
            "classic:2:7 railyard/07.level rider 3/10 best 9.000 s",    // another set
            "| industrial | 100 % | 100 % | 90 % | 99 % | | | 96 % |",
        });
        // Eight lines leave five levels: the second line for level 7 replaces the first, and the
        // railyard line and the table row add nothing.
        Assert.Equal(new[] { 1, 2, 7, 19, 26 }, proved.Keys.Order());
        Assert.Equal(new ChainOrder.Proved(1, 10, 10, 7.233f, false, false), proved[1]);
        Assert.True(proved[2].throttleFails);
        // A level with no wins has no best time, so best is null and not 0. Its FAIL text reports
        // crashes, which must not be read as a naive rider winning.
        Assert.Equal((0, (float?)null, false), (proved[19].wins, proved[19].best, proved[19].naiveWins));
        Assert.True(proved[26].naiveWins);
        Assert.Equal((8, 10.5f), (proved[7].wins, proved[7].best!.Value));
    }

    /// <summary>
    /// Level numbers come from the position, starting at 1. Best times cycle from 10 to 16 s, so
    /// level 8 has 10 s again like level 1, which gives levels with equal wins times to be sorted
    /// by.
    /// </summary>
    static Dictionary<int, ChainOrder.Proved> Wins(params int[] wins) =>
        wins.Select((w, i) => new ChainOrder.Proved(i + 1, w, 10, 10f + (i % 7), false, false)).ToDictionary(p => p.level);

    [Fact]
    public void TheOrderKeepsTheFirstLevelsPutsWheelLevelsInTheWheelSlotsAndSortsTheRestByWins()
    {
        //                    1   2   3   4   5   6  7  8  9 10  11 12 13 14 15 16 17 18 19 20  21 22 23 24 25 26 27 28 29 30
        var proved = Wins(10, 10, 9, 10, 10, 10, 6, 9, 7, 10, 8, 9, 7, 10, 6, 9, 8, 7, 10, 9, 8, 7, 6, 9, 6, 10, 8, 7, 9, 7);
        var wheels = new HashSet<int> { 6, 7, 16, 22, 25, 29 };
        var order = ChainOrder.Plan(30, proved, wheels.Contains);
        // Level 3 has only 9 wins while level 10 has 10, yet it stays third: the first five slots
        // are not sorted.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, order[..5]);
        // Sorting the order must give back 1 to 30, which proves that no level was dropped or used
        // twice.
        Assert.Equal(Enumerable.Range(1, 30), order.Order());
        Assert.All(ChainOrder.WheelSlots, s => Assert.Contains(order[s - 1], wheels));
        var wins = order.Select(l => proved[l].Tenths).ToArray();
        Assert.Empty(ChainOrder.Rises(wins));
        // off the wheel slots the wins never rise, and within a count the faster level comes first
        var rest = Enumerable.Range(6, 25).Where(s => Array.IndexOf(ChainOrder.WheelSlots, s) < 0).Select(s => proved[order[s - 1]]).ToList();
        // Pairs neighbours among slots 6 to 30 without the wheel slots. Wheel slots are left out
        // because their choice is limited to wheel levels, so a strict sort cannot hold across
        // them.
        Assert.All(rest.Zip(rest.Skip(1)), p => Assert.True(p.First.wins > p.Second.wins || p.First.wins == p.Second.wins && p.First.best <= p.Second.best));
        var report = ChainOrder.Report(Industrial, order, proved, wheels.Contains, out bool ok);
        Assert.True(ok, report);
    }

    [Theory]
    [InlineData(new[] { 10, 10, 10, 10, 10, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 8, 8, 8, 8, 8, 8, 7, 7, 7, 7, 7, 7, 7, 7 }, true, "rises of more than one seed in ten: none")]
    [InlineData(new[] { 10, 10, 10, 10, 10, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 6, 9, 8, 8, 8, 8, 8, 7, 7, 7, 7, 7, 7, 7, 7 }, false, "level 17 (6 -> 9)")]
    [InlineData(new[] { 10, 10, 10, 10, 10, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 8, 8, 8, 8, 8, 8 }, false, "1.0 fewer (at least 2): FAIL")]
    [InlineData(new[] { 10, 10, 10, 10, 10, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 8, 8, 8, 8, 8, 8, 7, 7, 7, 7, 7, 7, 7, 5 }, false, "level 30 is won in 5 of 10: FAIL")]
    public void TheReportJudgesTheRisesTheEndsAndTheWinsOfAnOrder(int[] wins, bool pass, string says)
    {
        // With the identity order, the nth number in a row is the wins at slot n. In the third row
        // the 1.0 matches nines against the closing eights; measured from the opening tens it
        // would be 2.0 and pass.
        var proved = Wins(wins);
        var order = Enumerable.Range(1, 30).ToArray();
        // Calling all levels wheel levels satisfies the wheel slots, so the verdict depends on the
        // wins alone.
        var report = ChainOrder.Report(Industrial, order, proved, _ => true, out bool ok);
        Assert.Equal(pass, ok);
        Assert.Contains(says, report);
        Assert.Contains("slot 16 has no wheel bridge", ChainOrder.Report(Industrial, order, proved, l => l != 16, out _));
    }

    [Fact]
    public void TooFewWheelLevelsOrALevelTheProofMissedIsRefused()
    {
        var proved = Wins(Enumerable.Repeat(10, 30).ToArray());
        // Two wheel levels cannot fill the wheel slots, so Plan throws instead of putting an
        // ordinary level there.
        Assert.Throws<ArgumentException>(() => ChainOrder.Plan(30, proved, l => l is 6 or 16));
        proved.Remove(12);
        // Here all levels count as wheel levels, so the missing record of level 12 is the only
        // reason left to refuse.
        Assert.Throws<ArgumentException>(() => ChainOrder.Plan(30, proved, _ => true));
    }

    [Fact]
    public void WritingMovesEachLevelWithItsRideHeaderAndListLines()
    {
        var dir = Directory.CreateTempSubdirectory("flipside-order-");
        // The finally below removes the folder even when an assertion throws.
        try
        {
            var levels = Path.Combine(dir.FullName, "industrial");
            Directory.CreateDirectory(levels);
            for (int l = 1; l <= 8; l++)
            {
                File.WriteAllText(Path.Combine(levels, LevelSet.FileName(l)), $"# Industrial {l}: made by tools/Flipside.Courses (seed {l})\n# name: Level {l}\n# idea: idea {l}\nflat length={l}\nfinish\n");
                File.WriteAllText(Path.Combine(levels, LevelSet.RideName(l)), $"# ride {l}\n1 throttle down\n");
            }
            // older than any copy a build made of them
            foreach (var f in Directory.GetFiles(levels)) File.SetLastWriteTimeUtc(f, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            var times = Path.Combine(dir.FullName, "times.txt");
            // The classic:2:7 line shares its level number with a moved level, so it shows that
            // only ids under the given prefix are rewritten.
            File.WriteAllText(times, "# header\nclassic:1:6 6.0\nclassic:1:7 7.0\nclassic:1:8 8.0\nclassic:2:7 2.7\n");
            var pending = Path.Combine(dir.FullName, "pending.txt");
            File.WriteAllText(pending, "classic:1:8 rider jump45\nclassic:2:8 rider\n");

            int[] order = { 1, 2, 3, 4, 5, 6, 8, 7 }; // 7 and 8 change places
            // The last path names a file that does not exist; Write has to accept that.
            ChainOrder.Write(levels, "classic:1:", order, times, pending, Path.Combine(dir.FullName, "absent.txt"));

            var seventh = File.ReadAllText(Path.Combine(levels, "07.level"));
            // The number after Industrial follows the new slot, while the seed, name, idea and
            // course travel with the level.
            Assert.Equal("# Industrial 7: made by tools/Flipside.Courses (seed 8)\n# name: Level 8\n# idea: idea 8\nflat length=8\nfinish\n", seventh);
            Assert.StartsWith("# Industrial 8: made by tools/Flipside.Courses (seed 7)\n# name: Level 7", File.ReadAllText(Path.Combine(levels, "08.level")));
            Assert.Equal("# ride 8\n1 throttle down\n", File.ReadAllText(Path.Combine(levels, "07.ride")));
            Assert.Equal("# ride 6\n1 throttle down\n", File.ReadAllText(Path.Combine(levels, "06.ride")));
            // In a swap both target names are still taken, so a direct rename would overwrite one
            // level. No intermediate file may remain afterwards.
            Assert.Empty(Directory.GetFiles(levels, "*.moving"));
            // a moved file is newer than its old copy, so the next build copies it beside the binary
            Assert.True(File.GetLastWriteTimeUtc(Path.Combine(levels, "07.ride")).Year > 2000);
            // The times change places but the lines stay sorted by level: old level 8 brings its
            // 8.0 to classic:1:7.
            Assert.Equal("# header\nclassic:1:6 6.0\nclassic:1:7 8.0\nclassic:1:8 7.0\nclassic:2:7 2.7\n", File.ReadAllText(times));
            Assert.Equal("classic:1:7 rider jump45\nclassic:2:8 rider\n", File.ReadAllText(pending));
        }
        finally { dir.Delete(true); }
    }
}

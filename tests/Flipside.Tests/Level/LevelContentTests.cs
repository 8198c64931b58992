using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>
/// The content check (<see cref="LevelCheck"/>) over every level file, and the shipped sets'
/// own rules: named and numbered as the level arrays expect, classic sets ending in a finish
/// and new-mode sets in an endpoint. A failure names the file, the line and the rule.
/// </summary>
public class LevelContentTests
{
    [Fact]
    public void EverySetHoldsExactlyItsLevelsNamedInLevelOrder()
    {
        var faults = new List<string>();
        foreach (var set in LevelLibrary.Sets)
        {
            var folder = Path.Combine(LevelLibrary.Root, set.folder);
            var expected = Enumerable.Range(1, set.slots).SelectMany(l => new[] { LevelSet.FileName(l), LevelSet.RideName(l) }).ToHashSet();
            var present = Directory.Exists(folder) ? Directory.GetFiles(folder).Select(Path.GetFileName).ToHashSet() : new HashSet<string?>();
            foreach (var missing in expected.Where(e => !present.Contains(e))) faults.Add($"{set.folder}/{missing}: missing");
            // a level may carry more rides beside its finishing one (NN.name.ride, such as the tutorial's)
            bool ExtraRide(string f) => System.Text.RegularExpressions.Regex.IsMatch(f, @"^\d\d\.[a-z]+\.ride$") && expected.Contains(f[..2] + ".level");
            foreach (var extra in present.Where(p => !expected.Contains(p!) && !ExtraRide(p!))) faults.Add($"{set.folder}/{extra}: not a level of the set (01..{set.slots:00})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void EveryLevelKeepsTheCourseRules()
    {
        var faults = new List<string>();
        foreach (var (set, level) in LevelLibrary.All())
        {
            string file = $"{set.folder}/{LevelSet.FileName(level)}";
            void Fault(string rule) => faults.Add($"{file}: {rule}");
            LevelFile parsed;
            try { parsed = LevelLibrary.Read(set, level); }
            catch (LevelFormatException e) { Fault(e.Message); continue; }
            if (parsed.isNewMode != (set.mode == 1)) Fault(set.mode == 1 ? "a new-mode level ends in an endpoint" : "a classic level ends in a finish");

            foreach (var p in LevelCheck.Run(parsed, set.palette, level)) Fault(p.ToString());
        }
        Assert.True(faults.Count == 0, $"{faults.Count} fault(s):\n" + string.Join("\n", faults.Take(50)));
    }
    /// <summary>A course built by hand, piece by piece, with the spans the checks read.</summary>
    static List<string> CheckHandBuilt(Action<CourseBuilder, Action<Piece, Action>> lay)
    {
        var faults = new List<string>();
        using var host = TestHost.Create(() =>
        {
            var root = new GameObject("hand");
            var b = new CourseBuilder(root.transform, LevelLibrary.Sets[0].palette);
            var made = new List<(Piece, int, int)>();
            lay(b, (piece, build) =>
            {
                int from = root.transform.childCount;
                build();
                made.Add((piece, from, root.transform.childCount));
            });
            faults.AddRange(CourseChecks.SolidOverlaps(root, made).Select(p => p.rule));
            faults.AddRange(CourseChecks.Unreachable(root, made).Select(p => p.rule));
        });
        return faults;
    }

    [Fact]
    public void APieceBuiltIntoAnotherOrBesideTheTrackIsNamedByItsLine()
    {
        // end to end: only the builder's seams, no fault
        Assert.Empty(CheckHandBuilt((b, piece) =>
        {
            piece(new RampPiece(3, 6, 12), () => b.Ramp(6, 12));
            piece(new FlatPiece(4, 10), () => b.Flat(10));
            piece(new WallPiece(5, 1, 0.5f), () => b.Wall(1, 0.5f));
        }));

        // a wall stood 3 m back, inside the flat before it
        var cut = CheckHandBuilt((b, piece) =>
        {
            piece(new FlatPiece(3, 10), () => b.Flat(10));
            piece(new WallPiece(4, 1, 0.5f), () => { b.cursor.X -= 3; b.Wall(1, 0.5f); });
        });
        Assert.Contains(cut, f => f.Contains("of line 4 (wall) cuts", StringComparison.Ordinal) && f.Contains("of line 3 (flat)", StringComparison.Ordinal));

        // a block 8 m beside the riding plane
        var aside = CheckHandBuilt((b, piece) =>
            piece(new WallPiece(3, 1, 0.5f), () => b.Block("Aside", new Vector3(5, 0.5f, 8), new Vector3(1, 1, 1), 0, Color.white)));
        Assert.Equal(new[] { "line 3 (wall) is off the rider's way (beside the track or outside the walls)" }, aside);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 1)]        // the same box: cut through
    [InlineData(0.7f, 0, 0, 1, 0.3f)]  // 0.3 m into each other along x
    [InlineData(1f, 0, 0, 1, 0)]       // face to face
    [InlineData(1.5f, 0, 0, 1, -0.5f)] // apart
    [InlineData(1.1f, 0, 45, 1, 0.1071f)] // a corner turned 45 degrees reaches 0.707 m
    public void TwoBoxesCutAsDeepAsTheLeastOverlap(float dx, float dy, float zDegrees, float size, float depth)
    {
        using var host = TestHost.Create(() => { });
        var a = new GameObject("A").AddComponent<BoxCollider>();
        var bgo = new GameObject("B");
        bgo.transform.position = new Vector3(dx, dy, 0);
        bgo.transform.rotation = Quaternions.Euler(0, 0, zDegrees);
        var b = bgo.AddComponent<BoxCollider>();
        b.size = new Vector3(size);
        Assert.Equal(depth, SolidBox.Of(a).Depth(SolidBox.Of(b)), 3);
    }
}

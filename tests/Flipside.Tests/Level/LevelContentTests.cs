using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>
/// The content check over every level file: named and numbered as the level arrays expect,
/// one finish or endpoint, three coins the rider can reach, the tags the game reacts to,
/// wheel reversals after a wheel turn, no piece cutting into another, every piece on the
/// rider's way, and nothing left floating. A failure names the file and the rule.
/// </summary>
public class LevelContentTests
{
    static readonly HashSet<string> KnownTags = new(StringComparer.Ordinal)
    {
        "Untagged", "Ground", "Coins", "Checkpoint", "FinishTrigger", "fan", "BreakableObjects", "WheelTurnEff", "WheelReverseEff",
        "animgo", "brake", "checkp", "flip", "jump", "containers", "houses", "demofinish", "active", "door", "dosracam", "Effects",
    };

    static IEnumerable<GameObject> Tree(Transform t)
    {
        yield return t.gameObject;
        foreach (var c in t.children)
            foreach (var g in Tree(c)) yield return g;
    }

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

            GameObject? root = null;
            var made = new List<(Piece piece, int from, int to)>();
            using var host = TestHost.Create(() => root = CourseBuilder.BuildLevel(parsed, set.palette, file, made));
            host.Step();
            foreach (var f in CourseChecks.SolidOverlaps(root!, made)) Fault(f);
            foreach (var f in CourseChecks.Unreachable(root!, made)) Fault(f);
            var all = Tree(root!.transform).ToList();
            var colliders = root.GetComponentsInChildren<Collider>(true);
            foreach (var f in CourseChecks.TagRules(all, level)) Fault(f);

            int finishes = all.Count(g => g.CompareTag("FinishTrigger")) + all.Count(g => g.name == Kit.EndpointName);
            if (finishes != 1) Fault($"has {finishes} finishes or endpoints, not one");
            var coins = all.Where(g => g.CompareTag("Coins")).ToList();
            if (coins.Count != 3) Fault($"has {coins.Count} coins, not three");
            foreach (var g in all.Where(g => !KnownTags.Contains(g.tag))) Fault($"'{g.name}' carries the unknown tag '{g.tag}'");
            // breakables are solid but harmless to the rider: the wheels burst them
            foreach (var c in colliders.Where(c => !c.isTrigger && !c.gameObject.CompareTag("Ground") && !c.gameObject.CompareTag("BreakableObjects")))
                Fault($"solid '{c.gameObject.name}' is not tagged Ground (the rider would crash on it untold)");

            // the rider's body (up to about 1.7 m over the wheels) passes through every coin and checkpoint
            foreach (var g in coins.Concat(all.Where(g => g.CompareTag("Checkpoint"))))
            {
                // a checkpoint stands on the ground: look from the middle of its gate
                var p = g.transform.position + (g.CompareTag("Checkpoint") ? new Vector3(0, 1f, 0) : Vector3.Zero);
                if (!Physics.Raycast(p + new Vector3(0, 0.01f, 0), -Vector3.UnitY, out var hit, 30f) || !hit.collider.gameObject.CompareTag("Ground"))
                    Fault($"'{g.name}' at x {p.X:0.0} is over no ground");
                else if (hit.distance > (g.CompareTag("Coins") ? 2.2f : 1.2f))
                    Fault($"'{g.name}' at x {p.X:0.0} floats {hit.distance:0.0} m over the ground, out of the rider's reach");
                if (Physics.OverlapSphere(p, 0.05f).Any(c => !c.isTrigger))
                    Fault($"'{g.name}' at x {p.X:0.0} is inside a solid piece");
            }

            // every wheel reversal comes after a wheel turn along the course
            var turns = all.Where(g => g.CompareTag("WheelTurnEff")).Select(g => g.transform.position.X).ToList();
            foreach (var r in all.Where(g => g.CompareTag("WheelReverseEff")))
                if (!turns.Any(x => x < r.transform.position.X)) Fault($"'{r.name}' reverses a wheel before any wheel turn");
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
            faults.AddRange(CourseChecks.SolidOverlaps(root, made));
            faults.AddRange(CourseChecks.Unreachable(root, made));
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

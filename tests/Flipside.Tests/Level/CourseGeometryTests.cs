using Flipside.Content;

namespace Flipside.Tests.Level;

/// <summary>
/// The course geometry rules: the riding line has no step up, and no flight at the first or the
/// fastest bike's full-throttle speed comes down past its landing or meets a wall, a kicker's
/// face or a pit. A fault names the level file's line.
/// </summary>
public class CourseGeometryTests
{
    static CourseGeometry Of(string text) => CourseGeometry.Of(LevelFile.Parse(text, "t.level"), LevelLibrary.Sets[0].palette);

    [Theory]
    [InlineData("kicker length=6 angle=14 table=4 landing=14", 0f)]
    [InlineData("kicker length=6 angle=18 table=0 gap=4 landing=12", 0f)]
    [InlineData("kicker length=8 angle=32 table=0 gap=6 landing=24", 0f)]
    [InlineData("kicker length=3 angle=8 table=2 landing=35", 0f)]      // too low for the whole bend: both bends shorter
    [InlineData("kicker length=8 angle=30 table=0 gap=5 landing=24 drop=3", 3f)]
    [InlineData("fan length=14 lip=12 height=8", 0f)]
    public void EveryLandingEndsLevelWithTheGroundAfterIt(string piece, float drop)
    {
        var g = Of($"flat length=20\n{piece}\nflat length=20\nfinish");
        Assert.Empty(g.Steps());
        var level = LevelFile.Parse($"flat length=20\n{piece}\nflat length=4\nendpoint", "t.level");
        var end = CourseBuilder.Measure(level)!.Value;
        Assert.Equal(-drop, end.Y, 3);
    }

    [Fact]
    public void AStepUpOnTheLineIsNamedByTheLineThatRisesAndTheOneBeforeIt()
    {
        // ramps up and down meet the flats around them flush
        var problems = Of("flat length=20\nramp length=6 angle=-10\nflat length=10\nramp length=6 angle=12\nflat length=10\nfinish").Problems();
        Assert.DoesNotContain(problems, p => p.rule == CourseGeometry.Rule.Step);

        // a flat laid 30 cm above the end of the one before it
        var steps = new List<string>();
        using var host = TestHost.Create(() =>
        {
            var root = new GameObject("hand");
            var b = new CourseBuilder(root.transform, LevelLibrary.Sets[0].palette);
            var made = new List<(Piece, int, int)>();
            void Lay(Piece p, Action build) { int from = root.transform.childCount; build(); made.Add((p, from, root.transform.childCount)); }
            Lay(new FlatPiece(3, 10), () => b.Flat(10));
            Lay(new FlatPiece(4, 10), () => { b.cursor.Y += 0.3f; b.Flat(10); });
            steps.AddRange(new CourseGeometry(root, made).Faults());
        });
        Assert.Equal(new[] { "line 4 (flat) starts 30 cm above the ground before it (line 3 (flat)) at x 10.0: a step up on the riding line" }, steps);
    }

    [Fact]
    public void AFlightThatOutrunsItsLandingOrMeetsAWallIsAFault()
    {
        // a long run-up into a short tabletop: every bike flies past the landing
        var short_ = Of("flat length=60\nkicker length=6 angle=20 table=2 landing=14\nflat length=60\nfinish");
        Assert.Contains(short_.Problems(), p => p.rule == CourseGeometry.Rule.Overshoot && p.source?.line == 2 && p.text.Contains("the first bike", StringComparison.Ordinal));
        var first = short_.FlightProblems(BikePull.First).Single(p => p.rule == CourseGeometry.Rule.Overshoot);
        var fastest = short_.FlightProblems(BikePull.Fastest).Single(p => p.rule == CourseGeometry.Rule.Overshoot);
        Assert.True(fastest.speed > first.speed && fastest.amount > first.amount, $"{first.text} / {fastest.text}");

        // the same kicker with a table for the flights it makes: clean
        Assert.Empty(Of("flat length=60\nkicker length=6 angle=14 table=30 landing=14\nflat length=60\nfinish").Problems());

        // a wall where the flight off a crest comes down
        var wall = Of("flat length=60\nramp length=8 angle=12\nflat length=4\nramp length=8 angle=-12\nflat length=3\nwall height=0.7 thickness=0.5\nflat length=40\nfinish").Problems();
        Assert.Contains(wall, p => p.rule == CourseGeometry.Rule.WallInside && p.obstacle?.line == 6);
    }

    [Fact]
    public void TheHeaderGivesTheLevelsNameAndIdea()
    {
        var level = LevelFile.Parse("# Industrial 9: made by hand\n# name: Roller Row\n# idea: keep the front down\nflat length=10\n# name: not a header\nfinish", "t.level");
        Assert.Equal("Roller Row", level.title);
        Assert.Equal("keep the front down", level.idea);
        var bare = LevelFile.Parse("flat length=10\nfinish", "t.level");
        Assert.Equal("", bare.title);
        Assert.Equal("", bare.idea);
    }

    [Fact]
    public void EveryLevelFileKeepsTheGeometryRules()
    {
        var faults = new List<string>();
        foreach (var (set, level) in LevelLibrary.All())
        {
            var file = LevelLibrary.Read(set, level);
            foreach (var f in CourseGeometry.Of(file, set.palette).Faults())
                faults.Add($"{set.folder}/{LevelSet.FileName(level)}: {f}");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} fault(s):\n" + string.Join("\n", faults.Take(60)));
    }

    [Fact]
    public void EveryLevelHasANameAndAnIdea()
    {
        var missing = LevelLibrary.All().Where(l => LevelLibrary.Read(l.set, l.level) is var f && (f.title.Length == 0 || f.idea.Length == 0))
            .Select(l => $"{l.set.folder}/{LevelSet.FileName(l.level)}").ToList();
        Assert.True(missing.Count == 0, "no name or idea in the header: " + string.Join(", ", missing));
    }
}

/*
 * Checks the text parser on small levels given as strings, and the course measurement that works
 * on the parsed result. No host or scene is needed, since LevelFile.Parse takes the text and a
 * file name used only in its messages.
 */
using Flipside.Content;

namespace Flipside.Tests.Level;

/// <summary>The level format: a broken file is refused whole, naming the file, the line and the rule.</summary>
public class LevelFileTests
{
    /// <summary>
    /// A null error marks a text that must parse. A missing finish is reported without a line
    /// number because no single line is at fault.
    /// </summary>
    [Theory]
    [InlineData("flat length=10\nfinish", null)]
    [InlineData("flat length=10\nendpoint", null)]
    [InlineData("flat length=10\nteleport size=3\nfinish", "t.level:2: unknown piece 'teleport'")]
    [InlineData("flat length=10", "t.level: a level needs a finish")]
    [InlineData("flat length=10\nfinish\nflat length=5", "t.level:3: the finish or endpoint is the last piece")]
    [InlineData("flat length=10\nfinish\nendpoint", "t.level:3: a level has one finish or endpoint")]
    [InlineData("flat\nfinish", "t.level:1: 'length' is required")]
    [InlineData("flat length=abc\nfinish", "t.level:1: 'length' must be a number")]
    [InlineData("ramp length=5 angle=80\nfinish", "t.level:1: 'angle' must be from -35 to 35")]
    [InlineData("flat length=10 height=2\nfinish", "t.level:1: unknown key 'height'")]
    [InlineData("flat length=10 length=3\nfinish", "t.level:1: 'length' is given twice")]
    [InlineData("flat 10\nfinish", "t.level:1: expected key=value")]
    public void ALevelFileIsCheckedLineByLine(string text, string? error)
    {
        if (error == null)
        {
            Assert.NotEmpty(LevelFile.Parse(text, "t.level").pieces);
            return;
        }
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "t.level"));
        // Only the start of the message is fixed, so the parser may add detail after it.
        Assert.StartsWith(error, e.Message);
    }

    [Fact]
    public void ANewModeLevelsEndpointIsWhereTheCourseEnds()
    {
        // The three lengths add up to 19 m, and 5 m at 10 degrees climbs about 0.87 m, which is
        // where both limits come from.
        var level = LevelFile.Parse("flat length=10\nramp length=5 angle=10\nflat length=4\nendpoint", "t.level");
        var end = CourseBuilder.Measure(level);
        Assert.NotNull(end);
        Assert.True(end!.Value.X > 19f && end.Value.Y > 0.8f, $"endpoint at {end}");
        // A course closed by a finish has no endpoint to measure, so the answer is null.
        Assert.Null(CourseBuilder.Measure(LevelFile.Parse("flat length=10\nfinish", "t.level")));
    }
}

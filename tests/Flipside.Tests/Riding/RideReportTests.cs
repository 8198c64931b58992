/*
 * Checks how RideReport rounds its numbers and lays out its JSON line, down to field order and the
 * sign of zero.
 */
using Flipside.Game;

namespace Flipside.Tests.Riding;

public class RideReportTests
{
    [Theory]
    [InlineData(0f, 0.0)]
    [InlineData(359.97f, 0.0)]   // rounds up to a full turn: that is 0, not 360
    [InlineData(359.94f, 359.9)]
    [InlineData(-0.01f, 0.0)]    // rounds to -0
    [InlineData(-90f, 270.0)]
    [InlineData(180.04f, 180.0)]
    [InlineData(float.NaN, 0.0)]
    public void AnglesAreTenthsOfADegreeInOneTurn(float angle, double expected)
    {
        double d = RideReport.Degrees(angle);
        Assert.Equal(expected, d);
        // Equality treats 0 and -0 as the same, so the check above would let -0 through, and JSON
        // would print it as "-0".
        Assert.False(double.IsNegative(d), "negative zero");
    }

    [Fact]
    public void WithoutABikeTheLineKeepsItsFieldsInOrderAndHasNoNegativeZero()
    {
        // Clears what an earlier ride left in the statics, so the report finds no bike and a zero
        // score.
        GameStatics.ResetAll();
        Assert.Equal(
            "{\"frames\":7,\"position\":null,\"bodyAngle\":0,\"frontFlips\":0,\"backFlips\":0,\"score\":0,\"crash\":false,\"crashed\":false," +
            "\"scene\":null,\"mode\":null,\"env\":null,\"level\":null,\"result\":null,\"coins\":null,\"lives\":null,\"cash\":null,\"progress\":null,\"raceTime\":null}",
            RideReport.ToJson(7));
        Assert.Equal("0", System.Text.Json.JsonSerializer.Serialize(RideReport.Round(-0.0004f, 3)));
        // The result must print as 1.235 exactly; a float of that value widened to double would
        // show a long tail of digits.
        Assert.Equal("1.235", System.Text.Json.JsonSerializer.Serialize(RideReport.Round(1.2346f, 3)));
    }
}

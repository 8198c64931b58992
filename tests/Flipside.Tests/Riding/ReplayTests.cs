/*
 * Rides one key script twice from fresh statics and compares the two end states as text. RideOnce
 * plays 900 frames, then writes the pose of each rigidbody under the bike, the score and the
 * crashed flag.
 */
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>A recorded ride replays exactly: the same script gives the same bike, bit for bit.</summary>
public class ReplayTests
{
    const string Script = """
        # over the kicker with a back flip, a jump on the table, then the bumps
        1 throttle down
        325 left down
        400 left up
        470 jump down
        471 jump up
        520 brake down
        540 brake up
        700 right down
        720 right up
        """;

    static string RideOnce()
    {
        using var ride = new Ride();
        var script = InputScript.Parse(Script);
        for (int f = 0; f < 900; f++)
        {
            // Keys are applied for the frame about to run, hence the + 1, so that step already
            // sees them.
            script.Apply(ride.host.Input, ride.host.FrameCount + 1);
            ride.host.Step();
        }
        var parts = ride.Bike.GetComponentsInChildren<Rigidbody>();
        var sb = new System.Text.StringBuilder();
        foreach (var rb in parts)
        {
            var p = rb.transform.position;
            var q = rb.transform.rotation;
            // Raw bits are written instead of decimals, so a difference in the last bit, or
            // between 0 and -0, makes the strings differ.
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                sb.Append(BitConverter.SingleToInt32Bits(f)).Append(',');
            sb.Append('\n');
        }
        sb.Append(Motorcycle_Controller.score).Append(',').Append(Motorcycle_Controller.crashed);
        return sb.ToString();
    }

    [Fact]
    public void TheSameScriptedRideEndsInTheSameStateEveryTime()
    {
        var first = RideOnce();
        var second = RideOnce();
        Assert.Equal(first, second);
        // Two rides without any rigidbodies would also compare equal; a line break proves that at
        // least one was written.
        Assert.Contains("\n", first);
    }
}

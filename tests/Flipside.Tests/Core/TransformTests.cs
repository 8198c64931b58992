/*
 * Checks the Euler angle conversions and the way a Transform combines its local pose with its
 * parent's. Rotations are compared as quaternions and positions within a small distance, because
 * float rounding rules out exact equality.
 */
namespace Flipside.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 30)]
    [InlineData(0, 0, 215)]
    [InlineData(0, 0, 359)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90.5f, 181)]
    [InlineData(45, 300, 10)]
    public void EulerAnglesRoundTripInZeroTo360(float x, float y, float z)
    {
        var e = Quaternions.ToEuler(Quaternions.Euler(x, y, z));
        var back = Quaternions.Euler(e);
        var q = Quaternions.Euler(x, y, z);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1. The angles themselves may differ from the input, as several triples can
        // give one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(back, q)) > 0.99999f, $"{e}");
        // The upper bound shuts out 360 itself, which must read as 0.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
    }

    [Fact]
    public void ANoseDownPitchAboutZReadsJustUnder360()
    {
        var e = Quaternions.ToEuler(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.1f));
        // -0.1 radians is -5.7296°, which wraps to 354.2704°.
        Assert.Equal(360f - 5.7296f, e.Z, 2);
    }

    [Fact]
    public void WorldValuesComposeThroughTheParentAndSurviveReparenting()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quaternions.Euler(0, 0, 90);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // The parent's quarter turn about Z carries the local (1, 0, 0) to (0, 1, 0), and adding
        // its position gives (10, 1, 0).
        AssertNear(new Vector3(10, 1, 0), child.transform.position);
        AssertNear(Vector3.UnitY, child.transform.right);

        child.transform.SetParent(null); // keeps its world pose
        AssertNear(new Vector3(10, 1, 0), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);
        child.transform.position = new Vector3(5, 5, 5);
        // Without the second argument the world position is kept, so the local position has to be
        // recalculated. The TransformPoint check below confirms it by going back through the
        // parent.
        child.transform.SetParent(parent.transform);
        AssertNear(new Vector3(5, 5, 5), child.transform.position);
        AssertNear(new Vector3(5, 5, 5), parent.transform.TransformPoint(child.transform.localPosition));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

using Flipside.Desktop.Rendering;

namespace Flipside.Tests.Desktop;

/// <summary>The sun's shadow map covers what the camera sees out to the shadow distance, and keeps still as the camera moves.</summary>
public class ShadowFitTests
{
    [Theory]
    [InlineData(52f, 16f / 9f, 30f)]
    [InlineData(61f, 4f / 3f, 30f)]
    [InlineData(52f, 21f / 9f, 40f)]
    [InlineData(40f, 1f, 12f)]
    public void EveryCornerOfTheShadedSliceOfTheViewIsInsideTheMap(float fov, float aspect, float distance)
    {
        var pos = new Vector3(3, 2, -11.5f);
        var fwd = Vector3.Normalize(new Vector3(0.2f, -0.1f, 1));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        var up = Vector3.Cross(fwd, right);
        var (centre, radius) = ShadowFit.Slice(pos, fwd, fov, aspect, 0.3f, 1000f, distance);
        float tanY = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad), tanX = tanY * aspect;
        foreach (float z in new[] { 0.3f, distance })
            foreach (int sx in new[] { -1, 1 })
                foreach (int sy in new[] { -1, 1 })
                {
                    var corner = pos + fwd * z + right * (sx * z * tanX) + up * (sy * z * tanY);
                    Assert.True(Vector3.Distance(corner, centre) <= radius * 1.0001f, $"corner at {z} m lies outside");
                }
        // no bigger than needed: the far corners touch the sphere
        var far = pos + fwd * distance + right * (distance * tanX) + up * (distance * tanY);
        Assert.InRange(Vector3.Distance(far, centre), radius * 0.98f, radius * 1.0001f);
    }

    [Fact]
    public void TheMapKeepsItsSizeAsTheCameraTurnsAndItsTexelsStillAsItMoves()
    {
        var (_, ahead) = ShadowFit.Slice(Vector3.Zero, Vector3.UnitZ, 52f, 16f / 9f, 0.3f, 1000f, 30f);
        var (_, turned) = ShadowFit.Slice(new Vector3(40, 3, 1), Vector3.Normalize(new Vector3(0.4f, -0.3f, 1)), 52f, 16f / 9f, 0.3f, 1000f, 30f);
        Assert.Equal(ahead, turned, 3);

        var sun = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));
        var lr = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, sun));
        var lu = Vector3.Cross(sun, lr);
        float texel = ahead * 2f / 2048f;
        // a camera a fraction of a texel further on snaps to the same place, and a whole texel on by exactly one
        var p = lr * (100 * texel) + lu * (37 * texel) + sun * 4f;
        var a = ShadowFit.Snap(p, texel, lr, lu, sun);
        var b = ShadowFit.Snap(p + lr * (texel * 0.3f) - lu * (texel * 0.2f), texel, lr, lu, sun);
        var c = ShadowFit.Snap(p + lr * texel, texel, lr, lu, sun);
        Assert.Equal(0f, Vector3.Distance(a, b), 4);
        Assert.Equal(texel, Vector3.Distance(a, c), 4);
    }
}

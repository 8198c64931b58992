/*
 * Checks that a FollowTarget keeps its starting distance from whatever it follows, and stays idle
 * when there is nothing to follow. Scene builds a follower at (1, 1, 1) with an optional camera
 * and target, and steps one frame before the test moves anything. The caller owns the returned
 * host and disposes it.
 */
using Flipside.Game;

namespace Flipside.Tests.Riding;

public class FollowTargetTests
{
    /// <summary>
    /// The last item returned is the transform expected to be followed: the target if there is one,
    /// otherwise the camera. With neither it is null despite its type, so such a caller must not
    /// use it.
    /// </summary>
    static (HeadlessHost host, FollowTarget follower, Transform camera) Scene(bool withCamera, bool withTarget, bool enable)
    {
        Transform? cam = null, target = null;
        FollowTarget? follower = null;
        var host = TestHost.Create(() =>
        {
            if (withCamera)
            {
                var c = new GameObject("cam") { tag = "MainCamera" };
                c.AddComponent<Camera>();
                c.transform.position = new Vector3(0, 5, -10);
                cam = c.transform;
            }
            if (withTarget)
            {
                target = new GameObject("target").transform;
                target.position = new Vector3(2, 0, 0);
            }
            var f = new GameObject("follower");
            f.transform.position = new Vector3(1, 1, 1);
            follower = f.AddComponent<FollowTarget>();
            follower.target = target;
            follower.enable = enable;
        });
        host.Step();
        return (host, follower!, (target ?? cam)!);
    }

    [Theory]
    [InlineData(true, true, false, true)]    // a target set in the scene follows even with enable off
    [InlineData(true, false, true, true)]    // no target: the main camera, when enabled
    [InlineData(true, false, false, false)]  // no target, not enabled: stays put
    public void KeepsItsStartingOffsetFromTheTarget(bool withCamera, bool withTarget, bool enable, bool follows)
    {
        var (host, follower, followed) = Scene(withCamera, withTarget, enable);
        using (host)
        {
            // For the target this is (2, 0, 0) - (1, 1, 1) = (1, -1, -1). After the move to (9, 2,
            // 0) the follower must stand at (8, 3, 1).
            var offset = followed.position - follower.transform.position;
            followed.position += new Vector3(7, 2, 0);
            // The turn shows that only position is followed: the follower keeps its own rotation
            // and the offset does not swing round.
            followed.rotation = Quaternions.Euler(0, 90, 0);
            host.Step();
            if (follows)
            {
                Assert.True(follower.enable);
                Assert.Equal(followed.position - offset, follower.transform.position);
                Assert.Equal(Quaternion.Identity, follower.transform.rotation);
            }
            else Assert.Equal(new Vector3(1, 1, 1), follower.transform.position);
        }
    }

    [Fact]
    public void WithoutTargetOrMainCameraItSaysSoAndStaysIdle()
    {
        // Capture starts before the scene is built, because the message may be logged during the
        // frame that Scene steps.
        using var log = new LogCapture();
        var (host, follower, _) = Scene(false, false, true);
        using (host)
        {
            var start = follower.transform.position;
            host.Step();
            Assert.False(follower.enable);
            Assert.Equal(start, follower.transform.position);
            Assert.True(log.Has(LogLevel.Info, "FollowTarget needs a target to be assigned"));
        }
    }
}

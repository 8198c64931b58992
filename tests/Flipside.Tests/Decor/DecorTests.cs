/*
 * Measures how far the decorative behaviours turn or scroll over a known number of frames. One
 * builds a headless host whose scene holds a single prop with the behaviour under test; the tests
 * step it and read the pose or texture offset back. Rotation tests usually step once first, take
 * that pose as the start, and pass it to Turned to get a signed angle. Several also set
 * Time.timeScale to 0 and require the pose to stay exactly the same.
 */
using Flipside.Game;

namespace Flipside.Tests.Decor;

/// <summary>The decorative motion behaviours, stepped headless at a fixed frame rate.</summary>
public class DecorTests
{
    /// <summary>
    /// The start rotation is applied before the behaviour is added, and set runs right after, so
    /// both are in place before the first frame. The scene callback must run inside LoadSceneNow,
    /// or go would still be null on return.
    /// </summary>
    static (HeadlessHost host, GameObject go) One<T>(Action<T> set, float frameTime = 1f / 60f, Quaternion? start = null) where T : Behaviour, new()
    {
        GameObject? go = null;
        // Rethrowing lets an exception inside a behaviour fail the test.
        var host = new HeadlessHost(frameTime: frameTime) { RethrowScriptExceptions = true };
        host.RegisterScene("Decor", () =>
        {
            go = new GameObject("prop");
            if (start.HasValue) go.transform.localRotation = start.Value;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Box;
            r.sharedMaterial = new Material(Color.white, "shared");
            set(go.AddComponent<T>());
        });
        host.LoadSceneNow("Decor");
        return (host, go!);
    }

    /// <summary>The turn from the start pose, in degrees, about a local axis.</summary>
    static float Turned(GameObject go, Quaternion start, Vector3 axis)
    {
        // Multiplying by the inverse of the start on the left gives the turn in the prop's own
        // axes, not the world's.
        var delta = Quaternion.Inverse(start) * go.transform.localRotation;
        // The absolute value picks the short way round, so the result lies between 0 and 180. The
        // clamp matters when rounding takes W just above 1, where Acos would return NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * Mathf.Rad2Deg;
        var v = new Vector3(delta.X, delta.Y, delta.Z);
        // Multiplying by W makes the sign the same for a quaternion and its negative. A turn of
        // 300° has W = -0.87 and so reads as -60, which is why tests measure less than half a
        // turn.
        float sign = MathF.Sign(Vector3.Dot(v, axis) * delta.W);
        return angle * sign;
    }

    [Theory]
    [InlineData(Rotationobj.Axis.X, 1, 0, 0)]
    [InlineData(Rotationobj.Axis.Y, 0, 1, 0)]
    [InlineData(Rotationobj.Axis.Z, 0, 0, 1)]
    public void RotationobjTurnsAQuarterTurnASecondAboutItsAxis(Rotationobj.Axis axis, float x, float y, float z)
    {
        var (host, go) = One<Rotationobj>(r => { r.speed = 90f; r.axis = axis; });
        using (host)
        {
            host.Step();
            var start = go.transform.localRotation;
            // 60 frames of 1/60 s make one second, so a speed of 90 gives 90°.
            host.Step(60);
            Assert.Equal(90f, Turned(go, start, new Vector3(x, y, z)), 1f);
        }
    }

    [Fact]
    public void RotationobjWithAnUnknownAxisStandsStill()
    {
        // C# lets an enum hold a number that no member names. The behaviour must then apply no
        // rotation at all, so the comparison is exact.
        var (host, go) = One<Rotationobj>(r => { r.speed = 90f; r.axis = (Rotationobj.Axis)7; });
        using (host)
        {
            host.Step(30);
            Assert.Equal(Quaternion.Identity, go.transform.localRotation);
        }
    }

    [Fact]
    public void AnUprightFanTurns250DegreesASecondAndStandsStillWhilePaused()
    {
        var (host, go) = One<FanRotation>(_ => { });
        using (host)
        {
            host.Step();
            var start = go.transform.localRotation;
            // A whole second would be 250°, which Turned would report as -110.
            host.Step(36); // 0.6 s: 150°
            Assert.Equal(150f, Turned(go, start, Vector3.UnitY), 1f);
            Time.timeScale = 0f;
            var paused = go.transform.localRotation;
            host.Step(30);
            Assert.Equal(paused, go.transform.localRotation);
        }
    }

    [Fact]
    public void ATiltedFanMixesItsWorldUpIntoItsLocalAxes()
    {
        var tilt = Quaternions.Euler(0, 0, 90); // lying on its side: up is world -x
        var (host, go) = One<FanRotation>(_ => { }, start: tilt);
        using (host)
        {
            // Only this first frame is measured, against the tilt itself, so there is no settling
            // step here as in the other tests.
            host.Step();
            // One frame: Euler angles (−250·dt, 0, 0) in local axes, a turn about its own X, not Y.
            var delta = Quaternion.Inverse(tilt) * go.transform.localRotation;
            // One frame at 60 a second turns 250 / 60, about 4.17°, and the minus sign comes from
            // up being the prop's local -x direction... as the Euler angles above show.
            Assert.Equal(-250f / 60f, Turned(go, tilt, Vector3.UnitX), 0.1f);
            Assert.Equal(0f, delta.Y, 3);
            Assert.Equal(0f, delta.Z, 3);
        }
    }

    [Fact]
    public void SettingsRotationTurnsByFrameTimeAboutZ()
    {
        var (host, go) = One<SettingsRotation>(s => s.speedf = -45f);
        using (host)
        {
            host.Step();
            var start = go.transform.localRotation;
            // 120 frames are two seconds: -45 × 2 = -90°.
            host.Step(120);
            Assert.Equal(-90f, Turned(go, start, Vector3.UnitZ), 1f);
        }
    }

    /// <summary>
    /// The two rotatewheel rows show that the speed is per frame, not per second: 60 frames × 5 =
    /// 300°, but 30 frames × 5 = 150°.
    /// </summary>
    public static TheoryData<string, float, Vector3, float> PerFrame => new()
    {
        // behaviour, frame time, axis, degrees after one second of frames (speed 5 a frame)
        { nameof(rotatewheel), 1f / 60f, Vector3.UnitY, 300f },
        { nameof(rotatewheel), 1f / 30f, Vector3.UnitY, 150f },
        { nameof(rotatewheel1), 1f / 60f, Vector3.UnitZ, 300f },
        { nameof(rotatecircle), 1f / 60f, Vector3.UnitZ, 300f },
        { nameof(rotatecircle1), 1f / 60f, Vector3.UnitZ, -300f },
    };

    [Theory]
    [MemberData(nameof(PerFrame))]
    public void TheTimeScaleSpinnersTurnAFixedAngleEachFrameAndStopWhenPaused(string kind, float frameTime, Vector3 axis, float degrees)
    {
        // The generic argument must be known at compile time, so the name is mapped to a type
        // here. A name without an arm of its own runs rotatecircle1, so a new row needs a new arm.
        var (host, go) = kind switch
        {
            nameof(rotatewheel) => One<rotatewheel>(r => r.speed = 5f, frameTime),
            nameof(rotatewheel1) => One<rotatewheel1>(r => r.speed = 5f, frameTime),
            nameof(rotatecircle) => One<rotatecircle>(r => r.speed = 5f, frameTime),
            _ => One<rotatecircle1>(r => r.speed = 5f, frameTime),
        };
        using (host)
        {
            host.Step();
            var start = go.transform.localRotation;
            // Past half a turn the angle reads the short way round: check half a second and double it.
            host.Step((int)MathF.Round(0.5f / frameTime));
            Assert.Equal(degrees * 0.5f, Turned(go, start, axis), 1f);
            Time.timeScale = 0f;
            var paused = go.transform.localRotation;
            host.Step(10);
            Assert.Equal(paused, go.transform.localRotation);
        }
    }

    [Fact]
    public void ScrollingTexturesMovesItsOwnMaterialAQuarterASecondAndTheTriggerStopsAndResumesIt()
    {
        var (host, go) = One<ScrollingTextures>(_ => { });
        using (host)
        {
            var renderer = go.GetComponent<MeshRenderer>()!;
            // Taken before renderer.material is read, so the checks below can show that scrolling
            // changed the prop's own material and left this one alone.
            var shared = renderer.sharedMaterial;
            host.Advance(1f);
            var a = renderer.material.mainTextureOffset;
            host.Advance(1f);
            var b = renderer.material.mainTextureOffset;
            // The offsets are near 0.25 and 0.5, so no whole turn is dropped between them and
            // plain subtraction works.
            Assert.Equal(0.25f, b.X - a.X, 0.02f);
            Assert.Equal(0.25f, b.Y - a.Y, 0.02f);
            Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
            Assert.NotSame(shared, renderer.material);

            var s = go.GetComponent<ScrollingTextures>()!;
            s.DoActivateTrigger();
            host.Advance(1f);
            // The first trigger stopped the scrolling, so a full second later the offset is
            // exactly the one read before.
            Assert.Equal(b, renderer.material.mainTextureOffset);
            s.DoActivateTrigger();
            host.Advance(0.5f);
            // About 3.5 s have passed, so the expected offset is 3.5 × 0.25 = 0.875. Resuming from
            // where it stopped would give about 0.625, well outside the tolerance.
            float t = Time.time;
            var c = renderer.material.mainTextureOffset;
            // Absolute: it jumps to the current time's offset, whole turns dropped.
            Assert.Equal(t * 0.25f % 1f, c.X, 0.02f);
        }
    }

    [Fact]
    public void ScrollingTexturesKeepsOnlyTheFractionalOffsetOnALongRun()
    {
        // After 20 s the raw offsets would be about 60 and -14. The negative speed matters because
        // C#'s % keeps the sign, so a plain remainder would fall below 0.
        var (host, go) = One<ScrollingTextures>(s => { s.horizontalScrollSpeed = 3f; s.verticalScrollSpeed = -0.7f; });
        using (host)
        {
            host.Advance(20f);
            var o = go.GetComponent<MeshRenderer>()!.material.mainTextureOffset;
            Assert.InRange(o.X, 0f, 1f);
            Assert.InRange(o.Y, 0f, 1f);
        }
    }
}

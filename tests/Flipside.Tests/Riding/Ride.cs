using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>
/// A headless run of the test course from program-start statics, with the keys a player
/// holds and a few readings of the bike. Restores the course's spawn and bike on dispose.
/// </summary>
public sealed class Ride : IDisposable
{
    public readonly HeadlessHost host;
    public int crashFrames;
    public float maxAngleUp, maxAngleDown;

    /// <param name="scenery">extra objects built with the course, before the bike wakes</param>
    public Ride(int bike = 0, Vector3? spawn = null, PrefFile? store = null, bool keepStatics = false, Action? scenery = null)
    {
        if (!keepStatics) GameStatics.ResetAll();
        TestCourse.BikeIndex = bike;
        TestCourse.Spawn = spawn ?? TestCourse.DefaultSpawn;
        host = new HeadlessHost(store) { RethrowScriptExceptions = true };
        ContentRegistry.RegisterAll(host);
        host.RegisterScene("RideScene", () =>
        {
            TestCourse.Build();
            scenery?.Invoke();
        });
        host.LoadSceneNow("RideScene");
        host.Step();
    }

    public Motorcycle_Controller Bike => Motorcycle_Controller.instance!;
    public Vector3 Position => Bike.body.transform.position;
    public Vector3 Velocity => Bike.body.velocity;
    /// <summary>The body angle as a signed pitch: positive nose up, negative nose down.</summary>
    public float Pitch => Mathf.DeltaAngle(0, Bike.body.transform.eulerAngles.Z);

    public void Hold(KeyCode key, bool down = true) => host.Input.SetKey(key, down);
    public void Release(KeyCode key) => host.Input.SetKey(key, false);

    public void ReleaseAll()
    {
        foreach (var k in new[] { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow })
            host.Input.SetKey(k, false);
    }

    /// <summary>Runs frames for up to the given seconds, or until the condition holds; true if it did.</summary>
    public bool Run(float seconds, Func<bool>? until = null, Action? each = null)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke();
            host.Step();
            Watch();
            if (until != null && until()) return true;
        }
        return until == null;
    }

    void Watch()
    {
        var p = Bike.body.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the bike left the world at frame {host.FrameCount}");
        if (Motorcycle_Controller.crashed) crashFrames++;
        else
        {
            maxAngleUp = MathF.Max(maxAngleUp, Pitch);
            maxAngleDown = MathF.Min(maxAngleDown, Pitch);
        }
    }

    /// <summary>Throttle until the body passes x, then let go of it.</summary>
    public void RunUpTo(float x, float seconds = 10f)
    {
        Hold(KeyCode.UpArrow);
        Assert.True(Run(seconds, () => Position.X >= x), $"the bike did not reach x = {x} (it is at {Position.X:0.0})");
        Release(KeyCode.UpArrow);
    }

    public Rigidbody RiderPart(string name) =>
        Bike.transform.Find("Rider")!.Find(name)!.gameObject.GetComponent<Rigidbody>()!;

    public void Dispose()
    {
        host.Dispose();
        TestCourse.BikeIndex = 0;
        TestCourse.Spawn = TestCourse.DefaultSpawn;
        GameStatics.ResetAll();
    }
}

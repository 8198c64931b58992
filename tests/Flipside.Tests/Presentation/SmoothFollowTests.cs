using Flipside.Content;

namespace Flipside.Tests.Presentation;

public class SmoothFollowTests
{
    [Fact]
    public void Trails_a_sideways_bike_from_the_side_and_looks_at_it()
    {
        using var host = TestHost.Create();
        var bike = new GameObject("bike");
        bike.transform.position = new Vector3(5, 1, 0);
        var cam = new GameObject("cam");
        var follow = cam.AddComponent<SmoothFollow>();
        follow.target = bike.transform;
        host.Step(1);

        // distance 10 behind along the bike's forward (+z), height 5 above it
        Assert.Equal(new Vector3(5, 6, -10), cam.transform.position);
        var look = Vector3.Normalize(bike.transform.position - cam.transform.position);
        // A dot product above 0.999 allows about 2.6 degrees between the view and the line to the
        // bike.
        Assert.True(Vector3.Dot(cam.transform.forward, look) > 0.999f);

        // riding along +x and flipping about z keeps the side view; height eases in
        for (int i = 0; i < 120; i++)
        {
            bike.transform.position += new Vector3(0.2f, 0, 0);
            // Turning about z leaves the bike's forward on +z, so the camera must stay at z -10
            // through almost two full turns (119 * 0.1 = 11.9 rad).
            bike.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.1f);
            // The jump raises the wanted camera height from 6 to 10; the range checked at the end
            // accepts any point on the way.
            if (i == 60) bike.transform.position += new Vector3(0, 4, 0);
            host.Step(1);
        }
        var p = cam.transform.position;
        Assert.Equal(bike.transform.position.X, p.X, 3);
        Assert.Equal(-10f, p.Z, 3);
        Assert.InRange(p.Y, 6f, 10f);
    }

    [Fact]
    public void Follows_a_body_smoothly_although_physics_steps_do_not_line_up_with_frames()
    {
        using var host = TestHost.Create(() =>
        {
            var bike = new GameObject("bike");
            bike.AddComponent<SphereCollider>();
            var rb = bike.AddComponent<Rigidbody>();
            // With gravity and drag off, the speed stays at 6 m/s and each frame should move the
            // camera by 0.1.
            rb.useGravity = false;
            rb.drag = 0;
            rb.velocity = new Vector3(6, 0, 0);
            new GameObject("cam").AddComponent<SmoothFollow>().target = bike.transform;
        });
        var cam = GameObject.Find("cam")!.transform;
        host.Step(10);
        // 60 frames a second over 50 steps a second: every sixth frame has no step of its own.
        var steps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            float before = cam.position.X;
            host.Step(1);
            steps.Add(cam.position.X - before);
        }
        // Copying the raw physics position would give steps of 0.12 (6 m/s over 1/50 s) and a 0 in
        // frames without a physics step; both lie outside this range.
        Assert.All(steps, dx => Assert.InRange(dx, 0.09f, 0.11f)); // 6 m/s over 1/60 s, no stalls
    }

    [Fact]
    public void Does_nothing_without_a_target_or_when_disabled()
    {
        using var host = TestHost.Create();
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(1, 2, 3);
        var follow = cam.AddComponent<SmoothFollow>();
        host.Step(3);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);

        var bike = new GameObject("bike");
        follow.target = bike.transform;
        follow.enabled = false;
        host.Step(3);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);

        // a destroyed target counts as absent
        follow.enabled = true;
        EngineObject.Destroy(bike);
        // This step lets the destruction go through. The camera is then placed again, so the check
        // does not depend on where this step left it.
        host.Step(1);
        cam.transform.position = new Vector3(1, 2, 3);
        host.Step(2);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
    }
}

/// <summary>The riding camera frames the bike alike at every window shape: low in the middle, a fifth of the way in from the left.</summary>
public class RidingFramingTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void TheBikeSitsInTheSamePlaceOfThePictureWithTheCourseAheadInView(int width, int height)
    {
        using var host = TestHost.Create();
        PresentationWorld.Current.display.width = width;
        PresentationWorld.Current.display.height = height;
        var bike = new GameObject("bike");
        bike.transform.position = new Vector3(40, 1, 0);
        var camGo = new GameObject("cam");
        RidingCamera.Build(camGo).target = bike.transform;
        host.Step(2);
        var cam = camGo.GetComponent<Camera>()!;
        var at = cam.WorldToScreenPoint(bike.transform.position);
        // across: about a fifth in from the left; up: below the middle, clear of the bottom
        Assert.InRange(at.X / width, 0.17f, 0.23f);
        Assert.InRange(at.Y / height, 0.28f, 0.45f);
        // at least as far ahead as 16:9 sees: 15 m past the bike is still in the picture
        var ahead = cam.WorldToScreenPoint(bike.transform.position + new Vector3(15, 0, 0));
        Assert.InRange(ahead.X / width, 0.5f, 1f);
        // and so is the air of a jump 5 m over the bike
        Assert.InRange(cam.WorldToScreenPoint(bike.transform.position + new Vector3(0, 5, 0)).Y / height, 0.5f, 1f);
    }
}

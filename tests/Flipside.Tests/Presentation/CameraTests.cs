/*
 * Checks which camera counts as the main one, and that a camera's conversions between world
 * points, screen points and rays agree with each other. Each test builds its objects inside its
 * own TestHost, which is disposed when the test ends.
 */
namespace Flipside.Tests.Presentation;

public class CameraTests
{
    [Fact]
    public void Main_is_the_first_live_camera_tagged_MainCamera()
    {
        using var host = TestHost.Create();
        var other = new GameObject("other").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var a = new GameObject("a") { tag = "MainCamera" }.AddComponent<Camera>();
        var b = new GameObject("b") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(a, Camera.main);
        a.gameObject.SetActive(false);
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Null(Camera.main);
        // Only the untagged camera is left in the count: a sits on an inactive object and b is
        // disabled.
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.NotNull(other);
    }

    [Fact]
    public void Screen_points_and_rays_agree()
    {
        using var host = TestHost.Create();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        var world = new Vector3(3, 1, 5);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.X > 640, "+x shows to the right of the picture");
        Assert.True(screen.Y < 360, "below the camera shows in the lower half");
        // The screen point's Z is the depth in front of the camera: 5 - (-10) = 15.
        Assert.Equal(15f, screen.Z, 3);
        var ray = cam.ScreenPointToRay(screen);
        var back = ray.GetPoint((world - ray.origin).Length());
        Assert.True((back - world).Length() < 1e-3f);
        Assert.True((cam.ScreenToWorldPoint(screen) - world).Length() < 1e-3f);
    }
}

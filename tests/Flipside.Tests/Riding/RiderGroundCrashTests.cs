/*
 * Drops a small ball, named and layered like a part of the rider, onto ground that carries
 * RiderGroundCrash and checks whether the static crash flag goes up. Both the name and the layer
 * decide the result.
 */
using Flipside.Game;

namespace Flipside.Tests.Riding;

public class RiderGroundCrashTests
{
    [Theory]
    [InlineData("Head", "Ragdoll", true)]
    [InlineData("Torso", "Ragdoll", true)]
    [InlineData("ShinL", "Ragdoll", false)]    // a foot down is not a crash
    [InlineData("Head", "Default", false)]     // something else that happens to be called Head
    public void OnlyTheRidersHeadOrTorsoTouchingTheCourseCrashes(string part, string layer, bool crashes)
    {
        GameStatics.ResetAll();
        // The layers must be defined before the scene looks them up by name.
        BikeLayers.Define();
        using var host = TestHost.Create(() =>
        {
            var ground = new GameObject("ground") { tag = "Ground" };
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 4);
            ground.AddComponent<RiderGroundCrash>();
            var falling = new GameObject(part) { layer = LayerMask.NameToLayer(layer) };
            // The ground's top is at y = 0 and the ball's lowest point at 0.6 - 0.15 = 0.45, so it
            // starts clear and lands well within the second.
            falling.transform.position = new Vector3(0, 0.6f, 0);
            falling.AddComponent<SphereCollider>().radius = 0.15f;
            falling.AddComponent<Rigidbody>().mass = 2f;
        });
        host.Advance(1f);
        Assert.Equal(crashes, Motorcycle_Controller.crash);
        // The flag is static and would otherwise still be up for the next test.
        GameStatics.ResetAll();
    }
}

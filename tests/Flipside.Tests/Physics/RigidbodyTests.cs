namespace Flipside.Tests.Physics;

using static PhysicsScene;

public class RigidbodyTests
{
    [Fact]
    public void ABoxDroppedOnTheGroundComesToRestOnIt()
    {
        Rigidbody box = null!;
        using var host = Host(() =>
        {
            Ground();
            box = Box(new Vector3(0, 3, 0));
        });
        host.Step(150);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
        Assert.InRange(box.velocity.Length(), 0, 0.05f);
    }
}

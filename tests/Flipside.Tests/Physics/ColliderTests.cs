namespace Flipside.Tests.Simulation;

using static PhysicsScene;

/// <summary>Collider geometry: each shape comes to rest at the height its size says.</summary>
public class ColliderTests
{
    public static TheoryData<string, float> Shapes => new()
    {
        { "box 1×0.4×1", 0.2f },
        { "box scaled ×2", 0.4f },
        { "sphere r 0.3", 0.3f },
        { "capsule along x", 0.2f },
        { "capsule along y", 0.6f },
        { "cylinder along z (a wheel)", 0.35f },
        { "cylinder along y", 0.1f },
        { "box with centre offset", 0.7f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShapeRestsOnTheGroundAtTheHeightOfItsSize(string shape, float restingY)
    {
        GameObject go = null!;
        using var host = Host(() =>
        {
            Ground();
            go = new GameObject(shape);
            go.transform.position = new Vector3(0, 2, 0);
            switch (shape)
            {
                case "box 1×0.4×1": go.AddComponent<BoxCollider>().size = new Vector3(1, 0.4f, 1); break;
                case "box scaled ×2":
                    go.transform.localScale = new Vector3(2, 2, 2);
                    go.AddComponent<BoxCollider>().size = new Vector3(1, 0.4f, 1);
                    break;
                case "sphere r 0.3": go.AddComponent<SphereCollider>().radius = 0.3f; break;
                case "capsule along x" or "capsule along y":
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.radius = 0.2f;
                    cap.height = 1.2f;
                    cap.direction = shape.EndsWith('x') ? 0 : 1;
                    break;
                case "cylinder along z (a wheel)" or "cylinder along y":
                    var cyl = go.AddComponent<CylinderCollider>();
                    cyl.radius = 0.35f;
                    cyl.height = 0.2f;
                    cyl.direction = shape.Contains("along z") ? 2 : 1;
                    break;
                default:
                    var off = go.AddComponent<BoxCollider>();
                    off.size = new Vector3(1, 0.4f, 1);
                    off.center = new Vector3(0, -0.5f, 0); // the object sits 0.5 above its box
                    break;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation; // no toppling: measure the height
        });
        host.Step(150);
        Assert.InRange(go.transform.position.Y, restingY - 0.03f, restingY + 0.01f);
    }

    [Fact]
    public void AMeshColliderUnderABodyIsIgnoredWithAWarningAndBadMeshesAreRefused()
    {
        using var log = new LogCapture();
        using var host = Host(() =>
        {
            var go = new GameObject("ramp");
            go.AddComponent<Rigidbody>();
            go.AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
        });
        Assert.True(log.Has(LogLevel.Warning, "mesh collider only stands still"));
        var mesh = new GameObject("m").AddComponent<MeshCollider>();
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero, Vector3.One], [0, 1]));
    }

    [Fact]
    public void SurfacesGripAtTheirAverageFrictionAndBounceWithTheLargerBounciness()
    {
        Rigidbody bouncy = null!, dull = null!, dead = null!, slider = null!, skater = null!;
        using var host = Host(() =>
        {
            var rubber = new PhysicMaterial("rubber", 0.6f, 0.9f);
            var pad = Ground(10);
            pad.sharedMaterial = rubber;
            var plain = new GameObject("plain ground");
            plain.transform.position = new Vector3(-30, -0.5f, 0);
            plain.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            bouncy = Ball(new Vector3(0, 2, 0), 0.3f, name: "bouncy");
            bouncy.GetComponent<Collider>()!.sharedMaterial = rubber;
            dull = Ball(new Vector3(-3, 2, 0), 0.3f, name: "dull");      // on rubber: bounces like rubber
            dead = Ball(new Vector3(-30, 2, 0), 0.3f, name: "dead");     // on plain ground: no bounce
            slider = Box(new Vector3(3, 0.5f, 0), name: "slider");
            skater = Box(new Vector3(5, 0.5f, 3), name: "skater");
            skater.GetComponent<Collider>()!.material = new PhysicMaterial("ice", 0, 0); // 0.3 against the pad
        });
        host.Step(5);
        slider.velocity = skater.velocity = new Vector3(4, 0, 0);
        float peak = 0, dullPeak = 0, deadPeak = 0;
        bool landed = false;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            if (bouncy.position.Y < 0.35f) landed = true;
            if (!landed) continue;
            peak = MathF.Max(peak, bouncy.position.Y);
            dullPeak = MathF.Max(dullPeak, dull.position.Y);
            deadPeak = MathF.Max(deadPeak, dead.position.Y);
        }
        // From 1.7 m of fall, a bounce of e = 0.9 rises e²·1.7 ≈ 1.4 m.
        Assert.InRange(peak - 0.3f, 1.1f, 1.5f);
        Assert.Equal(peak, dullPeak, 2);
        Assert.InRange(deadPeak, 0.28f, 0.4f);
        // Sliding from 4 m/s: v²/(2μg) is 1.36 m at μ = 0.6 and 2.7 m at μ = 0.3.
        Assert.InRange(slider.position.X - 3, 1.1f, 1.6f);
        Assert.InRange(skater.position.X - 5, 2.3f, 3.0f);
    }

    /// <summary>
    /// Static colliders sleep in the physics world, so a long course costs the step nothing;
    /// asleep, one still holds up what rests on it, one made under a resting body pushes it out,
    /// and one that game code moves pushes what it meets, then sleeps again.
    /// </summary>
    [Fact]
    public void StaticCollidersSleepYetHoldPushAndMoveLikeAwakeOnes()
    {
        var row = new List<BoxCollider>();
        Rigidbody rider = null!, sitter = null!;
        BoxCollider wall = null!;
        using var host = Host(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                // Touching neighbours: awake, every pair of them would be tested each step.
                var go = new GameObject("piece");
                go.transform.position = new Vector3(i - 10, -0.5f, 0);
                row.Add(go.AddComponent<BoxCollider>());
            }
            rider = Box(new Vector3(-5, 0.5f, 0), name: "rider");
            sitter = Box(new Vector3(5, 0.5f, 0), name: "sitter");
            wall = new GameObject("wall").AddComponent<BoxCollider>();
            wall.transform.position = new Vector3(-8, 1, 0);
        });
        host.Step(20);
        Assert.All(row, c => Assert.False(c.staticBody!.IsActive));
        Assert.InRange(rider.position.Y, 0.47f, 0.51f);

        // Made beside a body at rest, overlapping it: it pushes the body out along x.
        var late = new GameObject("late");
        late.transform.position = new Vector3(5.8f, 0.5f, 0);
        late.AddComponent<BoxCollider>();
        host.Step(20);
        Assert.InRange(sitter.position.X, 4.6f, 5f);

        // Moved by game code into the resting box: it shoves it along, then sleeps again.
        for (int i = 0; i < 30; i++)
        {
            wall.transform.position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        Assert.InRange(rider.position.X, -4.7f, -3.5f);
        host.Step();
        Assert.False(wall.staticBody!.IsActive);
    }
}

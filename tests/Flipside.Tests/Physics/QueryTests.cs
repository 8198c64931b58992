/*
 * Checks which colliders raycasts, linecasts and overlap spheres report, and which they leave out.
 * Each test builds a scene through Host and then queries the static Physics class, which answers
 * for the world of the live host. Some queries run straight after the scene loads, others after
 * steps that let bodies settle or moved transforms take effect. Expected distances follow from the
 * builders' sizes, for example half a metre from a unit box's centre to its face.
 */
namespace Flipside.Tests.Simulation;

using static PhysicsScene;

/// <summary>Rays and overlap spheres.</summary>
public class QueryTests
{
    [Fact]
    public void ARayFromInsideAWheelSkipsTheWheelAndReportsTheGroundBelow()
    {
        Rigidbody wheel = null!;
        BoxCollider ground = null!;
        using var host = Host(() =>
        {
            ground = Ground();
            var go = new GameObject("wheel") { tag = "wheels" };
            go.transform.position = new Vector3(0, 0.4f, 0);
            var c = go.AddComponent<CylinderCollider>();
            c.radius = 0.35f;
            c.height = 0.15f;
            // The cylinder lies with its axis level, so it rests on its curved side with the
            // centre one radius, 0.35 m, above the ground. Standing on its flat end it would sit
            // at 0.075 instead.
            c.direction = 2;
            wheel = go.AddComponent<Rigidbody>();
        });
        host.Step(50);
        Assert.InRange(wheel.position.Y, 0.33f, 0.36f); // resting on its rim
        // The ray starts at the wheel's centre, so a query that counted the collider around its
        // origin would return the wheel and not the ground.
        Assert.True(Physics.Raycast(wheel.position, -Vector3.UnitY, out var hit, 1f));
        Assert.Same(ground, hit.collider);
        Assert.Equal("Ground", hit.collider.tag);
        Assert.Equal(wheel.position.Y, hit.distance, 2);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Same(ground.transform, hit.transform);
        // The ground has a collider but no Rigidbody, so there is no body to report.
        Assert.Null(hit.rigidbody);
        // The centre is at least 0.33 m up, so 0.3 m ends above the ground. The miss also shows
        // that the wheel itself is not reported.
        Assert.False(Physics.Raycast(wheel.position, -Vector3.UnitY, out _, 0.3f)); // too short
    }

    [Fact]
    public void ARayThroughTheSharedEdgesAndCornersOfAMeshStillHitsIt()
    {
        using var host = Host(() => MeshGround(5));
        // Grid lines, diagonals and corners of a 1 m grid, where two or more triangles meet.
        var points = new[] { (0f, 0f), (0.5f, 0f), (1f, 0.5f), (0.5f, 0.5f), (2f, 2f), (-3f, 1f), (0.3f, 0.25f) };
        foreach (var (x, z) in points)
        {
            Assert.True(Physics.Raycast(new Vector3(x, 1, z), -Vector3.UnitY, out var hit, 2f), $"missed at ({x}, {z})");
            Assert.Equal(1f, hit.distance, 4);
            // The exact normal must come out the same whichever of the adjoining triangles the ray
            // is credited to.
            Assert.Equal(Vector3.UnitY, hit.normal);
            Assert.Equal("mesh ground", hit.collider.gameObject.name);
        }
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out _, 0.9f)); // too short
    }

    [Fact]
    public void BodiesRestOnAMeshsFrontAndFallThroughItsBack()
    {
        foreach (var flipped in new[] { false, true })
        {
            Rigidbody ball = null!;
            // The host belongs to one pass of the loop and is disposed before the next pass builds
            // its own world.
            using var host = Host(() =>
            {
                var mesh = MeshGround(5);
                if (flipped)
                {
                    var t = mesh.triangles.ToArray();
                    // Swapping the last two corners of each triangle reverses its winding, so a,
                    // b, c becomes a, c, b and the front faces down. The edit is made on a copy,
                    // so it has to be handed back through SetMesh.
                    for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
                    mesh.SetMesh(mesh.vertices, t);
                }
                ball = Ball(new Vector3(0.3f, 1, 0.3f), 0.3f);
            });
            // In 1.2 s the ball either comes to rest at its radius, y ≈ 0.3, or falls the 2 m
            // needed to get below -1.
            host.Step(60);
            if (flipped) Assert.True(ball.position.Y < -1, "through the back");
            else Assert.InRange(ball.position.Y, 0.27f, 0.31f);
        }
    }

    [Fact]
    public void ARayReportsTheNearestColliderItsBodyAndTheLayersItMayHit()
    {
        Rigidbody near = null!;
        using var host = Host(() =>
        {
            near = Box(new Vector3(3, 0, 0), name: "near");
            near.useGravity = false;
            var far = Box(new Vector3(6, 0, 0), name: "far");
            far.useGravity = false;
        });
        // The near box's face is at 3 − 0.5 = 2.5. The distance is in metres, not in multiples of
        // the direction: with length 5, an unscaled ray would report 0.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX * 5, out var hit)); // any length of direction
        Assert.Equal("near", hit.collider.gameObject.name);
        Assert.Same(near, hit.rigidbody);
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.Equal(-Vector3.UnitX, hit.normal);

        // The new layer must count for the next query, with no step in between.
        near.gameObject.layer = LayerMask.IgnoreRaycast;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("far", hit.collider.gameObject.name); // the default mask skips "Ignore Raycast"
        // A mask given by the caller replaces the default one, so a ray can still ask for this
        // layer alone.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit, 10, 1 << LayerMask.IgnoreRaycast));
        Assert.Equal("near", hit.collider.gameObject.name);
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
        // The line passes through the near box, which the default mask skips, and enters the far
        // box at x = 5.5. The shorter line ends at 5, just before that face, so it finds nothing.
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(6, 0, 0)));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(5, 0, 0)));
    }

    [Fact]
    public void RaysHitTriggersOnlyWhileQueriesHitTriggersIsOn()
    {
        using var host = Host(() =>
        {
            // The zone covers x from 1.5 to 2.5 and the wall from 4.5 to 5.5, so the ray meets the
            // trigger first and reaches the wall only when triggers are left out.
            Trigger(new Vector3(2, 0, 0), Vector3.One, "zone");
            new GameObject("wall") { transform = { position = new Vector3(5, 0, 0) } }.AddComponent<BoxCollider>();
        });
        Assert.True(Physics.queriesHitTriggers);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("zone", hit.collider.gameObject.name);
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("wall", hit.collider.gameObject.name);
        // Overlap queries obey the same switch: the sphere lies wholly within the zone and still
        // finds nothing.
        Assert.Empty(Physics.OverlapSphere(new Vector3(2, 0, 0), 0.2f));
    }

    [Fact]
    public void ARayIgnoresDisabledCollidersAndSeesStaticOnesThatGameCodeMoved()
    {
        BoxCollider wall = null!;
        using var host = Host(() =>
        {
            wall = new GameObject("wall").AddComponent<BoxCollider>();
            wall.transform.position = new Vector3(3, 0, 0);
        });
        // Switching the collider off and on shows in the very next query, with no step between.
        wall.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        wall.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        wall.transform.position = new Vector3(0, 0, 5);
        // The moved transform is looked up after one step, by which time the static collider must
        // have left its old place as well as reached the new one.
        host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void AStaticColliderFollowsItsParentAndANewParentItIsMovedUnder()
    {
        BoxCollider wall = null!;
        Transform holder = null!, mover = null!;
        using var host = Host(() =>
        {
            holder = new GameObject("holder").transform;
            mover = new GameObject("mover").transform;
            wall = new GameObject("wall").AddComponent<BoxCollider>();
            wall.transform.SetParent(holder, false);
            wall.transform.localPosition = new Vector3(3, 0, 0);
        });
        host.Step(3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        // The wall is never touched itself: its local (3, 0, 0) under the moved holder gives (3,
        // 0, 5) in the world.
        holder.position = new Vector3(0, 0, 5);
        host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitX));

        // The wall keeps its world place (3, 0, 5), which is also its local position because the
        // mover is at the origin. Moving the mover to z = -5 then brings the wall to (3, 0, 0).
        wall.transform.SetParent(mover, worldPositionStays: true);
        host.Step(3);
        mover.position = new Vector3(0, 0, -5);
        host.Step();
        Assert.False(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitX));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX));
    }

    [Fact]
    public void AnOverlapSphereReturnsEachTouchingColliderOnceAndHonoursTheMask()
    {
        using var host = Host(() =>
        {
            MeshGround(5);
            Box(new Vector3(1, 0.5f, 0), name: "in");
            // The centre is √(0.5² + 2.2²) ≈ 2.26 m away and the surface about 1.76, so a radius
            // of 1.8 only just touches it. A test against centres would miss this ball.
            Ball(new Vector3(0, 0.5f, 2.2f), 0.5f, name: "edge");   // surface 1.7 from the centre
            Box(new Vector3(6, 0.5f, 0), name: "out");
            var other = Box(new Vector3(-1, 0.5f, 0), name: "masked");
            other.gameObject.layer = 8;
        });
        var found = Physics.OverlapSphere(Vector3.Zero, 1.8f).Select(c => c.gameObject.name).ToArray();
        // Names are sorted because the query's order is not part of what is tested. The mesh
        // appears once although the sphere touches many of its triangles.
        Assert.Equal(new[] { "edge", "in", "masked", "mesh ground" }, found.OrderBy(n => n, StringComparer.Ordinal));
        var masked = Physics.OverlapSphere(Vector3.Zero, 1.8f, ~(1 << 8)).Select(c => c.gameObject.name);
        Assert.DoesNotContain("masked", masked);
        var buffer = new Collider[2];
        // Four colliders touch the sphere but the buffer holds two. The call fills what it has and
        // returns the number written, with no exception and no resizing.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.8f, buffer));
        Assert.All(buffer, Assert.NotNull);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 10, 0), 1f));
    }

    [Fact]
    public void ATapOnTheSceneFindsTheColliderUnderThePointer()
    {
        using var host = Host(() => new GameObject("crate") { transform = { position = new Vector3(0, 0, 5) } }.AddComponent<BoxCollider>());
        // A live host must have set this hook, through which the UI asks the world what lies under
        // a pointer. It gives null when the ray hits nothing.
        Assert.NotNull(UIEventSystem.worldPicker);
        Assert.Equal("crate", UIEventSystem.worldPicker!(new Ray(Vector3.Zero, Vector3.UnitZ))?.name);
        Assert.Null(UIEventSystem.worldPicker(new Ray(Vector3.Zero, Vector3.UnitX)));
    }
}

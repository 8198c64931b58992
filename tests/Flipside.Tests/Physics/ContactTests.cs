/*
 * Checks who hears about a contact, when, and which rules switch contacts off. Each test builds
 * its objects inside the callback given to Host, steps the simulation a fixed number of times, and
 * reads positions or the calls kept by a ContactLog, written as the kind of call and the other
 * object's name. Two small behaviours, Fan and Bomb, act from inside a trigger call to show when
 * their effect arrives. The later tests cover ignore rules for pairs of colliders and for layers,
 * mostly by whether a body falls through or comes to rest.
 */
namespace Flipside.Tests.Simulation;

using static PhysicsScene;

/// <summary>Triggers, solid contacts and the rules that switch contacts off.</summary>
public class ContactTests
{
    [Fact]
    public void ATriggerReportsEnterStayAndExitToBothSidesAndPushesNothing()
    {
        // Runs the same fall with or without the zone, so the two heights can be compared. The
        // height is read before the host is disposed, and the logs are read afterwards.
        static (float y, ContactLog? zone, ContactLog? ball) Drop(bool withTrigger)
        {
            Rigidbody ball = null!;
            ContactLog? zoneLog = null, ballLog = null;
            using var host = Host(() =>
            {
                if (withTrigger) zoneLog = Trigger(new Vector3(0, 2, 0), new Vector3(3, 1, 3), "zone").gameObject.AddComponent<ContactLog>();
                ball = Ball(new Vector3(0, 4, 0), 0.25f);
                ballLog = ball.gameObject.AddComponent<ContactLog>();
            });
            host.Step(60);
            return (ball.position.Y, zoneLog, ballLog);
        }

        var plain = Drop(withTrigger: false);
        var crossed = Drop(withTrigger: true);
        // Exact equality also requires the simulation to repeat itself: two fresh hosts with the
        // same fall must give the same float.
        Assert.Equal(plain.y, crossed.y); // bit for bit: the trigger pushed nothing
        var zone = crossed.zone!.calls;
        Assert.Equal("Enter:ball", zone[0]);
        Assert.Equal(1, crossed.zone.Count("Enter:ball"));
        Assert.Equal(1, crossed.zone.Count("Exit:ball"));
        Assert.Equal("Exit:ball", zone[^1]);
        // The ball overlaps the zone while its centre falls from 2.75 to 1.25. The number of steps
        // that takes depends on speed and step length, hence the wide range.
        Assert.InRange(crossed.zone.Count("Stay:ball"), 3, 30);
        // Both sides must hear the same calls in the same order. Swapping the name turns the
        // zone's log into the one the ball should have.
        Assert.Equal(zone.Select(c => c.Replace("ball", "zone")), crossed.ball!.calls);
    }

    [Fact]
    public void AStayFiresEveryStepAndAForceOnTheBodyInsideActsEachTime()
    {
        Rigidbody rider = null!;
        Fan fan = null!;
        using var host = Host(() =>
        {
            var zone = Trigger(new Vector3(0, 0, 0), new Vector3(4, 4, 4), "fan");
            zone.gameObject.tag = "fan";
            rider = Floating(Vector3.Zero, mass: 1);
            fan = rider.gameObject.AddComponent<Fan>();
        });
        host.Step(10);
        // Step 1 enters, steps 2–10 stay; each stay's 10 N on 1 kg acts on the step after it.
        Assert.Equal(9, fan.stays);
        // Of the nine pushes, the one from step 10 has not acted yet, so the speed is eight steps
        // of 10 m/s², not nine.
        Assert.Equal(8 * 10 * Dt, rider.velocity.Y, 3);
    }

    /// <summary>
    /// Sits on the moving body and pushes it upwards from within the stay call. It goes by the
    /// other object's tag, so the zone must be tagged for anything to happen.
    /// </summary>
    sealed class Fan : Behaviour
    {
        public int stays;

        protected internal override void OnTriggerStay(Collider other)
        {
            if (!other.CompareTag("fan")) return;
            stays++;
            GetComponent<Rigidbody>()!.AddForce(transform.up * 10);
        }
    }

    [Fact]
    public void AChildTriggerOfABodyReportsToTheChildAndToTheBodysObject()
    {
        // The torso has a collider but no body of its own, so it moves with the rider's Rigidbody.
        // A call must reach both the object holding the collider and the one holding the body.
        ContactLog rootLog = null!, childLog = null!, coinLog = null!;
        Rigidbody rb = null!;
        using var host = Host(() =>
        {
            var coin = Trigger(new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), "coin");
            coinLog = coin.gameObject.AddComponent<ContactLog>();
            var root = new GameObject("rider");
            root.transform.position = new Vector3(-2, 0, 0);
            rb = root.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rootLog = root.AddComponent<ContactLog>();
            var body = new GameObject("torso");
            body.transform.SetParent(root.transform);
            // Puts the torso on the rider at x = -2. It was created at the origin, where the coin
            // is, and would otherwise not start clear of it.
            body.transform.localPosition = Vector3.Zero;
            var t = body.AddComponent<BoxCollider>();
            t.isTrigger = true;
            childLog = body.AddComponent<ContactLog>();
        });
        rb.velocity = new Vector3(5, 0, 0);
        host.Step(30);
        Assert.Contains("Enter:coin", childLog.calls);
        Assert.Contains("Enter:coin", rootLog.calls);
        // The coin is told the name of the collider's object, torso, not that of the body's
        // object.
        Assert.Contains("Enter:torso", coinLog.calls);
    }

    [Fact]
    public void ASolidContactStartsOneCollisionEnterPerColliderPairEvenOnAMesh()
    {
        Rigidbody wheel = null!;
        ContactLog log = null!, groundLog = null!;
        using var host = Host(() =>
        {
            // The ground is made of triangles, and rolling from one to the next must not count as
            // a new collision. The count of one below holds for the pair of colliders, not for
            // each triangle.
            groundLog = MeshGround().gameObject.AddComponent<ContactLog>();
            wheel = Ball(new Vector3(-10, 1, 0.3f), 0.4f, name: "wheel");
            log = wheel.gameObject.AddComponent<ContactLog>();
        });
        wheel.velocity = new Vector3(6, 0, 0);
        host.Step(150); // rolls across many triangles
        Assert.True(wheel.position.X > -4, $"it rolled over many triangles: {wheel.position}");
        Assert.Equal(1, log.Count("Collision:mesh ground"));
        Assert.Equal(1, groundLog.Count("Collision:wheel"));
        var hit = log.collisions[0];
        Assert.Same(groundLog.gameObject, hit.gameObject);
        // The ground has no Rigidbody, so the wheel gets null here, while the gameObject is still
        // filled in.
        Assert.Null(hit.rigidbody);
        Assert.True(hit.relativeVelocity.Y < -2, $"falling onto the ground: {hit.relativeVelocity}");
        Assert.True(hit.contactCount > 0);
        Assert.True(hit.GetContact(0).normal.Y > 0.9f, "normal points toward the receiver");
        // Each side gets the velocity from its own point of view, so the two are exact opposites.
        Assert.Equal(-hit.relativeVelocity, groundLog.collisions[0].relativeVelocity);
    }

    [Fact]
    public void AKinematicBodyMovedThroughAStaticTriggerEntersAndLeavesIt()
    {
        ContactLog zone = null!;
        Rigidbody lift = null!;
        using var host = Host(() =>
        {
            zone = Trigger(new Vector3(0, 0, 0), Vector3.One, "zone").gameObject.AddComponent<ContactLog>();
            lift = Box(new Vector3(-3, 0, 0), size: new Vector3(0.5f, 0.5f, 0.5f), name: "lift");
            // A kinematic body is not driven by gravity or pushes, so only the MovePosition calls
            // below carry it through the zone.
            lift.isKinematic = true;
        });
        // Sixty moves of 0.1 take the lift from x = -3 to about 3. It overlaps the zone between
        // -0.75 and 0.75 (half widths 0.5 and 0.25), so both entry and exit fall within the run.
        for (int i = 0; i < 60; i++)
        {
            lift.MovePosition(lift.position + new Vector3(0.1f, 0, 0));
            host.Step();
        }
        Assert.Equal(1, zone.Count("Enter:lift"));
        Assert.Equal(1, zone.Count("Exit:lift"));
        Assert.InRange(zone.Count("Stay:lift"), 12, 15); // overlapping for 1.5 m at 0.1 m a step
    }

    [Fact]
    public void AWheelHittingAKinematicCrateReportsTheCollisionToBothAndToTheCratesBodyObject()
    {
        ContactLog crateLog = null!, panelLog = null!, wheelLog = null!;
        using var host = Host(() =>
        {
            var crate = new GameObject("crate");
            crate.transform.position = Vector3.Zero;
            crate.AddComponent<Rigidbody>().isKinematic = true;
            crateLog = crate.AddComponent<ContactLog>();
            var panel = new GameObject("panel");
            // Passing false keeps the panel's local pose, so it sits squarely on the crate.
            panel.transform.SetParent(crate.transform, worldPositionStays: false);
            panel.AddComponent<BoxCollider>().size = new Vector3(2, 0.2f, 2);
            panelLog = panel.AddComponent<ContactLog>();
            var wheel = Ball(new Vector3(0, 2, 0), 0.3f, name: "wheel");
            wheelLog = wheel.gameObject.AddComponent<ContactLog>();
        });
        host.Step(60);
        // The wheel hears the name of the object with the collider, the panel, although the
        // Rigidbody is on the crate above it.
        Assert.Equal(1, wheelLog.Count("Collision:panel"));
        Assert.Equal(1, panelLog.Count("Collision:wheel"));
        Assert.Equal(1, crateLog.Count("Collision:wheel"));
        // Unlike plain ground, the panel belongs to a body, so the collision carries one even
        // though that body is kinematic.
        Assert.NotNull(wheelLog.collisions[0].rigidbody);
    }

    [Fact]
    public void TriggersNeverRaiseCollisionEnter()
    {
        ContactLog log = null!;
        using var host = Host(() =>
        {
            Trigger(new Vector3(0, 1, 0), Vector3.One * 2, "zone");
            log = Ball(new Vector3(0, 3, 0), 0.3f).gameObject.AddComponent<ContactLog>();
        });
        host.Step(40);
        Assert.DoesNotContain(log.calls, c => c.StartsWith("Collision", StringComparison.Ordinal));
        // Proves that the ball did meet the zone. Without this, a ball that missed it would pass
        // the check above as well.
        Assert.Contains("Enter:zone", log.calls);
    }

    /// <summary>
    /// The first three take the zone away in different ways, and the last switches off the body
    /// inside it.
    /// </summary>
    public static TheoryData<string> Disablings => new() { "collider", "object", "destroy", "other object" };

    [Theory]
    [MemberData(nameof(Disablings))]
    public void TakingAColliderAwayEndsItsTriggerContactsWithAnExit(string how)
    {
        ContactLog zoneLog = null!, ballLog = null!;
        BoxCollider zone = null!;
        Rigidbody ball = null!;
        using var host = Host(() =>
        {
            zone = Trigger(Vector3.Zero, Vector3.One * 4, "zone");
            zoneLog = zone.gameObject.AddComponent<ContactLog>();
            ball = Floating(Vector3.Zero, mass: 1);
            ballLog = ball.gameObject.AddComponent<ContactLog>();
        });
        host.Step(3);
        // Step 1 enters and steps 2 and 3 stay. This fixes the starting state, so an exit found
        // later must come from the removal.
        Assert.Equal(new[] { "Enter:box", "Stay:box", "Stay:box" }, zoneLog.calls);
        switch (how)
        {
            case "collider": zone.enabled = false; break;
            case "object": zone.gameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(zone.gameObject); break;
            default: ball.gameObject.SetActive(false); break;
        }
        host.Step(3);
        // Exactly one exit, and nothing after it, on every side still there.
        if (how == "collider") Assert.Equal("Exit:box", zoneLog.calls[^1]);
        // The ball hears the exit unless it is the object switched off. In that case the zone is
        // the side still there to hear it.
        if (how != "other object") Assert.Equal(1, ballLog.Count("Exit:zone"));
        else Assert.Equal(1, zoneLog.Count("Exit:box"));
        // A zone that was deactivated or destroyed must not hear its own exit, so its count is 0
        // and the added 1 makes up the total. In the other two cases the zone is still active and
        // must hear exactly one.
        Assert.Equal(1, zoneLog.Count("Exit:box") + (how is "object" or "destroy" ? 1 : 0));
        Assert.Equal("Exit:zone", how == "other object" ? "Exit:zone" : ballLog.calls[^1]);
        if (how == "collider")
        {
            // The old contact ended with an exit, so overlapping again must begin with a fresh
            // enter, not go on with a stay.
            zone.enabled = true;
            host.Step();
            Assert.Equal("Enter:box", zoneLog.calls[^1]);
        }
    }

    [Fact]
    public void ACollisionCallThatDisablesItsOwnTriggerGetsTheExitAtTheNextStep()
    {
        Bomb bomb = null!;
        Rigidbody wheel = null!;
        using var host = Host(() =>
        {
            var t = Trigger(new Vector3(0, 0, 0), Vector3.One, "bomb");
            bomb = t.gameObject.AddComponent<Bomb>();
            wheel = Floating(new Vector3(-2, 0, 0), mass: 1);
        });
        wheel.velocity = new Vector3(5, 0, 0);
        host.Step(30);
        // No stay may come between the two: the collider is already off when the next step looks
        // at the pair, and the exit still has to arrive to balance the enter.
        Assert.Equal(new[] { "Enter", "Exit" }, bomb.calls);
    }

    /// <summary>
    /// Disables its own collider while the engine is still delivering the enter call, so the engine
    /// has to cope with a contact that vanishes in the middle of its reporting.
    /// </summary>
    sealed class Bomb : Behaviour
    {
        public readonly List<string> calls = new();

        protected internal override void OnTriggerEnter(Collider other)
        {
            calls.Add("Enter");
            GetComponent<Collider>()!.enabled = false;
        }

        protected internal override void OnTriggerStay(Collider other) => calls.Add("Stay");
        protected internal override void OnTriggerExit(Collider other) => calls.Add("Exit");
    }

    [Fact]
    public void AnIgnoredPairOfCollidersPassesThroughEachOther()
    {
        Rigidbody ball = null!, other = null!;
        BoxCollider ground = null!;
        using var host = Host(() =>
        {
            ground = Ground();
            ball = Ball(new Vector3(0, 2, 0), name: "ghost");
            // A second ball with no rule shows that the ground stays solid for others and that the
            // rule covers just the one pair.
            other = Ball(new Vector3(3, 2, 0));
        });
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, ground);
        // Asked with the colliders swapped, because the rule belongs to the pair and not to an
        // order.
        Assert.True(Physics.GetIgnoreCollision(ground, ball.GetComponent<Collider>()!));
        host.Step(60);
        Assert.True(ball.position.Y < -1, "the ghost fell through");
        Assert.InRange(other.position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void IgnoringAPairThatAlreadyTouchesDropsTheContactAndUnignoringRestoresIt()
    {
        Rigidbody ball = null!;
        BoxCollider ground = null!;
        using var host = Host(() =>
        {
            ground = Ground();
            ball = Ball(new Vector3(0, 0.5f, 0));
        });
        host.Step(20);
        Assert.InRange(ball.position.Y, 0.45f, 0.52f);
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, ground);
        // Long enough to sink visibly, yet short enough that the ball still overlaps the ground
        // when the rule is lifted. Once it had dropped clear, nothing would push it back up.
        host.Step(10);
        Assert.True(ball.position.Y < 0.3f, "sinking through");
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, ground, false);
        host.Step(60);
        Assert.InRange(ball.position.Y, 0.4f, 0.6f); // pushed back out
    }

    [Fact]
    public void AnIgnoreRuleOutlivesDisablingAndEnablingEitherCollider()
    {
        Rigidbody ball = null!;
        BoxCollider ground = null!;
        using var host = Host(() =>
        {
            ground = Ground();
            ball = Ball(new Vector3(0, 2, 0));
        });
        var bc = ball.GetComponent<Collider>()!;
        // The rule is set first, then each collider is switched off and on in turn. A rule kept
        // only with the live contact, or with one collider's time in the world, would be lost
        // here.
        Physics.IgnoreCollision(bc, ground);
        ground.enabled = false;
        ground.enabled = true;
        bc.gameObject.SetActive(false);
        bc.gameObject.SetActive(true);
        host.Step(60);
        Assert.True(ball.position.Y < -1, "still falls through");
    }

    [Fact]
    public void AStaticColliderThatGameCodeScalesCollidesAtItsNewSize()
    {
        Rigidbody ball = null!;
        BoxCollider step = null!;
        using var host = Host(() =>
        {
            step = new GameObject("step").AddComponent<BoxCollider>();
            step.transform.position = new Vector3(3, 0, 0);
            ball = Ball(new Vector3(0, 2, 0), 0.3f);
        });
        // At scale 1 the step covers x from 2.5 to 3.5 and the ball at x = 0 would miss it. Scaled
        // to 8 it reaches from -1 to 7, so only the new size can catch the ball. Its top at 0.5
        // plus the radius of 0.3 gives a rest height of 0.8.
        step.transform.localScale = new Vector3(8, 1, 1);
        host.Step(60);
        Assert.InRange(ball.position.Y, 0.75f, 0.82f); // on top of the widened step
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOtherAndStopDoingSoWhenTheRuleIsLifted()
    {
        Rigidbody bike = null!, rider = null!;
        using var host = Host(() =>
        {
            Ground();
            bike = Box(new Vector3(0, 0.5f, 0), mass: 10, size: new Vector3(2, 1, 1), name: "bike");
            bike.gameObject.layer = 8;
            rider = Box(new Vector3(0, 3, 0), size: new Vector3(0.5f, 0.5f, 0.5f), name: "rider");
            rider.gameObject.layer = 9;
        });
        // The rule is set before any step, so the rider never lands on the bike first.
        Physics.IgnoreLayerCollision(8, 9);
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        // The capture lasts just for this call, so the expected error is caught here and the rest
        // of the test runs without it.
        using (var log = new LogCapture())
        {
            Physics.IgnoreLayerCollision(LayerMask.NameToLayer("no such layer"), 9); // logged, not thrown
            Assert.True(log.Has(LogLevel.Error, "IgnoreLayerCollision"));
        }
        host.Step(80);
        // The ground's top is at 0 and the rider is 0.5 tall, so lying on the ground puts its
        // centre at 0.25, inside the space the bike fills.
        Assert.InRange(rider.position.Y, 0.2f, 0.3f); // through the bike, onto the ground
        Physics.IgnoreLayerCollision(8, 9, false);
        // The rider is still inside the bike when the rule is lifted, so it is moved above and
        // stopped before the next step. Otherwise the solver would have to force the two apart.
        rider.position = new Vector3(0, 3, 0);
        rider.velocity = Vector3.Zero;
        host.Step(80);
        // The bike's top is at 1, and half the rider's height on top of that gives 1.25.
        Assert.InRange(rider.position.Y, 1.2f, 1.3f); // on top of the bike
    }
}

/*
 * Throws a jointed bike and rider at a walled, blocked ground and counts the seeds in which a
 * body's position, velocity or spin stops being finite. Build assembles the figure out of Part,
 * the shape helpers and Hinge, and returns it in a Rig, which the test then drives, crashes and
 * inspects. Each of the twelve seeds gets its own host, and its random draws set the start, throw,
 * drive and crash step. A seed runs 300 steps at most and stops early once a bad value is seen.
 */
namespace Flipside.Tests.Simulation;

using static PhysicsScene;

/// <summary>
/// A bike and rider thrown into the ground and walls, held to the x–y plane, driven with
/// throttle, brake and lean, crashing at a random moment: no body may ever go non-finite.
/// (With Jitter2's own axis locks in place of the world constraints, 20 of 60 such runs did.)
/// </summary>
public class StressTests
{
    const int Motorcycle = 8, Ragdoll = 9;

    /// <summary>
    /// Handles to the parts the test touches. The list of all bodies is what it throws and checks;
    /// riderJoints holds only the joints that the crash destroys. The null! fields are filled by
    /// Build before it returns.
    /// </summary>
    sealed class Rig
    {
        public Rigidbody body = null!, frontFork = null!, rearFork = null!, frontWheel = null!, rearWheel = null!;
        public readonly List<Rigidbody> all = new();
        public readonly List<Joint> riderJoints = new();
        public ConfigurableJoint hips = null!;
    }

    /// <summary>
    /// Turns the object that a shape helper has already made into a body, so the collider exists
    /// before the Rigidbody is added. Appending to rig.all makes the order of calls matter, since
    /// Build loops over that list halfway through.
    /// </summary>
    static Rigidbody Part(Rig rig, string name, int layer, Vector3 pos, Collider shape, float mass)
    {
        var go = shape.gameObject;
        go.name = name;
        go.layer = layer;
        go.transform.position = pos;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rig.all.Add(rb);
        return rb;
    }

    static T Shape<T>() where T : Collider, new() => new GameObject().AddComponent<T>();

    static BoxCollider BoxShape(Vector3 size)
    {
        var b = Shape<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// Length is the straight section only; a cap is added at either end, so Limb(0.05, 0.5) is 0.6
    /// high.
    /// </summary>
    static CapsuleCollider Limb(float radius, float length)
    {
        var c = Shape<CapsuleCollider>();
        c.radius = radius;
        c.height = length + 2 * radius;
        return c;
    }

    /// <summary>
    /// Puts the joint on self, turning about Z, the normal of the plane of motion. The anchor is a
    /// plain difference of world positions, which is right only while self is unrotated and
    /// unscaled, as the parts are when built: the front fork at y 0.5 with its pivot at 0.8 gets
    /// (0, 0.3, 0). A limit of 0 means a free hinge, not a locked one.
    /// </summary>
    static HingeJoint Hinge(Rigidbody self, Rigidbody other, Vector3 worldAnchor, float limit = 0)
    {
        var h = self.gameObject.AddComponent<HingeJoint>();
        h.connectedBody = other;
        h.anchor = worldAnchor - self.transform.position;
        h.axis = Vector3.UnitZ;
        if (limit > 0)
        {
            h.useLimits = true;
            h.limits = new JointLimits(-limit, limit);
        }
        return h;
    }

    /// <summary>
    /// All offsets are relative to o, which lies level with the bottom of the wheels: their centres
    /// are 0.35 up and their radius is 0.35.
    /// </summary>
    static Rig Build(Vector3 o)
    {
        var rig = new Rig();
        rig.body = Part(rig, "body", Motorcycle, o + new Vector3(0, 0.8f, 0), BoxShape(new Vector3(1.4f, 0.4f, 0.3f)), 2);
        rig.frontFork = Part(rig, "frontFork", Motorcycle, o + new Vector3(0.6f, 0.5f, 0), BoxShape(new Vector3(0.1f, 0.6f, 0.1f)), 0.5f);
        rig.rearFork = Part(rig, "rearFork", Motorcycle, o + new Vector3(-0.6f, 0.5f, 0), BoxShape(new Vector3(0.6f, 0.1f, 0.1f)), 0.5f);
        foreach (var (name, x) in new[] { ("frontWheel", 0.7f), ("rearWheel", -0.8f) })
        {
            var w = Shape<CylinderCollider>();
            w.radius = 0.35f;
            w.height = 0.15f;
            w.direction = 2;
            w.gameObject.tag = "wheels";
            var rb = Part(rig, name, Motorcycle, o + new Vector3(x, 0.35f, 0), w, 1);
            rb.maxAngularVelocity = 88;
            if (x > 0) rig.frontWheel = rb; else rig.rearWheel = rb;
        }
        // Must run before the rider is built: rig.all holds only the five bike parts here, so the
        // rider's parts get no constraints.
        foreach (var rb in rig.all)
            rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        rig.body.drag = 1;
        rig.body.angularDrag = 2;
        Hinge(rig.frontFork, rig.body, o + new Vector3(0.6f, 0.8f, 0), 3);
        Hinge(rig.rearFork, rig.body, o + new Vector3(-0.4f, 0.6f, 0), 5);
        // The wheels are hinged at their own centres, giving a zero anchor, and without limits so
        // that they can spin.
        Hinge(rig.frontWheel, rig.frontFork, rig.frontWheel.transform.position);
        Hinge(rig.rearWheel, rig.rearFork, rig.rearWheel.transform.position);

        var hips = Part(rig, "hips", Ragdoll, o + new Vector3(-0.2f, 1.2f, 0), BoxShape(new Vector3(0.3f, 0.2f, 0.3f)), 1);
        var torso = Part(rig, "torso", Ragdoll, o + new Vector3(-0.1f, 1.6f, 0), BoxShape(new Vector3(0.3f, 0.5f, 0.3f)), 1.5f);
        var headShape = Shape<SphereCollider>();
        headShape.radius = 0.15f;
        var head = Part(rig, "head", Ragdoll, o + new Vector3(0, 2.0f, 0), headShape, 0.5f);
        var arm = Part(rig, "arm", Ragdoll, o + new Vector3(0.25f, 1.5f, 0), Limb(0.05f, 0.5f), 0.3f);
        var leg = Part(rig, "leg", Ragdoll, o + new Vector3(0, 0.9f, 0), Limb(0.07f, 0.5f), 0.5f);
        var trigger = new GameObject("bodyTrigger");
        // The trigger has no Rigidbody of its own and sits at the torso's centre, reaching 0.025
        // beyond it on each side.
        trigger.transform.SetParent(torso.transform, worldPositionStays: false);
        var tc = trigger.AddComponent<BoxCollider>();
        tc.size = new Vector3(0.35f, 0.55f, 0.35f);
        tc.isTrigger = true;
        Hinge(torso, hips, o + new Vector3(-0.15f, 1.3f, 0), 40);
        Hinge(head, torso, o + new Vector3(-0.05f, 1.85f, 0), 20);
        Hinge(arm, torso, o + new Vector3(0.1f, 1.75f, 0), 80);
        Hinge(leg, hips, o + new Vector3(-0.1f, 1.15f, 0), 80);
        // Only the arm, leg and hips joints tie the rider to the bike. The hinges within the rider
        // stay out of the list, so the rider remains in one piece after the crash.
        rig.riderJoints.Add(Hinge(arm, rig.body, o + new Vector3(0.45f, 1.25f, 0)));
        rig.riderJoints.Add(Hinge(leg, rig.body, o + new Vector3(0, 0.65f, 0)));
        rig.hips = hips.gameObject.AddComponent<ConfigurableJoint>();
        rig.hips.connectedBody = rig.body;
        rig.hips.positionSpring = 5000;
        rig.hips.positionDamper = 100;
        rig.hips.maximumForce = 5000;
        rig.hips.angularSpring = 500;
        rig.hips.angularDamper = 20;
        rig.hips.maximumTorque = 500;
        rig.riderJoints.Add(rig.hips);
        return rig;
    }

    [Fact]
    public void ABikeAndRiderThrownAboutNeverGoNonFinite()
    {
        using var log = new LogCapture();
        int runs = 12, badRuns = 0;
        for (int seed = 0; seed < runs; seed++)
        {
            // The seed fixes every draw, so a failing run can be repeated. Adding or reordering
            // draws changes all the scenarios.
            var rnd = new Random(seed);
            float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
            Rig rig = null!;
            using var host = Host(() =>
            {
                MeshGround(14);
                // The walls' inner faces are at x = ±11.5, outside the ±9 range of starting
                // positions.
                foreach (var x in new[] { -12f, 12f })
                {
                    var wall = new GameObject("wall");
                    wall.transform.position = new Vector3(x, 3, 0);
                    wall.AddComponent<BoxCollider>().size = new Vector3(1, 6, 8);
                }
                for (int i = 0; i < 5; i++)
                {
                    var block = new GameObject("block") { tag = "Ground" };
                    block.transform.position = new Vector3(-8 + i * 4, 0.4f, 0);
                    block.AddComponent<BoxCollider>().size = new Vector3(1, 0.8f, 4);
                }
                // Anywhere from deep in the ground or a block to well above it.
                rig = Build(new Vector3(R(-9, 9), R(-1.5f, 2f), 0));
            });
            // The parts overlap as built, for instance the leg's centre lies inside the body box,
            // so these pairs must not collide while joined. The crash turns the bike and rider
            // pair back on, hence the setting for each seed.
            Physics.IgnoreLayerCollision(Motorcycle, Ragdoll);
            Physics.IgnoreLayerCollision(Motorcycle, Motorcycle);
            var throw_ = new Vector3(R(-40, 40), R(-40, 10), 0);
            var spin = new Vector3(0, 0, R(-15, 15));
            // Every part gets the same velocity and spin about its own centre, which does not
            // match a rigid rotation of the whole, so the joints are strained from the first step.
            foreach (var rb in rig.all)
            {
                rb.velocity = throw_;
                rb.angularVelocity = spin;
            }
            // Next excludes its upper bound, so the crash falls on step 50 to 249 and at least 51
            // steps run with the rider loose.
            int crashAt = rnd.Next(50, 250);
            bool bad = false;
            for (int step = 0; step < 300 && !bad; step++)
            {
                if (step < crashAt)
                {
                    rig.body.AddTorque(new Vector3(0, 0, R(-300, 300) * Dt));
                    rig.rearWheel.AddTorque(new Vector3(0, 0, -1200 * Dt));
                    rig.frontWheel.AddTorque(new Vector3(0, 0, -88 * Dt), ForceMode.Impulse);
                    rig.rearWheel.freezeRotation = rnd.NextDouble() < 0.3;
                    // Only Z may be free when the wheel is not braked, so the X and Y locks are
                    // set again after freezeRotation goes false; the OR keeps the position lock.
                    if (!rig.rearWheel.freezeRotation)
                        rig.rearWheel.constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
                    rig.hips.targetPosition = new Vector3(R(-0.3f, 0.3f), R(-0.1f, 0.1f), 0);
                }
                else if (step == crashAt)
                {
                    // The hips joint is gone from here on; the driving branch above, which sets
                    // its target, no longer runs.
                    foreach (var j in rig.riderJoints) EngineObject.Destroy(j);
                    Physics.IgnoreLayerCollision(Motorcycle, Ragdoll, false);
                }
                host.Step();
                rig.body.angularVelocity = Vector3.Zero; // the bike's per-frame reset
                foreach (var rb in rig.all)
                {
                    var p = rb.position;
                    var v = rb.velocity;
                    var w = rb.angularVelocity;
                    // One NaN or infinity makes the whole sum non-finite, so a single test covers
                    // three components.
                    if (!(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(v.X + v.Y + v.Z) && float.IsFinite(w.X + w.Y + w.Z))) bad = true;
                }
            }
            // A logged warning counts too, even when the values read back are finite.
            if (bad || log.Has(LogLevel.Warning, "non-finite")) badRuns++;
        }
        Assert.Equal(0, badRuns);
    }
}

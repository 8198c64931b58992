/*
 * Builds one riding scene three ways and times a step of each: through HeadlessHost, and twice
 * straight on Jitter2, with the statics asleep or awake. Setup fills all three worlds from the
 * shared Parts, Hinges and CourseBox, so the worlds start from the same poses. BenchmarkDotNet
 * calls the attributed methods after Setup, while RunRounds makes its own instances, calls Setup
 * and Cleanup itself and alternates the worlds in rounds. A mass, shape, joint or filter changed
 * in BuildLayer must be changed in BuildBare too, or the ratio compares two different scenes.
 */
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Flipside.Benchmarks;

/// <summary>
/// One physics step of a riding scene: a bike (body, two forks, two wheels, held to the x–y
/// plane), a five-part rider (four hinges and a spring joint at the hips), two loose crates,
/// and a course of 300 (or 10,000) static boxes. 12 dynamic bodies, 9 joints. The same scene is built
/// through the engine's physics layer and straight on Jitter2; the ratio is the layer's cost.
/// The bare baseline puts its static bodies to sleep as the layer does (Jitter2 leaves them
/// awake even with sleeping off, and then refits, pairs and scans every one of them each step);
/// the bare world with its statics left awake is measured beside it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Seconds a step in all three worlds; it also enters the softness and bias of the bare hip
    /// spring, so those follow when it changes.
    /// </summary>
    const float Dt = 0.02f;
    /// <summary>
    /// Layer numbers: set on the GameObjects in the layer build, stored in RigidBody.Tag in the
    /// bare one.
    /// </summary>
    const int Motorcycle = 8, Ragdoll = 9;

    HeadlessHost host = null!;
    World bare = null!, bareAwake = null!;

    // Shapes and poses shared by both builds.
    static readonly (string name, int layer, Vector3 pos, Vector3 size, char kind, float mass)[] Parts =
    {
        ("body", Motorcycle, new(0, 1.0f, 0), new(1.4f, 0.4f, 0.3f), 'b', 2),
        ("frontFork", Motorcycle, new(0.6f, 0.6f, 0), new(0.1f, 0.6f, 0.1f), 'b', 0.5f),
        ("rearFork", Motorcycle, new(-0.5f, 0.5f, 0), new(0.6f, 0.1f, 0.1f), 'b', 0.5f),
        ("frontWheel", Motorcycle, new(0.7f, 0.36f, 0), new(0.35f, 0.15f, 0), 'w', 1),
        ("rearWheel", Motorcycle, new(-0.8f, 0.36f, 0), new(0.35f, 0.15f, 0), 'w', 1),
        ("hips", Ragdoll, new(-0.2f, 1.4f, 0), new(0.3f, 0.2f, 0.3f), 'b', 1),
        ("torso", Ragdoll, new(-0.1f, 1.8f, 0), new(0.3f, 0.5f, 0.3f), 'b', 1.5f),
        ("head", Ragdoll, new(0, 2.25f, 0), new(0.15f, 0, 0), 's', 0.5f),
        ("arm", Ragdoll, new(0.25f, 1.75f, 0), new(0.05f, 0.5f, 0), 'c', 0.3f),
        ("leg", Ragdoll, new(0.05f, 1.05f, 0), new(0.07f, 0.5f, 0), 'c', 0.5f),
        ("crate1", 0, new(4, 0.5f, 0), new(1, 1, 1), 'b', 3),
        ("crate2", 0, new(4.2f, 1.5f, 0), new(0.8f, 0.8f, 0.8f), 'b', 2),
    };

    // Hinges: body index, connected index, world anchor, limit in degrees (0 = none).
    static readonly (int self, int other, Vector3 anchor, float limit)[] Hinges =
    {
        (1, 0, new(0.6f, 0.85f, 0), 3),
        (2, 0, new(-0.3f, 0.6f, 0), 5),
        (3, 1, new(0.7f, 0.36f, 0), 0),
        (4, 2, new(-0.8f, 0.36f, 0), 0),
        (6, 5, new(-0.15f, 1.5f, 0), 40),
        (7, 6, new(-0.05f, 2.05f, 0), 20),
        (8, 6, new(0.1f, 1.95f, 0), 80),
        (9, 5, new(-0.1f, 1.3f, 0), 80),
    };

    /// <summary>Static boxes in the course: a riding scene's few hundred, or a very long course's ten thousand.</summary>
    [Params(300, 10_000)]
    public int Statics = 300;

    /// <summary>The first 300 under the bike, the rest in rows further on.</summary>
    static Vector3 CourseBox(int i) => i < 300 ? new(i - 20f, -0.5f, 0) : new(300f + (i - 300) % 2000, -0.5f - (i - 300) / 2000 * 3f, 0);

    [GlobalSetup]
    public void Setup()
    {
        BuildLayer();
        bare = BuildBare(sleepStatics: true);
        bareAwake = BuildBare(sleepStatics: false);
        // Runs 100 × 0.02 = 2 simulated seconds in each world, so measuring starts neither on cold
        // code nor on the first steps of parts dropping onto the course.
        for (int i = 0; i < 100; i++)
        {
            LayerStep();
            BareStep();
            BareAwakeStep();
        }
    }

    /// <summary>
    /// The callback only describes the scene; the objects exist once LoadSceneNow has run it.
    /// </summary>
    void BuildLayer()
    {
        host = new HeadlessHost(frameTime: Dt);
        host.RegisterScene("Ride", () =>
        {
            for (int i = 0; i < Statics; i++)
            {
                var go = new GameObject("course") { tag = "Ground" };
                go.transform.position = CourseBox(i);
                go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 4);
            }
            var bodies = new Rigidbody[Parts.Length];
            for (int i = 0; i < Parts.Length; i++)
            {
                var (name, layer, pos, size, kind, mass) = Parts[i];
                var go = new GameObject(name) { layer = layer };
                go.transform.position = pos;
                // The meaning of size depends on kind: full edge lengths for 'b', radius in X for
                // 's', radius in X and length of the straight middle in Y for 'c', radius in X and
                // width in Y for 'w'.
                switch (kind)
                {
                    case 'b': go.AddComponent<BoxCollider>().size = size; break;
                    case 's': go.AddComponent<SphereCollider>().radius = size.X; break;
                    case 'c':
                        var c = go.AddComponent<CapsuleCollider>();
                        c.radius = size.X;
                        // Height here is tip to tip, so both end caps are added: the arm gives 0.5
                        // + 2 × 0.05 = 0.6. The bare CapsuleShape takes the 0.5 directly.
                        c.height = size.Y + 2 * size.X;
                        break;
                    default:
                        var w = go.AddComponent<CylinderCollider>();
                        w.radius = size.X;
                        w.height = size.Y;
                        // Axis 2 is z, the wheel's axle; the bare build gets the same pose with a
                        // quarter turn about x.
                        w.direction = 2;
                        break;
                }
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = mass;
                rb.angularDrag = 0;
                // Leaves the bike parts x, y and rotation about z, which holds them to the riding
                // plane. The bare build does the same with two constraints per part.
                if (layer == Motorcycle)
                    rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
                if (kind == 'w') rb.maxAngularVelocity = 88;
                bodies[i] = rb;
            }
            // Joints come after the loop over Parts because Hinges refers to bodies by their index
            // there; reordering Parts means renumbering Hinges and the 0 and 5 of the hip spring.
            foreach (var (self, other, anchor, limit) in Hinges)
            {
                var h = bodies[self].gameObject.AddComponent<Flipside.Platform.HingeJoint>();
                h.connectedBody = bodies[other];
                // Turns the world anchor into a local one. Subtracting the position is enough
                // because the parts start unrotated: the front fork gets (0.6, 0.85) - (0.6, 0.6)
                // = (0, 0.25).
                h.anchor = anchor - Parts[self].pos;
                h.axis = Vector3.UnitZ;
                if (limit > 0)
                {
                    h.useLimits = true;
                    h.limits = new JointLimits(-limit, limit);
                }
            }
            var hips = bodies[5].gameObject.AddComponent<ConfigurableJoint>();
            hips.connectedBody = bodies[0];
            hips.positionSpring = 5000;
            hips.positionDamper = 100;
        });
        host.LoadSceneNow("Ride");
        // Bike parts ignore each other and the rider, but still meet the ground and crates.
        // LayerRule repeats these two exclusions for the bare worlds.
        Physics.IgnoreLayerCollision(Motorcycle, Ragdoll);
        Physics.IgnoreLayerCollision(Motorcycle, Motorcycle);
    }

    /// <summary>
    /// The bare worlds' counterpart of the IgnoreLayerCollision calls; returning false drops a pair
    /// before any contact is computed.
    /// </summary>
    sealed class LayerRule : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            // Static boxes get no Tag and so count as layer 0, which collides with everything.
            int la = sa.RigidBody.Tag is int x ? x : 0, lb = sb.RigidBody.Tag is int y ? y : 0;
            if (la == Motorcycle && (lb == Motorcycle || lb == Ragdoll)) return false;
            // A pair can arrive in either order: with la = 9 and lb = 8 the test above misses it
            // and this one catches it.
            if (lb == Motorcycle && la == Ragdoll) return false;
            return true;
        }
    }

    World BuildBare(bool sleepStatics)
    {
        // With deactivation off, moving bodies that come to rest do not fall asleep, so a settled
        // scene still costs a full step.
        var bare = new World
        {
            SubstepCount = 4,
            SolverIterations = (6, 4),
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerRule(),
        };
        for (int i = 0; i < Statics; i++)
        {
            var g = bare.CreateRigidBody();
            g.Position = J(CourseBox(i));
            g.AddShape(new BoxShape(1, 1, 4));
            g.MotionType = MotionType.Static;
            // The only difference between the two bare worlds.
            if (sleepStatics) bare.ForceSleepIsland(g.Island);
            g.Friction = 0.6f;
        }
        var bodies = new RigidBody[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var (_, layer, pos, size, kind, mass) = Parts[i];
            var b = bare.CreateRigidBody();
            b.Position = J(pos);
            // Must stay an int, since LayerRule reads any other type as layer 0.
            b.Tag = layer;
            // CylinderShape takes height before radius, hence Y before X, and stands along y until
            // the rotation lays its axle along z.
            RigidBodyShape shape = kind switch
            {
                'b' => new BoxShape(size.X, size.Y, size.Z),
                's' => new SphereShape(size.X),
                'c' => new CapsuleShape(size.X, size.Y),
                _ => new TransformedShape(new CylinderShape(size.Y, size.X), JMatrix.CreateRotationX(MathF.PI / 2)),
            };
            b.AddShape(shape);
            // Comes after AddShape, because the inertia is worked out from the attached shape and
            // scaled to this mass.
            b.SetMassInertia(mass);
            b.Damping = (0, 0);
            b.Friction = 0.6f; // the layer's default surface
            // HingeAngle against the fixed NullBody leaves only rotation about z, and PointOnPlane
            // pins z to its starting value.
            if (layer == Motorcycle)
            {
                var h = bare.CreateConstraint<HingeAngle>(bare.NullBody, b);
                h.Initialize(JVector.UnitZ, AngularLimit.Full);
                var p = bare.CreateConstraint<PointOnPlane>(bare.NullBody, b);
                p.Initialize(JVector.UnitZ, b.Position, b.Position, LinearLimit.Fixed);
            }
            bodies[i] = b;
        }
        foreach (var (self, other, anchor, limit) in Hinges)
        {
            var range = limit > 0 ? AngularLimit.FromDegree(-limit, limit) : AngularLimit.Full;
            // The connected body goes first and the anchor stays in world space, unlike the
            // layer's local one. A limit of 0 becomes a full turn, as for the wheels.
            _ = new Jitter2.Dynamics.Constraints.HingeJoint(bare, bodies[other], bodies[self], J(anchor), JVector.UnitZ, range, JointDrive.None);
        }
        var lin = bare.CreateConstraint<LinearServo>(bodies[0], bodies[5]);
        lin.Initialize(bodies[5].Position);
        // Turns spring 5000 and damper 100 into solver terms: 5000 × 0.02 = 100, so softness is 1
        // / 200 = 0.005 and bias 100 / 200 = 0.5. Keep the two constants equal to those on the
        // layer's hips.
        lin.Softness = 1f / (100 + 5000 * Dt);
        lin.Bias = 5000 * Dt / (100 + 5000 * Dt);
        lin.MaximumForce = float.PositiveInfinity;
        var ang = bare.CreateConstraint<AngularServo>(bodies[0], bodies[5]);
        ang.Initialize();
        return bare;
    }

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// The false keeps the step on the calling thread.
    /// </summary>
    [Benchmark(Baseline = true, Description = "bare Jitter2 step")]
    public void BareStep() => bare.Step(Dt, false);

    [Benchmark(Description = "bare Jitter2 step, statics left awake")]
    public void BareAwakeStep() => bareAwake.Step(Dt, false);

    [Benchmark(Description = "physics layer step + contacts")]
    public void LayerStep()
    {
        // Contact delivery is timed as part of the layer, so the ratio to the bare step includes
        // it.
        host.Physics.Step(Dt);
        host.Physics.DeliverContacts();
    }

    /// <summary>The bike's three ground rays of a physics step, from inside its wheels.</summary>
    [Benchmark(Description = "three ground rays")]
    public int GroundRays()
    {
        // The course's top face is at y = 0, 0.36 below the ray origins and within reach of all
        // three lengths. Returning the count keeps the calls from being optimised away.
        int hits = 0;
        var down = -Vector3.UnitY;
        if (Physics.Raycast(new Vector3(-0.8f, 0.36f, 0), down, out _, 0.4f)) hits++;
        if (Physics.Raycast(new Vector3(0.7f, 0.36f, 0), down, out _, 1.5f)) hits++;
        if (Physics.Raycast(new Vector3(-0.8f, 0.36f, 0), down, out _, 0.5f)) hits++;
        return hits;
    }

    /// <summary>
    /// The steps in alternating rounds of 200 in one process, so a busy machine slows them
    /// alike: medians, the ratios, the bytes the layer allocates over 1,000 steps after a
    /// warm-up, and where in Jitter2's step the time goes. Run with <c>-- physics [rounds]</c>;
    /// the static counts are the heaviest level's, 300 and 10,000.
    /// </summary>
    public static int RunRounds(string[] args)
    {
        // args[0] is the mode word; a missing or unreadable round count means 60.
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 60;
        var (level, levelStatics) = LevelBenchmarks.LargestStatics();
        Console.WriteLine($"heaviest level {level}: {levelStatics} static colliders");
        foreach (int statics in new[] { levelStatics, 300, 10_000 }) RunRounds(statics, rounds);
        return 0;
    }

    static void RunRounds(int statics, int rounds)
    {
        // Statics has to be set before Setup, which builds the course from it.
        var b = new PhysicsBenchmarks { Statics = statics };
        b.Setup();
        var bareTimes = new List<double>();
        var awakeTimes = new List<double>();
        var layerTimes = new List<double>();
        // Rows are 0 awake, 1 asleep, 2 layer; each cell sums one stage's milliseconds over all
        // rounds.
        var stages = new double[3, (int)World.Timings.Last];
        for (int round = 0; round < rounds; round++)
        {
            awakeTimes.Add(Time(b.BareAwakeStep, b.bareAwake, stages, 0));
            bareTimes.Add(Time(b.BareStep, b.bare, stages, 1));
            layerTimes.Add(Time(b.LayerStep, b.host.Physics.world, stages, 2));
        }
        // Lets buffers grow to their working size first, so the count below shows steady
        // allocation. The counter covers this thread only.
        for (int i = 0; i < 1000; i++) b.LayerStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) b.LayerStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double bare = Median(bareTimes), awake = Median(awakeTimes), layer = Median(layerTimes);
        Console.WriteLine($"physics step, 12 bodies, 9 joints, {statics} static boxes, medians of {rounds} rounds:");
        Console.WriteLine($"  bare Jitter2, statics asleep {bare,8:F1} us");
        Console.WriteLine($"  bare Jitter2, statics awake  {awake,8:F1} us");
        Console.WriteLine($"  physics layer                {layer,8:F1} us   ratio {layer / bare:F3} to asleep, {layer / awake:F3} to awake; {allocated} B allocated over 1000 steps");
        Console.Write("  inside Jitter2's step, mean us (awake / asleep / layer):");
        // Skips stages whose three means add up to 0.5 us or less: with 60 rounds the threshold is
        // 6 ms over 12,000 steps.
        for (int k = 0; k < (int)World.Timings.Last; k++)
            if (stages[0, k] + stages[1, k] + stages[2, k] > 0.5 * rounds * 200 / 1000.0)
                Console.Write($" {(World.Timings)k} {Mean(stages, 0, k, rounds):F1}/{Mean(stages, 1, k, rounds):F1}/{Mean(stages, 2, k, rounds):F1}");
        Console.WriteLine();
        b.Cleanup();
    }

    /// <summary>Microseconds a step over 200 steps, adding each of Jitter2's stage timings (ms) into row.</summary>
    static double Time(Action step, World world, double[,] stages, int row)
    {
        long ticks = 0;
        for (int i = 0; i < 200; i++)
        {
            // Only the step lies between the two timestamps; copying the stage timings is not
            // counted.
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            step();
            ticks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            var timings = world.DebugTimings;
            for (int k = 0; k < timings.Length && k < stages.GetLength(1); k++) stages[row, k] += timings[k];
        }
        return ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / 200;
    }

    /// <summary>
    /// Summed milliseconds to microseconds a step: 24 ms over 60 rounds is 24,000 / 12,000 = 2 us.
    /// </summary>
    static double Mean(double[,] stages, int row, int k, int rounds) => stages[row, k] * 1000 / (rounds * 200);

    /// <summary>
    /// Takes the upper middle value for an even count, so 60 times give the 31st smallest; the list
    /// must not be empty.
    /// </summary>
    static double Median(List<double> l)
    {
        var a = l.OrderBy(x => x).ToArray();
        return a[a.Length / 2];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        bare.Dispose();
        bareAwake.Dispose();
    }
}

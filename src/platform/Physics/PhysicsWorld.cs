using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Flipside.Platform;

/// <summary>
/// The host's rigid-body world over Jitter2: one per host, kept across scene loads.
/// The host steps it after every FixedUpdate pass and then asks it to deliver the step's
/// contacts. Single-threaded and deterministic; moving bodies never sleep, static colliders'
/// bodies do, waking only for a step in which game code moves them.
/// </summary>
/// <remarks>
/// Each step: structural changes (new colliders, masses, joints) are applied, transforms
/// moved by game code move their bodies, pending forces become velocity changes, the world
/// steps, and bodies write their poses back, parents before children.
/// Axis freezes are constraints to the world (a plane, a line or a point; a hinge angle or a
/// fixed angle), not Jitter2's per-axis motion locks, which went non-finite in a stress scene
/// of a bike and rider with servos and deep penetration.
/// </remarks>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>Substeps per 0.02 s step: enough for a ragdoll held by servos.</summary>
    internal const int Substeps = 4;

    readonly Host host;
    internal readonly World world;
    readonly INarrowPhaseFilter? edgeFilter;

    readonly List<Rigidbody> bodies = new();
    bool bodyOrderDirty;
    readonly List<Collider> staticColliders = new();
    readonly List<JRigidBody> movedStatics = new();
    /// <summary>Transforms with static colliders at or below them that moved since the last step.</summary>
    readonly List<Transform> movedWatched = new();
    readonly List<Collider> placing = new();
    int placeStamp;
    long nextStaticSeq;
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<Collider> dirtyStatics = new();
    readonly List<Collider> orphans = new();
    readonly List<Component> switchedOff = new();
    readonly List<Joint> joints = new();
    readonly List<Joint> pendingJoints = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    int nextId;
    bool anyDirty;

    // collision rules
    internal bool queriesHitTriggers = true;
    readonly int[] layerIgnore = new int[32];
    readonly HashSet<long> ignoredPairs = new();
    readonly Dictionary<long, int> jointPairs = new();

    internal PhysicsWorld(Host host)
    {
        this.host = host;
        world = new World
        {
            SubstepCount = Substeps,
            SolverIterations = (6, 4),
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
        };
        UIEventSystem.worldPicker ??= PickObject;
        rayPre = RayPre;
        rayPost = RayPost;
        edgeFilter = world.NarrowPhaseFilter;
        world.NarrowPhaseFilter = this;
        world.BroadPhaseFilter = this;
    }

    internal Vector3 Gravity
    {
        get => PhysicsConvert.N(world.Gravity);
        set => world.Gravity = PhysicsConvert.J(value);
    }

    internal int BodyCount => bodies.Count;

    /// <summary>Colliders standing still on their own static bodies.</summary>
    internal int StaticCount => staticColliders.Count;

    // ---------------- registration ----------------

    internal void AddBody(Rigidbody rb)
    {
        rb.world = this;
        if (rb.id == 0) rb.id = ++nextId;
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        rb.body = jb;
        var t = rb.transform;
        jb.Position = PhysicsConvert.J(t.position);
        jb.Orientation = PhysicsConvert.J(t.rotation);
        jb.AffectedByGravity = rb.useGravity;
        jb.DeactivationTime = TimeSpan.MaxValue;
        jb.Damping = (0, 0);
        rb.builtDamping = rb.builtAngularDamping = -1;
        rb.MotionTypeSet(jb);
        HookContacts(jb);
        rb.depth = Depth(t);
        // What a builder set before the body went live: its starting motion and the forces so far.
        if (!rb.isKinematic)
        {
            jb.Velocity = PhysicsConvert.J(rb.startVelocity);
            jb.AngularVelocity = PhysicsConvert.J(rb.startAngularVelocity);
        }
        else rb.ClearPending();
        rb.startVelocity = rb.startAngularVelocity = Vector3.Zero;
        rb.hasMoveTarget = false;
        rb.builtLinear = rb.builtAngular = RigidbodyConstraints.None;
        rb.lastGoodPosition = jb.Position;
        rb.lastGoodOrientation = jb.Orientation;
        bodies.Add(rb);
        bodyOrderDirty = true;

        // Colliders already live below this body that now belong to it.
        AdoptColliders(rb, rb.gameObject);
        MarkDirty(rb);
        // Joints waiting for this body.
        foreach (var j in joints)
            if (!j.IsBuilt && !j.pending) { j.pending = true; pendingJoints.Add(j); }
    }

    void AdoptColliders(Rigidbody rb, GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.isLive || c.world != this || !c.CanMove) continue;
            if (c.owner == rb) continue;
            if (Collider.FindBody(c) != rb) continue;
            DetachCollider(c);
            Attach(c, rb);
        }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].gameObject;
            var own = child.GetComponent<Rigidbody>();
            if (own != null && own.isLive) continue; // that subtree has its own body
            AdoptColliders(rb, child);
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        var jb = rb.body;
        // Joints on or to this body go first: removing the body would take their constraints.
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.builtSelf != rb && j.builtOther != rb) continue;
            UnbuildJoint(j);
            // It is made again if this body comes back; a destroyed body lets it go for good.
            if (!j.pending && j.isLive) { j.pending = true; pendingJoints.Add(j); }
        }
        RemoveLocks(rb);
        foreach (var c in rb.colliders)
        {
            EndContacts(c);
            ForgetShapes(c);
            c.owner = null;
            if (c.isLive) orphans.Add(c);
        }
        rb.colliders.Clear();
        world.Remove(jb);
        rb.body = null;
        rb.world = null;
        rb.ClearPending();
        rb.hasPoses = false;
        bodies.Remove(rb);
        dirtyBodies.Remove(rb);
        anyDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        c.world = this;
        // Ids last for the collider's life: ignore rules hold across disable and enable.
        if (c.id == 0) c.id = ++nextId;
        Rigidbody? rb = null;
        if (c.CanMove) rb = Collider.FindBody(c);
        else if (Collider.FindBody(c) != null)
        {
            Debug.LogWarning($"{c.GetType().Name} on '{c.gameObject.name}' is under a rigid body: a mesh collider only stands still; it is ignored");
            c.world = null;
            return;
        }
        if (rb?.body != null) Attach(c, rb);
        else MakeStatic(c);
    }

    void Attach(Collider c, Rigidbody rb)
    {
        c.owner = rb;
        rb.colliders.Add(c);
        MarkDirty(rb);
    }

    /// <summary>
    /// A body, collider or joint that stops being live leaves the world at the next step, not
    /// at once: switched on again before then, it is there exactly as it was (its contacts,
    /// the solver's warm start, its place in the broad phase), so hiding and showing objects
    /// while time stands still (a paused level) changes nothing of the ride. Queries skip it
    /// meanwhile, as they skip anything not live.
    /// </summary>
    internal void SwitchOff(Component c)
    {
        if (c.physicsOffHeld) return;
        c.physicsOffHeld = true;
        switchedOff.Add(c);
    }

    /// <summary>Whether a component switched off since the last step came back as it was.</summary>
    internal bool SwitchBackOn(Component c)
    {
        if (!c.physicsOffHeld) return false;
        // Only this world holds it; one of another host's world is added afresh.
        int i = switchedOff.IndexOf(c);
        if (i < 0) return false;
        c.physicsOffHeld = false;
        switchedOff.RemoveAt(i);
        if (c is Collider col && col.changedWhileOff)
        {
            col.changedWhileOff = false;
            RemoveCollider(col);
            AddCollider(col);
        }
        return true;
    }

    /// <summary>Takes out what was switched off and stayed off, in the order it went.</summary>
    void RemoveSwitchedOff()
    {
        for (int i = 0; i < switchedOff.Count; i++)
        {
            var c = switchedOff[i];
            c.physicsOffHeld = false;
            switch (c)
            {
                case Joint j: if (j.world == this) RemoveJoint(j); break;
                case Rigidbody rb: if (rb.world == this) RemoveBody(rb); break;
                case Collider col:
                    col.changedWhileOff = false;
                    if (col.world == this) RemoveCollider(col);
                    break;
            }
        }
        switchedOff.Clear();
    }

    internal void RemoveCollider(Collider c)
    {
        EndContacts(c);
        DetachCollider(c);
        orphans.Remove(c);
        dirtyStatics.Remove(c);
        c.world = null;
    }

    /// <summary>Takes a collider's shapes out of the world; it stays registered.</summary>
    void DetachCollider(Collider c)
    {
        if (c.owner != null)
        {
            var rb = c.owner;
            if (rb.body != null)
                foreach (var s in c.shapes) rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            ForgetShapes(c);
            rb.colliders.Remove(c);
            c.owner = null;
            MarkDirty(rb);
        }
        else if (c.staticBody != null)
        {
            ForgetShapes(c);
            world.Remove(c.staticBody);
            c.staticBody = null;
            staticColliders.Remove(c);
        }
    }

    void ForgetShapes(Collider c)
    {
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.world != this) return;
        if (c.physicsOffHeld) { c.changedWhileOff = true; return; }
        if (c.owner != null) MarkDirty(c.owner);
        else if (c.staticBody != null && !dirtyStatics.Contains(c))
        {
            dirtyStatics.Add(c);
            anyDirty = true;
        }
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.world != this || rb.shapesDirty) return;
        rb.shapesDirty = true;
        dirtyBodies.Add(rb);
        anyDirty = true;
    }

    void MakeStatic(Collider c)
    {
        var jb = world.CreateRigidBody();
        var t = c.transform;
        jb.Position = PhysicsConvert.J(t.position);
        jb.Orientation = PhysicsConvert.J(t.rotation);
        shapeScratch.Clear();
        c.CreateStaticShapes(shapeScratch, t.lossyScale);
        if (shapeScratch.Count > 0) jb.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        jb.MotionType = MotionType.Static;
        // Asleep, a static body costs the step nothing: Jitter2 keeps it active even with sleeping
        // off, and then refits its box, tests it against its neighbours and scans it every step.
        world.ForceSleepIsland(jb.Island);
        jb.Friction = c.Friction;
        jb.Restitution = Math.Clamp(c.Bounciness, 0, 1);
        jb.Tag = c;
        HookContacts(jb);
        foreach (var s in shapeScratch)
        {
            c.shapes.Add(s);
            shapeOwners[s.ShapeId] = c;
        }
        shapeScratch.Clear();
        c.staticBody = jb;
        c.staticSeq = ++nextStaticSeq;
        t.Watch();
        c.placedVersion = ChainVersion(t);
        c.placedScale = t.lossyScale;
        staticColliders.Add(c);
    }

    // ---------------- joints ----------------

    internal void AddJoint(Joint j)
    {
        j.world = this;
        if (!joints.Contains(j)) joints.Add(j);
        if (!j.pending) { j.pending = true; pendingJoints.Add(j); }
        anyDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        UnbuildJoint(j);
        joints.Remove(j);
        pendingJoints.Remove(j);
        j.pending = false;
        j.world = null;
    }

    internal void RebuildJoint(Joint j)
    {
        if (j.world != this) return;
        UnbuildJoint(j);
        if (!j.pending) { j.pending = true; pendingJoints.Add(j); }
        anyDirty = true;
    }

    void UnbuildJoint(Joint j)
    {
        if (!j.IsBuilt) return;
        j.Unbuild();
        if (!j.enableCollision && j.builtOther != null) Unlink(j.builtSelf!, j.builtOther);
        j.builtSelf!.joints.Remove(j);
        j.builtOther?.joints.Remove(j);
        j.builtSelf = j.builtOther = null;
    }

    /// <summary>Builds a waiting joint once both bodies exist with their shapes in place.</summary>
    bool TryBuildJoint(Joint j)
    {
        if (!j.isLive) return true;
        var self = j.gameObject.GetComponent<Rigidbody>();
        if (self == null)
        {
            Debug.LogError($"{j.GetType().Name} on '{j.gameObject.name}' needs a Rigidbody on the same object");
            return true;
        }
        var other = j.connectedBody;
        if (self.body == null || self.shapesDirty) return false;
        if (other != null && (!other.IsAlive() || other.body == null || other.shapesDirty)) return other != null && !other.IsAlive();
        if (other == self) return true;
        var t = j.transform;
        var anchorW = t.TransformPoint(j.anchor);
        var otherT = other?.transform;
        if (!j.hasRest)
        {
            j.restConnectedAnchor = otherT != null ? otherT.InverseTransformPoint(anchorW) : anchorW;
        }
        var otherW = otherT != null ? otherT.TransformPoint(j.restConnectedAnchor) : j.restConnectedAnchor;
        var axisW = t.TransformDirection(j.axis);
        if (axisW.LengthSquared() < 1e-12f) axisW = Vector3.UnitX;
        j.Build(world, self.body, other?.body ?? world.NullBody, PhysicsConvert.J(anchorW), PhysicsConvert.J(otherW),
            PhysicsConvert.J(Vector3.Normalize(axisW)));
        j.hasRest = true;
        j.builtSelf = self;
        j.builtOther = other;
        self.joints.Add(j);
        other?.joints.Add(j);
        if (!j.enableCollision && other != null)
        {
            Link(self, other);
            RemoveArbiters(self, other);
        }
        return true;
    }

    void Link(Rigidbody a, Rigidbody b)
    {
        long k = PairId(a.id, b.id);
        jointPairs[k] = jointPairs.TryGetValue(k, out var n) ? n + 1 : 1;
    }

    void Unlink(Rigidbody a, Rigidbody b)
    {
        long k = PairId(a.id, b.id);
        if (!jointPairs.TryGetValue(k, out var n)) return;
        if (n <= 1) jointPairs.Remove(k);
        else jointPairs[k] = n - 1;
    }

    // ---------------- structure ----------------

    /// <summary>Applies pending structural changes; cheap when there are none.</summary>
    internal void EnsureClean()
    {
        if (!anyDirty) return;
        anyDirty = false;
        if (orphans.Count > 0)
        {
            // Colliders whose body went away: the next body up, or static.
            var list = orphans.ToArray();
            orphans.Clear();
            foreach (var c in list)
            {
                if (!c.isLive || c.world != this || c.owner != null || c.staticBody != null) continue;
                var rb = Collider.FindBody(c);
                if (rb?.body != null) Attach(c, rb);
                else MakeStatic(c);
            }
        }
        for (int i = 0; i < dirtyBodies.Count; i++) RebuildBody(dirtyBodies[i]);
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyStatics.Count; i++)
        {
            var c = dirtyStatics[i];
            if (c.physicsOffHeld) c.changedWhileOff = true;
            if (c.staticBody == null || !c.isLive) continue;
            EndContacts(c);
            DetachCollider(c);
            MakeStatic(c);
        }
        dirtyStatics.Clear();
        if (pendingJoints.Count > 0)
        {
            for (int i = pendingJoints.Count - 1; i >= 0; i--)
            {
                var j = pendingJoints[i];
                if (TryBuildJoint(j)) { j.pending = false; pendingJoints.RemoveAt(i); }
            }
        }
    }

    /// <summary>Rebuilds a body's shapes from its colliders: centre of mass, inertia, surface.</summary>
    void RebuildBody(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var jb = rb.body;
        if (jb == null) return;
        foreach (var c in rb.colliders)
        {
            foreach (var s in c.shapes) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            ForgetShapes(c);
        }
        var t = rb.transform;
        var objPos = t.position;
        var objRot = t.rotation;
        var inv = Quaternion.Inverse(objRot);

        // First pass: each collider's shape in the object's frame, and the solid centre of mass.
        shapeScratch.Clear();
        var poses = new (Collider c, RigidBodyShape inner, Vector3 pos, Quaternion rot)[rb.colliders.Count];
        float volume = 0;
        var weighted = Vector3.Zero;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            var ct = c.transform;
            var inner = c.CreateShape(ct.lossyScale, out var offset, out var shapeRot);
            var pos = Vector3.Transform(ct.position + Vector3.Transform(offset, ct.rotation) - objPos, inv);
            var rot = Quaternion.Normalize(inv * ct.rotation * shapeRot);
            poses[i] = (c, inner, pos, rot);
            if (c.isTrigger) continue;
            inner.CalculateMassInertia(out _, out var innerCom, out float m);
            volume += m;
            weighted += (pos + Vector3.Transform(PhysicsConvert.N(innerCom), rot)) * m;
        }
        var com = rb.CenterOfMassOverridden(out var forced) ? forced
            : volume > 0 ? weighted / volume : Vector3.Zero;

        // Second pass: shapes around the centre of mass, and the inertia of the solid ones.
        var inertia = JSymmetricMatrix.Zero;
        float friction = 0, bounce = 0;
        bool anySolid = false;
        foreach (var (c, inner, pos, rot) in poses)
        {
            var shape = ColliderShape.Place(c, inner, pos - com, rot);
            c.shapes.Add(shape);
            shapeScratch.Add(shape);
            if (c.isTrigger) continue;
            shape.CalculateMassInertia(out var si, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, si);
            friction = anySolid ? MathF.Max(friction, c.Friction) : c.Friction;
            bounce = anySolid ? MathF.Max(bounce, c.Bounciness) : c.Bounciness;
            anySolid = true;
        }
        var oldCom = rb.com;
        rb.com = com;
        rb.unitInertia = inertia;
        rb.unitVolume = volume;
        var velocity = jb.Velocity;
        var spin = jb.AngularVelocity;
        jb.Position = PhysicsConvert.J(objPos + Vector3.Transform(com, objRot));
        jb.Orientation = PhysicsConvert.J(objRot);
        if (shapeScratch.Count > 0) jb.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        foreach (var s in shapeScratch) shapeOwners[s.ShapeId] = ((IColliderShape)s).owner;
        shapeScratch.Clear();
        jb.Friction = anySolid ? friction : 0.6f;
        jb.Restitution = Math.Clamp(bounce, 0, 1);
        ApplyMass(rb);
        if (jb.MotionType == MotionType.Dynamic)
        {
            jb.Velocity = velocity;
            jb.AngularVelocity = spin;
        }
        rb.poseVersion = ChainVersion(t);
        rb.lastGoodPosition = jb.Position;
        rb.lastGoodOrientation = jb.Orientation;
        ApplyLocks(rb, force: true);
        // Joints hold anchors relative to the centre of mass: when it moved, make them anew.
        if (rb.joints.Count > 0 && Vector3.DistanceSquared(oldCom, com) > 1e-12f)
            foreach (var j in rb.joints.ToArray()) RebuildJoint(j);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb == null) return;
        if (rb.unitVolume > 1e-9f && rb.unitInertia.Determinant() > 1e-18f)
        {
            var scaled = JSymmetricMatrix.Multiply(rb.unitInertia, rb.mass / rb.unitVolume);
            jb.SetMassInertia(scaled, rb.mass, false);
        }
        else
        {
            // No solid collider: a ball of the body's mass.
            jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.mass * 0.1f), rb.mass, false);
        }
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.body == null) return;
        rb.MotionTypeSet(rb.body);
        rb.ClearPending();
        rb.hasMoveTarget = false;
        if (!rb.isKinematic) rb.poseVersion = ChainVersion(rb.transform);
        ApplyLocks(rb, force: true);
    }

    // ---------------- poses ----------------

    /// <summary>Game code placed the body: move it there, keep its velocity, re-anchor its freezes.</summary>
    internal void Teleport(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb == null) return;
        var t = rb.transform;
        var rot = t.rotation;
        jb.Position = PhysicsConvert.J(t.position + Vector3.Transform(rb.com, rot));
        jb.Orientation = PhysicsConvert.J(rot);
        rb.lastGoodPosition = jb.Position;
        rb.lastGoodOrientation = jb.Orientation;
        rb.poseVersion = ChainVersion(t);
        rb.hasPoses = false; // a jump is not drawn as motion
        if (rb.linearLock != null || rb.angularLock != null) ApplyLocks(rb, force: true);
    }

    /// <summary>A hash of the local versions along the parent chain: it changes whenever the world pose may have.</summary>
    internal static long ChainVersion(Transform t)
    {
        long h = 17;
        for (Transform? p = t; p != null; p = p.parent) h = h * 1_000_003 + p.version;
        return h;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    // ---------------- stepping ----------------

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        if (switchedOff.Count > 0) RemoveSwitchedOff();
        EnsureClean();
        if (bodyOrderDirty)
        {
            foreach (var rb in bodies) rb.depth = Depth(rb.transform);
            // Stable by depth: parents write first, then children see their parent's new pose.
            var sorted = bodies.OrderBy(b => b.depth).ThenBy(b => b.id).ToArray();
            bodies.Clear();
            bodies.AddRange(sorted);
            bodyOrderDirty = false;
        }

        if (movedWatched.Count > 0) PlaceMovedStatics();
        int kinematicCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic) kinematicCount++;
            if (ChainVersion(rb.transform) != rb.poseVersion)
            {
                if (rb.isKinematic && !rb.hasMoveTarget)
                {
                    // A kinematic body that game code moves travels there, pushing what is in the way.
                    rb.movePosition = rb.transform.position;
                    rb.moveRotation = rb.transform.rotation;
                    rb.hasMoveTarget = true;
                }
                else if (!rb.isKinematic) Teleport(rb);
            }
            PrepareBody(rb, dt);
        }

        touching.Clear();
        world.Step(dt, false);
        if (movedStatics.Count > 0)
        {
            foreach (var jb in movedStatics)
                if (jb.IsActive) world.ForceSleepIsland(jb.Island);
            movedStatics.Clear();
        }
        if (kinematicCount > 0) KinematicTriggerOverlaps();

        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i]);
        for (int i = 0; i < bodies.Count; i++) bodies[i].poseVersion = ChainVersion(bodies[i].transform);
        CollectTriggerEvents();
    }

    internal void NoteMoved(Transform t)
    {
        t.movedQueued = true;
        movedWatched.Add(t);
    }

    /// <summary>
    /// Puts the static colliders that game code moved since the last step where their
    /// transforms now are: only those under a moved transform are looked at, in the order
    /// they were made, so a course that stands still costs nothing here however long it is.
    /// </summary>
    void PlaceMovedStatics()
    {
        placeStamp++;
        for (int i = 0; i < movedWatched.Count; i++)
        {
            movedWatched[i].movedQueued = false;
            CollectStatics(movedWatched[i]);
        }
        movedWatched.Clear();
        if (placing.Count > 1) placing.Sort(static (a, b) => a.staticSeq.CompareTo(b.staticSeq));
        for (int i = 0; i < placing.Count; i++)
        {
            var c = placing[i];
            if (c.staticBody == null) continue;
            long v = ChainVersion(c.transform);
            if (v == c.placedVersion) continue;
            c.placedVersion = v;
            var jb = c.staticBody;
            var t = c.transform;
            if (t.lossyScale != c.placedScale)
            {
                // Resized: new shapes (and new contacts) at the new size.
                EndContacts(c);
                DetachCollider(c);
                MakeStatic(c);
                continue;
            }
            jb.Position = PhysicsConvert.J(t.position);
            jb.Orientation = PhysicsConvert.J(t.rotation);
            // Moving wakes it for this step (so it pushes what it meets); it sleeps again after.
            movedStatics.Add(jb);
        }
        placing.Clear();
    }

    /// <summary>Gathers the static colliders at or below a moved transform; false when there are none.</summary>
    bool CollectStatics(Transform t)
    {
        bool any = false;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.staticBody == null) continue;
            any = true;
            if (c.world != this || c.placeStamp == placeStamp) continue;
            c.placeStamp = placeStamp;
            placing.Add(c);
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].watched && CollectStatics(children[i])) any = true;
        // Nothing static here any more (a collider that became part of a body): stop hearing of its moves.
        if (!any) t.watched = false;
        return any;
    }

    void PrepareBody(Rigidbody rb, float dt)
    {
        var jb = rb.body!;
        if (rb.isKinematic)
        {
            if (rb.hasMoveTarget)
            {
                // Travel to the target within this step, so what is in the way gets pushed.
                var target = PhysicsConvert.J(rb.movePosition + Vector3.Transform(rb.com, rb.moveRotation));
                jb.Velocity = (target - jb.Position) * (1f / dt);
                var dq = rb.moveRotation * Quaternion.Inverse(PhysicsConvert.N(jb.Orientation));
                jb.AngularVelocity = PhysicsConvert.J(AngularVelocityOf(dq, dt));
            }
            rb.ClearPending();
            return;
        }
        if (rb.builtDamping != rb.drag || rb.builtAngularDamping != rb.angularDrag || rb.builtDampingDt != dt)
        {
            rb.builtDamping = rb.drag;
            rb.builtAngularDamping = rb.angularDrag;
            rb.builtDampingDt = dt;
            // v ← v / (1 + d·dt) is v ← v · (1 − f) with f = 1 − 1/(1 + d·dt).
            jb.Damping = (1f - 1f / (1f + rb.drag * dt), 1f - 1f / (1f + rb.angularDrag * dt));
        }
        if (rb.hasPending)
        {
            var v = PhysicsConvert.N(jb.Velocity) + rb.pendingImpulse / rb.mass + rb.pendingVelocity;
            var angularImpulse = PhysicsConvert.J(rb.pendingAngularImpulse);
            var w = PhysicsConvert.N(jb.AngularVelocity)
                + PhysicsConvert.N(JVector.Transform(angularImpulse, jb.Data.InverseInertiaWorld))
                + rb.pendingAngularVelocity;
            rb.ClearPending();
            if (PhysicsConvert.IsFinite(v)) jb.Velocity = PhysicsConvert.J(v);
            if (PhysicsConvert.IsFinite(w)) jb.AngularVelocity = PhysicsConvert.J(w);
        }
        if (rb.builtLinear != 0 || rb.builtAngular != 0) DropFrozenMotion(jb, rb.builtLinear | rb.builtAngular);
        ClampSpin(rb, jb);
    }

    static Vector3 AngularVelocityOf(Quaternion dq, float dt)
    {
        dq = Quaternion.Normalize(dq);
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * GameMath.Atan2(s, dq.W);
        return axis / s * (angle / dt);
    }

    static void ClampSpin(Rigidbody rb, JRigidBody jb)
    {
        var w = jb.AngularVelocity;
        float max = MathF.Max(0, rb.maxAngularVelocity);
        float sq = w.LengthSquared();
        if (sq > max * max) jb.AngularVelocity = w * (max / MathF.Sqrt(sq));
    }

    void FinishBody(Rigidbody rb)
    {
        var jb = rb.body!;
        if (rb.isKinematic)
        {
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                jb.Position = PhysicsConvert.J(rb.movePosition + Vector3.Transform(rb.com, rb.moveRotation));
                jb.Orientation = PhysicsConvert.J(rb.moveRotation);
                WritePose(rb, jb);
            }
            return;
        }
        if (!PhysicsConvert.IsFinite(jb.Position) || !PhysicsConvert.IsFinite(jb.Orientation)
            || !PhysicsConvert.IsFinite(jb.Velocity) || !PhysicsConvert.IsFinite(jb.AngularVelocity))
        {
            // Never let a blown-up body poison the scene: back to its last good pose, at rest.
            Debug.LogWarning($"physics: '{rb.gameObject.name}' went non-finite; put back at rest");
            jb.Position = rb.lastGoodPosition;
            jb.Orientation = rb.lastGoodOrientation;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.ClearContactCache();
        }
        ClampSpin(rb, jb);
        rb.lastGoodPosition = jb.Position;
        rb.lastGoodOrientation = jb.Orientation;
        WritePose(rb, jb);
    }

    static void WritePose(Rigidbody rb, JRigidBody jb)
    {
        var rot = Quaternion.Normalize(PhysicsConvert.N(jb.Orientation));
        var pos = PhysicsConvert.N(jb.Position) - Vector3.Transform(rb.com, rot);
        rb.transform.SetPositionAndRotation(pos, rot);
        if (rb.hasPoses)
        {
            rb.previousPose = rb.currentPose;
            rb.previousRotation = rb.currentRotation;
        }
        else
        {
            rb.previousPose = pos;
            rb.previousRotation = rot;
            rb.hasPoses = true;
        }
        rb.currentPose = pos;
        rb.currentRotation = rot;
    }

    // ---------------- drawing between steps ----------------

    /// <summary>How far the clock is between the last physics step and the next, 0–1 (set by the host each frame).</summary>
    internal float StepFraction { get; set; } = 1f;

    /// <summary>
    /// The world matrix to draw a transform with: for an object on or under a moving body,
    /// its pose blended between the body's last two steps by <see cref="StepFraction"/>, so
    /// motion looks smooth when frames and 0.02 s steps do not line up. Game code keeps
    /// seeing the stepped poses; this is for drawing only.
    /// </summary>
    internal Matrix4x4 DrawMatrix(Transform t)
    {
        var m = t.localToWorldMatrix;
        for (Transform? p = t; p != null; p = p.parent)
        {
            var rb = p.gameObject.GetComponent<Rigidbody>();
            if (rb == null || !rb.isLive) continue;
            // Kinematic, just made, or moved by game code since its step: draw as it stands.
            if (rb.body == null || rb.isKinematic || !rb.hasPoses || ChainVersion(p) != rb.poseVersion) return m;
            float a = StepFraction;
            var blendRot = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, a);
            var blendPos = Vector3.Lerp(rb.previousPose, rb.currentPose, a);
            // The offset from the stepped pose to the blended one, applied to the whole subtree.
            var stepped = Matrix4x4.CreateFromQuaternion(rb.currentRotation) * Matrix4x4.CreateTranslation(rb.currentPose);
            var blended = Matrix4x4.CreateFromQuaternion(blendRot) * Matrix4x4.CreateTranslation(blendPos);
            return Matrix4x4.Invert(stepped, out var inv) ? m * inv * blended : m;
        }
        return m;
    }

    // ---------------- end of the run ----------------

    /// <summary>
    /// Frees the Jitter2 world's unmanaged memory with the host. Components that outlive it
    /// forget their bodies, so reading them afterwards is safe (their transforms keep the last poses).
    /// </summary>
    internal void Dispose()
    {
        if (world.IsDisposed) return;
        foreach (var c in switchedOff) c.physicsOffHeld = false;
        switchedOff.Clear();
        foreach (var rb in bodies)
        {
            rb.body = null;
            rb.world = null;
            foreach (var c in rb.colliders) { c.owner = null; c.world = null; c.shapes.Clear(); }
            rb.colliders.Clear();
            rb.joints.Clear();
            rb.linearLock = rb.angularLock = null;
        }
        foreach (var c in staticColliders) { c.staticBody = null; c.world = null; c.shapes.Clear(); }
        foreach (var t in movedWatched) t.movedQueued = false;
        movedWatched.Clear();
        foreach (var j in joints) { j.Forget(); j.world = null; j.builtSelf = j.builtOther = null; j.pending = false; }
        bodies.Clear();
        staticColliders.Clear();
        joints.Clear();
        pendingJoints.Clear();
        dirtyBodies.Clear();
        dirtyStatics.Clear();
        orphans.Clear();
        shapeOwners.Clear();
        activeTriggers.Clear();
        solidPairs.Clear();
        queuedEvents.Clear();
        pendingEvents.Clear();
        world.Dispose();
    }

    // ---------------- scene changes ----------------

    internal void OnSceneChanged()
    {
        // The old scene's objects have gone through their disable hooks; drop what is left
        // of their contacts so nothing is reported about them.
        if (switchedOff.Count > 0) RemoveSwitchedOff();
        activeTriggers.RemoveWhere(p => !p.a.isLive || !p.b.isLive);
        pendingEvents.Clear();
        queuedEvents.RemoveAll(e => !Alive(e.self) && !Alive(e.other));
    }

    static bool Alive(Collider c) => c.IsAlive() && c.gameObject.activeInHierarchy;
}

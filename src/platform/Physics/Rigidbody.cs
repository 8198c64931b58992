using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Flipside.Platform;

/// <summary>
/// A simulated body. Its colliders are the ones on its object and on descendants without a
/// body of their own. After each physics step the body writes its pose into its transform;
/// a transform moved by game code (teleport, spawn) moves the body before the next step.
/// Bodies never sleep.
/// </summary>
/// <remarks>
/// Drag law: once per physics step, v ← v / (1 + drag·dt) and ω ← ω / (1 + angularDrag·dt).
/// Large drags (55, 180) stop a body within a few steps without reversing it.
/// Forces and torques collect until the next physics step, where they change the velocity
/// at once (Force: Δv = F·dt/m, Impulse: Δv = F/m, Acceleration: Δv = a·dt,
/// VelocityChange: Δv = a; torques likewise through the world inverse inertia).
/// </remarks>
public sealed class Rigidbody : Component
{
    float massValue = 1f;
    float dragValue;
    float angularDragValue = 0.05f;
    bool kinematicValue;
    bool gravityValue = true;
    RigidbodyConstraints constraintsValue;
    Vector3 comOverride;
    bool comOverridden;

    internal int id;
    internal PhysicsWorld? world;
    internal JRigidBody? body;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Joint> joints = new();
    internal bool shapesDirty;
    /// <summary>Centre of mass in the object's frame (unscaled, rotated with the object).</summary>
    internal Vector3 com;
    internal JSymmetricMatrix unitInertia;
    internal float unitVolume;
    internal int depth;
    internal long poseVersion;
    internal Jitter2.Dynamics.Constraints.Constraint? linearLock, angularLock;
    internal RigidbodyConstraints builtLinear, builtAngular;
    internal float builtDamping = -1f, builtDampingDt, builtAngularDamping = -1f;
    internal Vector3 startVelocity, startAngularVelocity;
    internal Vector3 pendingImpulse, pendingVelocity, pendingAngularImpulse, pendingAngularVelocity;
    internal bool hasPending;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    /// <summary>The object's pose before and after the last step, for drawing between steps.</summary>
    internal Vector3 previousPose, currentPose;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal bool hasPoses;
    internal JVector lastGoodPosition;
    internal JQuaternion lastGoodOrientation = JQuaternion.Identity;

    public float mass
    {
        get => massValue;
        set
        {
            value = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            if (massValue == value) return;
            massValue = value;
            world?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag, 1/s (see the drag law above).</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = float.IsFinite(value) ? MathF.Max(0, value) : 0;
    }

    /// <summary>Angular drag, 1/s (see the drag law above).</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = float.IsFinite(value) ? MathF.Max(0, value) : 0;
    }

    /// <summary>Rad/s; the spin is clamped to it after forces are applied and after each step.</summary>
    public float maxAngularVelocity { get; set; } = 7f;

    public bool useGravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body moves only when game code moves it, and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            kinematicValue = value;
            world?.ApplyMotionType(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            if (constraintsValue == value) return;
            constraintsValue = value;
            world?.ApplyLocks(this, force: false);
        }
    }

    /// <summary>Freezes (or frees) all three rotation axes, leaving the position freezes as they are.</summary>
    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value
            ? constraintsValue | RigidbodyConstraints.FreezeRotation
            : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World frame, m/s. Set before the body is live (in a builder), it is the starting velocity.</summary>
    public Vector3 velocity
    {
        get => body != null ? PhysicsConvert.N(body.Velocity) : startVelocity;
        set
        {
            if (kinematicValue || !PhysicsConvert.IsFinite(value)) return;
            if (body == null) startVelocity = value;
            else body.Velocity = PhysicsConvert.J(value);
        }
    }

    /// <summary>World frame, rad/s.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? PhysicsConvert.N(body.AngularVelocity) : startAngularVelocity;
        set
        {
            if (kinematicValue || !PhysicsConvert.IsFinite(value)) return;
            if (body == null) startAngularVelocity = value;
            else body.AngularVelocity = PhysicsConvert.J(value);
        }
    }

    /// <summary>The object's origin in the world. Setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => body != null ? PhysicsConvert.N(body.Position) - Vector3.Transform(com, rotation) : transform.position;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            transform.position = value;
            world?.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => body != null ? PhysicsConvert.N(body.Orientation) : transform.rotation;
        set
        {
            transform.rotation = Quaternion.Normalize(value);
            world?.Teleport(this);
        }
    }

    /// <summary>In the object's frame. Computed from the solid colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            world?.EnsureClean();
            return comOverridden ? comOverride : com;
        }
        set
        {
            comOverride = value;
            comOverridden = true;
            world?.MarkDirty(this);
        }
    }

    /// <summary>Goes back to the centre of mass of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        comOverridden = false;
        world?.MarkDirty(this);
    }

    internal bool CenterOfMassOverridden(out Vector3 value)
    {
        value = comOverride;
        return comOverridden;
    }

    public Vector3 worldCenterOfMass => body != null ? PhysicsConvert.N(body.Position) : transform.position;

    /// <summary>Moving bodies never sleep during play (only static colliders' bodies do); true only for a body that is not in the world.</summary>
    public bool IsSleeping() => body == null || !body.IsActive;

    /// <summary>Nothing to wake: bodies never sleep.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsConvert.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingImpulse += force * FixedDt; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.Acceleration: pendingVelocity += force * FixedDt; break;
            default: pendingVelocity += force; break;
        }
        hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>A torque in world axes; Force and Impulse act through the inertia, the others bypass it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsConvert.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * FixedDt; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocity += torque * FixedDt; break;
            default: pendingAngularVelocity += torque; break;
        }
        hasPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// Explosion law: let d be the distance from <paramref name="explosionPosition"/> to the
    /// centre of mass. Beyond <paramref name="explosionRadius"/> nothing happens (a radius of 0
    /// reaches everywhere at full strength). Otherwise the body gets
    /// F = explosionForce · (1 − d/radius) along the direction from the apparent centre
    /// (the explosion point lowered by <paramref name="upwardsModifier"/> along −y, which lifts
    /// what it throws) to the centre of mass, applied at the centre of mass in the given mode.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var c = worldCenterOfMass;
        float d = Vector3.Distance(c, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0)
        {
            if (d > explosionRadius) return;
            falloff = 1f - d / explosionRadius;
        }
        var dir = c - (explosionPosition - new Vector3(0, upwardsModifier, 0));
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to a pose: a kinematic body travels there during the next step
    /// (pushing what is in the way), a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!PhysicsConvert.IsFinite(target)) return;
        if (!kinematicValue || body == null) { position = target; return; }
        movePosition = target;
        if (!hasMoveTarget) moveRotation = rotation;
        hasMoveTarget = true;
    }

    internal void MotionTypeSet(JRigidBody jb)
    {
        jb.MotionType = kinematicValue ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
        if (kinematicValue)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
    }

    internal void ClearPending()
    {
        pendingImpulse = pendingVelocity = pendingAngularImpulse = pendingAngularVelocity = Vector3.Zero;
        hasPending = false;
    }

    static float FixedDt => Host.HasCurrent ? Host.Current.fixedDeltaTime : 0.02f;

    internal override void EngineEnable()
    {
        var physics = Host.Current.Physics;
        if (!physics.SwitchBackOn(this)) physics.AddBody(this);
    }

    internal override void EngineDisable() => world?.SwitchOff(this);
}

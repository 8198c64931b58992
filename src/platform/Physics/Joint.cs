using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Flipside.Platform;

/// <summary>
/// Ties the body on this object to <see cref="connectedBody"/> (or to the world when null).
/// The joint is made from the poses the bodies have when it first goes live; disabling or
/// destroying it (<c>Destroy(joint)</c>) lets the bodies move freely. Jointed bodies do not
/// collide with each other unless <see cref="enableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connectedValue;
    Vector3 anchorValue;
    Vector3 axisValue = Vector3.UnitX;
    bool collisionValue;

    internal PhysicsWorld? world;
    /// <summary>The bodies the live constraint joins; null while not built.</summary>
    internal Rigidbody? builtSelf, builtOther;
    internal bool pending;

    public Rigidbody? connectedBody
    {
        get => connectedValue;
        set { connectedValue = value; Reset(); }
    }

    /// <summary>In this object's frame.</summary>
    public Vector3 anchor
    {
        get => anchorValue;
        set { anchorValue = value; Reset(); }
    }

    /// <summary>In this object's frame.</summary>
    public Vector3 axis
    {
        get => axisValue;
        set { axisValue = value; Reset(); }
    }

    public bool enableCollision
    {
        get => collisionValue;
        set { collisionValue = value; Reset(); }
    }

    internal bool IsBuilt => builtSelf != null;

    /// <summary>Where the connected side held this joint when first made (its own frame, or the world).</summary>
    internal bool hasRest;
    internal Vector3 restConnectedAnchor;
    internal JQuaternion restRelative = JQuaternion.Identity;

    /// <summary>A setting changed: make the joint anew from the poses as they are now.</summary>
    protected void Reset()
    {
        hasRest = false;
        world?.RebuildJoint(this);
    }

    /// <summary>
    /// Makes the Jitter2 constraints between the two bodies: the anchor on this body and on the
    /// connected one (the same point when first made), and the axis, in world space.
    /// </summary>
    internal abstract void Build(World w, JRigidBody self, JRigidBody other, JVector selfAnchor, JVector otherAnchor, JVector worldAxis);

    /// <summary>Removes the constraints from the world.</summary>
    internal abstract void Unbuild();

    /// <summary>The world is gone: drop the constraints without touching it.</summary>
    internal abstract void Forget();

    internal override void EngineEnable()
    {
        var physics = Host.Current.Physics;
        if (!physics.SwitchBackOn(this)) physics.AddJoint(this);
    }

    internal override void EngineDisable() => world?.SwitchOff(this);
}

/// <summary>Limits of a hinge, in degrees relative to the pose at creation.</summary>
public struct JointLimits
{
    public float min { get; set; }
    public float max { get; set; }

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}

/// <summary>A hinge motor: target speed in degrees per second and the largest torque it may use.</summary>
public struct JointMotor
{
    public float targetVelocity { get; set; }
    public float force { get; set; }

    public JointMotor(float targetVelocity, float force)
    {
        this.targetVelocity = targetVelocity;
        this.force = force;
    }
}

/// <summary>Joins two bodies at <see cref="Joint.anchor"/>, free to turn only about <see cref="Joint.axis"/>.</summary>
public sealed class HingeJoint : Joint
{
    bool useLimitsValue, useMotorValue;
    JointLimits limitsValue = new(-180, 180);
    JointMotor motorValue;
    Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    public bool useLimits { get => useLimitsValue; set { useLimitsValue = value; Reset(); } }
    public JointLimits limits { get => limitsValue; set { limitsValue = value; Reset(); } }
    public bool useMotor { get => useMotorValue; set { useMotorValue = value; Reset(); } }

    public JointMotor motor
    {
        get => motorValue;
        set
        {
            motorValue = value;
            if (hinge?.Motor != null && useMotorValue) ApplyMotor(hinge.Motor);
            else Reset();
        }
    }

    /// <summary>Current angle about the axis, degrees, relative to the pose at creation.</summary>
    public float angle => hinge != null ? (float)hinge.HingeAngle.Angle * 180f / MathF.PI : 0f;

    void ApplyMotor(AngularMotor m)
    {
        m.TargetVelocity = motorValue.targetVelocity * MathF.PI / 180f;
        m.MaximumTorque = MathF.Max(0, motorValue.force);
    }

    internal override void Build(World w, JRigidBody self, JRigidBody other, JVector worldAnchor, JVector otherAnchor, JVector worldAxis)
    {
        var limit = useLimitsValue
            ? AngularLimit.FromDegree(limitsValue.min, limitsValue.max)
            : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(w, other, self, worldAnchor, worldAxis, limit,
            useMotorValue ? JointDrive.Motor : JointDrive.None);
        if (useMotorValue && hinge.Motor != null) ApplyMotor(hinge.Motor);
    }

    internal override void Unbuild()
    {
        hinge?.Remove();
        hinge = null;
    }

    internal override void Forget() => hinge = null;
}

/// <summary>
/// Pulls this body's anchor toward <see cref="targetPosition"/> like a damped spring, and
/// optionally its orientation toward <see cref="targetRotation"/>.
/// </summary>
/// <remarks>
/// Spring law (per axis, solved implicitly each step): F = k·(target − x) − (c + k·dt)·v,
/// capped at <see cref="maximumForce"/>; k = <see cref="positionSpring"/>, c = <see cref="positionDamper"/>.
/// The extra k·dt damping is the price of an implicit step, which stays stable for stiff springs.
/// Zero spring and zero damper leave that part free. The same law holds for the angular drive.
/// </remarks>
public sealed class ConfigurableJoint : Joint
{
    Vector3 targetPositionValue;
    Quaternion targetRotationValue = Quaternion.Identity;
    float spring, damper, maxForce = float.PositiveInfinity;
    float angularSpringValue, angularDamperValue, maxTorque = float.PositiveInfinity;
    LinearServo? linear;
    AngularServo? angular;
    /// <summary>Offset of this body's anchor from where it was when the joint was made, in the connected body's frame (world when none).</summary>
    public Vector3 targetPosition
    {
        get => targetPositionValue;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            targetPositionValue = value;
            if (linear != null) linear.TargetPosition = PhysicsConvert.J(value);
        }
    }

    /// <summary>Rotation relative to the relative orientation at creation.</summary>
    public Quaternion targetRotation
    {
        get => targetRotationValue;
        set
        {
            targetRotationValue = Quaternion.Normalize(value);
            if (angular != null) angular.TargetRelativeOrientation = TargetRelative();
        }
    }

    public float positionSpring { get => spring; set { spring = MathF.Max(0, value); Tune(); } }
    public float positionDamper { get => damper; set { damper = MathF.Max(0, value); Tune(); } }
    public float maximumForce { get => maxForce; set { maxForce = MathF.Max(0, value); Tune(); } }
    public float angularSpring { get => angularSpringValue; set { angularSpringValue = MathF.Max(0, value); Tune(); } }
    public float angularDamper { get => angularDamperValue; set { angularDamperValue = MathF.Max(0, value); Tune(); } }
    public float maximumTorque { get => maxTorque; set { maxTorque = MathF.Max(0, value); Tune(); } }

    JQuaternion TargetRelative() => JQuaternion.Normalize(restRelative * PhysicsConvert.J(targetRotationValue));

    internal override void Build(World w, JRigidBody self, JRigidBody other, JVector selfAnchor, JVector otherAnchor, JVector worldAxis)
    {
        // Made again (a body's centre of mass moved), it keeps the rest pose it was first made with.
        linear = w.CreateConstraint<LinearServo>(other, self);
        linear.Initialize(otherAnchor, selfAnchor);
        linear.TargetPosition = PhysicsConvert.J(targetPositionValue);
        angular = w.CreateConstraint<AngularServo>(other, self);
        if (hasRest) angular.Initialize(restRelative);
        else
        {
            angular.Initialize();
            restRelative = angular.TargetRelativeOrientation;
        }
        angular.TargetRelativeOrientation = TargetRelative();
        Tune();
    }

    void Tune()
    {
        float dt = Host.HasCurrent ? Host.Current.fixedDeltaTime : 0.02f;
        if (linear != null) Drive(linear, spring, damper, maxForce, dt);
        if (angular != null) Drive(angular, angularSpringValue, angularDamperValue, maxTorque, dt);
    }

    // Softness and bias of a Jitter2 servo are an implicit spring-damper:
    // stiffness k = bias / (softness·dt), damping = 1 / softness.
    static void Drive(LinearServo s, float k, float c, float max, float dt)
    {
        var (softness, bias) = SoftnessBias(k, c, dt);
        s.MaximumForce = softness > 0 ? max : 0;
        if (softness > 0) { s.Softness = softness; s.Bias = bias; }
    }

    static void Drive(AngularServo s, float k, float c, float max, float dt)
    {
        var (softness, bias) = SoftnessBias(k, c, dt);
        s.MaximumTorque = softness > 0 ? max : 0;
        if (softness > 0) { s.Softness = softness; s.Bias = bias; }
    }

    static (float softness, float bias) SoftnessBias(float k, float c, float dt)
    {
        float denom = c + k * dt;
        if (denom <= 0) return (0, 0);
        return (1f / denom, k * dt / denom);
    }

    internal override void Unbuild()
    {
        if (linear != null && linear.IsValid) linear.Body1.World.Remove(linear);
        if (angular != null && angular.IsValid) angular.Body1.World.Remove(angular);
        linear = null;
        angular = null;
    }

    internal override void Forget()
    {
        linear = null;
        angular = null;
    }
}

/*
 * Keeps a body's frozen axes in step with at most two constraints tied to the world's null body,
 * one for position and one for rotation. ApplyLocks compares the wanted axes with the sets last
 * built, replaces a constraint only where they differ or the caller forces it, then clears motion
 * along the frozen axes. LinearLock and AngularLock choose the constraint type by counting frozen
 * axes. RemoveLocks takes both constraints out and resets the remembered sets, so a later
 * ApplyLocks builds them again.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Flipside.Platform;

/// <summary>
/// Axis freezes as constraints to the world: one frozen position axis is a plane, two a line,
/// three a point; two frozen rotation axes are a hinge angle about the free one, one a twist
/// lock, three a fixed angle. They are anchored at the pose the body has when they are made.
/// </summary>
internal sealed partial class PhysicsWorld
{
    const RigidbodyConstraints LinearMask = RigidbodyConstraints.FreezePosition;
    const RigidbodyConstraints AngularMask = RigidbodyConstraints.FreezeRotation;

    /// <summary>Makes the world constraints that hold the frozen axes, from the body's pose now.</summary>
    internal void ApplyLocks(Rigidbody rb, bool force)
    {
        var jb = rb.body;
        if (jb == null) return;
        // A kinematic body wants no locks, so turning kinematic removes those it had, and turning
        // back builds new ones at the pose of that moment.
        var want = rb.isKinematic ? RigidbodyConstraints.None : rb.constraints;
        var lin = want & LinearMask;
        var ang = want & AngularMask;
        // An unchanged set keeps its constraint and its old anchor. After the pose is set from
        // outside, only force moves the anchor; otherwise the lock would pull the body back.
        if (force || lin != rb.builtLinear)
        {
            if (rb.linearLock != null) { world.Remove(rb.linearLock); rb.linearLock = null; }
            rb.builtLinear = lin;
            if (lin != 0) rb.linearLock = LinearLock(jb, lin);
        }
        if (force || ang != rb.builtAngular)
        {
            if (rb.angularLock != null) { world.Remove(rb.angularLock); rb.angularLock = null; }
            rb.builtAngular = ang;
            if (ang != 0) rb.angularLock = AngularLock(jb, ang);
        }
        // Runs even when no constraint was rebuilt, so velocity gained along a frozen axis since
        // the last call is dropped too.
        if (jb.MotionType == MotionType.Dynamic && want != 0) DropFrozenMotion(jb, want);
    }

    /// <summary>Zeroes the frozen parts of the motion, so the locks only have to hold, not stop.</summary>
    static void DropFrozenMotion(JRigidBody jb, RigidbodyConstraints want)
    {
        var v = jb.Velocity;
        var w = jb.AngularVelocity;
        if ((want & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((want & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((want & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        if ((want & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((want & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((want & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        jb.Velocity = v;
        jb.AngularVelocity = w;
    }

    void RemoveLocks(Rigidbody rb)
    {
        if (rb.linearLock != null) { world.Remove(rb.linearLock); rb.linearLock = null; }
        if (rb.angularLock != null) { world.Remove(rb.angularLock); rb.angularLock = null; }
        // Without this reset, ApplyLocks would find the wanted set equal to the built one and
        // leave the body unlocked.
        rb.builtLinear = rb.builtAngular = RigidbodyConstraints.None;
    }

    static int Count(bool a, bool b, bool c) => (a ? 1 : 0) + (b ? 1 : 0) + (c ? 1 : 0);

    /// <summary>
    /// Gives the first axis whose flag is set, and Z when neither is, so callers need not pass the
    /// third flag.
    /// </summary>
    static JVector Pick(bool x, bool y) => x ? JVector.UnitX : y ? JVector.UnitY : JVector.UnitZ;

    Constraint LinearLock(JRigidBody jb, RigidbodyConstraints lin)
    {
        bool x = (lin & RigidbodyConstraints.FreezePositionX) != 0;
        bool y = (lin & RigidbodyConstraints.FreezePositionY) != 0;
        bool z = (lin & RigidbodyConstraints.FreezePositionZ) != 0;
        var p = jb.Position;
        switch (Count(x, y, z))
        {
            case 1:
            {
                var plane = world.CreateConstraint<PointOnPlane>(world.NullBody, jb);
                // The frozen axis is the plane's normal: with only Y frozen, Pick(false, true)
                // gives UnitY and the body keeps its height while X and Z stay free.
                plane.Initialize(Pick(x, y), p, p, LinearLimit.Fixed);
                return plane;
            }
            case 2:
            {
                var line = world.CreateConstraint<PointOnLine>(world.NullBody, jb);
                // The negated flags pick the one free axis: with X and Z frozen, Pick(false, true)
                // gives UnitY. The full limit lets the body slide along that line without end.
                line.Initialize(Pick(!x, !y), p, p, LinearLimit.Full);
                return line;
            }
            default:
            {
                var point = world.CreateConstraint<PointOnLine>(world.NullBody, jb);
                // A line whose sliding range is fixed at zero holds a point, so any axis would
                // serve here.
                point.Initialize(JVector.UnitY, p, p, LinearLimit.Fixed);
                return point;
            }
        }
    }

    Constraint AngularLock(JRigidBody jb, RigidbodyConstraints ang)
    {
        bool x = (ang & RigidbodyConstraints.FreezeRotationX) != 0;
        bool y = (ang & RigidbodyConstraints.FreezeRotationY) != 0;
        bool z = (ang & RigidbodyConstraints.FreezeRotationZ) != 0;
        switch (Count(x, y, z))
        {
            case 1:
            {
                var twist = world.CreateConstraint<TwistAngle>(world.NullBody, jb);
                var axis = Pick(x, y);
                twist.Initialize(axis, axis);
                return twist;
            }
            case 2:
            {
                var hinge = world.CreateConstraint<HingeAngle>(world.NullBody, jb);
                // The free axis again, through negated flags: X and Z frozen leaves a hinge about
                // Y, with no limit on its angle.
                hinge.Initialize(Pick(!x, !y), AngularLimit.Full);
                return hinge;
            }
            default:
            {
                var fixedAngle = world.CreateConstraint<FixedAngle>(world.NullBody, jb);
                fixedAngle.Initialize();
                return fixedAngle;
            }
        }
    }
}

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Flipside.Platform;

/// <summary>
/// Collision geometry on an object. With a <see cref="Rigidbody"/> on the object or an
/// ancestor, it is part of that body (the nearest one); otherwise it is static. A trigger
/// pushes nothing and reports overlaps through OnTriggerEnter/Stay/Exit.
/// </summary>
public abstract class Collider : Component
{
    bool isTriggerValue;
    PhysicMaterial? materialValue;

    internal int id;
    internal PhysicsWorld? world;
    /// <summary>The body this collider's shapes are on, null while static or not registered.</summary>
    internal Rigidbody? owner;
    /// <summary>This collider's own static body when it has no rigid body.</summary>
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new();
    /// <summary>Transform chain version the static body was placed for.</summary>
    internal long placedVersion;
    internal Vector3 placedScale;
    /// <summary>Marks a collider already reported by the current overlap query.</summary>
    internal int queryStamp;
    /// <summary>Marks a collider already due to be re-placed this step.</summary>
    internal int placeStamp;
    /// <summary>When its static body was made: moved statics are re-placed in this order.</summary>
    internal long staticSeq;
    /// <summary>Its geometry changed while it was switched off: it comes back rebuilt.</summary>
    internal bool changedWhileOff;

    public bool enabled
    {
        get => EnabledValue;
        set => EnabledValue = value;
    }

    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            world?.OnColliderChanged(this);
        }
    }

    /// <summary>The surface; null means the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialValue;
        set
        {
            materialValue = value;
            world?.OnColliderChanged(this);
        }
    }

    public PhysicMaterial? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    internal float Friction => materialValue?.friction ?? 0.6f;
    internal float Bounciness => materialValue?.bounciness ?? 0f;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (owner != null) return owner;
            if (isLive) return null;
            return FindBody(this);
        }
    }

    internal static Rigidbody? FindBody(Component c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.isLive) return rb;
        }
        return null;
    }

    /// <summary>Geometry changed: the owning body rebuilds its shapes before the next step or query.</summary>
    protected void GeometryChanged() => world?.OnColliderChanged(this);

    internal override void EngineEnable()
    {
        var physics = Host.Current.Physics;
        if (!physics.SwitchBackOn(this)) physics.AddCollider(this);
    }

    internal override void EngineDisable() => world?.SwitchOff(this);

    /// <summary>Whether this collider can be part of a moving body.</summary>
    internal virtual bool CanMove => true;

    /// <summary>
    /// The shape in the collider's own frame (centre offset applied, object scale baked in),
    /// and the rotation of that shape within the object.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>Shapes for a static body placed at the object's pose (the mesh collider makes many).</summary>
    internal virtual void CreateStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var inner = CreateShape(scale, out var offset, out var rot);
        into.Add(ColliderShape.Place(this, inner, offset, rot));
    }

    protected static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    protected static Vector3 Abs(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));

    /// <summary>Rotation taking the shape's own +y axis onto axis 0 (x), 1 (y) or 2 (z).</summary>
    protected static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => GameMath.AxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    /// <summary>Length of the scaled axis 0/1/2 and the largest scale across it.</summary>
    protected static (float along, float across) AxisScale(Vector3 s, int direction)
    {
        s = Abs(s);
        return direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
    }
}

/// <summary>A shape that knows its collider, so filters and queries find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider owner { get; }
}

/// <summary>A collider's shape moved or turned within its body.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public Collider owner { get; }

    public ColliderShape(Collider owner, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
        : base(inner, PhysicsConvert.J(translation), JMatrix.CreateFromQuaternion(PhysicsConvert.J(rotation)))
        => this.owner = owner;

    /// <summary>The shape as it is when it sits at its body's origin unturned (cheaper to test), else wrapped.</summary>
    public static RigidBodyShape Place(Collider owner, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
    {
        bool centred = translation.LengthSquared() < 1e-12f;
        bool straight = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        return centred && straight && inner is IColliderShape ? inner : new ColliderShape(owner, inner, translation, rotation);
    }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangle : TriangleShape, IColliderShape
{
    public Collider owner { get; }

    public MeshTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => this.owner = owner;
}

internal sealed class ColliderBox : BoxShape, IColliderShape
{
    public Collider owner { get; }
    public ColliderBox(Collider owner, Vector3 size) : base(size.X, size.Y, size.Z) => this.owner = owner;
}

internal sealed class ColliderSphere : SphereShape, IColliderShape
{
    public Collider owner { get; }
    public ColliderSphere(Collider owner, float radius) : base(radius) => this.owner = owner;
}

internal sealed class ColliderCapsule : CapsuleShape, IColliderShape
{
    public Collider owner { get; }
    public ColliderCapsule(Collider owner, float radius, float length) : base(radius, length) => this.owner = owner;
}

internal sealed class ColliderCylinder : CylinderShape, IColliderShape
{
    public Collider owner { get; }
    public ColliderCylinder(Collider owner, float height, float radius) : base(height, radius) => this.owner = owner;
}

/// <summary>A box; <see cref="size"/> is the full extent along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue, sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; GeometryChanged(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; GeometryChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var s = Vector3.Max(Abs(sizeValue * scale), new Vector3(1e-3f));
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
        return new ColliderBox(this, s);
    }
}

public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; GeometryChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; GeometryChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
        return new ColliderSphere(this, MathF.Max(radiusValue * MaxAbs(scale), 1e-3f));
    }
}

/// <summary>A capsule along axis <see cref="direction"/> (0 x, 1 y, 2 z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f, heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; GeometryChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; GeometryChanged(); } }
    public float height { get => heightValue; set { heightValue = value; GeometryChanged(); } }
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); GeometryChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var (along, across) = AxisScale(scale, directionValue);
        float r = MathF.Max(radiusValue * across, 1e-3f);
        float length = heightValue * along - 2 * r;
        offset = centerValue * scale;
        rotation = AxisRotation(directionValue);
        // Shorter than its two caps: a ball.
        return length > 1e-4f ? new ColliderCapsule(this, r, length) : new ColliderSphere(this, r);
    }
}

/// <summary>A cylinder along axis <see cref="direction"/> (0 x, 1 y, 2 z): a wheel uses 2 and rolls about z.</summary>
public sealed class CylinderCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f, heightValue = 1f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; GeometryChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; GeometryChanged(); } }
    public float height { get => heightValue; set { heightValue = value; GeometryChanged(); } }
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); GeometryChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var (along, across) = AxisScale(scale, directionValue);
        offset = centerValue * scale;
        rotation = AxisRotation(directionValue);
        return new ColliderCylinder(this, MathF.Max(heightValue * along, 1e-3f), MathF.Max(radiusValue * across, 1e-3f));
    }
}

/// <summary>
/// A static triangle mesh (ground, ramps, loops), in the object's local frame. It never
/// moves with a body: on an object under a rigid body it is ignored with a warning.
/// Bodies meet a triangle on its front, the side (b − a) × (c − a) points to, and pass
/// through it from behind; rays hit either side.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] verticesValue = Array.Empty<Vector3>();
    int[] trianglesValue = Array.Empty<int>();

    public Vector3[] vertices => verticesValue;
    public int[] triangles => trianglesValue;

    /// <summary>Sets the mesh: vertices and three indices per triangle, front faces toward the bodies.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshTriangles);
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes", nameof(meshTriangles));
        foreach (var i in meshTriangles)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentException($"triangle index {i} is outside the {meshVertices.Length} vertices", nameof(meshTriangles));
        verticesValue = meshVertices;
        trianglesValue = meshTriangles;
        GeometryChanged();
    }

    internal override bool CanMove => false;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation) =>
        throw new NotSupportedException("a mesh collider is static");

    internal override void CreateStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (trianglesValue.Length == 0) return;
        var v = new JVector[verticesValue.Length];
        for (int i = 0; i < v.Length; i++) v[i] = PhysicsConvert.J(verticesValue[i] * scale);
        var mesh = new TriangleMesh(v, trianglesValue, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new MeshTriangle(this, mesh, i));
    }
}

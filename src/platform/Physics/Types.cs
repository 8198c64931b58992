namespace Flipside.Platform;

/// <summary>How a force or torque call changes a body's motion on the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over one step: Δv = F·dt/m.</summary>
    Force,
    /// <summary>An instantaneous push: Δv = F/m.</summary>
    Impulse,
    /// <summary>A continuous acceleration over one step, whatever the mass: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>An instantaneous change of velocity, whatever the mass: Δv = a.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about, in world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Surface of a collider. Two surfaces in contact grip at the average of their frictions and
/// bounce with the larger bounciness (on a compound body, the largest of its solid colliders).
/// </summary>
public sealed class PhysicMaterial
{
    public string name { get; set; }
    /// <summary>Friction coefficient, 0 = ice.</summary>
    public float friction { get; set; } = 0.6f;
    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float bounciness { get; set; }

    public PhysicMaterial(string name = "material") => this.name = name;

    public PhysicMaterial(string name, float friction, float bounciness) : this(name)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}

/// <summary>What a ray met.</summary>
public struct RaycastHit
{
    public Collider collider { get; internal set; }
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
    public float distance { get; internal set; }
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>One point of a solid contact, as the receiving side sees it.</summary>
public struct ContactPoint
{
    public Vector3 point { get; internal set; }
    /// <summary>Points away from the other collider, toward the receiver.</summary>
    public Vector3 normal { get; internal set; }
    public Collider thisCollider { get; internal set; }
    public Collider otherCollider { get; internal set; }
}

/// <summary>What a solid contact reports to <c>OnCollisionEnter</c> of each side.</summary>
public sealed class Collision
{
    internal ContactPoint[] contactList = Array.Empty<ContactPoint>();

    /// <summary>The other side's collider.</summary>
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other side's body, null for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>Velocity of the receiver minus velocity of the other side at first contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public int contactCount => contactList.Length;
    public ContactPoint[] contacts => contactList;
    public ContactPoint GetContact(int index) => contactList[index];
}

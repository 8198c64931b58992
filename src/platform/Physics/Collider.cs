namespace Flipside.Platform;

/// <summary>Placeholder base of colliders until the physics layer lands.</summary>
public abstract class Collider : Component
{
    public bool enabled
    {
        get => EnabledValue;
        set => EnabledValue = value;
    }

    public bool isTrigger { get; set; }
}

/// <summary>What a solid contact reports.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Vector3 relativeVelocity { get; internal set; }
}

namespace Flipside.Platform;

/// <summary>
/// Draws a mesh with a material at its object's transform while live. <see cref="material"/>
/// hands out this renderer's own copy the first time it is read (so changing it touches one
/// object); <see cref="sharedMaterial"/> is the material as assigned, possibly shared.
/// </summary>
public sealed class MeshRenderer : Component
{
    Material shared = DefaultMaterial;
    bool ownsMaterial;

    public static readonly Material DefaultMaterial = new(Color.Bytes(200, 200, 200), "Default");

    public Mesh mesh { get; set; } = Mesh.Box;
    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;

    public bool enabled
    {
        get => EnabledValue;
        set => EnabledValue = value;
    }

    public Material sharedMaterial
    {
        get => shared;
        set
        {
            shared = value ?? DefaultMaterial;
            ownsMaterial = false;
        }
    }

    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                shared = new Material(shared);
                ownsMaterial = true;
            }
            return shared;
        }
        set => sharedMaterial = value;
    }

    /// <summary>True when it would be drawn (live, with a mesh).</summary>
    public bool isVisible => isLive && mesh != null;

    /// <summary>World-space bounding sphere of the mesh, for culling.</summary>
    public void GetWorldBounds(out Vector3 center, out float radius)
    {
        var t = transform;
        var s = t.lossyScale;
        var e = mesh.boundsExtents * Vector3.Abs(s);
        center = t.TransformPoint(mesh.boundsCenter);
        radius = e.Length();
    }

    internal override void EngineEnable() => PresentationWorld.Current.renderers.Add(this);
    internal override void EngineDisable() => PresentationWorld.Current.renderers.Remove(this);
}

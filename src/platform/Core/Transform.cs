namespace Flipside.Platform;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. Axes: +x right,
/// +y up, +z forward. World values are composed from the parent chain when read.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> childList = new();
    Transform? parentValue;

    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;

    /// <summary>Bumped by every local change and reparenting: physics sums it along the parent chain to see moves.</summary>
    internal int version;
    /// <summary>A static collider sits on this transform or below it: physics hears of its moves.</summary>
    internal bool watched;
    /// <summary>Waiting in the physics world's list of moved transforms.</summary>
    internal bool movedQueued;

    public GameObject gameObject { get; }
    public Vector3 localPosition { get => localPositionValue; set { localPositionValue = value; Bump(); } }
    public Quaternion localRotation { get => localRotationValue; set { localRotationValue = value; Bump(); } }
    public Vector3 localScale { get => localScaleValue; set { localScaleValue = value; Bump(); } }

    void Bump()
    {
        version++;
        if (watched && !movedQueued && Host.HasCurrent) Host.Current.Physics.NoteMoved(this);
    }

    /// <summary>Watches this transform and its parent chain (a static collider was placed on it).</summary>
    internal void Watch()
    {
        for (var t = this; t != null && !t.watched; t = t.parentValue) t.watched = true;
    }

    internal Transform(GameObject owner) => gameObject = owner;

    public string name => gameObject.name;
    public string tag => gameObject.tag;

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue != null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => childList.Count;
    public IReadOnlyList<Transform> children => childList;
    public Transform GetChild(int index) => childList[index];
    public int GetSiblingIndex() => parentValue?.childList.IndexOf(this) ?? gameObject.scene.roots.IndexOf(gameObject);

    public Transform? Find(string childName)
    {
        foreach (var c in childList)
            if (c.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentValue)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"{name} cannot become a child of its own descendant {newParent.name}");
        var pos = position;
        var rot = rotation;
        var scale = lossyScale;
        var go = gameObject;
        if (parentValue != null) parentValue.childList.Remove(this);
        else go.scene.roots.Remove(go);
        parentValue = newParent;
        Bump();
        // The new parents' moves now move whatever is watched here.
        if (watched && newParent != null) newParent.Watch();
        if (newParent != null)
        {
            newParent.childList.Add(this);
            if (newParent.gameObject.persistent) go.MarkPersistent();
            MoveToScene(newParent.gameObject.scene);
        }
        else go.scene.roots.Add(go);
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        Host.Current.Lifecycle.RefreshTree(go);
    }

    /// <summary>Removes a destroyed object from its parent without lifecycle work.</summary>
    internal void DetachDead()
    {
        parentValue?.childList.Remove(this);
        parentValue = null;
    }

    void MoveToScene(Scene s)
    {
        gameObject.scene = s;
        foreach (var c in childList) c.MoveToScene(s);
    }

    static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public Vector3 position
    {
        get => parentValue == null ? localPosition : parentValue.TransformPoint(localPosition);
        set => localPosition = parentValue == null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentValue == null ? localRotation : Quaternion.Normalize(parentValue.rotation * localRotation);
        set => localRotation = parentValue == null
            ? value
            : Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * value);
    }

    public Vector3 lossyScale => parentValue == null ? localScale : parentValue.lossyScale * localScale;

    /// <summary>Euler angles in degrees, each in [0, 360): z is applied first, then x, then y.</summary>
    public Vector3 eulerAngles
    {
        get => Quaternions.ToEuler(rotation);
        set => rotation = Quaternions.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Quaternions.ToEuler(localRotation);
        set => localRotation = Quaternions.Euler(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => position + Vector3.Transform(p * lossyScale, rotation);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var s = lossyScale;
        var local = Vector3.Transform(p - position, Quaternion.Inverse(rotation));
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    /// <summary>World matrix (scale, then rotation, then translation), row-vector convention of System.Numerics.</summary>
    public Matrix4x4 localToWorldMatrix =>
        Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>Turns by Euler degrees about the object's own axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quaternions.Euler(eulerDegrees);
        if (worldSpace) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = Quaternion.Normalize(localRotation * q);
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quaternions.LookRotation(dir, worldUp);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion q)
    {
        position = p;
        rotation = q;
    }

    public override string ToString() => $"Transform({name})";
}

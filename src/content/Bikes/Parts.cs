namespace Flipside.Content;

/// <summary>Small builders for the bike and rider templates: drawn pieces, bodies and limbs in the x–y plane.</summary>
internal static class Parts
{
    static readonly Dictionary<Color, Material> materials = new();

    /// <summary>One shared material per colour, so fourteen bikes do not make hundreds.</summary>
    public static Material Paint(Color c)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(c, out var m)) materials[c] = m = new Material(c, $"paint {c}");
            return m;
        }
    }

    public static GameObject Child(string name, Transform parent, Vector3 localPosition, float zDegrees = 0f, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = localPosition;
        if (zDegrees != 0) go.transform.localRotation = Quaternions.Euler(0, 0, zDegrees);
        return go;
    }

    /// <summary>A drawn piece without a collider: it moves with the body it hangs under.</summary>
    public static GameObject Shape(string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 size, Color color,
        Quaternion? rotation = null)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = localPosition;
        if (rotation.HasValue) go.transform.localRotation = rotation.Value;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Paint(color);
        return go;
    }

    /// <summary>A box drawn from a to b in the parent's x–y plane, of the given thickness.</summary>
    public static GameObject Bar(string name, Transform parent, Vector2 a, Vector2 b, float thickness, float depth, float z, Color color)
    {
        var d = b - a;
        float angle = GameMath.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        var mid = (a + b) * 0.5f;
        return Shape(name, parent, Mesh.Box, new Vector3(mid, z), new Vector3(d.Length(), thickness, depth), color,
            Quaternions.Euler(0, 0, angle));
    }

    /// <summary>A cylinder lying across the track (its axis along z), as wheels and axles are.</summary>
    public static GameObject Disc(string name, Transform parent, Vector3 localPosition, float radius, float width, Color color) =>
        Shape(name, parent, Mesh.Cylinder, localPosition, new Vector3(radius * 2, width, radius * 2), color,
            GameMath.AxisAngle(Vector3.UnitX, MathF.PI / 2));

    public static Rigidbody Body(GameObject go, float mass, float drag = 0f, float angularDrag = 0.05f,
        RigidbodyConstraints constraints = RigidbodyConstraints.None)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = drag;
        rb.angularDrag = angularDrag;
        rb.constraints = constraints;
        return rb;
    }

    /// <summary>Rotation (about z) that turns local +y from a toward b.</summary>
    public static float SegmentAngle(Vector2 a, Vector2 b) => GameMath.Atan2(b.Y - a.Y, b.X - a.X) * Mathf.Rad2Deg - 90f;
}

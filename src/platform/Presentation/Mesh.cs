namespace Flipside.Platform;

public enum MeshKind { Box, Sphere, Cylinder, Capsule, Plane, Quad, Custom }

/// <summary>
/// Geometry a renderer draws. The shared primitives are unit sized and centred: box 1×1×1,
/// sphere and cylinder of diameter 1 (the cylinder 1 high along y), capsule of diameter 1 and
/// height 2 along y, plane 1×1 in x–z facing +y, quad 1×1 in x–y facing −z. Custom meshes
/// carry their own vertices; the back end uploads a mesh again when its version changes.
/// </summary>
public sealed class Mesh
{
    static int nextId;

    public string name { get; set; }
    public MeshKind kind { get; }
    /// <summary>Unique per mesh: the back end's cache key.</summary>
    public int id { get; } = Interlocked.Increment(ref nextId);
    /// <summary>Bumped by <see cref="RecalculateBounds"/> and the setters; a back end re-uploads on change.</summary>
    public int version { get; private set; }

    Vector3[] verticesValue = Array.Empty<Vector3>();
    Vector3[] normalsValue = Array.Empty<Vector3>();
    Vector2[] uvValue = Array.Empty<Vector2>();
    int[] trianglesValue = Array.Empty<int>();

    /// <summary>Local bounds (centre and half extents) for culling.</summary>
    public Vector3 boundsCenter { get; private set; }
    public Vector3 boundsExtents { get; private set; } = new(0.5f);

    Mesh(string name, MeshKind kind, Vector3 extents)
    {
        this.name = name;
        this.kind = kind;
        boundsExtents = extents;
    }

    /// <summary>An empty custom mesh: set vertices, triangles (counter-clockwise front faces) and optionally normals and uv.</summary>
    public Mesh(string name = "Mesh") : this(name, MeshKind.Custom, Vector3.Zero) { }

    public static readonly Mesh Box = new("Box", MeshKind.Box, new Vector3(0.5f));
    public static readonly Mesh Sphere = new("Sphere", MeshKind.Sphere, new Vector3(0.5f));
    public static readonly Mesh Cylinder = new("Cylinder", MeshKind.Cylinder, new Vector3(0.5f));
    public static readonly Mesh Capsule = new("Capsule", MeshKind.Capsule, new Vector3(0.5f, 1f, 0.5f));
    public static readonly Mesh Plane = new("Plane", MeshKind.Plane, new Vector3(0.5f, 0.001f, 0.5f));
    public static readonly Mesh Quad = new("Quad", MeshKind.Quad, new Vector3(0.5f, 0.5f, 0.001f));

    public static Mesh Primitive(MeshKind kind) => kind switch
    {
        MeshKind.Box => Box,
        MeshKind.Sphere => Sphere,
        MeshKind.Cylinder => Cylinder,
        MeshKind.Capsule => Capsule,
        MeshKind.Plane => Plane,
        MeshKind.Quad => Quad,
        _ => throw new ArgumentException("a custom mesh is made with new Mesh()"),
    };

    public Vector3[] vertices
    {
        get => verticesValue;
        set { RequireCustom(); verticesValue = value ?? Array.Empty<Vector3>(); RecalculateBounds(); }
    }

    public Vector3[] normals
    {
        get => normalsValue;
        set { RequireCustom(); normalsValue = value ?? Array.Empty<Vector3>(); version++; }
    }

    public Vector2[] uv
    {
        get => uvValue;
        set { RequireCustom(); uvValue = value ?? Array.Empty<Vector2>(); version++; }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => trianglesValue;
        set
        {
            RequireCustom();
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': triangle index count {value.Length} is not a multiple of 3");
            foreach (var i in value)
                if ((uint)i >= (uint)verticesValue.Length)
                    throw new ArgumentException($"mesh '{name}': triangle index {i} is outside the {verticesValue.Length} vertices");
            trianglesValue = value;
            version++;
        }
    }

    public int vertexCount => verticesValue.Length;

    void RequireCustom()
    {
        if (kind != MeshKind.Custom) throw new InvalidOperationException($"the shared primitive {name} cannot be changed");
    }

    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0) { boundsCenter = Vector3.Zero; boundsExtents = Vector3.Zero; version++; return; }
        var min = verticesValue[0];
        var max = min;
        foreach (var v in verticesValue)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        boundsCenter = (min + max) * 0.5f;
        boundsExtents = (max - min) * 0.5f;
        version++;
    }

    /// <summary>Flat-shaded normals from the triangles (vertices shared by faces get the average).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesValue.Length];
        for (int t = 0; t + 2 < trianglesValue.Length; t += 3)
        {
            int a = trianglesValue[t], b = trianglesValue[t + 1], c = trianglesValue[t + 2];
            var fn = Vector3.Cross(verticesValue[b] - verticesValue[a], verticesValue[c] - verticesValue[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    public override string ToString() => $"Mesh({name})";
}

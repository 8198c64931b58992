namespace Flipside.Content;

/// <summary>Shapes the environments' backdrops are made of: drawn only, no colliders, shared materials.</summary>
internal static class Props
{
    public static GameObject Node(Transform parent, string name, Vector3 at, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        if (rotation.HasValue) go.transform.localRotation = rotation.Value;
        return go;
    }

    /// <summary>A drawn shape; small ones cast no shadow (the sun's map is for the bike and the course).</summary>
    public static GameObject Shape(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 size, Color color, Quaternion? rotation = null, bool shadow = false)
    {
        var go = Parts.Shape(name, parent, mesh, at, size, color, rotation);
        go.GetComponent<MeshRenderer>()!.castShadows = shadow;
        return go;
    }

    public static GameObject Box(Transform p, string n, Vector3 at, Vector3 size, Color c, Quaternion? r = null) => Shape(p, n, Mesh.Box, at, size, c, r);
    public static GameObject Ball(Transform p, string n, Vector3 at, Vector3 size, Color c) => Shape(p, n, Mesh.Sphere, at, size, c);
    public static GameObject Cyl(Transform p, string n, Vector3 at, Vector3 size, Color c, Quaternion? r = null) => Shape(p, n, Mesh.Cylinder, at, size, c, r);
    public static GameObject Cone(Transform p, string n, Vector3 at, Vector3 size, Color c, Quaternion? r = null) => Shape(p, n, ConeMesh, at, size, c, r);
    public static GameObject Pyramid(Transform p, string n, Vector3 at, Vector3 size, Color c, Quaternion? r = null) => Shape(p, n, PyramidMesh, at, size, c, r);

    /// <summary>A box with a texture of its own material, tiled <paramref name="tiles"/> times.</summary>
    public static GameObject Textured(Transform p, string n, Mesh mesh, Vector3 at, Vector3 size, Material shared, Quaternion? r = null)
    {
        var go = Shape(p, n, mesh, at, size, shared.color, r);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = shared;
        return go;
    }

    public static Material TexturedMaterial(string name, Texture2D texture, Vector2 tiles, bool unlit = false) =>
        new(Color.white, name) { mainTexture = texture, mainTextureScale = tiles, unlit = unlit };

    public static GameObject Prism(Transform p, string n, Vector3 at, Vector3 size, Color c, Quaternion? r = null) => Shape(p, n, PrismMesh, at, size, c, r);

    static Mesh? cone, pyramid, prism;
    /// <summary>Unit cone: base of diameter 1 at y = −0.5, apex at +0.5.</summary>
    public static Mesh ConeMesh => cone ??= MakeCone("Cone", 12);
    /// <summary>Four-sided pyramid in the same unit box.</summary>
    public static Mesh PyramidMesh => pyramid ??= MakeCone("Pyramid", 4);

    /// <summary>A gable roof in the unit box: the ridge along x at y = +0.5, the eaves at y = −0.5, z = ±0.5.</summary>
    public static Mesh PrismMesh => prism ??= MakePrism();

    static Mesh MakePrism()
    {
        var r0 = new Vector3(-0.5f, 0.5f, 0); var r1 = new Vector3(0.5f, 0.5f, 0);
        var n0 = new Vector3(-0.5f, -0.5f, -0.5f); var n1 = new Vector3(0.5f, -0.5f, -0.5f);
        var f0 = new Vector3(-0.5f, -0.5f, 0.5f); var f1 = new Vector3(0.5f, -0.5f, 0.5f);
        // flat shading: every face its own vertices
        var v = new[]
        {
            n0, r0, r1, n0, r1, n1,   // the near slope
            f0, f1, r1, f0, r1, r0,   // the far slope
            n0, n1, f1, n0, f1, f0,   // the eaves' floor
            n0, f0, r0,               // the gable ends
            n1, r1, f1,
        };
        var m = new Mesh("Prism") { vertices = v, triangles = Enumerable.Range(0, v.Length).ToArray() };
        Outward(m, new Vector3(0, -1f / 6f, 0));
        return m;
    }

    /// <summary>Winds every triangle so its normal points away from a point inside the (convex) mesh.</summary>
    static void Outward(Mesh m, Vector3 inside)
    {
        var tri = m.triangles;
        var vert = m.vertices;
        for (int i = 0; i < tri.Length; i += 3)
        {
            var a = vert[tri[i]]; var b = vert[tri[i + 1]]; var c = vert[tri[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) (tri[i + 1], tri[i + 2]) = (tri[i + 2], tri[i + 1]);
        }
        m.triangles = tri;
        m.RecalculateNormals();
        m.RecalculateBounds();
    }

    static Mesh MakeCone(string name, int sides)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        var apex = new Vector3(0, 0.5f, 0);
        float turn = sides == 4 ? MathF.PI / 4 : 0f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = turn + i * MathF.Tau / sides, a1 = turn + (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(GameMath.Cos(a0) * 0.5f, -0.5f, GameMath.Sin(a0) * 0.5f);
            var p1 = new Vector3(GameMath.Cos(a1) * 0.5f, -0.5f, GameMath.Sin(a1) * 0.5f);
            // side (its own vertices: flat shading), then the base
            int s = v.Count;
            v.Add(p0); v.Add(apex); v.Add(p1);
            t.Add(s); t.Add(s + 1); t.Add(s + 2);
            int b = v.Count;
            v.Add(new Vector3(0, -0.5f, 0)); v.Add(p0); v.Add(p1);
            t.Add(b); t.Add(b + 1); t.Add(b + 2);
        }
        var m = new Mesh(name) { vertices = v.ToArray(), triangles = t.ToArray() };
        // Wind every triangle so its normal points away from the centre.
        var tri = m.triangles;
        var vert = m.vertices;
        for (int i = 0; i < tri.Length; i += 3)
        {
            var a = vert[tri[i]]; var bb = vert[tri[i + 1]]; var c = vert[tri[i + 2]];
            var n = Vector3.Cross(bb - a, c - a);
            var mid = (a + bb + c) / 3f - new Vector3(0, -0.1f, 0);
            if (Vector3.Dot(n, mid) < 0) (tri[i + 1], tri[i + 2]) = (tri[i + 2], tri[i + 1]);
        }
        m.triangles = tri;
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A fixed sequence of numbers in [0, 1): the same scenery every time.</summary>
    public sealed class Dice(uint seed)
    {
        uint state = seed * 2654435761u + 1u;
        public float Next()
        {
            state = state * 1664525u + 1013904223u;
            return (state >> 8) / 16777216f;
        }
        public float Range(float a, float b) => a + (b - a) * Next();
        public T Pick<T>(T[] items) => items[(int)(Next() * items.Length) % items.Length];
    }
}

/*
 * Builds vertex and index lists for the built-in shapes and copies custom meshes into the same
 * layout. For picks a builder by mesh kind. The shape builders fill a new MeshData through Vertex,
 * then join the vertices with Tri or Quad; Sphere and Capsule leave the joining to StitchRings,
 * and Cylinder closes its ends with Cap. Indices are worked out from the order in which vertices
 * were added, so a change to that order needs a matching change to the index arithmetic.
 */
using System.Numerics;
using Flipside.Platform;

namespace Flipside.Desktop.Rendering;

/// <summary>
/// Indexed low-poly geometry for the primitives and custom meshes. Software GL pays per
/// vertex and per triangle, so primitives are kept small (a sphere is 160 triangles) and
/// indexed so shared vertices are shaded once. Every triangle winds so that
/// cross(b − a, c − a) points out of its front face.
/// </summary>
public sealed class MeshData
{
    /// <summary>
    /// Entry i of positions, normals and uvs describes vertex i, so the three lists must stay
    /// equally long. Vertex keeps this by appending to them together.
    /// </summary>
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<int> indices = new();

    public int vertexCount => positions.Count;
    public int triangleCount => indices.Count / 3;

    int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    void Tri(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad a-b-c-d in counter-clockwise order seen from its front.</summary>
    void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public static MeshData For(Mesh mesh) => mesh.kind switch
    {
        MeshKind.Box => Box(),
        MeshKind.Sphere => Sphere(8, 10),
        MeshKind.Cylinder => Cylinder(14),
        MeshKind.Capsule => Capsule(12, 3),
        MeshKind.Plane => Plane(),
        MeshKind.Quad => QuadFacingMinusZ(),
        _ => Custom(mesh),
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // two axes spanning the face with u × v = n
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // v must not be parallel to n, or this product is zero and the face collapses; hence Z
            // for the top and bottom. For n = +X, v is +Y and u is −Z, and u × v gives +X back.
            var u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            // Faces share no vertices (24 in all), since a shared corner would need three normals.
            int a = m.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = m.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int d = m.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int e = m.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            m.Quad(a, b, d, e);
        }
        return m;
    }

    /// <summary>
    /// With 8 rings and 10 slices this gives 9 rows of 11 vertices and 140 triangles. The last
    /// vertex of a row repeats the first one's position with u = 1 instead of 0, so the texture
    /// does not run backwards across the seam.
    /// </summary>
    public static MeshData Sphere(int rings, int slices)
    {
        var m = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float th = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float ph = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), -MathF.Sin(th) * MathF.Sin(ph));
                m.Vertex(n * 0.5f, n, new Vector2((float)s / slices, 1f - (float)r / rings));
            }
        }
        StitchRings(m, rings, slices);
        return m;
    }

    /// <summary>Triangles between rings of (slices + 1) vertices laid out top to bottom; the poles get no slivers.</summary>
    static void StitchRings(MeshData m, int rings, int slices)
    {
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                // b lies straight below a: with 10 slices, r = 1 and s = 2 give a = 13 and b = 24.
                // At the top pole a and a + 1 coincide, at the bottom pole b and b + 1, so that
                // half of the cell has no area and is left out.
                int a = r * (slices + 1) + s, b = a + slices + 1;
                // a (upper) → b (lower) → b+1 → a+1 runs counter-clockwise seen from outside
                if (r != 0) m.Tri(a, b, a + 1);
                if (r != rings - 1) m.Tri(a + 1, b, b + 1);
            }
    }

    public static MeshData Cylinder(int slices)
    {
        var m = new MeshData();
        for (int s = 0; s <= slices; s++)
        {
            float ph = MathF.Tau * s / slices;
            var n = new Vector3(MathF.Cos(ph), 0, -MathF.Sin(ph));
            m.Vertex(n * 0.5f + new Vector3(0, -0.5f, 0), n, new Vector2((float)s / slices, 0));
            m.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2((float)s / slices, 1));
        }
        for (int s = 0; s < slices; s++)
        {
            // Vertices come in pairs, bottom at even and top at odd indices, so a + 2 and a + 3
            // are the next slice's pair.
            int a = s * 2;
            m.Quad(a, a + 2, a + 3, a + 1);
        }
        Cap(m, slices, 0.5f, Vector3.UnitY);
        Cap(m, slices, -0.5f, -Vector3.UnitY);
        return m;
    }

    /// <summary>
    /// The cap has its own rim vertices because its normal differs from the side's. The sign of n.Y
    /// also picks the winding.
    /// </summary>
    static void Cap(MeshData m, int slices, float y, Vector3 n)
    {
        int centre = m.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.vertexCount;
        for (int s = 0; s < slices; s++)
        {
            float ph = MathF.Tau * s / slices;
            var p = new Vector3(MathF.Cos(ph), 0, -MathF.Sin(ph)) * 0.5f;
            m.Vertex(p + new Vector3(0, y, 0), n, new Vector2(0.5f + p.X, 0.5f - p.Z));
        }
        for (int s = 0; s < slices; s++)
        {
            // The modulo joins the last slice to the first; the texture lies flat over the disc,
            // so no seam vertex is needed.
            int a = first + s, b = first + (s + 1) % slices;
            if (n.Y > 0) m.Tri(centre, a, b);
            else m.Tri(centre, b, a);
        }
    }

    /// <summary>Diameter 1, height 2: a cylinder of height 1 between two half spheres.</summary>
    public static MeshData Capsule(int slices, int capRings)
    {
        var m = new MeshData();
        // For capRings = 3 there are 7 bands and 8 rows. Rows 3 and 4 both sit on the equator (cr
        // = 3, th = 90°), at y = 0.5 and −0.5, and the band between them is the straight side.
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            // rings 0..capRings: top cap, then the bottom cap shifted down
            bool top = r <= capRings;
            int cr = top ? r : r - 1;
            float th = MathF.PI * 0.5f * cr / capRings;
            float yOff = top ? 0.5f : -0.5f;
            for (int s = 0; s <= slices; s++)
            {
                float ph = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), -MathF.Sin(th) * MathF.Sin(ph));
                m.Vertex(n * 0.5f + new Vector3(0, yOff, 0), n, new Vector2((float)s / slices, 1f - (float)r / rings));
            }
        }
        StitchRings(m, rings, slices);
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        int a = m.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        int b = m.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int c = m.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int d = m.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        m.Quad(a, b, c, d);
        return m;
    }

    public static MeshData QuadFacingMinusZ()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        int a = m.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int b = m.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        int c = m.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int d = m.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        m.Quad(a, b, c, d);
        return m;
    }

    /// <summary>
    /// Missing normals become up and missing uvs zero, which keeps the lists aligned; surplus ones
    /// are ignored. Indices are copied as they are, so their range and winding are up to the mesh.
    /// </summary>
    public static MeshData Custom(Mesh mesh)
    {
        var m = new MeshData();
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        for (int i = 0; i < v.Length; i++)
            m.Vertex(v[i], i < n.Length ? n[i] : Vector3.UnitY, i < uv.Length ? uv[i] : Vector2.Zero);
        m.indices.AddRange(mesh.triangles);
        return m;
    }
}

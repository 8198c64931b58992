/*
 * Checks mesh geometry in two ways. The built-in primitives are walked triangle by triangle for
 * winding, normals and bounds, and a hand-made wedge goes through the setters to show what they
 * reject and compute.
 */
using Flipside.Desktop.Rendering;

namespace Flipside.Tests.Desktop;

public class MeshDataTests
{
    public static TheoryData<MeshKind> Kinds => new() { MeshKind.Box, MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Capsule, MeshKind.Plane, MeshKind.Quad };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Primitives_wind_outwards_with_normals_that_agree_and_fit_their_bounds(MeshKind kind)
    {
        var mesh = Mesh.Primitive(kind);
        var d = MeshData.For(mesh);
        Assert.True(d.triangleCount > 0);
        Assert.True(d.vertexCount <= 400, $"{kind} has {d.vertexCount} vertices; software GL wants small primitives");
        for (int t = 0; t < d.indices.Count; t += 3)
        {
            var a = d.positions[d.indices[t]];
            var b = d.positions[d.indices[t + 1]];
            var c = d.positions[d.indices[t + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the area.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with two corners in one place has no direction to test.
            if (face.LengthSquared() < 1e-12f) continue;
            var n = d.normals[d.indices[t]] + d.normals[d.indices[t + 1]] + d.normals[d.indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind} triangle {t / 3} faces against its normals");
            // Seen from the origin, the centroid of a face on a convex solid around it lies
            // outwards. A flat sheet has no inside, so it is left out.
            if (kind is not (MeshKind.Plane or MeshKind.Quad))
                Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{kind} triangle {t / 3} faces inwards");
        }
        foreach (var p in d.positions)
        {
            // Extents are compared with the raw positions, so a primitive must be centred on the
            // origin; the small margin absorbs rounding.
            var e = mesh.boundsExtents + new Vector3(1e-4f);
            Assert.True(MathF.Abs(p.X) <= e.X && MathF.Abs(p.Y) <= e.Y && MathF.Abs(p.Z) <= e.Z, $"{kind} vertex {p} is outside its bounds");
        }
    }

    [Fact]
    public void A_custom_mesh_refuses_bad_triangles_and_computes_its_bounds()
    {
        var m = new Mesh("wedge") { vertices = new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0, 2, 0) } };
        // Two indices make no whole triangle, and in the next line index 3 is past the last of
        // three vertices.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        m.triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        // X (1, 0, 0) cross (0, 2, 0) is (0, 0, 2), which normalises to unit Z.
        Assert.Equal(Vector3.UnitZ, m.normals[0]);
        Assert.Equal(new Vector3(0.5f, 1, 0), m.boundsCenter);
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.vertices = Array.Empty<Vector3>());
    }
}

namespace Flipside.Content;

/// <summary>
/// A solid collider as an oriented box in world space (a box exactly, a round shape or a mesh
/// by the box around it), and how deep two such boxes cut into each other.
/// </summary>
public readonly record struct SolidBox(Collider collider, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
{
    public static SolidBox Of(Collider c)
    {
        var t = c.transform;
        var rot = t.rotation;
        var scale = t.lossyScale;
        Vector3 centre, half;
        var inShape = Quaternion.Identity;
        switch (c)
        {
            case BoxCollider b:
                centre = b.center; half = Abs(b.size * scale) * 0.5f; break;
            case SphereCollider s:
                centre = s.center; half = new Vector3(s.radius * MaxAbs(scale)); break;
            case CapsuleCollider k:
                centre = k.center; half = Along(k.direction, k.height * 0.5f, k.radius, scale); break;
            case CylinderCollider y:
                centre = y.center; half = Along(y.direction, y.height * 0.5f, y.radius, scale); break;
            case MeshCollider m when m.vertices.Length > 0:
            {
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                foreach (var v in m.vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
                centre = (lo + hi) * 0.5f;
                half = Abs((hi - lo) * scale) * 0.5f;
                break;
            }
            default:
                centre = Vector3.Zero; half = Vector3.Zero; break;
        }
        return new SolidBox(c, t.TransformPoint(centre),
            Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot), half);
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    static Vector3 Along(int direction, float halfLength, float radius, Vector3 scale)
    {
        var s = Abs(scale);
        return direction switch
        {
            0 => new Vector3(halfLength * s.X, radius * MathF.Max(s.Y, s.Z), radius * MathF.Max(s.Y, s.Z)),
            2 => new Vector3(radius * MathF.Max(s.X, s.Y), radius * MathF.Max(s.X, s.Y), halfLength * s.Z),
            _ => new Vector3(radius * MathF.Max(s.X, s.Z), halfLength * s.Y, radius * MathF.Max(s.X, s.Z)),
        };
    }

    /// <summary>The box's reach along a unit axis, from its centre.</summary>
    public float Reach(Vector3 axis) =>
        half.X * MathF.Abs(Vector3.Dot(ax, axis)) + half.Y * MathF.Abs(Vector3.Dot(ay, axis)) + half.Z * MathF.Abs(Vector3.Dot(az, axis));

    public float MinX => centre.X - Reach(Vector3.UnitX);
    public float MaxX => centre.X + Reach(Vector3.UnitX);

    /// <summary>
    /// How far the two boxes would have to move apart to stop overlapping (the least overlap over
    /// the separating axes of two boxes); 0 or less when they are apart or only touch.
    /// </summary>
    public float Depth(in SolidBox o)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = ax; axes[1] = ay; axes[2] = az;
        axes[3] = o.ax; axes[4] = o.ay; axes[5] = o.az;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                float l = c.Length();
                if (l > 1e-4f) axes[n++] = c / l;
            }
        float least = float.MaxValue;
        var d = o.centre - centre;
        for (int i = 0; i < n; i++)
        {
            float overlap = Reach(axes[i]) + o.Reach(axes[i]) - MathF.Abs(Vector3.Dot(d, axes[i]));
            if (overlap < least) least = overlap;
            if (least <= 0) return least;
        }
        return least;
    }
}

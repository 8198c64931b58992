namespace Flipside.Platform;

/// <summary>Euler conversions with the game's convention (degrees; z, then x, then y).</summary>
public static class Quaternions
{
    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    public static Quaternion Euler(Vector3 degrees)
    {
        var qx = GameMath.AxisAngle(Vector3.UnitX, degrees.X * Rad);
        var qy = GameMath.AxisAngle(Vector3.UnitY, degrees.Y * Rad);
        var qz = GameMath.AxisAngle(Vector3.UnitZ, degrees.Z * Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Inverse of <see cref="Euler(Vector3)"/>; every angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2 * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(r12) < 0.99999f)
        {
            ex = GameMath.Asin(-r12);
            ez = GameMath.Atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z));
            ey = GameMath.Atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y));
        }
        else
        {
            // Looking straight up or down: fold the roll into the yaw.
            ex = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ez = 0;
            ey = GameMath.Atan2(-2 * (x * z - w * y), 1 - 2 * (y * y + z * z));
        }
        return new Vector3(Wrap(ex * Deg), Wrap(ey * Deg), Wrap(ez * Deg));
    }

    /// <summary>An angle in degrees folded into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>A rotation whose +z points along forward and whose +y leans toward up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated axes; System.Numerics matrices are row-vector, so rows here.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

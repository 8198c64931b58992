/*
 * Copies vectors and quaternions component by component between the platform's types and
 * Jitter2's, J going in and N coming back, nothing being normalised or rescaled; the IsFinite
 * tests fail on a single NaN or infinite component.
 */
using Jitter2.LinearMath;

namespace Flipside.Platform;

/// <summary>The one place where our vectors meet Jitter2's.</summary>
internal static class PhysicsConvert
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

using System.Security.Cryptography;

namespace Flipside.Platform;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// A hash of every live body's pose and velocity, bit for bit, in body order: equal hashes
    /// mean the same simulation; any change to the physics changes it.
    /// </summary>
    internal string PoseHash()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<float> v = stackalloc float[13];
        foreach (var rb in bodies)
        {
            if (!rb.IsAlive()) continue;
            var p = rb.position;
            var q = rb.rotation;
            var lv = rb.velocity;
            var av = rb.angularVelocity;
            v[0] = p.X; v[1] = p.Y; v[2] = p.Z;
            v[3] = q.X; v[4] = q.Y; v[5] = q.Z; v[6] = q.W;
            v[7] = lv.X; v[8] = lv.Y; v[9] = lv.Z;
            v[10] = av.X; v[11] = av.Y; v[12] = av.Z;
            sha.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(v));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }
}

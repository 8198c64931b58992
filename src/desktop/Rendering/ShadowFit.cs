using System.Numerics;
using Flipside.Platform;

namespace Flipside.Desktop.Rendering;

/// <summary>Where the sun's shadow map lies: over the slice of the view it shades, steady as the camera moves.</summary>
public static class ShadowFit
{
    /// <summary>
    /// The bounding sphere of the view's slice from the near plane to <paramref name="distance"/>
    /// (or the far plane if nearer): its centre on the view axis, as far from the slice's far
    /// corners as from its near ones. Its size depends only on the lens and the distance, so
    /// the map's texels keep their size as the camera turns.
    /// </summary>
    public static (Vector3 centre, float radius) Slice(Vector3 camPos, Vector3 forward, float fieldOfView, float aspect, float nearPlane, float farPlane, float distance)
    {
        distance = Math.Clamp(distance, 5f, 200f);
        float near = Math.Max(0.01f, nearPlane), far = Math.Min(distance, Math.Max(near + 1f, farPlane));
        float tanY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad), tanX = tanY * aspect;
        float diag2 = tanX * tanX + tanY * tanY;
        float mid = Math.Min(far, (near + far) * 0.5f * (1f + diag2));
        float radius = MathF.Sqrt(MathF.Max((far - mid) * (far - mid) + far * far * diag2, (mid - near) * (mid - near) + near * near * diag2));
        return (camPos + forward * mid, radius);
    }

    /// <summary>The centre moved to whole texels across the light's view, so shadow edges do not crawl as the camera moves.</summary>
    public static Vector3 Snap(Vector3 centre, float texel, Vector3 lightRight, Vector3 lightUp, Vector3 sunDir)
    {
        float r = MathF.Round(Vector3.Dot(centre, lightRight) / texel) * texel, u = MathF.Round(Vector3.Dot(centre, lightUp) / texel) * texel;
        return lightRight * r + lightUp * u + sunDir * Vector3.Dot(centre, sunDir);
    }
}

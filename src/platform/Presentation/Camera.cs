namespace Flipside.Platform;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the scene. Cameras draw in ascending <see cref="depth"/>; the main camera is
/// the first live one tagged "MainCamera". It looks along its transform's +z with +x to the
/// right of the picture and +y up.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = Color.Bytes(49, 77, 121);
    /// <summary>Part of the window this camera draws to, in 0..1 (x, y from the bottom left, width, height).</summary>
    public Vector4 rect = new(0, 0, 1, 1);
    /// <summary>Drawn only when the host asks for it (an ad's picture), never among the scene's own views.</summary>
    public bool onRequest;

    /// <summary>The first live camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = PresentationWorld.Current.cameras;
            Camera? best = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.CompareTag("MainCamera") && (best == null || c.order < best.order)) best = c;
            }
            return best;
        }
    }

    public static int allCamerasCount => PresentationWorld.Current.cameras.Count;

    static int nextOrder;
    internal int order;

    /// <summary>Width over height of the area it draws to.</summary>
    public float aspect
    {
        get
        {
            var d = PresentationWorld.Current.display;
            float w = d.width * rect.Z, h = d.height * rect.W;
            return h > 0 ? w / h : 16f / 9f;
        }
    }

    /// <summary>A screen point (pixels, origin bottom left, as <see cref="Input.mousePosition"/>) to a world point at z metres in front.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        var f = transform.forward;
        float along = Vector3.Dot(ray.direction, f);
        return ray.origin + ray.direction * (along > 1e-6f ? screen.Z / along : screen.Z);
    }

    /// <summary>World point to screen pixels (origin bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var d = PresentationWorld.Current.display;
        var t = transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        if (local.Z < 1e-6f) return new Vector3(0, 0, local.Z);
        float tan = GameMath.Tan(Mathf.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        float nx = local.X / (local.Z * tan * aspect), ny = local.Y / (local.Z * tan);
        float px = (rect.X + (nx * 0.5f + 0.5f) * rect.Z) * d.width;
        float py = (rect.Y + (ny * 0.5f + 0.5f) * rect.W) * d.height;
        return new Vector3(px, py, local.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var d = PresentationWorld.Current.display;
        float nx = ((screen.X / Math.Max(1, d.width)) - rect.X) / rect.Z * 2f - 1f;
        float ny = ((screen.Y / Math.Max(1, d.height)) - rect.Y) / rect.W * 2f - 1f;
        float tan = GameMath.Tan(Mathf.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        var t = transform;
        var dir = t.forward + t.right * (nx * tan * aspect) + t.up * (ny * tan);
        return new Ray(t.position, Vector3.Normalize(dir));
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (order == 0) order = ++nextOrder;
        PresentationWorld.Current.cameras.Add(this);
    }

    internal override void EngineDisable()
    {
        PresentationWorld.Current.cameras.Remove(this);
        base.EngineDisable();
    }
}

/// <summary>A half line: origin and unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

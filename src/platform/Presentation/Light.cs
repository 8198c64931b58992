namespace Flipside.Platform;

public enum LightType { Directional, Point }

/// <summary>
/// A light. The first live directional light is the sun (it casts the shadows); point lights
/// add local colour up to <see cref="QualitySettings.pixelLightCount"/> of them, nearest to
/// the camera first. A directional light shines along its transform's +z.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.Bytes(255, 244, 214);
    public float intensity = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float range = 10f;
    public bool shadows = true;

    public Vector3 direction => transform.forward;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        PresentationWorld.Current.lights.Add(this);
    }

    internal override void EngineDisable()
    {
        PresentationWorld.Current.lights.Remove(this);
        base.EngineDisable();
    }

    /// <summary>The sun: the first live directional light, or null.</summary>
    public static Light? sun
    {
        get
        {
            var lights = PresentationWorld.Current.lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
    }
}

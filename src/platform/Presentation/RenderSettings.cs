namespace Flipside.Platform;

/// <summary>Sky, ambient light and fog of one scene.</summary>
public sealed class RenderSettingsData
{
    public Color skyTopColor = Color.Bytes(92, 148, 214);
    public Color skyHorizonColor = Color.Bytes(196, 220, 240);
    /// <summary>Ambient light from above and from below (a hemisphere light).</summary>
    public Color ambientSkyColor = Color.Bytes(150, 170, 200);
    public Color ambientGroundColor = Color.Bytes(90, 80, 70);
    public bool fog = true;
    public Color fogColor = Color.Bytes(196, 220, 240);
    public float fogStartDistance = 60f;
    public float fogEndDistance = 220f;
    /// <summary>Shadows of the sun on the ground and props: the cue that shows a bike's height.</summary>
    public bool shadows = true;
    /// <summary>Shadows are cast within this distance of what the camera looks at.</summary>
    public float shadowDistance = 30f;
    /// <summary>
    /// The riding track's edges: upward faces within <see cref="kerbWidth"/> inside
    /// z = ±<see cref="trackHalfDepth"/> are drawn as a kerb of two colours in stripes of
    /// <see cref="kerbStripe"/> metres, so the track reads against any land (0: no kerb).
    /// </summary>
    public float trackHalfDepth;
    public float kerbWidth = 0.35f;
    public float kerbStripe = 1.2f;
    public Color kerbColor = Color.Bytes(60, 64, 72);
    public Color kerbStripeColor = Color.Bytes(220, 60, 50);
}

/// <summary>The active scene's sky, ambient and fog.</summary>
public static class RenderSettings
{
    static RenderSettingsData S => PresentationWorld.Current.SettingsFor(Host.Current.ActiveScene);

    public static RenderSettingsData current => S;

    public static Color skyTopColor { get => S.skyTopColor; set => S.skyTopColor = value; }
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static bool shadows { get => S.shadows; set => S.shadows = value; }
    public static float shadowDistance { get => S.shadowDistance; set => S.shadowDistance = value; }
    public static float trackHalfDepth { get => S.trackHalfDepth; set => S.trackHalfDepth = value; }
    public static float kerbWidth { get => S.kerbWidth; set => S.kerbWidth = value; }
    public static float kerbStripe { get => S.kerbStripe; set => S.kerbStripe = value; }
    public static Color kerbColor { get => S.kerbColor; set => S.kerbColor = value; }
    public static Color kerbStripeColor { get => S.kerbStripeColor; set => S.kerbStripeColor = value; }
}

namespace Flipside.Platform;

/// <summary>
/// Quality knobs the renderer honours: texture size limit (each step halves textures), the
/// number of point lights lit per pixel, shadows, anti-aliasing and the render scale.
/// Levels: 0 "Low", 1 "Medium", 2 "High" (the default).
/// </summary>
public static class QualitySettings
{
    public static readonly string[] names = { "Low", "Medium", "High" };

    static int level = 2;

    /// <summary>0 full size, 1 half, 2 quarter, 3 eighth.</summary>
    public static int masterTextureLimit { get; set; }
    public static int globalTextureMipmapLimit { get => masterTextureLimit; set => masterTextureLimit = value; }
    public static int pixelLightCount { get; set; } = 4;
    public static bool shadows { get; set; } = true;
    /// <summary>Shadow edges filtered over several taps of the map (soft, no stair steps) rather than one.</summary>
    public static bool softShadows { get; set; } = true;
    static int shadowResolutionValue = 2048;
    /// <summary>Side of the sun's shadow map in texels (256..2048, a power of two).</summary>
    public static int shadowResolution
    {
        get => shadowResolutionValue;
        set => shadowResolutionValue = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(value, 256, 2048));
    }
    /// <summary>0 or 4: the samples drawn with now (the host sets it from the player's choice).</summary>
    public static int antiAliasing { get; set; } = 4;
    /// <summary>Whether the window was opened multisampled, so anti-aliasing can be switched on and off at once; without, it waits for the next start.</summary>
    public static bool multisampledWindow { get; set; } = true;
    /// <summary>Whether the display is drawn by a software rasterizer (known once the window is open).</summary>
    public static bool softwareRenderer { get; set; }
    /// <summary>Share of the window resolution the 3D view is drawn at, 0.25..1.</summary>
    public static float renderScale { get; set; } = 1f;
    public static int vSyncCount { get; set; } = 1;

    public static int GetQualityLevel() => level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(index, 0, names.Length - 1);
        switch (level)
        {
            case 0:
                masterTextureLimit = 1;
                pixelLightCount = 0;
                shadows = false;
                break;
            case 1:
                masterTextureLimit = 0;
                pixelLightCount = 2;
                shadows = true;
                break;
            default:
                masterTextureLimit = 0;
                pixelLightCount = 4;
                shadows = true;
                break;
        }
    }

    /// <summary>Back to the start-of-program values (tests).</summary>
    public static void Reset()
    {
        SetQualityLevel(2);
        antiAliasing = 4;
        multisampledWindow = true;
        softwareRenderer = false;
        renderScale = 1f;
        shadowResolution = 2048;
        softShadows = true;
        vSyncCount = 1;
    }
}

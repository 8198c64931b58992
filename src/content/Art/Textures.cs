/*
 * Each method hands Texture2D.FromFunction a rule that picks a colour from u and v.
 */
namespace Flipside.Content;

/// <summary>Textures made in code.</summary>
public static class Textures
{
    public static Texture2D Checker(Color a, Color b, int cells = 2) =>
        Texture2D.FromFunction(16, 16, (u, v) => ((int)(u * cells) + (int)(v * cells)) % 2 == 0 ? a : b, "Checker");

    /// <summary>
    /// A whole step in u or v adds 4, an even number, so stripes meet when tiled.
    /// </summary>
    public static Texture2D Stripes(Color a, Color b) =>
        Texture2D.FromFunction(32, 32, (u, v) => ((int)((u + v) * 4)) % 2 == 0 ? a : b, "Stripes");

    /// <summary>Chevrons pointing +u, as on a direction sign.</summary>
    public static Texture2D Arrows() =>
        Texture2D.FromFunction(64, 32, (u, v) =>
        {
            float x = (u * 2) % 1f;
            float d = MathF.Abs(v - 0.5f);
            // The band centres on x = 0.6 at mid-height and 0.2 at the edges, so its 0.14
            // half-width stays clear of the wrap.
            return MathF.Abs(x - 0.6f + d * 0.8f) < 0.14f ? Color.Bytes(255, 210, 40) : Color.Bytes(30, 30, 40);
        }, "Arrows");
}

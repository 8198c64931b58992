namespace Flipside.Platform;

/// <summary>
/// How a surface looks: one colour, an optional texture with offset and scale (scrolling
/// belts and water move the offset), and transparency (colour alpha below 1, or forced).
/// </summary>
public sealed class Material
{
    public string name { get; set; }
    public Color color { get; set; } = Color.white;
    public Texture2D? mainTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    /// <summary>Drawn without sun or shade (glowing signs, effects).</summary>
    public bool unlit { get; set; }
    /// <summary>Blend with what is behind even at full alpha (glass, ghosts).</summary>
    public bool forceTransparent { get; set; }

    public Material(Color color, string name = "Material")
    {
        this.color = color;
        this.name = name;
    }

    public Material(string name = "Material") : this(Color.white, name) { }

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        unlit = source.unlit;
        forceTransparent = source.forceTransparent;
    }

    public bool isTransparent => forceTransparent || color.a < 0.999f;

    public void SetTextureOffset(Vector2 offset) => mainTextureOffset = offset;
    public Vector2 GetTextureOffset() => mainTextureOffset;

    public override string ToString() => $"Material({name})";
}

namespace Flipside.Platform;

public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An image made in code (stripes, checks, signs): RGBA pixels, row 0 at the bottom.
/// Call <see cref="Apply"/> after changing pixels so the back end uploads them again.
/// </summary>
public sealed class Texture2D
{
    static int nextId;

    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public int id { get; } = Interlocked.Increment(ref nextId);
    public int version { get; private set; }
    public TextureWrap wrapMode { get; set; } = TextureWrap.Repeat;
    /// <summary>Smooth sampling; false gives crisp pixels.</summary>
    public bool filter { get; set; } = true;

    readonly Color[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}×{height} is outside 1..4096");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.white);
    }

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color c) => pixels[Index(x, y)] = c;
    public ReadOnlySpan<Color> GetPixels() => pixels;

    public void SetPixels(ReadOnlySpan<Color> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {source.Length}");
        source.CopyTo(pixels);
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => version++;

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width}×{height}");
        return y * width + x;
    }

    /// <summary>Fills the texture from a function of (u, v) in 0..1.</summary>
    public static Texture2D FromFunction(int width, int height, Func<float, float, Color> f, string name = "Texture")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.pixels[y * width + x] = f((x + 0.5f) / width, (y + 0.5f) / height);
        t.Apply();
        return t;
    }
}

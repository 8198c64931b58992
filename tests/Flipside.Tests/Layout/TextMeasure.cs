using System.Buffers.Binary;

namespace Flipside.Tests.Layout;

/// <summary>
/// Widths of text in the game's shipped font as the window's text drawing measures them: each
/// glyph's advance from the font's own tables, scaled as raylib scales a font (by its ascent
/// to descent, not its em), plus a pixel of spacing between letters. No kerning, as raylib.
/// </summary>
internal sealed class TextMeasure
{
    readonly Dictionary<int, int> advanceOf = new();
    readonly float perUnit;
    readonly int missingAdvance;

    public static readonly TextMeasure Game = new(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf"));

    TextMeasure(string path)
    {
        var f = File.ReadAllBytes(path);
        int tables = U16(f, 4);
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            at[System.Text.Encoding.ASCII.GetString(f, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        int hhea = at["hhea"], hmtx = at["hmtx"], cmap = at["cmap"];
        int ascent = S16(f, hhea + 4), descent = S16(f, hhea + 6);
        perUnit = 1f / (ascent - descent);
        int metrics = U16(f, hhea + 34);
        int Advance(int glyph) => U16(f, hmtx + 4 * Math.Min(glyph, metrics - 1));
        missingAdvance = Advance(0);
        // the Unicode BMP map (format 4)
        int sub = -1;
        for (int i = 0, n = U16(f, cmap + 2); i < n; i++)
        {
            int p = cmap + 4 + i * 8;
            int platform = U16(f, p), encoding = U16(f, p + 2);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(p + 4));
            if ((platform == 3 && encoding == 1) || platform == 0) { sub = cmap + offset; if (platform == 3) break; }
        }
        if (sub < 0 || U16(f, sub) != 4) throw new InvalidDataException("the font has no Unicode map of format 4");
        int segs = U16(f, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s), delta = S16(f, deltas + 2 * s), range = U16(f, ranges + 2 * s);
            for (int c = start; c <= end && c < 0x2FFF; c++)
            {
                int g = range == 0 ? (c + delta) & 0xFFFF : U16(f, ranges + 2 * s + range + 2 * (c - start));
                if (range != 0 && g != 0) g = (g + delta) & 0xFFFF;
                if (g != 0) advanceOf[c] = Advance(g);
            }
        }
    }

    static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
    static int S16(byte[] f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));

    /// <summary>The widest line of <paramref name="text"/> at <paramref name="size"/> canvas units, for a window at canvas scale <paramref name="scale"/>.</summary>
    public float Width(string text, float size, float scale)
    {
        float widest = 0;
        foreach (var line in text.Split('\n'))
        {
            float w = 0;
            int n = 0;
            foreach (var rune in line.EnumerateRunes())
            {
                w += (advanceOf.TryGetValue(rune.Value, out var a) ? a : missingAdvance) * perUnit * size;
                n++;
            }
            // a pixel between letters, in canvas units
            w += Math.Max(0, n - 1) / scale;
            widest = Math.Max(widest, w);
        }
        return widest;
    }
}

#pragma warning disable RS0030 // sound and the icon's drawing: nothing a ride depends on takes the C library's sines
namespace Flipside.Content;

/// <summary>
/// The game's icon: the Rookie bike and rider mid back-flip over a kicker, on the course's sky,
/// inside a rounded tile. Drawn from distance fields, so it is crisp at any size (window
/// icon, desktop icon theme) and needs no image file.
/// </summary>
public static class GameIcon
{
    public const int MinSize = 16;
    public const int MaxSize = 1024;

    static readonly Color SkyTop = Color.Hex("#3f7fd0");
    static readonly Color SkyLow = Color.Hex("#c4dcf0");
    static readonly Color Sun = Color.Hex("#fff1b8");
    static readonly Color Ramp = Color.Hex("#b98b4e");
    static readonly Color RampEdge = Color.Hex("#8a6a45");
    static readonly Color Frame = Color.Hex("#e04a2a");
    static readonly Color Trim = Color.Hex("#2b2b2b");
    static readonly Color Tyre = Color.Hex("#1e1e1e");
    static readonly Color Chrome = Color.Hex("#c8c8cc");
    static readonly Color Suit = Color.Hex("#2f5fa8");
    static readonly Color Helmet = Color.Hex("#f4f4f4");
    static readonly Color Visor = Color.Hex("#1b2b48");
    static readonly Color Trail = new(1f, 1f, 1f, 0.9f);

    // The bike is drawn in its own frame (x forward, y up, wheelbase 0.4) and turned nose-up.
    const float BikeAngle = 28f * MathF.PI / 180f;
    static readonly Vector2 BikeAt = new(0.5f, 0.5f);

    /// <summary>The icon as a texture (row 0 at the bottom), transparent outside the tile.</summary>
    public static Texture2D Draw(int size)
    {
        if (size < MinSize || size > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size), $"icon size {size} is outside {MinSize}..{MaxSize}");
        var t = new Texture2D(size, size, "GameIcon");
        float px = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Shade(new Vector2((x + 0.5f) * px, (y + 0.5f) * px), px));
        t.Apply();
        return t;
    }

    /// <summary>The icon as 8-bit RGBA, top row first, the layout image files and window icons use.</summary>
    public static byte[] Rgba(int size)
    {
        var t = Draw(size);
        var px = t.GetPixels();
        var bytes = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = px[(size - 1 - y) * size + x];
                int o = (y * size + x) * 4;
                bytes[o] = ToByte(c.r);
                bytes[o + 1] = ToByte(c.g);
                bytes[o + 2] = ToByte(c.b);
                bytes[o + 3] = ToByte(c.a);
            }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>One pixel: layers painted back to front, each by its coverage of the pixel.</summary>
    static Color Shade(Vector2 p, float px)
    {
        float tile = RoundedBox(p - new Vector2(0.5f), new Vector2(0.47f), 0.2f);
        float tileCover = Cover(tile, px);
        if (tileCover <= 0f) return Color.clear;

        var c = Color.Lerp(SkyLow, SkyTop, Smooth(0.2f, 1f, p.Y));
        c = Over(c, Sun, Cover(Circle(p, new Vector2(0.22f, 0.78f), 0.08f), px) * 0.9f);

        // the kicker the bike left: a wedge rising to the right, its lip in a darker wood
        float ground = p.Y - 0.14f;
        float wedge = MathF.Max(p.Y - (0.07f + 0.42f * p.X), -p.X + 0.12f);
        float rampShape = MathF.Min(ground, wedge);
        c = Over(c, RampEdge, Cover(rampShape, px));
        c = Over(c, Ramp, Cover(rampShape + 0.03f, px));

        // the flip: an arc turning the way the bike turns (a back flip, counter-clockwise), ending in an arrow head
        const float ArcEnd = 72f;
        var centre = BikeAt + new Vector2(0.0f, 0.03f);
        float arc = Arc(p, centre, 0.38f, 0.022f, -70f, ArcEnd);
        var head = Polar(centre, 0.38f, ArcEnd);
        var along = new Vector2(-MathF.Sin(ArcEnd * MathF.PI / 180f), MathF.Cos(ArcEnd * MathF.PI / 180f));
        var across = new Vector2(-along.Y, along.X);
        float arrow = Triangle(p, head + along * 0.075f, head - along * 0.04f + across * 0.065f, head - along * 0.04f - across * 0.065f);
        c = Over(c, Trail, Cover(MathF.Min(arc, arrow), px));

        // bike and rider, in the bike's frame
        var q = ToBike(p);
        float wheels = MathF.Min(Circle(q, new Vector2(-0.2f, 0f), 0.115f), Circle(q, new Vector2(0.2f, 0f), 0.115f));
        float hubs = MathF.Min(Circle(q, new Vector2(-0.2f, 0f), 0.055f), Circle(q, new Vector2(0.2f, 0f), 0.055f));
        float hubCores = MathF.Min(Circle(q, new Vector2(-0.2f, 0f), 0.022f), Circle(q, new Vector2(0.2f, 0f), 0.022f));
        float fork = Segment(q, new Vector2(0.2f, 0f), new Vector2(0.13f, 0.2f), 0.018f);
        float swing = Segment(q, new Vector2(-0.2f, 0f), new Vector2(-0.03f, 0.05f), 0.02f);
        float bars = Segment(q, new Vector2(0.12f, 0.21f), new Vector2(0.08f, 0.25f), 0.016f);
        float body = Polygon(q, stackalloc Vector2[]
        {
            new(-0.1f, 0.02f), new(0.1f, 0.04f), new(0.15f, 0.15f), new(0.02f, 0.17f), new(-0.19f, 0.15f),
        });
        float seat = Segment(q, new Vector2(-0.16f, 0.17f), new Vector2(-0.02f, 0.18f), 0.018f);
        float leg = MathF.Min(Segment(q, new Vector2(-0.07f, 0.2f), new Vector2(0.05f, 0.14f), 0.03f),
            Segment(q, new Vector2(0.05f, 0.14f), new Vector2(0.01f, 0.06f), 0.026f));
        float torso = Segment(q, new Vector2(-0.07f, 0.21f), new Vector2(0.01f, 0.34f), 0.045f);
        float arm = MathF.Min(Segment(q, new Vector2(0.01f, 0.32f), new Vector2(0.07f, 0.26f), 0.02f),
            Segment(q, new Vector2(0.07f, 0.26f), new Vector2(0.1f, 0.24f), 0.018f));
        float helmet = Circle(q, new Vector2(0.05f, 0.41f), 0.058f);
        float visor = MathF.Max(Circle(q, new Vector2(0.05f, 0.41f), 0.058f), -(q.X - 0.06f));
        visor = MathF.Max(visor, MathF.Abs(q.Y - 0.415f) - 0.02f);

        // a dark outline keeps the silhouette readable at 16 px
        float all = MathF.Min(MathF.Min(MathF.Min(wheels, fork), MathF.Min(swing, bars)),
            MathF.Min(MathF.Min(body, seat), MathF.Min(MathF.Min(leg, torso), MathF.Min(arm, helmet))));
        c = Over(c, Trim, Cover(all - MathF.Max(0.012f, px), px));
        c = Over(c, Tyre, Cover(wheels, px));
        c = Over(c, Chrome, Cover(hubs, px));
        c = Over(c, Tyre, Cover(hubCores, px));
        c = Over(c, Chrome, Cover(MathF.Min(fork, MathF.Min(swing, bars)), px));
        c = Over(c, Frame, Cover(body, px));
        c = Over(c, Trim, Cover(seat, px));
        c = Over(c, Suit, Cover(MathF.Min(leg, MathF.Min(torso, arm)), px));
        c = Over(c, Helmet, Cover(helmet, px));
        c = Over(c, Visor, Cover(visor, px));

        c.a = tileCover;
        return c;
    }

    static Vector2 ToBike(Vector2 p)
    {
        var d = p - BikeAt;
        float cos = MathF.Cos(-BikeAngle), sin = MathF.Sin(-BikeAngle);
        return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) / 0.95f;
    }

    static Vector2 Polar(Vector2 c, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (negative inside).</summary>
    static float Cover(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    static Color Over(Color under, Color top, float cover)
    {
        float a = top.a * cover;
        return new Color(under.r + (top.r - under.r) * a, under.g + (top.g - under.g) * a, under.b + (top.b - under.b) * a, 1f);
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A band of half-width w along a circle from one angle counter-clockwise to another, with round ends.</summary>
    static float Arc(Vector2 p, Vector2 c, float r, float w, float fromDeg, float toDeg)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        while (a < fromDeg) a += 360f;
        if (a <= toDeg) return MathF.Abs(d.Length() - r) - w;
        return MathF.Min(Vector2.Distance(p, Polar(c, r, fromDeg)), Vector2.Distance(p, Polar(c, r, toDeg))) - w;
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, stackalloc Vector2[] { a, b, c });

    /// <summary>Signed distance to a simple polygon (either winding).</summary>
    static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}

/*
 * Turns an ImageShape into a few filled raylib primitives, so icons need no textures and stay
 * sharp at different sizes. Draw works out a centre, a half-size R and a stroke width from the
 * rectangle, and nearly all shapes are laid out as fractions of these. Arrow and Star build their
 * points and, like the other pointed shapes, pass them through Triangle, which settles the
 * winding. No state is kept between calls; UiDrawer calls Draw for images without a sprite.
 */
using System.Numerics;
using Flipside.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Flipside.Desktop.Ui;

/// <summary>The image shapes, drawn with raylib's 2D primitives inside a screen rectangle (y down).</summary>
internal static class Icons
{
    public static void Draw(ImageShape shape, Rectangle r, RlColor c, float corner, float outline)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // The shorter side sets the size, so apart from the two rectangle shapes an icon keeps its
        // proportions and sits centred in a long rectangle.
        float s = MathF.Min(r.Width, r.Height);
        float R = s * 0.5f;
        // A tenth of the size, but at least 2 px so thin lines survive: 64 px gives 6.4, while 12
        // px would give 1.2 and gets 2.
        float stroke = MathF.Max(2f, s * 0.1f);
        switch (shape)
        {
            case ImageShape.Rectangle:
                if (outline > 0) Raylib.DrawRectangleLinesEx(r, outline, c);
                else Raylib.DrawRectangleRec(r, c);
                break;
            case ImageShape.RoundedRectangle:
            {
                // Raylib takes roundness as a share of half the shorter side, so a corner in
                // pixels is converted: corner 10 in a 100 by 40 box gives 20 / 40 = 0.5, a 10 px
                // radius. The lower bound on s avoids a division by zero.
                float round = Math.Clamp(corner * 2f / MathF.Max(1f, s), 0f, 1f);
                if (outline > 0) Raylib.DrawRectangleRoundedLinesEx(r, round, 8, outline, c);
                else Raylib.DrawRectangleRounded(r, round, 8, c);
                break;
            }
            case ImageShape.Circle:
                if (outline > 0) Raylib.DrawRing(centre, R - outline, R, 0, 360, 36, c);
                else Raylib.DrawCircleV(centre, R, c);
                break;
            case ImageShape.Ring:
                // Unlike Circle, an outline of 0 still gives a ring here, one stroke thick.
                Raylib.DrawRing(centre, R - MathF.Max(outline, stroke), R, 0, 360, 36, c);
                break;
            case ImageShape.ArrowLeft: Arrow(centre, R, new Vector2(-1, 0), c); break;
            case ImageShape.ArrowRight: Arrow(centre, R, new Vector2(1, 0), c); break;
            case ImageShape.ArrowUp: Arrow(centre, R, new Vector2(0, -1), c); break;
            case ImageShape.ArrowDown: Arrow(centre, R, new Vector2(0, 1), c); break;
            case ImageShape.Play:
                Triangle(centre + new Vector2(R * 0.8f, 0), centre + new Vector2(-R * 0.55f, -R * 0.8f), centre + new Vector2(-R * 0.55f, R * 0.8f), c);
                break;
            case ImageShape.Pause:
                Raylib.DrawRectangleRec(new Rectangle(centre.X - R * 0.6f, centre.Y - R * 0.75f, R * 0.4f, R * 1.5f), c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X + R * 0.2f, centre.Y - R * 0.75f, R * 0.4f, R * 1.5f), c);
                break;
            case ImageShape.Star: Star(centre, R, c); break;
            case ImageShape.Cross:
                Raylib.DrawLineEx(centre + new Vector2(-R * 0.7f, -R * 0.7f), centre + new Vector2(R * 0.7f, R * 0.7f), stroke * 1.4f, c);
                Raylib.DrawLineEx(centre + new Vector2(R * 0.7f, -R * 0.7f), centre + new Vector2(-R * 0.7f, R * 0.7f), stroke * 1.4f, c);
                break;
            case ImageShape.Check:
                // The two strokes overlap by 0.05 R at the elbow, which closes the joint between
                // them.
                Raylib.DrawLineEx(centre + new Vector2(-R * 0.7f, 0), centre + new Vector2(-R * 0.2f, R * 0.5f), stroke * 1.4f, c);
                Raylib.DrawLineEx(centre + new Vector2(-R * 0.25f, R * 0.5f), centre + new Vector2(R * 0.75f, -R * 0.6f), stroke * 1.4f, c);
                break;
            case ImageShape.Home:
                Triangle(centre + new Vector2(0, -R * 0.85f), centre + new Vector2(-R * 0.85f, -R * 0.05f), centre + new Vector2(R * 0.85f, -R * 0.05f), c);
                // The walls start at -0.1 R, slightly above the roof's base at -0.05 R, so no seam
                // shows.
                Raylib.DrawRectangleRec(new Rectangle(centre.X - R * 0.55f, centre.Y - R * 0.1f, R * 1.1f, R * 0.85f), c);
                break;
            case ImageShape.Restart:
                // Angles are in degrees and run clockwise on screen, because y points down; 60 to
                // 360 leaves the gap at the lower right.
                Raylib.DrawRing(centre, R * 0.55f, R * 0.8f, 60, 360, 30, c);
                Triangle(centre + new Vector2(R * 0.2f, -R * 0.95f), centre + new Vector2(R * 0.2f, -R * 0.35f), centre + new Vector2(R * 0.75f, -R * 0.68f), c);
                break;
            case ImageShape.Speaker:
                Raylib.DrawRectangleRec(new Rectangle(centre.X - R * 0.8f, centre.Y - R * 0.3f, R * 0.45f, R * 0.6f), c);
                // The cone is a four-cornered shape split along a diagonal into two triangles. Its
                // narrow end lies over the box drawn before it.
                Triangle(centre + new Vector2(-R * 0.5f, -R * 0.3f), centre + new Vector2(R * 0.1f, -R * 0.8f), centre + new Vector2(R * 0.1f, R * 0.8f), c);
                Triangle(centre + new Vector2(-R * 0.5f, -R * 0.3f), centre + new Vector2(R * 0.1f, R * 0.8f), centre + new Vector2(-R * 0.5f, R * 0.3f), c);
                Raylib.DrawRing(centre + new Vector2(R * 0.15f, 0), R * 0.45f, R * 0.58f, -50, 50, 10, c);
                Raylib.DrawRing(centre + new Vector2(R * 0.15f, 0), R * 0.72f, R * 0.85f, -50, 50, 10, c);
                break;
            case ImageShape.Music:
                Raylib.DrawCircleV(centre + new Vector2(-R * 0.45f, R * 0.5f), R * 0.28f, c);
                Raylib.DrawCircleV(centre + new Vector2(R * 0.45f, R * 0.35f), R * 0.28f, c);
                // Each stem runs just inside the right edge of its note head: -0.45 R + 0.28 R =
                // -0.17 R, with the stem at -0.2 R.
                Raylib.DrawLineEx(centre + new Vector2(-R * 0.2f, R * 0.5f), centre + new Vector2(-R * 0.2f, -R * 0.7f), stroke, c);
                Raylib.DrawLineEx(centre + new Vector2(R * 0.7f, R * 0.35f), centre + new Vector2(R * 0.7f, -R * 0.85f), stroke, c);
                Raylib.DrawLineEx(centre + new Vector2(-R * 0.2f, -R * 0.7f), centre + new Vector2(R * 0.7f, -R * 0.85f), stroke * 1.5f, c);
                break;
            case ImageShape.Lock:
                // With y down, 180 to 360 is the upper half of the ring. The two legs below
                // continue its 0.35 R to 0.5 R band and end behind the body.
                Raylib.DrawRing(centre + new Vector2(0, -R * 0.2f), R * 0.35f, R * 0.5f, 180, 360, 16, c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X - R * 0.5f, centre.Y - R * 0.2f, R * 0.15f, R * 0.3f), c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X + R * 0.35f, centre.Y - R * 0.2f, R * 0.15f, R * 0.3f), c);
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - R * 0.7f, centre.Y, R * 1.4f, R * 0.9f), 0.25f, 6, c);
                break;
            case ImageShape.Gear:
                // Eight teeth, 45 degrees apart, start inside the ring's band (0.3 R to 0.72 R),
                // so they join it and leave the hole open.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Raylib.DrawLineEx(centre + d * R * 0.45f, centre + d * R * 0.95f, stroke * 1.6f, c);
                }
                Raylib.DrawRing(centre, R * 0.3f, R * 0.72f, 0, 360, 24, c);
                break;
            case ImageShape.Coin:
                Raylib.DrawCircleV(centre, R, c);
                // The dark rim takes a quarter of the icon's alpha, so it fades along with the
                // coin.
                Raylib.DrawRing(centre, R * 0.68f, R * 0.8f, 0, 360, 24, new RlColor(0, 0, 0, (int)(c.A * 0.25f)));
                break;
            case ImageShape.Bars:
                // Three bars centred at -0.55 R, 0 and 0.55 R; taking off half their thickness
                // (0.6 stroke) centres each on its line.
                for (int i = -1; i <= 1; i++)
                    Raylib.DrawRectangleRounded(new Rectangle(centre.X - R * 0.75f, centre.Y + i * R * 0.55f - stroke * 0.6f, R * 1.5f, stroke * 1.2f), 1f, 4, c);
                break;
        }
    }

    static void Arrow(Vector2 c, float R, Vector2 dir, RlColor col)
    {
        // A quarter turn of dir, which must have length 1. For R = 50 the tip lies 42.5 px ahead,
        // the back 37.5 px behind and the corners 40 px to each side.
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * R * 0.85f;
        var back = c - dir * R * 0.75f;
        Triangle(tip, back + side * R * 0.8f, back - side * R * 0.8f, col);
    }

    /// <summary>raylib wants counter-clockwise points on screen; sort the winding so any order draws.</summary>
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        // A positive cross product means clockwise on screen with y down: (0,0), (10,0), (0,10)
        // gives 100, so b and c are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    static void Star(Vector2 c, float R, RlColor col)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, alternating outer tips (even i) with inner
            // notches at 0.45 R.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? R : R * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        // A star is concave, so it is drawn as a fan from its centre; the modulo joins the last
        // point to the first.
        for (int i = 0; i < 10; i++) Triangle(c, pts[i], pts[(i + 1) % 10], col);
    }
}

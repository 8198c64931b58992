/*
 * Paints ads straight onto the frame with raylib, banners first and the full-screen ad last, so
 * the full-screen ad covers them. Draw stores the layer, the scale and the window height before
 * anything else, and the drawing helpers read those fields, so Draw must set them first.
 * Rectangles from the layout are in canvas units with y up, and Screen turns them into pixels with
 * y down. The text helpers take positions and widths in pixels but text sizes in canvas units.
 * Pictures come from the ad stage when it gives a camera, otherwise from shapes built here.
 */
using System.Numerics;
using System.Text;
using Flipside.Platform;
using Raylib_cs;
using Camera = Flipside.Platform.Camera;
using PColor = Flipside.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Flipside.Desktop.Ui;

/// <summary>
/// Draws the in-window ads over the game: banners at their positions, then a full-screen ad
/// (interstitial or video) with its promotion, countdown and close button. Layout comes from
/// <see cref="AdLayer"/>, so what is drawn is what the pointer hits.
/// </summary>
internal sealed unsafe class AdDrawer
{
    /// <summary>
    /// Borrowed from the caller: this class never unloads the font, so it has to stay loaded for as
    /// long as ads are drawn. The flag beside it must describe this same font, because Spacing
    /// depends on it.
    /// </summary>
    readonly Font font;
    readonly bool builtInFont;
    /// <summary>
    /// Zero-ended UTF-8 bytes for each text drawn, so a caption that stays the same is encoded once
    /// and not again every frame. Utf8 fills it and limits its size.
    /// </summary>
    readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    /// <summary>
    /// Countdown texts built once, so a running countdown makes no new strings per frame. The
    /// tables hold 0 to 99, which is why their readers cap the index at 99.
    /// </summary>
    static readonly string[] numbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] rewardIn = Enumerable.Range(0, 100).Select(i => $"Reward in {i} s").ToArray();
    /// <summary>
    /// Pixels per canvas unit, taken from the display again on each Draw, so a resized window takes
    /// effect on the next frame.
    /// </summary>
    float scale;
    int screenH;

    /// <summary>
    /// Counted by hand next to the raylib calls and set back to zero by Draw. Whoever adds a
    /// drawing call has to raise it too.
    /// </summary>
    public int drawCalls;

    public AdDrawer(Font font, bool builtInFont)
    {
        this.font = font;
        this.builtInFont = builtInFont;
    }

    /// <summary>Draws a stage camera into its rectangle (the renderer's); null: pictures are drawn from shapes.</summary>
    public Action<Camera>? drawStage;
    /// <summary>
    /// Kept from the latest Draw so that DrawArt can reach the stage without every caller passing
    /// the layer along.
    /// </summary>
    AdLayer? layer;

    public void Draw(AdLayer layer, DisplayState display)
    {
        this.layer = layer;
        drawCalls = 0;
        scale = Canvas.ScaleFor(display);
        screenH = display.height;
        var banners = layer.banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (b.drawn) DrawBanner(b, AdLayer.BannerRect(b.size, b.position, display));
        }
        if (layer.showing is { } ad) DrawFullScreen(ad, display);
    }

    /// <summary>
    /// Flips the y axis: the rectangle's top edge, y + height, becomes the pixel Y. With scale 2
    /// and a window 1440 high, (10, 20, 100, 50) gives X 20, Y 1440 - 140 = 1300, width 200 and
    /// height 100.
    /// </summary>
    Rectangle Screen(Rect r) => new(r.x * scale, screenH - (r.y + r.height) * scale, r.width * scale, r.height * scale);

    /// <summary>
    /// Channels are clamped before the cast because a byte cast would not limit values above 1 or
    /// below 0. Fractions are cut off, so 0.5 becomes 127. The extra alpha multiplies the colour's
    /// own.
    /// </summary>
    static RlColor C(PColor c, float alpha = 1f) =>
        new((byte)Math.Clamp(c.r * 255, 0, 255), (byte)Math.Clamp(c.g * 255, 0, 255), (byte)Math.Clamp(c.b * 255, 0, 255), (byte)Math.Clamp(c.a * alpha * 255, 0, 255));

    void DrawBanner(SimBanner b, Rect rect)
    {
        var p = b.promotion;
        var r = Screen(rect);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, C(p.top), C(p.bottom));
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, 2 * scale), C(p.accent));
        drawCalls += 2;
        // Only this size is laid out as a row of art, text and button; all other sizes stack the
        // same pieces from top to bottom.
        bool wide = b.size == AdSize.Banner;
        if (wide)
        {
            // A square whose side is the banner's height less 12 units, which leaves a margin of 6
            // units above, below and to the left.
            var art = new Rectangle(r.X + 6 * scale, r.Y + 6 * scale, r.Height - 12 * scale, r.Height - 12 * scale);
            DrawArt(p.art, art, p, null);
            float x = art.X + art.Width + 12 * scale;
            // The text must stop 144 units before the right edge: 12 for the margin, 120 for the
            // button and 12 for the gap between them. Longer titles are shrunk to this width by
            // Label.
            float room = r.X + r.Width - 144 * scale - x;
            Label(p.title, new Vector2(x, r.Y + 10 * scale), 26, RlColor.White, room);
            Label(p.tagline, new Vector2(x, r.Y + 42 * scale), 17, new RlColor(225, 232, 245, 255), room);
            var cta = new Rectangle(r.X + r.Width - 132 * scale, r.Y + r.Height / 2 - 20 * scale, 120 * scale, 40 * scale);
            Pill(cta, p.action, p.accent, 17);
        }
        else
        {
            var art = new Rectangle(r.X + 20 * scale, r.Y + 14 * scale, r.Width - 40 * scale, r.Height * 0.5f);
            DrawArt(p.art, art, p, null);
            float room = r.Width - 24 * scale;
            Centered(p.title, r.X + r.Width / 2, r.Y + r.Height * 0.56f + 6 * scale, 26, RlColor.White, room);
            Centered(p.tagline, r.X + r.Width / 2, r.Y + r.Height * 0.56f + 38 * scale, 15, new RlColor(225, 232, 245, 255), room);
            var cta = new Rectangle(r.X + r.Width / 2 - 70 * scale, r.Y + r.Height - 52 * scale, 140 * scale, 38 * scale);
            Pill(cta, p.action, p.accent, 17);
        }
        // Drawn last so that the art and the gradient cannot cover the ad mark.
        Badge(b.testAd ? "Test ad" : "Ad", new Vector2(r.X + 2 * scale, r.Y + 2 * scale));
    }

    void DrawFullScreen(FullScreenAd ad, DisplayState d)
    {
        var p = ad.promotion;
        int w = d.width, h = d.height;
        Raylib.DrawRectangleGradientV(0, 0, w, h, C(p.top), C(p.bottom));
        drawCalls++;
        // The canvas size in units. Heights below are fractions of it measured up from the bottom
        // edge, so both the art and the texts have to be flipped into pixels, by Screen or by
        // subtracting from screenH.
        var c = Canvas.SizeFor(d);
        // the promotion: art on top, the pitch under it; a rewarded video is the ride itself, large
        var art = ad.rewarded
            ? Screen(new Rect(c.X / 2 - Math.Min(520, c.X / 2 - 40), c.Y * 0.34f, Math.Min(1040, c.X - 80), c.Y * 0.56f))
            : Screen(new Rect(c.X / 2 - 300, c.Y * 0.45f, 600, c.Y * 0.42f));
        // The ad goes along here, while banners pass null, so the stage can pose its camera for
        // this particular showing.
        DrawArt(p.art, art, p, ad);
        if (ad.rewarded)
        {
            // The title starts 31% of the canvas height above the bottom, just under the art,
            // whose lower edge lies at 34%. Moving one means moving the other. The other layout
            // pairs 43% with 45% in the same way.
            Centered(p.title, w / 2f, screenH - c.Y * 0.31f * scale, 44, RlColor.White, w - 80 * scale);
            Centered(p.tagline, w / 2f, screenH - c.Y * 0.23f * scale, 26, new RlColor(225, 232, 245, 255), w - 80 * scale);
        }
        else
        {
            Centered(p.title, w / 2f, screenH - c.Y * 0.43f * scale, 58, RlColor.White, w - 80 * scale);
            Centered(p.tagline, w / 2f, screenH - c.Y * 0.33f * scale, 28, new RlColor(225, 232, 245, 255), w - 80 * scale);
            Pill(Screen(AdLayer.ActionButtonRect(d)), p.action, p.accent, 28);
        }

        if (ad.isVideo)
        {
            // a progress bar along the bottom, like a video player's
            float f = Math.Clamp(ad.elapsed / ad.length, 0, 1);
            // The dark track and the filled part use the same rounded-down height, so they line up
            // exactly. At 6 s of a 15 s video the fraction is 0.4, which fills 512 of 1280 pixels.
            Raylib.DrawRectangle(0, h - (int)(8 * scale), w, (int)(8 * scale), new RlColor(0, 0, 0, 120));
            Raylib.DrawRectangle(0, h - (int)(8 * scale), (int)(w * f), (int)(8 * scale), C(p.accent));
            drawCalls += 2;
            if (ad.rewarded)
            {
                // Rounding up keeps the text from reaching 0 while time is left: 2.3 s reads as 3,
                // and 0.2 s as 1. Times above 99 s stay at 99, the last entry of the table.
                var text = ad.completed ? "Reward earned!" : rewardIn[Math.Min(99, (int)MathF.Ceiling(ad.secondsUntilEnd))];
                Label(text, new Vector2(28 * scale, h - 50 * scale), 26, RlColor.White);
            }
        }
        Badge(ad.testAd ? "Test ad" : "Ad", new Vector2(16 * scale, 16 * scale));

        // the close button: a countdown until it may be used
        var close = Screen(AdLayer.CloseButtonRect(d));
        // The circle is built from the rectangle's centre and half its width; the height does not
        // affect the radius, so it fills the rectangle only when that is square.
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        float radius = close.Width / 2;
        Raylib.DrawCircleV(centre, radius, new RlColor(0, 0, 0, 150));
        Raylib.DrawRing(centre, radius - 3 * scale, radius, 0, 360, 40, RlColor.White);
        drawCalls += 2;
        if (ad.canClose)
        {
            // Each arm of the cross ends at 0.38 of the radius in both x and y, about 0.54 of the
            // radius from the centre, which keeps it well inside the ring.
            float k = radius * 0.38f, t = MathF.Max(2, 4 * scale);
            Raylib.DrawLineEx(centre + new Vector2(-k, -k), centre + new Vector2(k, k), t, RlColor.White);
            Raylib.DrawLineEx(centre + new Vector2(-k, k), centre + new Vector2(k, -k), t, RlColor.White);
            drawCalls += 2;
            // The warning shows only between the moment closing is allowed and the moment the
            // reward is earned; after that, closing costs nothing.
            if (ad.rewarded && !ad.completed)
                Label("Skip: no reward", new Vector2(close.X - 190 * scale, centre.Y - 11 * scale), 20, RlColor.White);
        }
        else
        {
            // Rounded up like the reward text, so 4.2 s shows 5. No width limit is given, as the
            // text has two digits at most.
            Centered(numbers[Math.Min(99, (int)MathF.Ceiling(ad.secondsUntilClosable))], centre.X, centre.Y - 14 * scale, 28, RlColor.White);
        }
    }

    /// <summary>
    /// The promotion's picture: the game's own bike or course from the ad stage when there is
    /// one (drawn by its camera into the frame), else small pictures drawn from shapes.
    /// </summary>
    void DrawArt(PromotionArt art, Rectangle r, AdPromotion p, FullScreenAd? ad)
    {
        // The stage is used only when a draw callback is set, the layer has a stage and Pose
        // returns a camera. If any of these is missing, the code goes on to the shapes below.
        if (drawStage != null && layer?.stage?.Pose(p, ad) is { } cam)
        {
            float W = Raylib.GetScreenWidth(), H = Raylib.GetScreenHeight();
            // The camera wants its rectangle as fractions of the window with y from the bottom. In
            // a 1280 x 720 window, pixels (320, 72, 640, 360) become (0.25, 0.4, 0.5, 0.5), where
            // 0.4 is (720 - 72 - 360) / 720.
            cam.rect = new Vector4(r.X / W, (H - r.Y - r.Height) / H, r.Width / W, r.Height / H);
            drawStage(cam);
            Raylib.DrawRectangleLinesEx(r, MathF.Max(1, 2 * scale), new RlColor(255, 255, 255, 60));
            drawCalls += 2;
            return;
        }
        var accent = C(p.accent);
        switch (art)
        {
            case PromotionArt.Environment:
            {
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new RlColor(120, 190, 255, 255), new RlColor(255, 214, 160, 255));
                Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.78f, r.Y + r.Height * 0.3f), r.Height * 0.14f, new RlColor(255, 240, 170, 255));
                var ground = new RlColor(70, 82, 96, 255);
                // Pixel y grows downwards, so the ground line is the frame's largest y and heights
                // are subtracted from it.
                float baseY = r.Y + r.Height;
                // a kicker, a gap and a landing, with a container on the far side
                Triangle(new Vector2(r.X, baseY), new Vector2(r.X + r.Width * 0.38f, baseY), new Vector2(r.X + r.Width * 0.38f, baseY - r.Height * 0.42f), ground);
                Triangle(new Vector2(r.X + r.Width * 0.58f, baseY - r.Height * 0.3f), new Vector2(r.X + r.Width * 0.58f, baseY), new Vector2(r.X + r.Width * 0.85f, baseY), ground);
                Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.85f, baseY - r.Height * 0.3f, r.Width * 0.15f, r.Height * 0.3f), accent);
                drawCalls += 5;
                break;
            }
            case PromotionArt.Bike:
            {
                Raylib.DrawRectangleRounded(r, 0.2f, 8, new RlColor(255, 255, 255, 30));
                // The wheel radius is the smaller of a limit from the height and one from the
                // width. From tyre to tyre the bike is 6.2 radii long, so at 0.14 of the width it
                // takes up about 87% of the frame.
                float wr = MathF.Min((r.Height - 8) / 2.6f, r.Width * 0.14f);
                var back = new Vector2(r.X + r.Width * 0.5f - wr * 2.1f, r.Y + r.Height - wr - 4);
                var front = new Vector2(r.X + r.Width * 0.5f + wr * 2.1f, back.Y);
                float t = MathF.Max(2, wr * 0.2f);
                Raylib.DrawRing(back, wr - t, wr, 0, 360, 32, new RlColor(20, 20, 24, 255));
                Raylib.DrawRing(front, wr - t, wr, 0, 360, 32, new RlColor(20, 20, 24, 255));
                Raylib.DrawCircleV(back, t, RlColor.Gray);
                Raylib.DrawCircleV(front, t, RlColor.Gray);
                // Every joint is an offset in wheel radii from an axle, so the whole bike grows
                // and shrinks with wr. A negative y offset goes up.
                var seat = new Vector2(back.X + wr * 1.1f, back.Y - wr * 1.05f);
                var steer = new Vector2(front.X - wr * 0.75f, back.Y - wr * 1.3f);
                // swing arm, fork, tank and seat, engine
                Raylib.DrawLineEx(back, new Vector2(back.X + wr * 1.3f, back.Y - wr * 0.35f), t * 1.3f, RlColor.DarkGray);
                Raylib.DrawLineEx(front, steer, t * 1.3f, RlColor.LightGray);
                Raylib.DrawLineEx(seat, steer, t * 2.6f, accent);
                Raylib.DrawRectangleRounded(new Rectangle(back.X + wr * 1.05f, back.Y - wr * 0.95f, wr * 1.3f, wr * 0.8f), 0.35f, 6, new RlColor(60, 60, 68, 255));
                Raylib.DrawLineEx(seat + new Vector2(-wr * 0.6f, 0), seat, t * 1.6f, new RlColor(30, 30, 30, 255));
                // the rider leaning forward, hands on the bars
                var hip = seat + new Vector2(0, -wr * 0.15f);
                var shoulder = hip + new Vector2(wr * 0.5f, -wr * 0.75f);
                Raylib.DrawLineEx(hip, shoulder, t * 2f, RlColor.White);
                Raylib.DrawLineEx(shoulder, steer + new Vector2(0, -wr * 0.1f), t, RlColor.White);
                Raylib.DrawLineEx(hip, hip + new Vector2(wr * 0.55f, wr * 0.55f), t * 1.4f, new RlColor(40, 50, 80, 255));
                Raylib.DrawCircleV(shoulder + new Vector2(wr * 0.18f, -wr * 0.38f), wr * 0.27f, new RlColor(230, 60, 50, 255));
                drawCalls += 14;
                break;
            }
            default:
            {
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float R = MathF.Min(r.Width, r.Height) * 0.45f;
                Raylib.DrawPoly(centre, 12, R, 0, new RlColor(255, 255, 255, 40));
                for (int i = 0; i < 4; i++)
                {
                    // The angles are 45, 135, 225 and 315 degrees, one star on each diagonal. A
                    // star reaches 0.55 + 0.28 = 0.83 of R from the centre, so it stays inside the
                    // twelve-sided plate.
                    float a = i * MathF.PI / 2 + MathF.PI / 4;
                    Star(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * R * 0.55f, R * 0.28f, accent);
                }
                Star(centre, R * 0.38f, RlColor.White);
                // The plate counts as one and each of the five stars as one, although a star is
                // made of ten triangles.
                drawCalls += 6;
                break;
            }
        }
    }

    /// <summary>
    /// Accepts the corners in either order and swaps the last two when needed. For (0,0), (0,10),
    /// (10,10) the cross product is -100, so they go through unchanged. Passing the wrong order to
    /// raylib would leave the triangle invisible.
    /// </summary>
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        // raylib fills counter-clockwise triangles only (in screen space, y down)
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, col);
        else Raylib.DrawTriangle(a, c, b, col);
    }

    /// <summary>
    /// Five arms 72 degrees apart, the first pointing up because -90 degrees is up when y grows
    /// downwards. Each arm is a tip triangle plus a wedge from the centre to the two notches beside
    /// it, at 0.42 of R. Neighbouring arms share a notch, so the wedges leave no gap in the middle.
    /// </summary>
    static void Star(Vector2 c, float R, RlColor col)
    {
        for (int i = 0; i < 5; i++)
        {
            float a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * R;
            var l = c + new Vector2(MathF.Cos(a0 - MathF.PI / 5), MathF.Sin(a0 - MathF.PI / 5)) * R * 0.42f;
            var rr = c + new Vector2(MathF.Cos(a0 + MathF.PI / 5), MathF.Sin(a0 + MathF.PI / 5)) * R * 0.42f;
            Triangle(tip, l, rr, col);
            Triangle(c, l, rr, col);
        }
    }

    /// <summary>
    /// The rectangle is in pixels but size is in canvas units, hence the multiplication when
    /// centring: at scale 2, a size of 17 in a pill 80 pixels high starts 23 pixels down. The text
    /// is not shrunk, so it has to fit the pill.
    /// </summary>
    void Pill(Rectangle r, string text, PColor colour, float size)
    {
        Raylib.DrawRectangleRounded(r, 1f, 12, C(colour));
        drawCalls++;
        Centered(text, r.X + r.Width / 2, r.Y + (r.Height - size * scale) / 2, size, new RlColor(30, 24, 10, 255));
    }

    /// <summary>
    /// Measures the text first and builds the box around it, with 6 units of padding at the sides
    /// and 2 above and below, so any wording gets a box of its own width.
    /// </summary>
    void Badge(string text, Vector2 at, bool right = false)
    {
        var bytes = Utf8(text);
        float size = 16 * scale;
        fixed (byte* ptr = bytes)
        {
            var m = Raylib.MeasureTextEx(font, (sbyte*)ptr, size, Spacing(size));
            var box = new Rectangle(right ? at.X + 138 * scale - m.X - 12 * scale : at.X, at.Y, m.X + 12 * scale, m.Y + 4 * scale);
            Raylib.DrawRectangleRounded(box, 0.4f, 6, new RlColor(255, 200, 40, 235));
            Raylib.DrawTextEx(font, (sbyte*)ptr, new Vector2(box.X + 6 * scale, box.Y + 2 * scale), size, Spacing(size), new RlColor(40, 30, 0, 255));
        }
        drawCalls += 2;
    }

    /// <summary>
    /// Letter gap in pixels. The built-in pixel font needs a gap that grows with its size, 2 pixels
    /// at size 20, while a loaded TTF keeps 1 pixel.
    /// </summary>
    float Spacing(float size) => builtInFont ? size / 10f : 1f;

    /// <summary>
    /// Draws the text twice, first a dark copy offset by 5% of the size and at least 1 pixel, then
    /// the real one over it, so it stays readable on bright art.
    /// </summary>
    void Label(string text, Vector2 at, float size, RlColor col, float maxWidth = float.MaxValue)
    {
        if (text.Length == 0) return;
        var bytes = Utf8(text);
        float s = Fit(bytes, size * scale, maxWidth);
        fixed (byte* ptr = bytes)
        {
            Raylib.DrawTextEx(font, (sbyte*)ptr, at + new Vector2(MathF.Max(1, s * 0.05f)), s, Spacing(s), new RlColor(0, 0, 0, 140));
            Raylib.DrawTextEx(font, (sbyte*)ptr, at, s, Spacing(s), col);
        }
        drawCalls += 2;
    }

    void Centered(string text, float cx, float y, float size, RlColor col, float maxWidth = float.MaxValue)
    {
        if (text.Length == 0) return;
        var bytes = Utf8(text);
        float s = Fit(bytes, size * scale, maxWidth);
        float width;
        fixed (byte* ptr = bytes) width = Raylib.MeasureTextEx(font, (sbyte*)ptr, s, Spacing(s)).X;
        // The size is divided by scale because Label multiplies by it again. It is already fitted,
        // so no limit is passed on. Whole pixels keep the letters crisp.
        Label(text, new Vector2(MathF.Round(cx - width / 2), MathF.Round(y)), s / scale, col);
    }

    /// <summary>The text size in pixels, shrunk so the text is no wider than <paramref name="maxWidth"/>.</summary>
    float Fit(byte[] bytes, float size, float maxWidth)
    {
        // The default means no limit, so the measuring is skipped.
        if (maxWidth == float.MaxValue) return size;
        float width;
        fixed (byte* ptr = bytes) width = Raylib.MeasureTextEx(font, (sbyte*)ptr, size, Spacing(size)).X;
        // Scales the size by the ratio of allowed to measured width: 48 pixels measuring 600 wide
        // with 400 allowed becomes 32. Text that already fits is never enlarged.
        return width > maxWidth && width > 0 ? size * maxWidth / width : size;
    }

    /// <summary>
    /// The added zero byte marks the end of the text for raylib, which reads C strings. When more
    /// than 256 texts are held the whole cache is emptied; arrays already handed out stay valid,
    /// and later texts are simply encoded again.
    /// </summary>
    byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var b)) return b;
        if (utf8.Count > 256) utf8.Clear();
        b = Encoding.UTF8.GetBytes(text + "\0");
        utf8[text] = b;
        return b;
    }
}

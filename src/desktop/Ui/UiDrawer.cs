/*
 * Paints the laid-out canvases in list order, so later elements and later canvases cover earlier
 * ones. Draw sets the window height once and the scale for each canvas, and the element helpers
 * use both to turn canvas units with y up into pixels with y down. DrawNotices works in pixels
 * from its own arguments and adds to the same call count, so it belongs after Draw, which resets
 * the count. Encoded texts, wrapped notices and sprite textures are cached between frames. The
 * object owns its font and textures until Dispose.
 */
using System.Numerics;
using System.Text;
using Flipside.Platform;
using Raylib_cs;
using PColor = Flipside.Platform.Color;
using PImage = Flipside.Platform.Image;
using RlColor = Raylib_cs.Color;

namespace Flipside.Desktop.Ui;

/// <summary>Draws every canvas over the 3D view: images and icons, texts and sliders, in the order the layout listed them.</summary>
internal sealed unsafe class UiDrawer : IDisposable
{
    readonly Font font;
    readonly bool builtInFont;
    readonly Rendering.GpuCache textures = new();
    /// <summary>
    /// Keyed by the element itself, not by equality, so two elements with the same caption have
    /// separate entries. The stored string shows whether the bytes are still current; lines is null
    /// for a text without line breaks.
    /// </summary>
    readonly Dictionary<Text, (string text, byte[] utf8, byte[][]? lines)> textCache = new(ReferenceEqualityComparer.Instance);
    int screenH;
    /// <summary>
    /// Belongs to the canvas being drawn and changes within a frame, so the element helpers are
    /// only right inside the canvas loop.
    /// </summary>
    float scale;

    public int drawCalls;

    public UiDrawer()
    {
        // Loading puts the glyphs into a GPU texture, so the raylib window must already be open
        // when this object is created.
        font = FontLoader.Load(out builtInFont);
    }

    /// <summary>
    /// Lent out together with the flag below, which tells users how to space the letters. It is
    /// still owned here, so nobody may draw with it after Dispose.
    /// </summary>
    public Font Font => font;
    public bool BuiltInFont => builtInFont;

    public void Draw(PresentationWorld world, int width, int height)
    {
        drawCalls = 0;
        screenH = height;
        var canvases = world.events.Layout();
        Canvas? focusCanvas = null;
        Rect focusRect = default;
        // With nothing focused focusCanvas stays null, and the comparison in the loop then matches
        // no canvas.
        if (world.events.focused != null) world.events.FocusRect(out focusRect, out focusCanvas);
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            // Set before any element is drawn, because ToScreen, text sizes and line widths all
            // read it.
            scale = canvas.scaleFactor;
            var list = canvas.elements;
            for (int i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case PImage img: DrawImage(img); break;
                    case Text t: DrawText(t); break;
                    case Slider s: DrawSlider(s); break;
                    case ShapeBatch b: DrawShapes(b); break;
                }
            }
            // Drawn inside the loop, while scale is still this canvas's own. The ring lies over
            // its canvas, but a canvas later in the list can still cover it.
            if (ReferenceEquals(canvas, focusCanvas)) DrawFocus(focusRect);
        }
        // Entries keep their elements alive, so emptying the cache also lets go of elements that
        // have left the screen. It runs after the loop, and the next frame encodes again what it
        // needs.
        if (textCache.Count > 512) textCache.Clear();
    }

    /// <summary>
    /// Reused so that no list is made per frame. Nothing here empties it; that is left to Visible,
    /// which fills it.
    /// </summary>
    readonly List<(string text, float alpha)> visibleNotices = new();
    readonly Dictionary<string, (float size, float maxWidth, byte[][] lines)> noticeLines = new(StringComparer.Ordinal);

    /// <summary>The game's own notices (saving trouble) as small cards at the top centre, over everything else.</summary>
    public void DrawNotices(Notices notices, int width, int height)
    {
        notices.Visible(visibleNotices);
        if (visibleNotices.Count == 0) return;
        // Sizes are designed for 1280 x 720 and follow the tighter side. At 1920 x 1080 the factor
        // is 1.5, giving text of 27 pixels, padding of 15 and a gap of 6.
        float k = MathF.Min(width / 1280f, height / 720f);
        float size = MathF.Round(18f * k), pad = 10f * k, gap = 4f * k;
        float maxWidth = MathF.Min(width - 4 * pad, 700f * k);
        float y = 10f * k;
        foreach (var (text, alpha) in visibleNotices)
        {
            var lines = NoticeLines(text, size, maxWidth);
            float w = 0;
            foreach (var l in lines) w = MathF.Max(w, Measure(l, size).X);
            // There is one gap fewer than there are lines: two lines of 27 with a gap of 6 take 60
            // pixels. With the padding the card is 90 high, and the next one starts 102 lower.
            float h = lines.Length * (size + gap) - gap;
            var box = new Rectangle((width - w) / 2 - pad, y, w + 2 * pad, h + 2 * pad);
            Raylib.DrawRectangleRounded(box, 0.35f, 8, new RlColor(24, 26, 32, (int)(225 * alpha)));
            Raylib.DrawRectangleRoundedLinesEx(box, 0.35f, 8, MathF.Max(1f, 2f * k), new RlColor(255, 196, 64, (int)(255 * alpha)));
            float ly = y + pad;
            foreach (var l in lines)
            {
                // Each line is measured again for its own centring; w above is only the widest
                // line and sets the card's width.
                var m = Measure(l, size);
                fixed (byte* p = l) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round((width - m.X) / 2), MathF.Round(ly)), size, 1f, new RlColor(255, 255, 255, (int)(255 * alpha)));
                ly += size + gap;
                drawCalls++;
            }
            drawCalls += 2;
            y += box.Height + 8f * k;
        }
    }

    /// <summary>
    /// The bytes must end in zero, since raylib gets only a pointer and no length. The spacing of 1
    /// has to match the one used when the notices are drawn.
    /// </summary>
    Vector2 Measure(byte[] utf8, float size)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 1f);
    }

    /// <summary>Word-wrapped lines of a notice, kept until the size changes: no allocation per frame.</summary>
    byte[][] NoticeLines(string text, float size, float maxWidth)
    {
        // Exact comparison of floats works because both values are computed the same way each
        // frame, so they differ only when the window size does.
        if (noticeLines.TryGetValue(text, out var c) && c.size == size && c.maxWidth == maxWidth) return c.lines;
        var lines = new List<byte[]>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            string tryLine = line.Length == 0 ? word : line + " " + word;
            // A word moves to a new line when adding it would make the line too wide. If "Could
            // not" fits and "Could not save" does not, the lines are "Could not" and "save". The
            // length test keeps a single overlong word on a line of its own, where it may exceed
            // the limit.
            if (line.Length > 0 && Measure(Encoding.UTF8.GetBytes(tryLine + "\0"), size).X > maxWidth)
            {
                lines.Add(Encoding.UTF8.GetBytes(line + "\0"));
                line.Clear().Append(word);
            }
            else line.Clear().Append(tryLine);
        }
        // The last line never overflowed inside the loop, so it has to be added here.
        if (line.Length > 0) lines.Add(Encoding.UTF8.GetBytes(line + "\0"));
        var result = lines.ToArray();
        noticeLines[text] = (size, maxWidth, result);
        return result;
    }

    /// <summary>The keys' focus: a bright ring just outside the button, over the canvas it is on.</summary>
    void DrawFocus(Rect r)
    {
        float grow = 7f;
        var box = ToScreen(new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow));
        // Raylib takes roundness as a share of half the shorter side, so this keeps the corner
        // radius at 18 units whatever the button's size. A box 60 pixels high at scale 1 gives 36
        // / 60 = 0.6, and 0.6 of 30 is 18. The inner limit avoids dividing by zero.
        float round = MathF.Min(1f, 36f * scale / MathF.Max(1f, MathF.Min(box.Width, box.Height)));
        Raylib.DrawRectangleRoundedLinesEx(box, round, 10, MathF.Max(2f, 4f * scale), new RlColor(255, 214, 64, 255));
        drawCalls++;
    }

    /// <summary>
    /// The upper edge in canvas units gives the pixel Y. At scale 1.5 in a window 1080 high, a
    /// rectangle at y 0 with height 100 starts at 1080 - 150 = 930 and ends at the bottom of the
    /// window.
    /// </summary>
    Rectangle ToScreen(Rect r) => new(r.x * scale, screenH - (r.y + r.height) * scale, r.width * scale, r.height * scale);

    static RlColor C(PColor c) => Rendering.Renderer.ToRl(c);

    void DrawImage(PImage img)
    {
        var rt = img.rectTransform;
        var r = ToScreen(rt.worldRect);
        var col = C(img.drawColor);
        if (col.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        drawCalls++;
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (fill < 1f)
        {
            // The other direction fills from the bottom up, so Y moves down as the height shrinks
            // and the lower edge stays put. A fill of 0.25 on Y 100, height 80 gives Y 160, height
            // 20.
            if (img.fillDirection == FillDirection.LeftToRight) r.Width *= fill;
            else { r.Y += r.Height * (1 - fill); r.Height *= fill; }
            if (r.Width <= 0 || r.Height <= 0) return;
        }
        if (img.sprite != null)
        {
            var tex = textures.Texture(img.sprite);
            // The negative source height makes raylib turn the picture upside down as it draws. A
            // sprite ends here, so shape, outline and strike-through apply only to images without
            // one.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), r, Vector2.Zero, 0, col);
            return;
        }
        Icons.Draw(img.shape, r, col, img.cornerRadius * scale, img.outline * scale);
        if (img.strikeThrough)
        {
            // Runs from bottom left to top right at 9% of the shorter side, but at least 2 pixels
            // so it shows on small icons. It takes the image's alpha and fades along with it.
            float t = MathF.Max(2f, MathF.Min(r.Width, r.Height) * 0.09f);
            Raylib.DrawLineEx(new Vector2(r.X + r.Width * 0.15f, r.Y + r.Height * 0.85f), new Vector2(r.X + r.Width * 0.85f, r.Y + r.Height * 0.15f), t, new RlColor(200, 40, 40, (int)col.A));
        }
    }

    void DrawText(Text t)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var r = ToScreen(t.rectTransform.worldRect);
        var col = C(t.drawColor);
        if (col.A == 0) return;
        // Comparing references is cheap and enough: a replaced string is a different object, and
        // one with equal content only costs another encoding.
        if (!textCache.TryGetValue(t, out var cached) || !ReferenceEquals(cached.text, t.text))
        {
            // Raylib lays a multi-line text out as one left-aligned block, so each line is
            // kept apart and placed on its own: centred captions stay centred line by line.
            byte[][]? lines = t.text.Contains('\n')
                ? Array.ConvertAll(t.text.Split('\n'), l => Encoding.UTF8.GetBytes(l + "\0"))
                : null;
            cached = (t.text, Encoding.UTF8.GetBytes(t.text + "\0"), lines);
            textCache[t] = cached;
        }
        float size = MathF.Max(4f, t.fontSize * scale);
        float spacing = builtInFont ? size / 10f : 1f;
        fixed (byte* p = cached.utf8)
        {
            var sb = (sbyte*)p;
            var measured = Raylib.MeasureTextEx(font, sb, size, spacing);
            // The measured width is that of the widest line, so all lines shrink together: size 40
            // measuring 300 in a box of 240 becomes 32. The text is measured again because the
            // vertical placing below needs the new height.
            if (t.bestFit && measured.X > r.Width && measured.X > 0)
            {
                size *= r.Width / measured.X;
                measured = Raylib.MeasureTextEx(font, sb, size, spacing);
            }
            // Alignment values run row by row, three to a row: dividing gives top, middle or
            // bottom, and the remainder in DrawLine gives left, centre or right. Value 5 is row 1,
            // column 2, so middle right.
            int row3 = (int)t.alignment / 3;
            float y = row3 switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) * 0.5f, _ => r.Y + r.Height - measured.Y };
            if (cached.lines is not { } lines)
            {
                DrawLine(sb, measured.X, y);
                return;
            }
            // The block's height is n lines of `size` plus the line gaps between them.
            float advance = lines.Length > 1 ? (measured.Y - size) / (lines.Length - 1) : size;
            // Three lines of size 40 that measure 124 high give an advance of (124 - 40) / 2 = 42,
            // so they start at y, y + 42 and y + 84.
            for (int i = 0; i < lines.Length; i++)
                fixed (byte* lp = lines[i])
                {
                    var lineWidth = Raylib.MeasureTextEx(font, (sbyte*)lp, size, spacing).X;
                    DrawLine((sbyte*)lp, lineWidth, y + i * advance);
                }
        }

        // Uses size and spacing from the method around it, so any shrinking has to be finished
        // before the first call.
        void DrawLine(sbyte* line, float width, float y)
        {
            int col3 = (int)t.alignment % 3;
            float x = col3 switch { 0 => r.X, 1 => r.X + (r.Width - width) * 0.5f, _ => r.X + r.Width - width };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (t.shadow)
            {
                float o = MathF.Max(1f, size * 0.05f);
                Raylib.DrawTextEx(font, line, pos + new Vector2(o, o), size, spacing, new RlColor(0, 0, 0, (int)(col.A * 0.55f)));
                drawCalls++;
            }
            Raylib.DrawTextEx(font, line, pos, size, spacing, col);
            drawCalls++;
        }
    }

    /// <summary>A batch's shapes, clipped to its rectangle (the editor's side view of a course).</summary>
    void DrawShapes(ShapeBatch batch)
    {
        var r = ToScreen(batch.rectTransform.worldRect);
        if (r.Width <= 0 || r.Height <= 0 || batch.count == 0) return;
        float alpha = batch.groupAlpha;
        // batch units to pixels: x right, y down from the rectangle's bottom
        float k = batch.scale * scale;
        float left = r.X, bottom = r.Y + r.Height;
        var origin = batch.origin;
        // Everything up to EndScissorMode is clipped to this rectangle. The early return comes
        // before it and the skips below only continue the loop, so the pair stays matched.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        var items = batch.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var c = it.color;
            c.a *= alpha;
            var col = C(c);
            if (col.A == 0) continue;
            // With origin (10, 0), k 20, left 100 and bottom 500, the point (12, 3) lands on (140,
            // 440).
            var a = new Vector2(left + (it.a.X - origin.X) * k, bottom - (it.a.Y - origin.Y) * k);
            switch (it.kind)
            {
                case ShapeKind.Box:
                {
                    var size = it.b * k;
                    if (size.X < 0.5f && size.Y < 0.5f) continue;
                    // Width plus height is more than a box can reach from its centre at any angle,
                    // so this test never drops a visible box. It looks only left and right; the
                    // scissor handles the rest.
                    if (a.X + size.X + size.Y < r.X || a.X - size.X - size.Y > r.X + r.Width) continue;
                    // raylib turns clockwise on screen (y down): the batch's angles turn anticlockwise
                    Raylib.DrawRectanglePro(new Rectangle(a.X, a.Y, MathF.Max(1f, size.X), MathF.Max(1f, size.Y)), size * 0.5f, -it.angle, col);
                    break;
                }
                case ShapeKind.Line:
                {
                    var b = new Vector2(left + (it.b.X - origin.X) * k, bottom - (it.b.Y - origin.Y) * k);
                    if (MathF.Max(a.X, b.X) < r.X || MathF.Min(a.X, b.X) > r.X + r.Width) continue;
                    // The thickness follows the canvas scale and not the batch's own, so lines
                    // keep their width when the batch is zoomed.
                    Raylib.DrawLineEx(a, b, MathF.Max(1f, it.width * scale), col);
                    break;
                }
                case ShapeKind.Disc:
                    if (a.X + it.b.X * k < r.X || a.X - it.b.X * k > r.X + r.Width) continue;
                    Raylib.DrawCircleV(a, MathF.Max(1f, it.b.X * k), col);
                    break;
                case ShapeKind.Ring:
                {
                    float rad = MathF.Max(1f, it.b.X * k), w = MathF.Max(1f, it.width * scale);
                    if (a.X + rad < r.X || a.X - rad > r.X + r.Width) continue;
                    // A stroke wider than the radius would give a negative inner radius; at zero
                    // the ring becomes a full disc.
                    Raylib.DrawRing(a, MathF.Max(0f, rad - w), rad, 0, 360, 48, col);
                    break;
                }
            }
            // Skipped shapes do not get here, since continue inside the switch goes on to the next
            // item.
            drawCalls++;
        }
        Raylib.EndScissorMode();
    }

    void DrawSlider(Slider s)
    {
        var r = ToScreen(s.rectTransform.worldRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        float dim = s.interactable ? 1f : 0.85f;
        var tint = s.groupAlpha;
        var bg = C(s.backgroundColor * new PColor(1, 1, 1, tint));
        var fillCol = C(s.fillColor * new PColor(dim, dim, dim, tint));
        float radius = 1f;
        var track = new Rectangle(r.X, r.Y + r.Height * 0.25f, r.Width, r.Height * 0.5f);
        Raylib.DrawRectangleRounded(track, radius, 8, bg);
        float f = s.normalizedValue;
        if (f > 0)
        {
            // Never narrower than the track is high, so the rounded ends keep their shape: on a
            // track 200 by 20, a value of 0.02 gives 20 pixels and not 4. At zero no fill is
            // drawn.
            var fill = track with { Width = MathF.Max(track.Height, track.Width * f) };
            Raylib.DrawRectangleRounded(fill, radius, 8, fillCol);
        }
        drawCalls += 2;
        if (s.showHandle && s.interactable)
        {
            // The handle's centre sits exactly at the value, so at either end half of it extends
            // past the track. It is as tall as the slider, twice the track's height.
            var centre = new Vector2(track.X + track.Width * f, r.Y + r.Height * 0.5f);
            Raylib.DrawCircleV(centre, r.Height * 0.5f, C(s.handleColor * s.HandleTint()));
            drawCalls++;
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        // The built-in font belongs to raylib, which frees it when the window closes, so only a
        // font loaded from a file is unloaded here. This has to happen while the window is still
        // open.
        if (!builtInFont) Raylib.UnloadFont(font);
    }
}

/// <summary>
/// Chooses the handle's tint in a fixed order: disabled comes before pressed, and pressed before
/// normal.
/// </summary>
internal static class SliderLook
{
    /// <summary>A slider without its own image shows hover and press on its handle.</summary>
    public static PColor HandleTint(this Slider s) =>
        !s.interactable ? s.disabledColor : s.isPressed ? s.pressedColor : s.normalColor;
}

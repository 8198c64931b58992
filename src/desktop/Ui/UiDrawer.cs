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
    readonly Dictionary<Text, (string text, byte[] utf8)> textCache = new(ReferenceEqualityComparer.Instance);
    int screenH;
    float scale;

    public int drawCalls;

    public UiDrawer()
    {
        font = FontLoader.Load(out builtInFont);
    }

    public Font Font => font;

    public void Draw(PresentationWorld world, int width, int height)
    {
        drawCalls = 0;
        screenH = height;
        var canvases = world.events.Layout();
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            scale = canvas.scaleFactor;
            var list = canvas.elements;
            for (int i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case PImage img: DrawImage(img); break;
                    case Text t: DrawText(t); break;
                    case Slider s: DrawSlider(s); break;
                }
            }
        }
        if (textCache.Count > 512) textCache.Clear();
    }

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
            if (img.fillDirection == FillDirection.LeftToRight) r.Width *= fill;
            else { r.Y += r.Height * (1 - fill); r.Height *= fill; }
            if (r.Width <= 0 || r.Height <= 0) return;
        }
        if (img.sprite != null)
        {
            var tex = textures.Texture(img.sprite);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), r, Vector2.Zero, 0, col);
            return;
        }
        Icons.Draw(img.shape, r, col, img.cornerRadius * scale, img.outline * scale);
        if (img.strikeThrough)
        {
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
        if (!textCache.TryGetValue(t, out var cached) || !ReferenceEquals(cached.text, t.text))
        {
            cached = (t.text, Encoding.UTF8.GetBytes(t.text + "\0"));
            textCache[t] = cached;
        }
        float size = MathF.Max(4f, t.fontSize * scale);
        float spacing = builtInFont ? size / 10f : 1f;
        fixed (byte* p = cached.utf8)
        {
            var sb = (sbyte*)p;
            var measured = Raylib.MeasureTextEx(font, sb, size, spacing);
            if (t.bestFit && measured.X > r.Width && measured.X > 0)
            {
                size *= r.Width / measured.X;
                measured = Raylib.MeasureTextEx(font, sb, size, spacing);
            }
            int col3 = (int)t.alignment % 3, row3 = (int)t.alignment / 3;
            float x = col3 switch { 0 => r.X, 1 => r.X + (r.Width - measured.X) * 0.5f, _ => r.X + r.Width - measured.X };
            float y = row3 switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) * 0.5f, _ => r.Y + r.Height - measured.Y };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (t.shadow)
            {
                float o = MathF.Max(1f, size * 0.05f);
                Raylib.DrawTextEx(font, sb, pos + new Vector2(o, o), size, spacing, new RlColor(0, 0, 0, (int)(col.A * 0.55f)));
                drawCalls++;
            }
            Raylib.DrawTextEx(font, sb, pos, size, spacing, col);
            drawCalls++;
        }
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
            var fill = track with { Width = MathF.Max(track.Height, track.Width * f) };
            Raylib.DrawRectangleRounded(fill, radius, 8, fillCol);
        }
        drawCalls += 2;
        if (s.showHandle && s.interactable)
        {
            var centre = new Vector2(track.X + track.Width * f, r.Y + r.Height * 0.5f);
            Raylib.DrawCircleV(centre, r.Height * 0.5f, C(s.handleColor * s.HandleTint()));
            drawCalls++;
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        if (!builtInFont) Raylib.UnloadFont(font);
    }
}

internal static class SliderLook
{
    /// <summary>A slider without its own image shows hover and press on its handle.</summary>
    public static PColor HandleTint(this Slider s) =>
        !s.interactable ? s.disabledColor : s.isPressed ? s.pressedColor : s.normalColor;
}

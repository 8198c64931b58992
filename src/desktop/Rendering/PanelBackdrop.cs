using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Flipside.Desktop.Rendering;

/// <summary>
/// What stands behind the win, fail and pause panels, which hide the level's objects: a
/// dimmed, blurred still of the last riding frame (sky, land, backdrop) instead of the bike
/// floating in an empty sky. Each riding frame's picture is copied, small, into a texture
/// (one blit every few frames, before the UI is drawn); behind a panel that copy is shrunk once more and
/// stretched over the window, which blurs it, and darkened.
/// </summary>
internal sealed class PanelBackdrop : IDisposable
{
    const int Shrink = 4;          // the copy: a quarter of the window each way
    const int Blur = 2;            // and half that again for the blur
    static readonly Color Dim = new(150, 150, 158, 255);

    RenderTexture2D whole, copy, blurred;
    bool haveCopy, blurDone;
    int frame;

    /// <summary>The picture is kept every few frames: a panel's still is at most this many frames old.</summary>
    const int KeepEvery = 4;

    /// <summary>Keeps the frame just drawn (3D only, the UI not yet) as the still a panel may show.</summary>
    public void Keep(int width, int height)
    {
        if (haveCopy && ++frame % KeepEvery != 0) return;
        int w = Math.Max(1, width / Shrink), h = Math.Max(1, height / Shrink);
        if (!Fit(ref whole, width, height) || !Fit(ref copy, w, h)) return;
        Rlgl.DrawRenderBatchActive();
        // a window with multisampling can only be copied at its own size; the shrinking is a draw
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, whole.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        Raylib.BeginTextureMode(copy);
        Raylib.DrawTexturePro(whole.Texture, new Rectangle(0, 0, width, height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
        haveCopy = true;
        blurDone = false;
    }

    /// <summary>Draws the kept still over the window; false when there is none yet (draw the scene instead).</summary>
    public bool Draw(int width, int height)
    {
        if (!haveCopy) return false;
        int w = Math.Max(1, copy.Texture.Width / Blur), h = Math.Max(1, copy.Texture.Height / Blur);
        if (!blurDone && Fit(ref blurred, w, h))
        {
            Raylib.BeginTextureMode(blurred);
            Raylib.DrawTexturePro(copy.Texture, new Rectangle(0, 0, copy.Texture.Width, -copy.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
            Raylib.EndTextureMode();
            blurDone = true;
        }
        var source = blurDone ? blurred : copy;
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, source.Texture.Width, blurDone ? source.Texture.Height : -source.Texture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0, Dim);
        return true;
    }

    /// <summary>A new level or the menu: the last still belongs to another picture.</summary>
    public void Forget() => haveCopy = false;

    static bool Fit(ref RenderTexture2D t, int w, int h)
    {
        if (t.Id != 0 && t.Texture.Width == w && t.Texture.Height == h) return true;
        if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        t = Raylib.LoadRenderTexture(w, h);
        if (t.Id == 0) return false;
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return true;
    }

    // Raylib-cs binds an older rlBlitFramebuffer without arguments; the library's own takes the rectangles
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    // GL's names, as rlgl takes them
    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int ColorBufferBit = 0x4000;

    public void Dispose()
    {
        if (whole.Id != 0) Raylib.UnloadRenderTexture(whole);
        if (copy.Id != 0) Raylib.UnloadRenderTexture(copy);
        if (blurred.Id != 0) Raylib.UnloadRenderTexture(blurred);
        whole = copy = blurred = default;
    }
}

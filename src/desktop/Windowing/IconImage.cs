using Flipside.Content;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Flipside.Desktop.Windowing;

/// <summary>The game's icon handed to raylib: the window's icon and the PNGs a release installs.</summary>
public static unsafe class IconImage
{
    /// <summary>Sizes window managers pick from for title bars, task bars and switchers.</summary>
    static readonly int[] WindowSizes = { 16, 32, 48, 64, 128 };

    /// <summary>
    /// The window icon's pixels, every size in one buffer; drawn on a worker while the window
    /// opens, which takes far longer.
    /// </summary>
    public static Task<byte[]> DrawForWindow() => Task.Run(() => WindowSizes.SelectMany(GameIcon.Rgba).ToArray());

    /// <summary>Gives the open window its icon in several sizes (GLFW copies the pixels).</summary>
    public static void SetOnWindow(byte[] all)
    {
        var images = stackalloc Image[WindowSizes.Length];
        fixed (byte* p = all)
        {
            int offset = 0;
            for (int i = 0; i < WindowSizes.Length; i++)
            {
                images[i] = Wrap((nint)(p + offset), WindowSizes[i]);
                offset += WindowSizes[i] * WindowSizes[i] * 4;
            }
            Raylib.SetWindowIcons(images, WindowSizes.Length);
        }
    }

    /// <summary>Writes the icon as a PNG; the folder is made if missing.</summary>
    public static void WritePng(string path, int size)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var rgba = GameIcon.Rgba(size);
        fixed (byte* p = rgba)
        {
            if (!Raylib.ExportImage(Wrap((nint)p, size), full)) throw new IOException($"could not write the icon {full}");
        }
    }

    static Image Wrap(nint pixels, int size) => new()
    {
        Data = (void*)pixels,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}

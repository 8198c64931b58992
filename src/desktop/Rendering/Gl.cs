using System.Runtime.InteropServices;

namespace Flipside.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib has no wrapper for (depth comparison on the shadow map, polygon
/// offset), called through the function pointers raylib's own GL loader keeps, so they reach
/// the very context raylib draws with. Usable once the window is open.
/// </summary>
internal static unsafe class Gl
{
    public const int Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601,
        TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203,
        PolygonOffsetFill = 0x8037, Multisample = 0x809D, RendererName = 0x1F01;

    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<float, float, void> polygonOffset;
    static delegate* unmanaged<int, void> enable, disable;
    static delegate* unmanaged<int, byte*> getString;
    static bool loaded;

    /// <summary>Finds the calls; false when this raylib build does not show them (then shadows stay hard-edged).</summary>
    public static bool Load()
    {
        if (loaded) return texParameteri != null;
        loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return false;
        texParameteri = (delegate* unmanaged<int, int, int, void>)Pointer(lib, "glad_glTexParameteri");
        polygonOffset = (delegate* unmanaged<float, float, void>)Pointer(lib, "glad_glPolygonOffset");
        enable = (delegate* unmanaged<int, void>)Pointer(lib, "glad_glEnable");
        disable = (delegate* unmanaged<int, void>)Pointer(lib, "glad_glDisable");
        getString = (delegate* unmanaged<int, byte*>)Pointer(lib, "glad_glGetString");
        if (texParameteri == null || polygonOffset == null || enable == null || disable == null)
        {
            texParameteri = null;
            return false;
        }
        return true;
    }

    /// <summary>The function a loader variable points at (null when the symbol or the function is missing).</summary>
    static IntPtr Pointer(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's), or null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        if (!Load() || getString == null) return null;
        var p = getString(RendererName);
        return p == null ? null : Marshal.PtrToStringUTF8((IntPtr)p);
    }

    /// <summary>Whether a renderer's name is one of the software rasterizers (each multisample costs them a whole fill).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    public static void TexParameter(int target, int name, int value) => texParameteri(target, name, value);
    public static void PolygonOffset(float factor, float units) => polygonOffset(factor, units);
    public static void Enable(int cap) => enable(cap);
    public static void Disable(int cap) => disable(cap);
}

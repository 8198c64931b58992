using System.Diagnostics;
using Raylib_cs;

namespace Flipside.Desktop.Ui;

/// <summary>Loads the bold TTF shipped beside the game (DejaVu Sans Bold; failing that the system's, or what fontconfig offers) once at 64 px, mipmapped so it stays smooth from 12 to 96 px.</summary>
internal static class FontLoader
{
    /// <summary>The font content ships, beside the executable.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");
    const string Preferred = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static Font Load(out bool builtIn)
    {
        builtIn = false;
        foreach (var path in Candidates())
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, 64, null!, 0);
            if (!Raylib.IsFontValid(f) || f.Texture.Id == 0) continue;
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            Flipside.Platform.Debug.Log($"UI font {path}");
            return f;
        }
        Flipside.Platform.Debug.LogWarning($"the game's font is missing ({Shipped}) and no system TTF was found; using the built-in pixel font");
        builtIn = true;
        return Raylib.GetFontDefault();
    }

    static IEnumerable<string> Candidates()
    {
        yield return Shipped;
        yield return Preferred;
        string? matched = null;
        // from PATH's absolute folders only: never a program planted in the working folder
        var fcMatch = Flipside.Platform.SystemPrograms.Find("fc-match");
        if (fcMatch == null) yield break;
        try
        {
            var psi = new ProcessStartInfo(fcMatch) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("DejaVu Sans:bold");
            using var p = Process.Start(psi);
            if (p != null)
            {
                matched = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
            }
        }
        catch (System.ComponentModel.Win32Exception) { }
        catch (InvalidOperationException) { }
        if (!string.IsNullOrEmpty(matched)) yield return matched;
    }
}

using System.Diagnostics;
using Flipside.Platform;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// Hands a checked http(s) link to the desktop's opener: the program found at an absolute path
/// (<see cref="SystemPrograms"/>), the address as its one argument, no shell in between.
/// </summary>
public static class UrlOpener
{
    /// <summary>Opens the link; false (logged) when it is not a web link or no opener is found.</summary>
    public static bool Open(string url)
    {
        var p = Open(url, null, null);
        if (p == null) return false;
        // the opener may outlive this call (a browser it starts): let go of it once it ends
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) => p.Dispose();
        if (p.HasExited) p.Dispose();
        return true;
    }

    /// <summary>
    /// Starts the opener for <paramref name="url"/> as if PATH were <paramref name="pathVariable"/>
    /// and the working folder <paramref name="workingFolder"/> (tests); the started process, or null.
    /// </summary>
    public static Process? Open(string url, string? pathVariable, string? workingFolder)
    {
        if (!Application.IsWebLink(url, out var uri))
        {
            Flipside.Platform.Debug.LogWarning($"OpenURL: refused '{Excerpt.Of(url, 120)}': only http and https links are opened");
            return null;
        }
        var opener = OperatingSystem.IsWindows() ? SystemPrograms.WindowsUrlHandler()
            : SystemPrograms.Find(OperatingSystem.IsMacOS() ? "open" : "xdg-open", pathVariable, workingFolder);
        if (opener == null)
        {
            Flipside.Platform.Debug.LogWarning($"OpenURL: no program to open links was found on PATH; not opened: {uri.AbsoluteUri}");
            return null;
        }
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingFolder != null) psi.WorkingDirectory = workingFolder;
        psi.ArgumentList.Add(uri.AbsoluteUri);
        var p = Process.Start(psi);
        if (p == null) return null;
        // the opener's chatter is not ours, but an unread pipe must not stall it
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}

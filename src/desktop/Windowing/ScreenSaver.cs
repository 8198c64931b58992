using System.Diagnostics;
using Flipside.Platform;
using Debug = Flipside.Platform.Debug;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// Keeps the screen awake while the game asks for it (Screen.sleepTimeout = NeverSleep): the
/// window toolkit has no such switch, so every 30 s the desktop's screensaver timer is reset
/// with xdg-screensaver, when that tool is there. No shell is involved.
/// </summary>
internal sealed class ScreenSaver
{
    const double Period = 30;
    readonly string? tool = SystemPrograms.Find("xdg-screensaver");
    double nextReset;
    bool warned;

    public void Update(DisplayState d, double now)
    {
        if (d.sleepTimeout != SleepTimeout.NeverSleep || now < nextReset) return;
        nextReset = now + Period;
        if (tool == null)
        {
            if (!warned) Debug.Log("screen sleep: xdg-screensaver not found; the desktop may still dim the screen");
            warned = true;
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("reset");
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            if (!warned) Debug.LogWarning($"screen sleep: {e.Message}");
            warned = true;
        }
    }
}

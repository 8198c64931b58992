using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// Xlib's default error handlers end the process: a window destroyed from outside (a window
/// manager, `xdotool windowclose`) would exit with code 1 before the exit save. These handlers
/// turn the first error into a close request instead; a lost connection runs the exit save
/// before Xlib ends the process.
/// </summary>
internal static unsafe class X11Errors
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib)] static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport(Lib)] static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    static volatile int errors;
    static Action? onConnectionLost;

    /// <summary>Errors since <see cref="Install"/>: the window is gone or going.</summary>
    public static int Errors => errors;

    /// <summary>Installs the handlers (after the window opens, so the window library keeps them); false where there is no Xlib.</summary>
    public static bool Install(Action connectionLost)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null or "") return false;
        try
        {
            onConnectionLost = connectionLost;
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnIOError);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, IntPtr errorEvent)
    {
        errors++;
        return 0;
    }

    [UnmanagedCallersOnly]
    static int OnIOError(IntPtr display)
    {
        // Xlib ends the process when this returns: save first, then leave cleanly.
        try { onConnectionLost?.Invoke(); }
        catch (Exception) { }
        Environment.Exit(0);
        return 0;
    }
}

namespace Flipside.Platform;

/// <summary>Window size, quality and application requests of one run; the desktop host keeps it current.</summary>
public sealed class DisplayState
{
    public int width = 1280;
    public int height = 720;
    public bool fullScreen;
    /// <summary>The size of the display the window is on (what a borderless full screen covers).</summary>
    public int monitorWidth = 1920, monitorHeight = 1080;
    public float dpi = 96f;
    public int sleepTimeout = SleepTimeout.SystemSetting;
    /// <summary>A resolution change the host has not applied yet.</summary>
    public (int width, int height, bool fullScreen)? requestedResolution;
    public bool quitRequested;
    public int quitCode;
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window the game draws in, in pixels.</summary>
public static class Screen
{
    static DisplayState D => PresentationWorld.Current.display;

    public static int width => D.width;
    public static int height => D.height;
    public static float dpi => D.dpi;
    public static int monitorWidth => D.monitorWidth;
    public static int monitorHeight => D.monitorHeight;

    public static bool fullScreen
    {
        get => D.fullScreen;
        set => D.requestedResolution = (D.width, D.height, value);
    }

    /// <summary><see cref="SleepTimeout.NeverSleep"/> keeps the screen from dimming or the screensaver starting while the game runs.</summary>
    public static int sleepTimeout
    {
        get => D.sleepTimeout;
        set => D.sleepTimeout = value;
    }

    /// <summary>Asks the host for a window size; applied before the next frame is drawn.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width < 320 || height < 200) throw new ArgumentOutOfRangeException(nameof(width), $"resolution {width}×{height} is below 320×200");
        D.requestedResolution = (width, height, fullscreen);
    }
}

namespace Flipside.Platform;

/// <summary>The window sizes the game is laid out for and checked at (the smallest is the window's minimum).</summary>
public static class WindowSizes
{
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The common desktop shapes, a 4:3 pair, a very wide one and the minimum.</summary>
    public static readonly IReadOnlyList<(int width, int height)> Supported = new[]
    {
        (1280, 720), (1920, 1080), (1024, 768), (800, 600), (1900, 700), (MinWidth, MinHeight),
    };
}

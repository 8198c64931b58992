namespace Flipside.Platform;

/// <summary>The full-screen ad on show: an interstitial or a video, with its countdown in real time.</summary>
public sealed class FullScreenAd
{
    public AdFormat format;
    public AdPromotion promotion = new();
    public bool testAd;
    /// <summary>Seconds shown so far, unscaled: a paused game does not freeze an ad.</summary>
    public float elapsed;
    /// <summary>Length of the video; 0 for a still interstitial.</summary>
    public float length;
    /// <summary>When the close (or skip) button appears.</summary>
    public float closableAfter;
    public bool rewarded;
    internal Action? onComplete;
    internal Action? onClick;
    internal bool actionPressed;
    internal Action<bool>? onClose;
    internal bool completionReported;
    internal bool closePressed;

    public bool isVideo => length > 0;
    public bool completed => elapsed >= length;
    public bool canClose => elapsed >= closableAfter;
    public float secondsUntilClosable => MathF.Max(0, closableAfter - elapsed);
    public float secondsUntilEnd => MathF.Max(0, length - elapsed);
}

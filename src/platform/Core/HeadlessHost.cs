namespace Flipside.Platform;

/// <summary>
/// A host without a window: steps frames with a fixed frame time and scripted input, so
/// a test, a tool or a benchmark replays exactly.
/// </summary>
public sealed class HeadlessHost : Host
{
    public float FrameTime { get; set; }

    /// <param name="store">null: a store that lives in memory only.</param>
    public HeadlessHost(PrefFile? store = null, float frameTime = 1f / 60f) : base(store)
    {
        FrameTime = frameTime;
    }

    /// <summary>Runs frames of <see cref="FrameTime"/> each; <paramref name="beforeFrame"/> may script input.</summary>
    public void Step(int frames = 1, Action<int>? beforeFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(FrameCount + 1);
            Frame(FrameTime);
        }
    }

    /// <summary>Runs whole frames until at least this many real seconds have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(frames, 0));
    }
}

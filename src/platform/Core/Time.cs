namespace Flipside.Platform;

/// <summary>The host's clock. Game time is scaled by <see cref="timeScale"/>; 0 pauses the game.</summary>
public static class Time
{
    public static float timeScale
    {
        get => Host.Current.timeScale;
        set => Host.Current.timeScale = value > 0 && float.IsFinite(value) ? value : 0;
    }

    /// <summary>Scaled duration of this frame; inside FixedUpdate, the fixed step.</summary>
    public static float deltaTime => Host.Current.deltaTime;
    public static float unscaledDeltaTime => Host.Current.unscaledDeltaTime;
    public static float fixedDeltaTime
    {
        get => Host.Current.fixedDeltaTime;
        set => Host.Current.fixedDeltaTime = value > 0 ? value : Host.Current.fixedDeltaTime;
    }
    public static float time => (float)Host.Current.time;
    public static float unscaledTime => (float)Host.Current.unscaledTime;
    public static float fixedTime => (float)Host.Current.fixedTime;
    public static int frameCount => Host.Current.frameCount;
    public static bool inFixedTimeStep => Host.Current.inFixedStep;

    /// <summary>
    /// How far the clock is between the last physics step and the next, 0–1: the renderer draws
    /// moving bodies blended by it, and anything drawn beside them from stepped poses of its own
    /// (the ghost of a best run) blends the same way to stay in step with them.
    /// </summary>
    public static float fixedStepFraction => Host.Current.Physics.StepFraction;

    /// <summary>
    /// Starts the fixed steps' phase afresh (a level start, so a recorded ride does not depend
    /// on how long the scene ran before it).
    /// </summary>
    public static void ResetFixedStepPhase() => Host.Current.ResetFixedStepPhase();
}

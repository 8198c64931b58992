namespace Flipside.Content.Audio;

/// <summary>Measurements of rendered sound, for the checks and the sound report.</summary>
public static class SoundMeter
{
    /// <summary>
    /// Share of the signal's energy above <paramref name="hz"/> (0..1), through a second-order
    /// high-pass: what a small speaker that plays nothing below that frequency still gives out.
    /// </summary>
    public static float EnergyAbove(ReadOnlySpan<float> signal, float hz, int rate)
    {
        double w = Math.Tau * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / Math.Sqrt(2);
        double a0 = 1 + alpha;
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, all = 0, high = 0;
        foreach (var s in signal)
        {
            double y = b0 * s + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = s; y2 = y1; y1 = y;
            all += (double)s * s;
            high += y * y;
        }
        return all > 0 ? (float)(high / all) : 0f;
    }

    /// <summary>The largest jump between neighbouring samples, counting silence before and after when <paramref name="edges"/>.</summary>
    public static float MaxStep(ReadOnlySpan<float> signal, bool edges = false)
    {
        float max = 0;
        for (int i = 1; i < signal.Length; i++) max = MathF.Max(max, MathF.Abs(signal[i] - signal[i - 1]));
        if (edges && signal.Length > 0) max = MathF.Max(max, MathF.Max(MathF.Abs(signal[0]), MathF.Abs(signal[^1])));
        return max;
    }

    /// <summary>The step that <paramref name="share"/> of the steps inside the signal stay under (0.99: all but the sharpest 1 %).</summary>
    public static float StepPercentile(ReadOnlySpan<float> signal, float share)
    {
        if (signal.Length < 2) return 0;
        var steps = new float[signal.Length - 1];
        for (int i = 1; i < signal.Length; i++) steps[i - 1] = MathF.Abs(signal[i] - signal[i - 1]);
        Array.Sort(steps);
        return steps[Math.Clamp((int)(share * steps.Length), 0, steps.Length - 1)];
    }

    /// <summary>The jump where a loop's end runs into its start.</summary>
    public static float SeamStep(ReadOnlySpan<float> loop) => loop.Length == 0 ? 0 : MathF.Abs(loop[0] - loop[^1]);
}

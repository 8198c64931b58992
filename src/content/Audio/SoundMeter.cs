#pragma warning disable RS0030 // sound and the icon's drawing: nothing a ride depends on takes the C library's sines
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

    /// <summary>
    /// Integrated loudness in LUFS (one channel): K-weighted mean square over 400 ms blocks
    /// stepped by 100 ms, blocks under −70 LUFS and then those more than 10 LU under the mean of
    /// the rest left out. A sound shorter than a block is one block. This is the meter that
    /// says how loud a loop sits over minutes, where a clip's loudest 100 ms
    /// (<see cref="Synth.Loudness"/>) says how loud a short effect sounds.
    /// </summary>
    public static float Integrated(ReadOnlySpan<float> signal, int rate)
    {
        if (signal.Length == 0) return float.NegativeInfinity;
        var weighted = KWeighted(signal, rate);
        int block = Math.Min(weighted.Length, (int)(0.4 * rate));
        int step = Math.Max(1, (int)(0.1 * rate));
        var blocks = new List<double>();
        for (int at = 0; at + block <= weighted.Length; at += step)
        {
            double sum = 0;
            for (int i = at; i < at + block; i++) sum += weighted[i] * weighted[i];
            blocks.Add(sum / block);
        }
        static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);
        double Gated(double floor)
        {
            double sum = 0;
            int n = 0;
            foreach (var z in blocks)
                if (z > 0 && Lufs(z) > floor) { sum += z; n++; }
            return n > 0 ? sum / n : 0;
        }
        double ungated = Gated(-70);
        if (ungated <= 0) return float.NegativeInfinity;
        double gated = Gated(Lufs(ungated) - 10);
        return gated > 0 ? (float)Lufs(gated) : float.NegativeInfinity;
    }

    /// <summary>The ear's weighting for loudness: a shelf lifting the highs by 4 dB, and a high-pass under 40 Hz.</summary>
    static double[] KWeighted(ReadOnlySpan<float> signal, int rate)
    {
        var x = new double[signal.Length];
        for (int i = 0; i < x.Length; i++) x[i] = signal[i];
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        Biquad(x, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        Biquad(x, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return x;
    }

    /// <summary>One second-order filter, in place.</summary>
    static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
            x[i] = v;
        }
    }
}

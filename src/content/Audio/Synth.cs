#pragma warning disable RS0030 // sound and the icon's drawing: nothing a ride depends on takes the C library's sines
namespace Flipside.Content.Audio;

/// <summary>
/// Small building blocks for the game's sounds: oscillators, envelopes, noise, resonators and
/// notes, written into float buffers at 44.1 kHz (the mixer's rate, so nothing is resampled
/// at pitch 1). Noise is seeded, so every build sounds the same.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    /// <summary>Frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Adds a tone (sine mixed with a little square for body) with an attack and exponential decay.</summary>
    public static void Tone(float[] buf, float start, float seconds, float hz, float amp, float decay = 6f, float square = 0f, float attack = 0.004f)
    {
        int s0 = (int)(start * Rate), n = (int)(seconds * Rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            float phase = t * hz;
            float sine = MathF.Sin(MathF.Tau * phase);
            // a softened square: its hard edges would alias and buzz at high notes
            float sq = MathF.Tanh(4f * sine);
            float env = Math.Min(1f, t / attack) * MathF.Exp(-decay * t);
            // a short fade at the end so cut tones do not click
            float tail = Math.Min(1f, (seconds - t) / 0.005f);
            buf[s0 + i] += (sine * (1 - square) + sq * square) * amp * env * tail;
        }
    }

    /// <summary>Adds a struck tone: a few inharmonic partials that die away faster the higher they are.</summary>
    public static void Bell(float[] buf, float start, float seconds, float hz, float amp, float decay = 5f)
    {
        ReadOnlySpan<float> ratio = [1f, 2.01f, 3.02f, 4.17f];
        ReadOnlySpan<float> level = [1f, 0.45f, 0.2f, 0.08f];
        for (int k = 0; k < ratio.Length; k++)
            Tone(buf, start, seconds, hz * ratio[k], amp * level[k], decay * (1 + 0.6f * k), attack: 0.003f);
    }

    /// <summary>Adds a tone whose pitch slides from one frequency to another.</summary>
    public static void Sweep(float[] buf, float start, float seconds, float fromHz, float toHz, float amp, float decay = 3f, float attack = 0.003f)
    {
        int s0 = (int)(start * Rate), n = (int)(seconds * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            float hz = fromHz + (toHz - fromHz) * (t / seconds);
            phase += hz / Rate;
            float env = Math.Min(1f, t / attack) * MathF.Exp(-decay * t) * Math.Min(1f, (seconds - t) / 0.005f);
            buf[s0 + i] += MathF.Sin((float)(MathF.Tau * phase)) * amp * env;
        }
    }

    /// <summary>Adds filtered noise: <paramref name="smooth"/> near 1 gives a low rumble, near 0 a hiss.</summary>
    public static void Noise(float[] buf, float start, float seconds, float amp, float decay, float smooth, uint seed)
    {
        int s0 = (int)(start * Rate), n = (int)(seconds * Rate);
        uint x = seed | 1;
        float lp = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float white = White(ref x);
            lp = lp * smooth + white * (1 - smooth);
            float t = (float)i / Rate;
            float env = Math.Min(1f, t / 0.002f) * MathF.Exp(-decay * t) * Math.Min(1f, (seconds - t) / 0.01f);
            buf[s0 + i] += lp * amp * env * (smooth > 0.5f ? 1f / MathF.Sqrt(1 - smooth) : 1f);
        }
    }

    /// <summary>Seeded white noise in −1..1 (xorshift).</summary>
    public static float White(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1) from the same seeded source.</summary>
    public static float Uniform(ref uint state) => (White(ref state) + 1f) * 0.5f;

    /// <summary>
    /// A two-pole resonator ringing at <paramref name="hz"/> for about <paramref name="ringSeconds"/>,
    /// run over <paramref name="input"/> into a new buffer scaled to unit RMS. With
    /// <paramref name="circular"/> the input is treated as one period of a loop: the filter runs
    /// over it twice and keeps the second pass, so the ring of the end carries into the start.
    /// </summary>
    public static float[] Resonate(ReadOnlySpan<float> input, float hz, float ringSeconds, bool circular)
    {
        int n = input.Length;
        var output = new float[n];
        double r = Math.Exp(-1.0 / (ringSeconds * Rate));
        double a1 = 2 * r * Math.Cos(Math.Tau * hz / Rate), a2 = -r * r;
        double y1 = 0, y2 = 0;
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                double y = input[i] + a1 * y1 + a2 * y2;
                y2 = y1;
                y1 = y;
                if (pass == 1) output[i] = (float)y;
            }
        float rms = Rms(output);
        if (rms > 0)
            for (int i = 0; i < n; i++) output[i] /= rms;
        return output;
    }

    /// <summary>One-pole low-pass at <paramref name="hz"/>, in place; circular as for <see cref="Resonate"/>.</summary>
    public static void LowPass(float[] buf, float hz, bool circular)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * hz / Rate);
        float y = 0;
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                y += (buf[i] - y) * a;
                if (pass == 1) buf[i] = y;
            }
    }

    /// <summary>One-pole high-pass at <paramref name="hz"/>, in place: takes out the DC and the rumble below it.</summary>
    public static void HighPass(float[] buf, float hz, bool circular)
    {
        float a = MathF.Exp(-MathF.Tau * hz / Rate);
        float x1 = circular ? buf[^1] : 0, y = 0;
        var src = circular ? (float[])buf.Clone() : buf;
        for (int pass = circular ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                float x = src[i];
                y = a * (y + x - x1);
                x1 = x;
                if (pass == 1) buf[i] = y;
            }
    }

    /// <summary>
    /// A loop of <paramref name="loopSamples"/> from a longer render: what rang past the end is
    /// added back onto the start, so notes that cross the loop point carry on over it.
    /// </summary>
    public static float[] Fold(float[] buf, int loopSamples)
    {
        var loop = new float[loopSamples];
        for (int i = 0; i < buf.Length; i++) loop[i % loopSamples] += buf[i];
        return loop;
    }

    /// <summary>Raised-cosine fades at both ends, so a clip starts and stops at silence without a step.</summary>
    public static float[] FadeEdges(float[] buf, float inSeconds, float outSeconds)
    {
        int a = Math.Min(buf.Length, (int)(inSeconds * Rate)), b = Math.Min(buf.Length, (int)(outSeconds * Rate));
        for (int i = 0; i < a; i++) buf[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / b);
        return buf;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.8f)
    {
        float max = Peak(buf);
        if (max > 0)
            for (int i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        return buf;
    }

    /// <summary>
    /// Turns a clip up or down by <paramref name="gainDb"/>, then rounds off any peak above
    /// <paramref name="ceilingDb"/> with the soft knee, so a sharp transient neither dictates
    /// the level nor clips.
    /// </summary>
    public static float[] Level(float[] buf, float gainDb, float ceilingDb)
    {
        if (!float.IsFinite(gainDb)) return buf;
        float gain = MathF.Pow(10f, gainDb / 20f);
        float ceiling = MathF.Pow(10f, ceilingDb / 20f);
        for (int i = 0; i < buf.Length; i++) buf[i] = SoftClip(buf[i] * gain, 0.75f * ceiling, ceiling);
        return buf;
    }

    /// <summary>
    /// Passes samples below <paramref name="knee"/> untouched and bends louder ones smoothly
    /// towards <paramref name="ceiling"/>, which they never reach.
    /// </summary>
    public static float SoftClip(float x, float knee, float ceiling)
    {
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float room = ceiling - knee;
        float y = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -y : y;
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    public static float Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0) return 0;
        double sum = 0;
        foreach (var v in buf) sum += (double)v * v;
        return (float)Math.Sqrt(sum / buf.Length);
    }

    public static float Db(float amplitude) => amplitude > 0 ? 20f * MathF.Log10(amplitude) : float.NegativeInfinity;

    /// <summary>Window of the loudness meter: about what the ear sums a short sound over.</summary>
    public const float LoudnessWindowSeconds = 0.1f;

    /// <summary>
    /// How loud a clip sounds, in dBFS: the RMS of its loudest 100 ms (the whole clip when it is
    /// shorter). A short effect and a long loop compare fairly on this scale.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> buf, int rate = Rate)
    {
        int w = (int)(LoudnessWindowSeconds * rate);
        if (buf.Length <= w) return Db(Rms(buf));
        double sum = 0, best = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            sum += (double)buf[i] * buf[i];
            if (i >= w) sum -= (double)buf[i - w] * buf[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return Db((float)Math.Sqrt(Math.Max(0, best) / w));
    }
}

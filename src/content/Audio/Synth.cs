namespace Flipside.Content.Audio;

/// <summary>
/// Small building blocks for the game's sounds: oscillators, envelopes, noise and notes,
/// written into float buffers at 44.1 kHz. Noise is seeded, so every build sounds the same.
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
            float sq = (phase - MathF.Floor(phase)) < 0.5f ? 1f : -1f;
            float env = Math.Min(1f, t / attack) * MathF.Exp(-decay * t);
            // a short fade at the end so cut tones do not click
            float tail = Math.Min(1f, (seconds - t) / 0.005f);
            buf[s0 + i] += (sine * (1 - square) + sq * square) * amp * env * tail;
        }
    }

    /// <summary>Adds a tone whose pitch slides from one frequency to another.</summary>
    public static void Sweep(float[] buf, float start, float seconds, float fromHz, float toHz, float amp, float decay = 3f)
    {
        int s0 = (int)(start * Rate), n = (int)(seconds * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            float hz = fromHz + (toHz - fromHz) * (t / seconds);
            phase += hz / Rate;
            float env = Math.Min(1f, t / 0.003f) * MathF.Exp(-decay * t) * Math.Min(1f, (seconds - t) / 0.005f);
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
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            float white = (x >> 8) * (2f / 16777216f) - 1f;
            lp = lp * smooth + white * (1 - smooth);
            float t = (float)i / Rate;
            float env = Math.Min(1f, t / 0.002f) * MathF.Exp(-decay * t) * Math.Min(1f, (seconds - t) / 0.01f);
            buf[s0 + i] += lp * amp * env * (smooth > 0.5f ? 1f / MathF.Sqrt(1 - smooth) : 1f);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.8f)
    {
        float max = 0;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
            for (int i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        return buf;
    }
}

namespace Flipside.Content;

/// <summary>Sounds of the bike and the flip cue, made from a few sine and saw partials.</summary>
public static class Sounds
{
    const int Rate = 22050;

    static AudioClip? engine, flip;

    /// <summary>One second of a low four-stroke drone; loops seamlessly (whole cycles of every partial).</summary>
    public static AudioClip EngineLoop => engine ??= MakeEngine();

    /// <summary>A short rising two-note chime.</summary>
    public static AudioClip FlipChime => flip ??= MakeChime();

    static AudioClip MakeEngine()
    {
        var data = new float[Rate];
        for (int i = 0; i < data.Length; i++)
        {
            double t = (double)i / Rate;
            // Firing pulses at 45 Hz shaped by a saw at 90 Hz and a rumble at 22 Hz.
            double saw = 2 * (t * 90 % 1) - 1;
            double pulse = Math.Pow(Math.Max(0, Math.Sin(2 * Math.PI * 45 * t)), 6);
            double rumble = Math.Sin(2 * Math.PI * 22 * t);
            data[i] = (float)(0.25 * saw + 0.45 * pulse + 0.2 * rumble) * 0.6f;
        }
        return new AudioClip("engine", data, Rate);
    }

    static AudioClip MakeChime()
    {
        int n = Rate * 6 / 10;
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = t < 0.12 ? 880 : 1320;
            double start = t < 0.12 ? 0 : 0.12;
            double env = Math.Exp(-(t - start) * 7);
            data[i] = (float)(Math.Sin(2 * Math.PI * f * t) * env * 0.5);
        }
        return new AudioClip("flip", data, Rate);
    }
}

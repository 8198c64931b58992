namespace Flipside.Content;

/// <summary>The flip cue, two sine notes.</summary>
public static class Sounds
{
    const int Rate = 22050;

    static AudioClip? flip;

    /// <summary>A short rising two-note chime.</summary>
    public static AudioClip FlipChime => flip ??= MakeChime();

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

namespace Flipside.Content.Audio;

/// <summary>
/// Every sound of the game, made in code the first time it is asked for. The constants are
/// what each clip claims (length, pitch) and what the tests check.
/// </summary>
public static class GameSounds
{
    /// <summary>Fundamental of the engine loop at pitch 1; the bike raises the pitch with speed.</summary>
    public const float EngineHz = 55f;
    public const float EngineLoopSeconds = 1f;
    public const float CountdownHz = 880f;
    public const float CountdownSeconds = 0.25f;
    public const float StartSignalHz = 1760f;
    public const float StartSignalSeconds = 0.6f;
    public const float ClickSeconds = 0.05f;
    public const float CoinSeconds = 0.35f;
    public const float CrashSeconds = 0.9f;
    public const float JingleSeconds = 1.6f;
    public const float ExplosionSeconds = 1.4f;
    public const float CheckpointSeconds = 0.45f;
    public const float StarSeconds = 0.5f;
    /// <summary>Music loops: four bars each, 120 beats a minute for the menu, 140 for levels.</summary>
    public const float MenuMusicSeconds = 8f;
    public const float LevelMusicSeconds = 48f / 7f;

    static readonly Dictionary<string, AudioClip> cache = new();

    static AudioClip Get(string name, Func<float[]> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var c)) cache[name] = c = new AudioClip(name, make(), Synth.Rate);
            return c;
        }
    }

    public static AudioClip engineLoop => Get("engine", Engine);
    public static AudioClip click => Get("click", () =>
    {
        var b = Synth.Buffer(ClickSeconds);
        Synth.Tone(b, 0, ClickSeconds, 1400f, 0.6f, decay: 70f);
        Synth.Noise(b, 0, 0.01f, 0.3f, 300f, 0f, 7);
        return Synth.Normalize(b, 0.6f);
    });
    public static AudioClip coin => Get("coin", () =>
    {
        var b = Synth.Buffer(CoinSeconds);
        Synth.Tone(b, 0, 0.08f, 988f, 0.5f, decay: 4f, square: 0.4f);
        Synth.Tone(b, 0.07f, CoinSeconds - 0.07f, 1319f, 0.5f, decay: 9f, square: 0.4f);
        return Synth.Normalize(b, 0.6f);
    });
    public static AudioClip crash => Get("crash", () =>
    {
        var b = Synth.Buffer(CrashSeconds);
        Synth.Noise(b, 0, CrashSeconds, 0.9f, 4.5f, 0.6f, 11);
        Synth.Noise(b, 0, 0.3f, 0.5f, 14f, 0.05f, 13);
        Synth.Sweep(b, 0, 0.4f, 120f, 40f, 0.6f, 6f);
        return Synth.Normalize(b, 0.85f);
    });
    public static AudioClip countdownBeep => Get("countdown", () =>
    {
        var b = Synth.Buffer(CountdownSeconds);
        Synth.Tone(b, 0, CountdownSeconds, CountdownHz, 0.7f, decay: 5f);
        return Synth.Normalize(b, 0.7f);
    });
    public static AudioClip startSignal => Get("start", () =>
    {
        var b = Synth.Buffer(StartSignalSeconds);
        Synth.Tone(b, 0, StartSignalSeconds, StartSignalHz, 0.7f, decay: 2.5f);
        return Synth.Normalize(b, 0.7f);
    });
    public static AudioClip jingle => Get("jingle", () =>
    {
        var b = Synth.Buffer(JingleSeconds);
        int[] notes = { 3, 7, 10, 15 }; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
            Synth.Tone(b, i * 0.12f, 0.4f, Synth.Note(notes[i]), 0.4f, decay: 5f, square: 0.25f);
        foreach (var n in new[] { 3, 7, 10, 15 })
            Synth.Tone(b, 0.5f, JingleSeconds - 0.5f, Synth.Note(n), 0.25f, decay: 2.2f, square: 0.15f);
        return Synth.Normalize(b, 0.75f);
    });
    public static AudioClip explosion => Get("explosion", () =>
    {
        var b = Synth.Buffer(ExplosionSeconds);
        Synth.Noise(b, 0, ExplosionSeconds, 1f, 2.8f, 0.93f, 17);
        Synth.Sweep(b, 0, 0.8f, 90f, 25f, 0.8f, 3f);
        Synth.Noise(b, 0, 0.15f, 0.6f, 25f, 0.2f, 19);
        return Synth.Normalize(b, 0.9f);
    });
    public static AudioClip checkpoint => Get("checkpoint", () =>
    {
        var b = Synth.Buffer(CheckpointSeconds);
        Synth.Tone(b, 0, 0.15f, Synth.Note(2), 0.5f, decay: 6f, square: 0.3f);
        Synth.Tone(b, 0.13f, CheckpointSeconds - 0.13f, Synth.Note(9), 0.5f, decay: 6f, square: 0.3f);
        return Synth.Normalize(b, 0.65f);
    });
    public static AudioClip star => Get("star", () =>
    {
        var b = Synth.Buffer(StarSeconds);
        Synth.Sweep(b, 0, StarSeconds, 1200f, 2600f, 0.5f, 5f);
        Synth.Tone(b, 0.1f, StarSeconds - 0.1f, 3136f, 0.2f, decay: 8f);
        return Synth.Normalize(b, 0.6f);
    });
    public static AudioClip menuMusic => Get("menuMusic", () => Music(MenuMusicSeconds, 120f, new[] { 0, -4, -7, -2 }, -12));
    public static AudioClip levelMusic => Get("levelMusic", () => Music(LevelMusicSeconds, 140f, new[] { -5, -3, 0, -2 }, -9));

    /// <summary>All clips by name, for the developer scene and the checks.</summary>
    public static IEnumerable<AudioClip> All() => new[]
    {
        engineLoop, click, coin, crash, countdownBeep, startSignal, jingle, explosion, checkpoint, star, menuMusic, levelMusic,
    };

    /// <summary>A rumbling engine: whole cycles of 55 Hz and its harmonics in one second, so the loop is seamless.</summary>
    static float[] Engine()
    {
        var b = Synth.Buffer(EngineLoopSeconds);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double p = t * EngineHz;
            // firing pulses: a sawtooth softened by a few sines, with a slow throb
            float saw = (float)(2 * (p - Math.Floor(p)) - 1);
            float body = (float)(0.5 * Math.Sin(Math.Tau * p) + 0.25 * Math.Sin(Math.Tau * 2 * p) + 0.12 * Math.Sin(Math.Tau * 3 * p));
            float throb = 0.85f + 0.15f * (float)Math.Sin(Math.Tau * 4 * t);
            b[i] = (0.35f * saw + body) * throb;
        }
        return Synth.Normalize(b, 0.55f);
    }

    /// <summary>Four bars of bass, chord and arpeggio over a chord root per bar (semitones from A4), looping cleanly.</summary>
    static float[] Music(float seconds, float bpm, int[] roots, int offset)
    {
        var b = Synth.Buffer(seconds);
        float beat = 60f / bpm;
        for (int bar = 0; bar < 4; bar++)
        {
            int root = roots[bar] + offset;
            float t0 = bar * beat * 4;
            for (int k = 0; k < 4; k++)
                Synth.Tone(b, t0 + k * beat, beat * 0.95f, Synth.Note(root - 12), 0.35f, decay: 3f, square: 0.2f);
            int[] chord = { 0, 4, 7, 12 };
            for (int k = 0; k < 8; k++)
                Synth.Tone(b, t0 + k * beat * 0.5f, beat * 0.45f, Synth.Note(root + 12 + chord[k % 4]), 0.15f, decay: 7f, square: 0.35f);
            foreach (var c in chord[..3])
                Synth.Tone(b, t0, beat * 3.9f, Synth.Note(root + c), 0.08f, decay: 0.6f, attack: 0.05f);
            for (int k = 0; k < 8; k++)
                Synth.Noise(b, t0 + k * beat * 0.5f, 0.04f, k % 2 == 0 ? 0.12f : 0.06f, 60f, 0f, (uint)(bar * 8 + k + 1));
        }
        return Synth.Normalize(b, 0.5f);
    }
}

#pragma warning disable RS0030 // sound and the icon's drawing: nothing a ride depends on takes the C library's sines
using static Flipside.Content.Audio.Synth;

namespace Flipside.Content.Audio;

/// <summary>
/// Every sound of the game, made in code the first time it is asked for, all at the mixer's
/// rate. The constants are what each clip claims (length, pitch, loudness) and what the tests
/// check. The mix lives here: each clip is set to its loudness (<see cref="Synth.Loudness"/>)
/// so sources play at volume 1 and effects sit a few dB above the engine, music below both.
/// </summary>
public static class GameSounds
{
    /// <summary>Firing cycles a second of the engine loop at pitch 1 (two uneven beats each); the bike plays it at 0.5 to 1.8.</summary>
    public const float EngineHz = 40f;
    public const float EngineLoopSeconds = 2f;
    public const float CountdownHz = 880f;
    public const float CountdownSeconds = 0.25f;
    public const float StartSignalHz = 1760f;
    public const float StartSignalSeconds = 0.6f;
    public const float ClickSeconds = 0.05f;
    public const float CoinSeconds = 0.35f;
    public const float FlipSeconds = 0.55f;
    public const float CrashSeconds = 0.9f;
    public const float BonesCrackSeconds = 0.5f;
    public const float HitSeconds = 0.6f;
    public const float OohCrowdSeconds = 1.8f;
    public const float JingleSeconds = 1.6f;
    public const float ExplosionSeconds = 1.6f;
    public const float ShatterSeconds = 0.9f;
    public const float CheckpointSeconds = 0.45f;
    public const float StarSeconds = 0.5f;
    public const float StarBurstSeconds = 0.4f;
    public const float MachineSeconds = 0.8f;
    /// <summary>Music loops: eight bars each, 120 beats a minute for the menu, 140 for levels.</summary>
    public const float MenuMusicSeconds = 16f;
    public const float LevelMusicSeconds = 96f / 7f;

    /// <summary>No clip peaks above this (dBFS): head room for the master limiter when sounds pile up.</summary>
    public const float PeakCeilingDb = -3f;
    /// <summary>The engine's nominal level, between its coasting and its pulling layer.</summary>
    public const float EngineLoudnessDb = -26f;

    /// <summary>
    /// Integrated loudness of every clip in LUFS (<see cref="SoundMeter.Integrated"/>): the mix.
    /// Against the engine pulling, which a ride hears most, effects sit 3–6 LU over and music
    /// 3–6 LU under, so over a ride the music carries under the engine and every effect is
    /// heard over it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> LoudnessDb = new Dictionary<string, float>
    {
        // the engine coasting and pulling, a few dB either side of its nominal level
        ["engine"] = EngineLoudnessDb - 2f, ["engineLoad"] = EngineLoudnessDb + 2f,
        ["flip"] = -19.5f, ["coin"] = -19.5f, ["checkpoint"] = -19.5f, ["star"] = -19.5f, ["starBurst"] = -20.5f, ["jingle"] = -19f,
        ["countdown"] = -19.5f, ["start"] = -19.5f, ["click"] = -20f,
        ["crash"] = -18f, ["bonesCrack"] = -20f, ["hit"] = -19.5f, ["oohCrowd"] = -20.5f,
        ["explosion"] = -18f, ["shatter"] = -19.5f, ["machine"] = -20f,
        ["menuMusic"] = -28.5f, ["levelMusic"] = -28.5f,
    };

    /// <summary>The clips that loop: no fades at their ends, the end runs into the start.</summary>
    public static bool IsLoop(string name) => name is "engine" or "engineLoad" or "menuMusic" or "levelMusic";
    /// <summary>Music follows the music volume; everything else the sound volume.</summary>
    public static bool IsMusic(string name) => name is "menuMusic" or "levelMusic";

    // one lazy per clip: a clip being made blocks only those who want that clip
    static readonly Dictionary<string, Lazy<AudioClip>> cache = new();

    static AudioClip Get(string name, Func<float[]> make)
    {
        Lazy<AudioClip>? lazy;
        lock (cache)
        {
            if (!cache.TryGetValue(name, out lazy))
                cache[name] = lazy = new Lazy<AudioClip>(() => Finish(name, make()), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return lazy.Value;
    }

    static AudioClip Finish(string name, float[] samples)
    {
        Level(samples, LoudnessDb[name] - SoundMeter.Integrated(samples, Rate), PeakCeilingDb);
        if (!IsLoop(name)) FadeEdges(samples, 0.002f, 0.012f);
        return new AudioClip(name, samples, Rate) { isMusic = IsMusic(name) };
    }

    /// <summary>
    /// Makes every clip on a worker thread (about half a second in all), so the first scene
    /// that asks for one seldom waits for it.
    /// </summary>
    public static void WarmUp() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            foreach (var clip in All()) _ = clip;
        }
        catch (Exception e)
        {
            // not here, on a worker: the scene that asks for the clip meets the same failure
            Debug.LogError($"could not make the game's sounds: {e.Message}");
        }
    });

    /// <summary>The engine coasting (off load): the controller's engine source.</summary>
    public static AudioClip engineLoop => Get("engine", () => Engine(pulling: false));
    /// <summary>The engine pulling (on load): brighter, more bark and rasp.</summary>
    public static AudioClip engineLoad => Get("engineLoad", () => Engine(pulling: true));
    public static AudioClip click => Get("click", () =>
    {
        var b = Buffer(ClickSeconds);
        Tone(b, 0, ClickSeconds, 1400f, 0.6f, decay: 70f, attack: 0.001f);
        Noise(b, 0, 0.01f, 0.3f, 300f, 0f, 7);
        return b;
    });
    public static AudioClip coin => Get("coin", () =>
    {
        var b = Buffer(CoinSeconds);
        Tone(b, 0, 0.08f, 988f, 0.5f, decay: 4f, square: 0.4f);
        Tone(b, 0.07f, CoinSeconds - 0.07f, 1319f, 0.5f, decay: 9f, square: 0.4f);
        return b;
    });
    /// <summary>The flip cue: a bright rising two-note chime.</summary>
    public static AudioClip flip => Get("flip", () =>
    {
        var b = Buffer(FlipSeconds);
        Bell(b, 0, 0.25f, Note(12), 0.6f, decay: 9f);
        Bell(b, 0.11f, FlipSeconds - 0.11f, Note(19), 0.7f, decay: 6f);
        return b;
    });
    public static AudioClip crash => Get("crash", () =>
    {
        var b = Buffer(CrashSeconds);
        Noise(b, 0, CrashSeconds, 0.9f, 4.5f, 0.6f, 11);
        Noise(b, 0, 0.3f, 0.5f, 14f, 0.05f, 13);
        Sweep(b, 0, 0.4f, 120f, 40f, 0.6f, 6f);
        return b;
    });
    /// <summary>Crash: a quick run of dry snaps.</summary>
    public static AudioClip bonesCrack => Get("bonesCrack", () =>
    {
        var b = Buffer(BonesCrackSeconds);
        ReadOnlySpan<float> at = [0f, 0.045f, 0.09f, 0.16f, 0.23f];
        ReadOnlySpan<float> amp = [1f, 0.8f, 0.9f, 0.6f, 0.45f];
        for (int k = 0; k < at.Length; k++)
        {
            Noise(b, at[k], 0.03f, amp[k], 160f, 0.15f, (uint)(31 + k));
            Tone(b, at[k], 0.05f, 1850f - 120 * k, 0.5f * amp[k], decay: 90f, attack: 0.0005f);
            Tone(b, at[k], 0.04f, 3150f + 200 * k, 0.25f * amp[k], decay: 120f, attack: 0.0005f);
        }
        Tone(b, 0, 0.12f, 260f, 0.5f, decay: 30f, attack: 0.001f);
        return b;
    });
    /// <summary>Crash: the body hitting the ground, a heavy thud with a slap on top.</summary>
    public static AudioClip hit => Get("hit", () =>
    {
        var b = Buffer(HitSeconds);
        Sweep(b, 0, 0.4f, 150f, 45f, 1f, 9f, attack: 0.001f);
        Noise(b, 0, 0.3f, 0.6f, 14f, 0.85f, 41);
        Noise(b, 0, 0.04f, 0.45f, 80f, 0.2f, 43);
        return b;
    });
    /// <summary>Crash: a crowd's sympathetic "ooh", voices swelling and falling away.</summary>
    public static AudioClip oohCrowd => Get("oohCrowd", Ooh);
    public static AudioClip countdownBeep => Get("countdown", () =>
    {
        var b = Buffer(CountdownSeconds);
        Tone(b, 0, CountdownSeconds, CountdownHz, 0.7f, decay: 5f, square: 0.3f);
        return b;
    });
    public static AudioClip startSignal => Get("start", () =>
    {
        var b = Buffer(StartSignalSeconds);
        Tone(b, 0, StartSignalSeconds, StartSignalHz, 0.7f, decay: 2.5f, square: 0.3f);
        return b;
    });
    public static AudioClip jingle => Get("jingle", () =>
    {
        var b = Buffer(JingleSeconds);
        ReadOnlySpan<int> notes = [3, 7, 10, 15]; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
            Tone(b, i * 0.12f, 0.4f, Note(notes[i]), 0.4f, decay: 5f, square: 0.25f);
        foreach (var n in notes)
            Tone(b, 0.5f, JingleSeconds - 0.5f, Note(n), 0.25f, decay: 2.2f, square: 0.15f);
        Bell(b, 0.5f, JingleSeconds - 0.5f, Note(27), 0.2f, decay: 3f);
        return b;
    });
    /// <summary>A bomb going off: a crack, a deep falling boom, a long rumble and debris.</summary>
    public static AudioClip explosion => Get("explosion", () =>
    {
        var b = Buffer(ExplosionSeconds);
        Noise(b, 0, 0.06f, 0.7f, 40f, 0.1f, 19);
        Sweep(b, 0, 0.9f, 85f, 28f, 1f, 3.5f, attack: 0.002f);
        Noise(b, 0, ExplosionSeconds, 1f, 2.6f, 0.93f, 17);
        Noise(b, 0.02f, 0.5f, 0.35f, 7f, 0.5f, 23);
        uint rng = 29;
        for (int k = 0; k < 14; k++)
            Noise(b, 0.15f + 1.1f * Uniform(ref rng), 0.04f, 0.12f + 0.1f * Uniform(ref rng), 70f, 0.3f, (uint)(100 + k));
        return b;
    });
    /// <summary>A breakable giving way: a crunch and a shower of small bright pieces.</summary>
    public static AudioClip shatter => Get("shatter", () =>
    {
        var b = Buffer(ShatterSeconds);
        Noise(b, 0, 0.1f, 0.8f, 40f, 0f, 51);
        Noise(b, 0, 0.25f, 0.5f, 15f, 0.6f, 53);
        uint rng = 57;
        for (int k = 0; k < 28; k++)
        {
            float at = 0.45f * Uniform(ref rng) * Uniform(ref rng);
            float hz = 2200f + 5000f * Uniform(ref rng);
            Tone(b, at, 0.3f, hz, 0.12f + 0.2f * Uniform(ref rng), decay: 18f + 25f * Uniform(ref rng), attack: 0.0008f);
        }
        return b;
    });
    /// <summary>A course machine starting up: a heavy latch, a hydraulic hiss and a low groan of gears.</summary>
    public static AudioClip machine => Get("machine", () =>
    {
        var b = Buffer(MachineSeconds);
        Noise(b, 0, 0.05f, 0.9f, 50f, 0.2f, 61);
        Tone(b, 0, 0.12f, 180f, 0.6f, decay: 25f, square: 0.5f);
        Noise(b, 0.04f, 0.6f, 0.35f, 4f, 0.15f, 67);
        Sweep(b, 0.05f, 0.7f, 70f, 55f, 0.5f, 3f);
        Tone(b, 0.55f, 0.2f, 140f, 0.45f, decay: 20f, square: 0.6f);
        return b;
    });
    public static AudioClip checkpoint => Get("checkpoint", () =>
    {
        var b = Buffer(CheckpointSeconds);
        Tone(b, 0, 0.15f, Note(2), 0.5f, decay: 6f, square: 0.3f);
        Tone(b, 0.13f, CheckpointSeconds - 0.13f, Note(9), 0.5f, decay: 6f, square: 0.3f);
        return b;
    });
    public static AudioClip star => Get("star", () =>
    {
        var b = Buffer(StarSeconds);
        Sweep(b, 0, StarSeconds, 1200f, 2600f, 0.5f, 5f);
        Bell(b, 0.1f, StarSeconds - 0.1f, 3136f, 0.2f, decay: 8f);
        return b;
    });
    /// <summary>
    /// A star's burst on the win card: a glittering hiss with a few bright grains, no tone of its
    /// own, so it sits under the star's chime instead of doubling it.
    /// </summary>
    public static AudioClip starBurst => Get("starBurst", () =>
    {
        var b = Buffer(StarBurstSeconds);
        Noise(b, 0, StarBurstSeconds, 0.5f, 9f, 0f, 83);
        HighPass(b, 3500f, false);
        for (int k = 0; k < 5; k++)
            Tone(b, 0.03f + 0.055f * k, 0.06f, 5200f + 700f * (k % 3), 0.12f, decay: 60f, attack: 0.001f);
        return b;
    });
    public static AudioClip menuMusic => Get("menuMusic", () => Music(MenuMusicSeconds, 120f, [0, -4, -7, -2], -12, drive: false));
    public static AudioClip levelMusic => Get("levelMusic", () => Music(LevelMusicSeconds, 140f, [-5, -3, 0, -2], -9, drive: true));

    /// <summary>All clips, for the developer scene, the checks and the sound report.</summary>
    public static IEnumerable<AudioClip> All() =>
    [
        engineLoop, engineLoad, click, coin, flip, crash, bonesCrack, hit, oohCrowd, countdownBeep, startSignal, jingle,
        explosion, shatter, machine, checkpoint, star, starBurst, menuMusic, levelMusic,
    ];

    /// <summary>
    /// An engine built for the pitch it is played at (0.5 to 1.8): twin firing pulses, uneven
    /// and never quite alike, ring an exhaust's resonances (110, 310, 760 Hz, so even at half
    /// pitch most of the sound is above 100 Hz where small speakers play) with a rasp of
    /// noise on each beat. Made as one period of a loop: pulses wrap around and the filters
    /// run circularly, so the loop point is like any other instant.
    /// </summary>
    static float[] Engine(bool pulling)
    {
        int n = (int)(EngineLoopSeconds * Rate);
        int cycles = (int)(EngineLoopSeconds * EngineHz);
        double cycle = (double)n / cycles;
        var pulse = new float[n];
        var grit = new float[n];
        uint rng = 0x5eed;
        int len = (int)(0.012f * Rate);
        for (int k = 0; k < cycles; k++)
            for (int beat = 0; beat < 2; beat++)
            {
                double at = (k + (beat == 0 ? 0 : 0.42) + 0.015 * (Uniform(ref rng) - 0.5)) * cycle;
                float amp = (beat == 0 ? 1f : 0.8f) * (0.88f + 0.24f * Uniform(ref rng));
                int s0 = (int)Math.Round(at);
                for (int i = 0; i < len; i++)
                {
                    float t = (float)i / Rate;
                    int idx = ((s0 + i) % n + n) % n;
                    pulse[idx] += amp * (1 - MathF.Exp(-t / 0.0003f)) * MathF.Exp(-t / 0.0018f);
                    grit[idx] += amp * White(ref rng) * MathF.Exp(-t / 0.005f);
                }
            }
        var thump = Resonate(pulse, 110f, 0.018f, true);
        var body = Resonate(pulse, 310f, 0.010f, true);
        var bark = Resonate(pulse, 760f, 0.005f, true);
        var rasp = Resonate(grit, 1800f, 0.0015f, true);
        var hiss = Resonate(grit, 3200f, 0.0008f, true);
        var b = new float[n];
        // coasting keeps the body and a softer bark; pulling opens up the bark, rasp and hiss
        float wThump = pulling ? 0.2f : 0.25f, wBark = pulling ? 1.1f : 0.85f, wRasp = pulling ? 0.6f : 0.3f, wHiss = pulling ? 0.28f : 0.12f;
        for (int i = 0; i < n; i++)
            b[i] = wThump * thump[i] + body[i] + wBark * bark[i] + wRasp * rasp[i] + wHiss * hiss[i];
        LowPass(b, pulling ? 8000f : 5000f, true);
        // twice: a steeper cut of the firing rate's own rumble, which small speakers cannot play anyway
        HighPass(b, 100f, true);
        HighPass(b, 100f, true);
        return b;
    }

    /// <summary>Many voices on an "oo" vowel: sawtooth throats through three formants.</summary>
    static float[] Ooh()
    {
        var src = Buffer(OohCrowdSeconds);
        uint rng = 71;
        for (int v = 0; v < 18; v++)
        {
            float f0 = Uniform(ref rng) < 0.5f ? 100f + 50f * Uniform(ref rng) : 190f + 70f * Uniform(ref rng);
            float delay = 0.12f * Uniform(ref rng), vib = 4.5f + 2f * Uniform(ref rng), vibPhase = MathF.Tau * Uniform(ref rng);
            float end = 1.65f + 0.1f * Uniform(ref rng), amp = 0.7f + 0.3f * Uniform(ref rng);
            double phase = Uniform(ref rng);
            for (int i = 0; i < src.Length; i++)
            {
                float t = (float)i / Rate - delay;
                if (t < 0) continue;
                // up a little as it swells, then falling away: "oooh"
                float semis = 1.5f * Smooth(0f, 0.35f, t) - 5f * Smooth(0.6f, 1.7f, t);
                float f = f0 * MathF.Pow(2f, semis / 12f) * (1 + 0.012f * MathF.Sin(MathF.Tau * vib * t + vibPhase));
                phase += f / Rate;
                float saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
                src[i] += saw * amp * Smooth(0f, 0.25f, t) * (1 - Smooth(0.9f, end, t));
            }
        }
        // breath under the voices
        uint noise = 73;
        for (int i = 0; i < src.Length; i++)
        {
            float t = (float)i / Rate;
            src[i] += 1.5f * White(ref noise) * Smooth(0f, 0.3f, t) * (1 - Smooth(0.8f, 1.7f, t));
        }
        var f1 = Resonate(src, 330f, 0.004f, false);
        var f2 = Resonate(src, 850f, 0.0025f, false);
        var f3 = Resonate(src, 2300f, 0.0012f, false);
        var b = new float[src.Length];
        for (int i = 0; i < b.Length; i++) b[i] = f1[i] + 0.45f * f2[i] + 0.12f * f3[i];
        LowPass(b, 4000f, false);
        return b;
    }

    static float Smooth(float from, float to, float t)
    {
        float x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    /// <summary>
    /// Eight bars of bass, arpeggio, pad and drums over a chord root per bar (semitones from A4),
    /// the second half answered by a bell melody. Rendered with room to ring out and folded,
    /// so what sounds at the loop's end carries into its start.
    /// </summary>
    static float[] Music(float seconds, float bpm, int[] roots, int offset, bool drive)
    {
        int loop = (int)MathF.Round(seconds * Rate);
        var b = Buffer(seconds + 2f);
        float beat = 60f / bpm;
        int[] chord = { 0, 4, 7, 12 };
        for (int bar = 0; bar < 8; bar++)
        {
            int root = roots[bar % 4] + offset;
            float t0 = bar * beat * 4;
            bool answer = bar >= 4;
            for (int k = 0; k < 4; k++)
                Tone(b, t0 + k * beat, beat * 0.95f, Note(root - 12), 0.35f, decay: 3f, square: 0.2f);
            for (int k = 0; k < 8; k++)
            {
                int step = answer ? chord[3 - k % 4] : chord[k % 4];
                Tone(b, t0 + k * beat * 0.5f, beat * 0.45f, Note(root + 12 + step), 0.15f, decay: 7f, square: 0.35f);
            }
            foreach (var c in chord[..3])
                Tone(b, t0, beat * 4f, Note(root + c), 0.08f, decay: 0.6f, attack: 0.05f);
            if (answer)
                Bell(b, t0 + (bar % 2) * beat * 2, beat * 3, Note(root + 24 + chord[(bar + 1) % 3]), 0.09f, decay: 2.5f);
            for (int k = 0; k < 8; k++)
                Noise(b, t0 + k * beat * 0.5f, 0.04f, k % 2 == 0 ? 0.12f : 0.06f, 60f, 0f, (uint)(bar * 8 + k + 1));
            for (int k = 0; k < 4; k++)
            {
                if (drive || k % 2 == 0) Sweep(b, t0 + k * beat, 0.25f, 130f, 45f, drive ? 0.7f : 0.45f, 14f, attack: 0.001f);
                if (drive && k % 2 == 1)
                {
                    Noise(b, t0 + k * beat, 0.18f, 0.3f, 22f, 0.2f, (uint)(500 + bar * 4 + k));
                    Tone(b, t0 + k * beat, 0.1f, 190f, 0.25f, decay: 30f, attack: 0.001f);
                }
            }
        }
        return Fold(b, loop);
    }
}

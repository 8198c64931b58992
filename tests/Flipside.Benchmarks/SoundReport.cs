/*
 * Renders the game's sounds offline through Mixer and measures them with Synth and SoundMeter. Run
 * calls the parts in turn: a table of the bare clips, the engine loops at three pitches, Balance,
 * all clips at once, Cost and the ride. The renders share one path: a helper builds a HeadlessHost
 * with an empty scene and some audio sources, then Frames steps it and fills a buffer that the
 * caller measures or saves. Cost builds its host the same way but times the mixer without stepping
 * the host. WAV files land in one folder, where those of an earlier run are overwritten by name.
 */
using Flipside.Content.Audio;
using Flipside.Desktop.Audio;

namespace Flipside.Benchmarks;

/// <summary>
/// `sound [dir]`: measures every clip and a mixed ride through the mixer offline, prints the
/// figures and writes the renders as WAV files (16-bit mono) for listening and spectrograms.
/// </summary>
public static class SoundReport
{
    const int Rate = Synth.Rate;

    public static int Run(string[] args)
    {
        // args[0] is the command word itself, so the folder is args[1].
        var dir = args.Length > 1 ? args[1] : "sound-report";
        Directory.CreateDirectory(dir);
        var made = System.Diagnostics.Stopwatch.StartNew();
        int count = GameSounds.All().Count();
        Console.WriteLine($"{count} clips made in {made.Elapsed.TotalMilliseconds:0} ms");
        Console.WriteLine($"{"clip",-12} {"s",6} {"peak dB",8} {"loud dB",8} {"target",7} {"edge",7} {"seam",7} {"p99 step",8}");
        foreach (var clip in GameSounds.All())
        {
            var s = clip.Samples;
            bool loop = GameSounds.IsLoop(clip.name);
            // The target is looked up by clip name, so a new clip needs its entry in LoudnessDb.
            // The edge is the larger magnitude of the first and last sample: a clip that starts at
            // 0 and ends at -0.02 shows 0.0200. It needs at least one sample. The seam is measured
            // for loops alone; other clips show a dash.
            Console.WriteLine($"{clip.name,-12} {clip.length,6:0.00} {Synth.Db(Synth.Peak(s)),8:0.0} {Synth.Loudness(s),8:0.0} {GameSounds.LoudnessDb[clip.name],7:0.0} " +
                $"{MathF.Max(MathF.Abs(s[0]), MathF.Abs(s[^1])),7:0.0000} {(loop ? SoundMeter.SeamStep(s).ToString("0.0000") : "-"),7} {SoundMeter.StepPercentile(s, 0.99f),8:0.0000}");
            WriteWav(Path.Combine(dir, clip.name + ".wav"), s);
        }

        Console.WriteLine();
        foreach (var pitch in new[] { 0.62f, 1f, 1.7f })
            foreach (var clip in new[] { GameSounds.engineLoop, GameSounds.engineLoad })
            {
                var out_ = Render(3f, src => { src.clip = clip; src.loop = true; src.heardPitch = pitch; src.Play(); });
                // Measuring starts half a second in, which keeps the start of playback out of the
                // figures and leaves 2.5 s of the 3 s; the WAV file still gets the whole render.
                var steady = out_.AsSpan(Rate / 2);
                Console.WriteLine($"{clip.name,-10} at pitch {pitch:0.00}: firing {GameSounds.EngineHz * pitch:0} Hz, loudness {Synth.Loudness(steady):0.0} dBFS, " +
                    $"energy above 100 Hz {SoundMeter.EnergyAbove(steady, 100, Rate) * 100:0}%, above 200 Hz {SoundMeter.EnergyAbove(steady, 200, Rate) * 100:0}%, above 1 kHz {SoundMeter.EnergyAbove(steady, 1000, Rate) * 100:0}%");
                WriteWav(Path.Combine(dir, $"{clip.name}-pitch-{pitch:0.00}.wav"), out_);
            }

        Balance();

        var all = RenderAll(2f);
        Console.WriteLine($"every clip at once, twice over: output peak {Synth.Db(Synth.Peak(all)):0.00} dBFS (ceiling {Synth.Db(Mixer.Ceiling):0.00}), " +
            $"loudness {Synth.Loudness(all):0.0} dBFS");
        WriteWav(Path.Combine(dir, "everything.wav"), all);

        Cost();

        var ride = RenderRide();
        Console.WriteLine($"ride mix: peak {Synth.Db(Synth.Peak(ride)):0.0} dBFS, loudness {Synth.Loudness(ride):0.0} dBFS, first sample {ride[0]:0.0000}");
        WriteWav(Path.Combine(dir, "ride.wav"), ride);
        Console.WriteLine($"WAV files in {Path.GetFullPath(dir)}");
        return 0;
    }

    /// <summary>
    /// The mix by both meters: each clip's loudest 100 ms (what the table sets) and its integrated
    /// loudness, against the engine as a ride hears it most (pulling at mid revs).
    /// </summary>
    static void Balance()
    {
        var pulling = Render(4f, src => { src.clip = GameSounds.engineLoad; src.loop = true; src.heardPitch = 1.3f; src.Play(); }).AsSpan(Rate / 2);
        var coasting = Render(4f, src => { src.clip = GameSounds.engineLoop; src.loop = true; src.heardPitch = 0.9f; src.Play(); }).AsSpan(Rate / 2);
        float engine = SoundMeter.Integrated(pulling, Rate);
        Console.WriteLine($"engine pulling at revs 1.3: {engine:0.0} LUFS integrated, {Synth.Loudness(pulling):0.0} dBFS loudest 100 ms; coasting at 0.9: {SoundMeter.Integrated(coasting, Rate):0.0} LUFS");
        Console.WriteLine($"{"clip",-12} {"100 ms dBFS",11} {"LUFS",7} {"vs engine LU",12}");
        foreach (var clip in GameSounds.All())
        {
            // The engine clips are the yardstick and were measured above as rendered at a riding
            // pitch, so their bare samples get no row.
            if (clip.name.StartsWith("engine", StringComparison.Ordinal)) continue;
            float lufs = SoundMeter.Integrated(clip.Samples, Rate);
            // The last column is a difference in loudness units: a clip at -20 LUFS against an
            // engine at -23 shows +3.0, louder than the engine.
            Console.WriteLine($"{clip.name,-12} {Synth.Loudness(clip.Samples),11:0.0} {lufs,7:0.0} {lufs - engine,12:+0.0;-0.0}");
        }
        Console.WriteLine();
    }

    /// <summary>What the mixer costs a 60 Hz frame of a busy level: 16 voices steered and 735 samples rendered.</summary>
    static void Cost()
    {
        using var host = new HeadlessHost();
        host.RegisterScene("S", () => { });
        host.LoadSceneNow("S");
        foreach (var clip in GameSounds.All().Take(16))
        {
            var src = new GameObject(clip.name).AddComponent<AudioSource>();
            src.clip = clip;
            // Looping keeps the voices sounding through the 6600 frames mixed below, so the cost
            // is not averaged over sources that have run out.
            src.loop = true;
            src.pitch = 1.3f;
            src.Play();
        }
        var mixer = new Mixer(Rate);
        var world = PresentationWorld.Of(host);
        var buf = new float[Rate / 60];
        // Ten seconds of frames go by before the counters start, so the one-off cost of first
        // calls stays out of both the time and the allocation figure.
        for (int i = 0; i < 600; i++) mixer.Mix(world, buf);
        const int frames = 6000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            mixer.Update(world);
            mixer.Render(buf);
        }
        // Total milliseconds become microseconds per frame, and 16667 µs is one frame at 60 Hz:
        // 500 ms over 6000 frames is 83.3 µs, or 0.50 % of a core. The byte count covers this
        // thread alone.
        double us = clock.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"mixer, {mixer.activeVoices} voices: {us:0.0} µs a 60 Hz frame ({us / 16667 * 100:0.00} % of a core), " +
            $"{(GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames:0} bytes allocated a frame");
    }

    /// <summary>One source set up by <paramref name="setup"/>, rendered for <paramref name="seconds"/> in 60 Hz frames.</summary>
    static float[] Render(float seconds, Action<AudioSource> setup)
    {
        using var host = new HeadlessHost();
        host.RegisterScene("S", () => { });
        host.LoadSceneNow("S");
        var src = new GameObject("src").AddComponent<AudioSource>();
        // Cleared before the setup runs, so that playback begins at the setup's own Play call,
        // after clip and pitch are set.
        src.playOnAwake = false;
        setup(src);
        return Frames(host, seconds, null);
    }

    static float[] RenderAll(float seconds)
    {
        using var host = new HeadlessHost();
        host.RegisterScene("S", () => { });
        host.LoadSceneNow("S");
        // Two looping sources per clip sound together, so short clips do not drop out and the load
        // on the ceiling lasts to the end of the render.
        for (int copy = 0; copy < 2; copy++)
            foreach (var clip in GameSounds.All())
            {
                var src = new GameObject(clip.name).AddComponent<AudioSource>();
                src.playOnAwake = false;
                src.clip = clip;
                src.loop = true;
                src.Play();
            }
        return Frames(host, seconds, null);
    }

    /// <summary>Level music, an engine revving up and down, a flip, coins, a crash and the win, as a level would play them.</summary>
    static float[] RenderRide()
    {
        using var host = new HeadlessHost();
        host.RegisterScene("S", () => { });
        host.LoadSceneNow("S");
        AudioSource Source(AudioClip clip, bool loop)
        {
            var s = new GameObject(clip.name).AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = clip;
            s.loop = loop;
            return s;
        }
        var music = Source(GameSounds.levelMusic, true);
        var engine = Source(GameSounds.engineLoop, true);
        var fx = Source(GameSounds.flip, false);
        // Keep these in order of time: the loop below only moves forward, so a cue listed after a
        // later one would wait for it. Cues with the same time, such as the three at 7.5 s, start
        // in the same frame.
        var cues = new (float at, AudioClip clip)[]
        {
            (0.0f, GameSounds.countdownBeep), (0.5f, GameSounds.countdownBeep), (1.0f, GameSounds.countdownBeep), (1.5f, GameSounds.startSignal),
            (3.5f, GameSounds.flip), (4.2f, GameSounds.coin), (4.5f, GameSounds.coin), (5.0f, GameSounds.checkpoint),
            (6.0f, GameSounds.explosion), (6.4f, GameSounds.shatter), (7.5f, GameSounds.bonesCrack), (7.5f, GameSounds.hit),
            (7.5f, GameSounds.oohCrowd), (9.5f, GameSounds.jingle), (10.5f, GameSounds.star), (10.75f, GameSounds.star),
        };
        int next = 0;
        return Frames(host, 12f, t =>
        {
            // Music and engine start together on the start signal's frame. The pitch moves by 2/60
            // a frame, 2 a second, so the rise from 0.5 to the cap of 1.8 takes about 0.65 s.
            if (t >= 1.5f && !music.isPlaying) { music.Play(); engine.Play(); }
            // throttle from 2 s to 7.5 s: the pitch law's rise, then its fall when let go
            engine.pitch = t < 2f ? 0.5f : t < 7.5f ? Math.Min(1.8f, engine.pitch + 2f / 60f) : Math.Max(0.5f, engine.pitch - 2f / 60f);
            if (t > 7.5f) engine.mute = true;
            while (next < cues.Length && cues[next].at <= t) fx.PlayOneShot(cues[next++].clip);
        });
    }

    /// <summary>
    /// Runs the callback, then the host's step, then the mix, so a change made by the callback is
    /// heard in that same frame's samples. The length is cut to whole frames: 3 s gives 180 frames
    /// of 735 samples, 132300 in all.
    /// </summary>
    static float[] Frames(HeadlessHost host, float seconds, Action<float>? each)
    {
        var mixer = new Mixer(Rate);
        var world = PresentationWorld.Of(host);
        int frames = (int)(seconds * 60);
        var output = new float[frames * (Rate / 60)];
        for (int f = 0; f < frames; f++)
        {
            each?.Invoke(f / 60f);
            host.Step(1);
            mixer.Mix(world, output.AsSpan(f * (Rate / 60), Rate / 60));
        }
        return output;
    }

    static void WriteWav(string path, ReadOnlySpan<float> samples)
    {
        // The u8 literals write bare bytes, where a string would get a length prefix, and the
        // short casts pick two-byte fields; both are needed for the 44-byte header to line up.
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: the other 36 of the header plus two
        // bytes a sample.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        // Full scale 1.0 becomes 32767 and -1.0 becomes -32767. The clamp holds louder samples at
        // the limits, so 1.2 is written as 32767, not as a value that does not fit a short.
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
    }
}

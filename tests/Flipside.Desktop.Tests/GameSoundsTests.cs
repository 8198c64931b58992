/*
 * Holds the game's clips to the length and loudness tables in GameSounds, and the loudness table
 * to a balance around the engine. Most tests read a clip's samples directly; the last one plays
 * the engine through a mixer, because pitch changes what is heard. The loudness checks rest on
 * SoundMeter, which has its own test here against tones of known level.
 */
using Flipside.Content.Audio;
using Flipside.Desktop.Audio;

namespace Flipside.Tests.Presentation;

public class GameSoundsTests
{
    /// <summary>
    /// Single throws when a name is missing or used twice, so a misspelt row fails at the lookup.
    /// </summary>
    static AudioClip Clip(string name) => GameSounds.All().Single(c => c.name == name);

    /// <summary>Pitch from rising zero crossings over the loudest part of the clip.</summary>
    static float MeasureHz(AudioClip clip, float from, float to)
    {
        // The window is given in seconds and turned into sample indices; the loop starts at a + 1
        // because it looks back one sample.
        var s = clip.Samples;
        int a = (int)(from * clip.frequency), b = (int)(to * clip.frequency);
        int first = -1, last = -1, crossings = 0;
        for (int i = a + 1; i < b; i++)
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                // The first crossing only starts the measure, so crossings counts whole periods:
                // four rising crossings make three.
                if (first < 0) first = i;
                else crossings++;
                last = i;
            }
        // Three periods over 300 samples at a rate of 1000 give 3 * 1000 / 300 = 10 Hz. With fewer
        // than two crossings this is 0 / 0, a NaN, which matches no expected pitch.
        return crossings * clip.frequency / (float)(last - first);
    }

    /// <summary>
    /// The names are also keys into LoudnessDb. A new clip needs a row here to have its length and
    /// level checked.
    /// </summary>
    public static TheoryData<string, float> Lengths => new()
    {
        { "engine", GameSounds.EngineLoopSeconds }, { "engineLoad", GameSounds.EngineLoopSeconds }, { "click", GameSounds.ClickSeconds }, { "coin", GameSounds.CoinSeconds },
        { "flip", GameSounds.FlipSeconds }, { "crash", GameSounds.CrashSeconds }, { "bonesCrack", GameSounds.BonesCrackSeconds },
        { "hit", GameSounds.HitSeconds }, { "oohCrowd", GameSounds.OohCrowdSeconds }, { "countdown", GameSounds.CountdownSeconds },
        { "start", GameSounds.StartSignalSeconds }, { "jingle", GameSounds.JingleSeconds }, { "explosion", GameSounds.ExplosionSeconds },
        { "shatter", GameSounds.ShatterSeconds }, { "machine", GameSounds.MachineSeconds }, { "checkpoint", GameSounds.CheckpointSeconds }, { "star", GameSounds.StarSeconds }, { "starBurst", GameSounds.StarBurstSeconds },
        { "menuMusic", GameSounds.MenuMusicSeconds }, { "levelMusic", GameSounds.LevelMusicSeconds },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_is_at_the_mixer_rate_at_its_level_and_under_the_ceiling(string name, float seconds)
    {
        var clip = Clip(name);
        Assert.Equal(new Mixer().sampleRate, clip.frequency);
        Assert.Equal(seconds, clip.length, 2);
        foreach (var v in clip.Samples) Assert.True(float.IsFinite(v));
        Assert.InRange(Synth.Db(Synth.Peak(clip.Samples)), -30f, GameSounds.PeakCeilingDb);
        Assert.InRange(SoundMeter.Integrated(clip.Samples, Synth.Rate), GameSounds.LoudnessDb[name] - 1f, GameSounds.LoudnessDb[name] + 1f);
    }

    [Fact]
    public void Every_clip_starts_and_ends_without_a_step_and_loops_join_like_any_other_instant()
    {
        // Both lists are sorted and compared whole, so a clip without a loudness entry, an entry
        // without a clip or a doubled clip name fails.
        Assert.Equal(GameSounds.LoudnessDb.Keys.Order(), GameSounds.All().Select(c => c.name).Order());
        foreach (var clip in GameSounds.All())
        {
            var s = clip.Samples;
            if (GameSounds.IsLoop(clip.name))
            {
                // The seam is held to the 99th percentile and not to the largest step, so one
                // sharp transient inside the loop cannot excuse a jump where it joins.
                float seam = SoundMeter.SeamStep(s), usual = SoundMeter.StepPercentile(s, 0.99f);
                Assert.True(seam <= usual, $"{clip.name}: {seam} at the loop point, 99 % of steps inside under {usual}");
            }
            else
            {
                // from silence and back to it: a step here is a click
                Assert.True(MathF.Abs(s[0]) < 0.002f && MathF.Abs(s[^1]) < 0.002f, $"{clip.name}: starts at {s[0]}, ends at {s[^1]}");
            }
        }
    }

    [Fact]
    public void The_integrated_meter_reads_a_tone_as_the_standard_does_and_leaves_silence_out()
    {
        int rate = Synth.Rate;
        float[] Tone(float hz, float amp, float seconds) => Enumerable.Range(0, (int)(seconds * rate)).Select(i => amp * (float)Math.Sin(Math.Tau * hz * i / rate)).ToArray();
        // a 1 kHz sine at half scale in one channel reads 20·log10(0.5) − 3 dB
        Assert.Equal(-9.03f, SoundMeter.Integrated(Tone(1000f, 0.5f, 3f), rate), 1);
        // ten seconds of silence after it are gated out (bar the blocks that straddle the end)
        var withSilence = Tone(1000f, 0.5f, 3f).Concat(new float[rate * 10]).ToArray();
        // Averaged over all 13 seconds the level would drop by 10·log10(13/3), about 6.4 dB, to
        // near −15.4, so this range is met only if the silence is gated out.
        Assert.InRange(SoundMeter.Integrated(withSilence, rate), -9.6f, -9f);
        // the ear weighting: a deep tone counts for less than a bright one of the same level
        Assert.True(SoundMeter.Integrated(Tone(30f, 0.5f, 3f), rate) < SoundMeter.Integrated(Tone(4000f, 0.5f, 3f), rate) - 3f);
    }

    [Fact]
    public void Effects_sit_3_to_6_LU_over_the_engine_and_music_3_to_6_under_it()
    {
        // The pulling layer is the reference. With it at −20, music must lie from −26 to −23 and
        // effects from −17 to −14. A name that neither starts with engine nor ends in Music counts
        // as an effect.
        float engine = GameSounds.LoudnessDb["engineLoad"];
        foreach (var (name, lufs) in GameSounds.LoudnessDb)
        {
            if (name.StartsWith("engine", StringComparison.Ordinal)) continue;
            if (name.EndsWith("Music", StringComparison.Ordinal)) Assert.InRange(engine - lufs, 3f, 6f);
            else Assert.InRange(lufs - engine, 3f, 6f);
        }
    }

    [Theory]
    [InlineData("countdown", GameSounds.CountdownHz, 0.02f, 0.2f)]
    [InlineData("start", GameSounds.StartSignalHz, 0.02f, 0.5f)]
    public void Beeps_sound_at_their_pitch(string name, float hz, float from, float to)
    {
        // Zero decimals: both values are rounded to whole hertz before they are compared.
        Assert.Equal(hz, MeasureHz(Clip(name), from, to), 0);
    }

    [Fact]
    public void The_engine_fires_in_a_steady_rhythm()
    {
        var s = GameSounds.engineLoop.Samples.ToArray();
        // the firing cycle's period: autocorrelation peaks there, not at half or one and a half of it
        int lag = (int)(Synth.Rate / GameSounds.EngineHz);
        // The sum stops at the clip's end without wrapping and is not divided by its number of
        // terms, so a longer lag adds up slightly fewer products.
        double Corr(int l) { double c = 0; for (int i = 0; i + l < s.Length; i++) c += s[i] * s[i + l]; return c; }
        Assert.True(Corr(lag) > Corr(lag / 2) && Corr(lag) > Corr(lag * 3 / 2));
    }

    [Theory]
    [InlineData(0.5f, 0.65f)]
    [InlineData(1.8f, 0.9f)]
    public void Played_through_the_mixer_the_engine_is_mostly_above_100_Hz_even_at_idle(float pitch, float share)
    {
        using var host = TestHost.Create();
        var src = new GameObject("engine").AddComponent<AudioSource>();
        src.clip = GameSounds.engineLoop;
        src.loop = true;
        // Pitch is playback speed: at 0.5 a 150 Hz part of the clip comes out at 75 Hz, below the
        // limit, which is why the low pitch is asked for a smaller share.
        src.pitch = pitch;
        src.Play();
        var mixer = new Mixer();
        var output = new float[Synth.Rate * 2];
        mixer.Mix(PresentationWorld.Current, output);
        var steady = output.AsSpan(Synth.Rate / 4);
        Assert.InRange(SoundMeter.EnergyAbove(steady, 100f, Synth.Rate), share, 1f);
        Assert.InRange(SoundMeter.Integrated(steady, Synth.Rate), GameSounds.LoudnessDb["engine"] - 1.5f, GameSounds.LoudnessDb["engine"] + 1.5f);
    }
}

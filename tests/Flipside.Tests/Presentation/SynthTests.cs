/*
 * Checks the samples of the clips that GameSounds supplies: their length and peak, the pitch of
 * the two beeps, and how the engine loop joins and repeats. Expected lengths and pitches are read
 * from GameSounds constants, so changing a constant without the sound, or the reverse, fails here.
 */
using Flipside.Content.Audio;

namespace Flipside.Tests.Presentation;

public class SynthTests
{
    /// <summary>Pitch from rising zero crossings over the loudest part of the clip.</summary>
    static float MeasureHz(AudioClip clip, float from, float to)
    {
        var s = clip.Samples;
        int a = (int)(from * clip.frequency), b = (int)(to * clip.frequency);
        int first = -1, last = -1, crossings = 0;
        for (int i = a + 1; i < b; i++)
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                // Rising crossings bound one cycle fewer than their number, so the first only
                // marks the start. Three of them 50 samples apart give 2 cycles over 100 samples,
                // a pitch of frequency / 50.
                if (first < 0) first = i;
                else crossings++;
                last = i;
            }
        return crossings * clip.frequency / (float)(last - first);
    }

    public static TheoryData<string, float> Lengths => new()
    {
        { "engine", GameSounds.EngineLoopSeconds }, { "click", GameSounds.ClickSeconds }, { "coin", GameSounds.CoinSeconds },
        { "crash", GameSounds.CrashSeconds }, { "countdown", GameSounds.CountdownSeconds }, { "start", GameSounds.StartSignalSeconds },
        { "jingle", GameSounds.JingleSeconds }, { "explosion", GameSounds.ExplosionSeconds }, { "checkpoint", GameSounds.CheckpointSeconds },
        { "star", GameSounds.StarSeconds }, { "menuMusic", GameSounds.MenuMusicSeconds }, { "levelMusic", GameSounds.LevelMusicSeconds },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_has_its_length_and_is_audible_without_clipping(string name, float seconds)
    {
        var clip = GameSounds.All().Single(c => c.name == name);
        Assert.Equal(seconds, clip.length, 2);
        float peak = 0;
        foreach (var v in clip.Samples)
        {
            // MathF.Max would carry a NaN on into the peak; asserting here stops at the sample
            // that holds it.
            Assert.False(float.IsNaN(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // A peak under 0.3 counts as too faint, and one above 1 would be clipped.
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Theory]
    [InlineData("countdown", GameSounds.CountdownHz, 0.02f, 0.2f)]
    [InlineData("start", GameSounds.StartSignalHz, 0.02f, 0.5f)]
    public void Beeps_sound_at_their_pitch(string name, float hz, float from, float to)
    {
        var clip = GameSounds.All().Single(c => c.name == name);
        // Precision 0 compares the two after rounding to whole hertz.
        Assert.Equal(hz, MeasureHz(clip, from, to), 0);
    }

    [Fact]
    public void The_engine_loop_repeats_seamlessly_at_its_base_pitch()
    {
        var clip = GameSounds.engineLoop;
        var s = clip.Samples;
        // whole cycles: the last sample leads into the first as any neighbour does
        float step = MathF.Abs(s[0] - s[^1]);
        float typical = 0;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(step <= typical, $"jump of {step} at the loop point, largest step inside {typical}");
        // the fundamental's period: autocorrelation peaks at 1/55 s
        int lag = (int)(clip.frequency / GameSounds.EngineHz);
        var arr = s.ToArray();
        double Corr(int l) { double c = 0; for (int i = 0; i + l < arr.Length; i++) c += arr[i] * arr[i + l]; return c; }
        Assert.True(Corr(lag) > Corr(lag / 2) && Corr(lag) > Corr(lag * 3 / 2));
    }
}

/*
 * Mixes the engine's two loops at three pitches and compares their loudness and their energy above
 * 1000 Hz. Each render has its own host, source and mixer, so at a given pitch the two signals
 * differ only in the clip.
 */
using Flipside.Content.Audio;
using Flipside.Desktop.Audio;

namespace Flipside.Tests.Desktop;

/// <summary>The engine's two layers as the mixer plays them.</summary>
public class EngineMixTests
{
    [Fact]
    public void The_pulling_layer_is_louder_and_brighter_than_the_coasting_one_at_the_same_revs()
    {
        foreach (var pitch in new[] { 0.62f, 1.1f, 1.7f })
        {
            var coast = Render(GameSounds.engineLoop, pitch);
            var pull = Render(GameSounds.engineLoad, pitch);
            float louder = Synth.Loudness(pull) - Synth.Loudness(coast);
            Assert.InRange(louder, 3f, 6f);
            Assert.True(SoundMeter.EnergyAbove(pull, 1000f, Synth.Rate) > SoundMeter.EnergyAbove(coast, 1000f, Synth.Rate), $"at pitch {pitch}");
        }
        // at idle a small speaker still has something to play
        Assert.InRange(SoundMeter.EnergyAbove(Render(GameSounds.engineLoop, 0.62f), 200f, Synth.Rate), 0.4f, 1f);
    }

    static float[] Render(AudioClip clip, float pitch)
    {
        using var host = TestHost.Create();
        var src = new GameObject("engine").AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = true;
        src.heardPitch = pitch;
        src.Play();
        // Two seconds are mixed and the first quarter second is cut off, so the mixer's fade-in
        // from silence does not weigh on the readings.
        var output = new float[Synth.Rate * 2];
        new Mixer().Mix(PresentationWorld.Current, output);
        return output.AsSpan(Synth.Rate / 4).ToArray();
    }
}

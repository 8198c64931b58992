/*
 * Checks the audio mixer by ear, so to say: a constant clip is played through a real AudioSource,
 * and the samples mixed into a buffer are summed or counted. A host must exist before the mixer
 * reads PresentationWorld.Current, and each Mix call moves playback on by one buffer.
 */
using Flipside.Desktop.Audio;

namespace Flipside.Tests.Desktop;

public class MixerTests
{
    static AudioClip Dc(float seconds, int rate = 1000) => new("dc", Enumerable.Repeat(0.5f, (int)(seconds * rate)).ToArray(), rate);

    static float Energy(Mixer m, int frames = 256)
    {
        var buf = new float[frames];
        m.Mix(PresentationWorld.Current, buf);
        return buf.Sum(MathF.Abs);
    }

    [Fact]
    public void Disabled_or_muted_sources_are_not_heard()
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(1000);
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.clip = Dc(10);
        src.loop = true;
        src.Play();
        Energy(mixer);
        Assert.True(Energy(mixer) > 50);

        src.enabled = false;
        src.Play();
        Assert.Equal(0f, Energy(mixer));

        src.enabled = true;
        src.Play();
        src.mute = true;
        Energy(mixer); // the gain glides down over one buffer
        Assert.Equal(0f, Energy(mixer));
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_pitch_speeds_it_up()
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(1000);
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Dc(0.2f);
        src.pitch = 2f;
        src.Play();
        var buf = new float[256];
        mixer.Mix(PresentationWorld.Current, buf);
        int sounding = buf.Count(v => v != 0);
        // At 1000 Hz the 0.2 s clip holds 200 samples, so pitch 2 uses them up in about 100 of the
        // 256 frames. The clip is never zero, so nonzero samples count the sounding frames.
        Assert.InRange(sounding, 99, 101); // 200 samples at twice the speed
        Assert.Equal(0, mixer.activeVoices - 1);
    }
}

/*
 * Tests when an AudioSource counts as playing, and how its volume falls with distance. Tone
 * supplies generated clips of a known length, the host moves time on, and the tests read
 * isPlaying, so nothing has to be heard.
 */
namespace Flipside.Tests.Presentation;

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples a second the array length sets the duration: 0.5 s gives 500 samples.
    /// </summary>
    static AudioClip Tone(float seconds) => new("tone", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_disabled_source_never_plays_and_disabling_stops_it()
    {
        using var host = TestHost.Create();
        var go = new GameObject("sound");
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Tone(1);
        // Looping keeps the clip from ending by itself, so a false isPlaying can only come from
        // disabling.
        src.loop = true;
        src.Play();
        host.Step(2);
        Assert.True(src.isPlaying);

        src.enabled = false;
        Assert.False(src.isPlaying);
        src.Play();
        src.PlayOneShot(Tone(0.5f));
        // The extra steps would reveal a start that was merely put off.
        host.Step(5);
        Assert.False(src.isPlaying);

        // an inactive object silences its source the same way
        src.enabled = true;
        // Playing again first lets the next lines check both that deactivation stops the source
        // and that a later Play is refused.
        src.Play();
        go.SetActive(false);
        src.Play();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled()
    {
        using var host = TestHost.Create(() =>
        {
            var go = new GameObject("music");
            var s = go.AddComponent<AudioSource>();
            s.clip = Tone(2);
            s.playOnAwake = true;
        });
        var src = GameObject.Find("music")!.GetComponent<AudioSource>()!;
        // The test itself takes no step and never calls Play, so creating the host must have
        // started the source.
        Assert.True(src.isPlaying);
    }

    /// <summary>
    /// The cases stay at least 0.1 s away from the clip's end, so frame rounding does not decide
    /// them.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f, true)]   // half the clip played
    [InlineData(1f, false, 1.1f, false)]  // played through
    [InlineData(2f, false, 0.6f, false)]  // double speed ends at 0.5 s
    [InlineData(2f, true, 3.0f, true)]    // loops go on
    public void A_clip_ends_after_its_length_over_pitch(float pitch, bool loop, float seconds, bool stillPlaying)
    {
        using var host = TestHost.Create();
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Tone(1);
        src.pitch = pitch;
        src.loop = loop;
        src.Play();
        host.Advance(seconds);
        Assert.Equal(stillPlaying, src.isPlaying);
    }

    [Fact]
    public void Audio_keeps_playing_while_the_game_is_paused()
    {
        using var host = TestHost.Create();
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Tone(0.5f);
        src.Play();
        Time.timeScale = 0;
        host.Advance(1f);
        // False is the proof here: the 0.5 s clip ran out during 1 s in which game time stood
        // still.
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Roll_off_fades_with_distance_only_when_spatial()
    {
        using var host = TestHost.Create();
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.volume = 0.8f;
        Assert.Equal(0.8f, src.VolumeAtDistance(100f));
        src.spatialBlend = 1f;
        src.minDistance = 2f;
        src.maxDistance = 50f;
        Assert.Equal(0.8f, src.VolumeAtDistance(1f), 3);
        // The default roll-off scales by minDistance over distance: 0.8 × 2 / 4 = 0.4. Nearer than
        // minDistance, as above, the volume stays full.
        Assert.Equal(0.4f, src.VolumeAtDistance(4f), 3);
        src.rolloffMode = AudioRolloff.Linear;
        // Linear roll-off reaches zero at maxDistance, and 60 is past 50.
        Assert.Equal(0f, src.VolumeAtDistance(60f), 3);
    }
}

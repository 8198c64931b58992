using Flipside.Content.Audio;
using Flipside.Desktop.Audio;

namespace Flipside.Tests.Desktop;

public class MixerTests
{
    const int Rate = Synth.Rate;

    static AudioClip Dc(float seconds, int rate = 1000) => new("dc", Enumerable.Repeat(0.5f, (int)(seconds * rate)).ToArray(), rate);

    /// <summary>A loud 440 Hz sine: a transition that cuts it anywhere but a zero crossing clicks.</summary>
    static readonly AudioClip Sine = new("sine", Enumerable.Range(0, Rate).Select(i => 0.7f * MathF.Sin(MathF.Tau * 440f * i / Rate)).ToArray(), Rate);

    /// <summary>The largest step the sine takes between two samples on its own.</summary>
    static readonly float SineStep = 0.7f * MathF.Tau * 440f / Rate;

    static AudioSource Source(AudioClip clip, bool loop = true, bool play = true)
    {
        var src = new GameObject(clip.name).AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.loop = loop;
        if (play) src.Play();
        return src;
    }

    static float[] Mix(Mixer m, int frames)
    {
        var buf = new float[frames];
        m.Mix(PresentationWorld.Current, buf);
        return buf;
    }

    [Fact]
    public void Disabled_or_muted_sources_fade_out_and_are_not_heard()
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(1000);
        var src = Source(Dc(10));
        Mix(mixer, 256);
        Assert.True(Mix(mixer, 256).Sum(MathF.Abs) > 50);

        src.enabled = false;
        src.Play();
        Mix(mixer, 256); // the release fades over a few milliseconds
        Assert.Equal(0f, Mix(mixer, 256).Sum(MathF.Abs));

        src.enabled = true;
        src.Play();
        src.mute = true;
        Mix(mixer, 256);
        Assert.Equal(0f, Mix(mixer, 256).Sum(MathF.Abs));
    }

    [Fact]
    public void A_hushed_mix_is_silent_while_its_loop_runs_on_underneath_and_comes_back_smoothly()
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(Rate);
        Source(Sine);
        Mix(mixer, 4096);
        var buf = new float[Rate / 10];
        mixer.Mix(PresentationWorld.Current, buf, hush: true); // the master fades over 50 ms
        mixer.Mix(PresentationWorld.Current, buf, hush: true);
        Assert.Equal(0f, buf.Sum(MathF.Abs));

        // the same voice, not a fresh start: the sound glides back without a step
        var back = Mix(mixer, Rate / 10);
        Assert.True(back.Skip(Rate / 20).Max(MathF.Abs) > 0.5f);
        for (int i = 1; i < back.Length; i++) Assert.True(MathF.Abs(back[i] - back[i - 1]) <= SineStep * 1.05f, $"step at {i}");
        Assert.Equal(1, mixer.activeVoices);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_pitch_speeds_it_up()
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(1000);
        var src = Source(Dc(0.2f), loop: false, play: false);
        src.pitch = 2f;
        src.Play();
        var buf = Mix(mixer, 256);
        Assert.InRange(buf.Count(v => v != 0), 98, 101); // 200 samples at twice the speed
        Assert.Equal(1, mixer.activeVoices);
        // the source still says it plays for a frame or so: the spent voice does not start again
        Assert.True(src.isPlaying);
        Assert.Equal(0f, Mix(mixer, 256).Sum(MathF.Abs));
    }

    /// <summary>
    /// A sound played on a frame reaches the device a few frames later (frames run, the window
    /// draws, then the mixer is handed the sources): it must still be heard from its first
    /// sample, and whole, even when the source has played it through by then.
    /// </summary>
    [Theory]
    [InlineData("play", 0.05f, 1)]
    [InlineData("play", 0.05f, 4)]
    [InlineData("play", 0.5f, 2)]
    [InlineData("play", 0.5f, 4)]
    [InlineData("one-shot", 0.05f, 1)]
    [InlineData("one-shot", 0.05f, 4)]
    [InlineData("one-shot", 0.5f, 3)]
    [InlineData("play, handed over twice before the device asks", 0.05f, 2)]
    [InlineData("one-shot, handed over twice before the device asks", 0.05f, 2)]
    public void A_sound_is_heard_from_its_first_sample_however_late_the_mixer_is_handed_it(string how, float seconds, int framesLate)
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(Rate);
        var world = PresentationWorld.Current;
        var idle = new float[Rate / 10];
        mixer.Mix(world, idle); // past the master's fade-in
        var clip = new AudioClip("tone", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => 0.3f * MathF.Sin(MathF.Tau * 660f * i / Rate)).ToArray(), Rate);
        var src = Source(clip, loop: false, play: false);
        if (how.StartsWith("play")) src.Play();
        else src.PlayOneShot(clip);
        host.Step(framesLate);
        var output = new float[clip.samples + Rate / 10];
        mixer.Update(world);
        if (how.EndsWith("asks"))
        {
            // the device's thread was slow: a second hand-over replaces the first untaken
            host.Step(1);
            mixer.Update(world);
        }
        mixer.Render(output.AsSpan(0, Rate / 60));
        for (int at = Rate / 60; at < output.Length; at += Rate / 60)
        {
            host.Step(1);
            mixer.Update(world);
            mixer.Render(output.AsSpan(at, Math.Min(Rate / 60, output.Length - at)));
        }
        // sample for sample the clip's own, from its first to its last
        for (int i = 0; i < clip.samples; i++)
            Assert.True(MathF.Abs(output[i] - clip.Samples[i]) < 1e-3f, $"sample {i}: {output[i]} where the clip has {clip.Samples[i]}");
        Assert.Equal(0f, output.AsSpan(clip.samples + Rate / 50).ToArray().Sum(MathF.Abs));
    }

    [Fact]
    public void A_device_far_too_late_cuts_in_where_the_sound_has_got_to_rather_than_sound_out_of_time()
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(Rate);
        var world = PresentationWorld.Current;
        mixer.Mix(world, new float[Rate / 10]);
        // a slow rise: the level says where in the clip the output is
        var rise = new AudioClip("rise", Enumerable.Range(0, 2 * Rate).Select(i => 0.5f * i / (2f * Rate)).ToArray(), Rate);
        var src = Source(rise, loop: false, play: false);
        src.Play();
        host.Step(30);
        var buf = new float[Rate / 60];
        mixer.Mix(world, buf);
        Assert.InRange(buf[^1], 0.11f, 0.15f); // half a second in, not its top
    }

    [Fact]
    public void A_sound_stopped_before_the_mixer_sees_it_is_not_heard_and_a_paused_one_resumes_where_it_was()
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(Rate);
        var world = PresentationWorld.Current;
        mixer.Mix(world, new float[Rate / 10]);
        var src = Source(Sine, loop: true, play: false);
        src.Play();
        host.Step(2);
        src.Stop();
        host.Step(1);
        var buf = new float[Rate / 10];
        mixer.Mix(world, buf);
        Assert.Equal(0f, buf.Sum(MathF.Abs));

        // heard, paused, and back: from the source's own position, not from the top
        src.Play();
        mixer.Mix(world, buf);
        src.Pause();
        host.Step(3);
        mixer.Mix(world, buf);
        double at = src.time;
        src.UnPause();
        host.Step(5);
        mixer.Update(world);
        Assert.True(src.time > at, "the source moved on once resumed");
        mixer.Render(buf);
        Assert.True(buf.Skip(Rate / 200).Max(MathF.Abs) > 0.5f);
    }

    public static TheoryData<string, Action<AudioSource>> Transitions => new()
    {
        { "stop", s => s.Stop() },
        { "disable", s => s.enabled = false },
        { "mute", s => s.mute = true },
        { "volume", s => s.volume = 0.1f },
        { "pause", s => s.Pause() },
        { "play again", s => s.Play() },
        { "another clip", s => { s.clip = GameSounds.engineLoop; s.Play(); } },
        { "object deactivated", s => s.gameObject.SetActive(false) },
        { "object destroyed", s => EngineObject.Destroy(s.gameObject) },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Nothing_the_game_does_to_a_source_makes_a_step_in_the_output(string what, Action<AudioSource> change)
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(Rate);
        var src = Source(Sine);
        var before = Mix(mixer, 4410 + 37); // an odd count: the change lands mid-cycle
        change(src);
        host.Step(1);
        var after = Mix(mixer, 4410);
        var all = before.Concat(after).ToArray();
        Assert.True(SoundMeter.MaxStep(all.AsSpan(1)) <= SineStep * 1.2f + 0.01f, $"{what}: step {SoundMeter.MaxStep(all)}");
    }

    [Fact]
    public void Every_clip_at_once_stays_under_full_scale_and_still_sounds()
    {
        using var host = TestHost.Create();
        for (int copy = 0; copy < 3; copy++)
            foreach (var clip in GameSounds.All()) Source(clip);
        var mixer = new Mixer(Rate);
        var output = new float[Rate];
        for (int f = 0; f < 60; f++)
            mixer.Mix(PresentationWorld.Current, output.AsSpan(f * (Rate / 60), Rate / 60));
        Assert.Equal(GameSounds.All().Count() * 3, mixer.activeVoices);
        Assert.InRange(Synth.Peak(output), 0.5f, Mixer.Ceiling);
    }

    [Fact]
    public void The_output_fades_in_from_silence_however_long_the_first_frame_takes_and_fades_out_at_exit()
    {
        using var host = TestHost.Create();
        var mixer = new Mixer(Rate);
        var stream = new List<float>();
        void Device(int frames)
        {
            var b = new float[frames];
            mixer.Render(b);
            stream.AddRange(b);
        }
        // the device asks for samples while the slow first frame is still being built
        for (int i = 0; i < 8; i++) Device(512);
        Assert.All(stream, v => Assert.Equal(0f, v));
        Source(Sine);
        mixer.Update(PresentationWorld.Current);
        for (int i = 0; i < 20; i++) Device(512);
        // a second slow frame: no update, yet the device never runs dry
        int beforeStall = stream.Count;
        for (int i = 0; i < 10; i++) Device(512);
        Assert.True(Synth.Rms(stream.ToArray().AsSpan(beforeStall)) > 0.3f);

        mixer.FadeOut(0.08f, silenceAfter: 0.2f);
        Assert.False(mixer.silent);
        for (int i = 0; i < 20; i++) Device(512);
        Assert.False(mixer.silent);
        for (int i = 0; i < 10; i++) Device(512);
        Assert.True(mixer.silent);
        var all = stream.ToArray();
        Assert.True(SoundMeter.MaxStep(all, edges: true) <= SineStep * 1.2f, $"step {SoundMeter.MaxStep(all, edges: true)}");
        Assert.Equal(0f, all[^1]);
    }

    [Fact]
    public void The_game_thread_and_the_device_thread_run_side_by_side()
    {
        using var host = TestHost.Create();
        var sources = Enumerable.Range(0, 8).Select(_ => Source(Sine)).ToArray();
        var mixer = new Mixer(Rate);
        var world = PresentationWorld.Current;
        using var stop = new CancellationTokenSource();
        float worst = 0;
        int blocks = 0;
        var device = new Thread(() =>
        {
            var b = new float[256];
            float last = 0;
            while (!stop.IsCancellationRequested)
            {
                mixer.Render(b);
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(b[0] - last), SoundMeter.MaxStep(b)));
                last = b[^1];
                Interlocked.Increment(ref blocks);
            }
        });
        device.Start();
        // until both sides have done plenty, however the threads are scheduled
        for (int frame = 0; frame < 3000 || (Volatile.Read(ref blocks) < 300 && frame < 5_000_000); frame++)
        {
            var s = sources[frame % sources.Length];
            if (frame % 3 == 0) s.Stop();
            else s.Play();
            s.volume = 0.2f + frame % 5 * 0.1f;
            mixer.Update(world);
            if (frame % 100 == 0) Thread.Yield();
        }
        stop.Cancel();
        device.Join();
        Assert.True(blocks >= 300, $"the device thread rendered {blocks} blocks");
        // eight sines piled up and limited: steeper than one, never a jump
        Assert.True(worst < 0.5f, $"step {worst}");
    }

    [Fact]
    public void Steering_and_rendering_allocate_nothing_once_running()
    {
        using var host = TestHost.Create();
        var engine = Source(GameSounds.engineLoop);
        var fx = Source(GameSounds.coin, loop: false, play: false);
        var mixer = new Mixer(Rate);
        var buf = new float[735];
        var world = PresentationWorld.Current;
        for (int i = 0; i < 10; i++) mixer.Mix(world, buf);
        // the runtime's own work on this thread (a method compiled again mid-run on a busy
        // machine) can land in one window; a steady allocation lands in every one
        var seen = new List<long>();
        for (int window = 0; window < 3 && (seen.Count == 0 || seen[^1] != 0); window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                engine.pitch = 0.5f + i / 100f;
                if (i % 30 == 0) fx.Play();
                mixer.Mix(world, buf);
            }
            seen.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(seen[^1] == 0, $"bytes allocated in each window of 120 frames: {string.Join(", ", seen)}");
    }

    [Fact]
    public void TheMixerPlaysSoundsAndMusicAtTheirOwnVolumes()
    {
        using var host = TestHost.Create();
        var sound = Source(Dc(2));
        var music = Source(new AudioClip("dcMusic", Enumerable.Repeat(0.5f, 2000).ToArray(), 1000) { isMusic = true });
        var mixer = new Mixer(1000);
        float Level(AudioSource playing)
        {
            sound.mute = playing != sound;
            music.mute = playing != music;
            var buf = new float[200];
            mixer.Mix(PresentationWorld.Current, buf);
            mixer.Mix(PresentationWorld.Current, buf);
            return buf[^1];
        }
        Assert.Equal(0.5f, Level(sound), 3);
        // the slider's value squared: half way is a quarter of the level, and music keeps its own
        PlayerSettings.soundVolume = 0.5f;
        Assert.Equal(0.125f, Level(sound), 3);
        Assert.Equal(0.5f, Level(music), 3);
        PlayerSettings.musicVolume = 0;
        Assert.Equal(0f, Level(music), 3);
    }
}

public class RideMixTests
{
    [Fact]
    public void A_ride_sounds_from_its_first_frame_without_a_gap_or_a_step_as_the_engine_revs_and_falls()
    {
        var mixer = new Mixer();
        var output = new List<float>();
        var block = new float[Synth.Rate / 60];
        // the device has asked for sound while the course was still being built
        for (int i = 0; i < 4; i++)
        {
            mixer.Render(block);
            output.AddRange(block);
        }
        using var ride = new Flipside.Tests.Riding.Ride();
        var world = PresentationWorld.Of(ride.host);
        float lowest = float.MaxValue, highest = 0;
        void Frame()
        {
            ride.host.Step();
            mixer.Update(world);
            mixer.Render(block);
            output.AddRange(block);
            lowest = MathF.Min(lowest, ride.Bike.pitch);
            highest = MathF.Max(highest, ride.Bike.pitch);
        }
        for (int i = 0; i < 30; i++) Frame();
        ride.Hold(KeyCode.UpArrow);
        for (int i = 0; i < 180; i++) Frame();
        ride.Release(KeyCode.UpArrow);
        for (int i = 0; i < 90; i++) Frame();

        Assert.True(lowest <= 0.55f && highest >= 1.3f, $"the pitch went from {lowest} to {highest}");
        var all = output.ToArray();
        Assert.Equal(0f, all[0]);
        // nothing steeper than the engine and the music can be on their own at the top pitch
        float own = (SoundMeter.MaxStep(GameSounds.engineLoop.Samples) + SoundMeter.MaxStep(GameSounds.levelMusic.Samples)) * 1.8f;
        Assert.True(SoundMeter.MaxStep(all) <= own, $"step {SoundMeter.MaxStep(all)}, the clips' own {own}");
        // and no gap: from the end of the fade-in every 10 ms has the engine in it
        int w = Synth.Rate / 100;
        for (int i = 4 * block.Length + Synth.Rate / 10; i + w <= all.Length; i += w)
            Assert.True(Synth.Db(Synth.Rms(all.AsSpan(i, w))) > -40f, $"a gap at {i / (float)Synth.Rate:0.000} s");
    }
}


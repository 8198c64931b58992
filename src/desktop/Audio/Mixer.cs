using System.Numerics;
using System.Runtime.InteropServices;
using Flipside.Content.Audio;
using Flipside.Platform;

namespace Flipside.Desktop.Audio;

/// <summary>
/// Mixes the live audio sources of a world into mono float samples. Two sides meet here:
/// <see cref="Update"/> runs on the game thread after each frame and hands over what the
/// sources want (each playing source and each of its one-shots) through a lock-free triple
/// buffer; <see cref="Render"/> runs on the sound card's thread as often as it needs samples,
/// turns the latest hand-over into voices and mixes them. Neither side ever waits for the
/// other, so neither a slow frame nor a game thread the system has put aside starves the
/// device. Voices step by pitch and resample to the output rate, loop without a gap and fade
/// with distance from the listener. Nothing starts, stops or changes level with a step: gains
/// slide over a few milliseconds, a stopped voice fades out, pitch glides, the master fades
/// in at the start and out at <see cref="FadeOut"/>, and a limiter keeps a pile of sounds
/// under full scale. Pure C# and allocation-free after construction: tests run it headless.
/// </summary>
public sealed class Mixer
{
    public readonly int sampleRate;

    /// <summary>A voice's gain moves at most from silence to full in this time.</summary>
    public const float GainRampSeconds = 0.003f;
    /// <summary>A looping voice (music, an engine) that stops fades out over this: a scene change does not chop the music.</summary>
    public const float LoopReleaseSeconds = 0.08f;
    /// <summary>The master fades in from silence over this when the mixer starts.</summary>
    public const float FadeInSeconds = 0.05f;
    /// <summary>Above this the limiter turns the gain down (about −1.9 dBFS).</summary>
    public const float LimiterThreshold = 0.8f;
    /// <summary>The output never reaches this (about −0.2 dBFS).</summary>
    public const float Ceiling = 0.98f;
    const int MaxVoices = 96;

    enum State : byte { Free, Playing, Releasing, Finished }

    sealed class Voice
    {
        public State state;
        public AudioSource? source;
        public int shot;            // 0 for the source's own clip, else the one-shot's id
        public int generation;
        public AudioClip? clip;
        public double cursor;
        public bool loop;
        public float gain, target, pitch, targetPitch, step;
        public int seen, kept, stopGeneration;
    }

    /// <summary>What one source (or one of its one-shots) wants, as the game thread saw it.</summary>
    struct Want
    {
        public AudioSource source;
        public int shot, generation, stopGeneration;
        public AudioClip? clip;   // null: the source is only still there (its sounds that end on their own play out)
        public double start;
        public bool loop;
        public float gain, pitch;
    }

    sealed class Handover
    {
        public readonly Want[] wants = new Want[MaxWants];
        public int count;
        public float master;
        public long serial;
    }

    const int MaxWants = 768;
    long handedOut;
    long taken;   // written by the device thread: the serial of the last hand-over it took
    const int Fresh = 4;   // flag beside the buffer index in `middle`: the game thread has published
    readonly Handover[] handovers = [new(), new(), new()];
    int back = 0, middle = 1, front = 2;

    readonly Voice[] voices = new Voice[MaxVoices];
    readonly float gainStep, loopReleaseStep, pitchGlide, limiterAttack, limiterRelease;
    float masterStep;
    float master, masterTarget = 1f, limiterGain = 1f;
    volatile float fadeOutStep;
    volatile bool fadingOut;
    int silentSamples, silenceWanted;
    readonly ManualResetEventSlim silenced = new(false);
    int pass;

    public Mixer(int sampleRate = Synth.Rate)
    {
        this.sampleRate = sampleRate;
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
        gainStep = 1f / MathF.Max(1f, GainRampSeconds * sampleRate);
        loopReleaseStep = 1f / MathF.Max(1f, LoopReleaseSeconds * sampleRate);
        masterStep = 1f / MathF.Max(1f, FadeInSeconds * sampleRate);
        pitchGlide = 1f - MathF.Exp(-1f / (0.015f * sampleRate));
        limiterAttack = 1f - MathF.Exp(-1f / (0.0005f * sampleRate));
        limiterRelease = 1f - MathF.Exp(-1f / (0.15f * sampleRate));
    }

    /// <summary>Voices that produced sound in the last <see cref="Render"/>.</summary>
    public int activeVoices { get; private set; }

    /// <summary>True once a <see cref="FadeOut"/> has reached silence and the silence asked for has followed it.</summary>
    public bool silent => silenced.IsSet;

    /// <summary>Updates the voices from the sources and fills <paramref name="output"/>: the offline path (tests, tools).</summary>
    public void Mix(PresentationWorld world, Span<float> output, bool hush = false)
    {
        Update(world, hush);
        Render(output);
    }

    /// <summary>
    /// Game thread: publishes what every live source wants; the sound card's thread acts on it.
    /// <paramref name="hush"/> fades the whole mix out while the voices run on underneath, as
    /// while a replay seeks: many frames a drawn frame would otherwise come out as bursts.
    /// </summary>
    public void Update(PresentationWorld world, bool hush = false)
    {
        var listener = ListenerPosition();
        var h = handovers[back];
        h.master = AudioListener.pause || hush ? 0f : Math.Clamp(AudioListener.volume, 0f, 1f);
        h.serial = ++handedOut;
        long took = Volatile.Read(ref taken);
        world.audioHandedOut = handedOut;
        Volatile.Write(ref world.audioTaken, took);
        int n = 0;
        var sources = world.audioSources;
        for (int i = 0; i < sources.Count && n < MaxWants; i++)
        {
            var s = sources[i];
            float distance = s.spatialBlend > 0 ? Vector3.Distance(s.transform.position, listener) : 0f;
            float gain = s.mute ? 0f : s.VolumeAtDistance(distance);
            int generation = s.playGeneration;
            var clip = s.clip;
            if (clip != null && (s.isPlaying || s.endedOnItsOwn) && s.handedGeneration != generation)
            {
                s.handedGeneration = generation;
                s.handedIn = h.serial;
            }
            // until the device has taken a hand-over that held this play, a voice for it starts
            // from where the play started, not from where the source has got to since
            bool due = s.handedGeneration == generation && took < s.handedIn && s.secondsSincePlay < AudioSource.LateStartSeconds;
            float pitch = s.heardPitch ?? s.pitch;
            if (clip != null && (s.isPlaying || (due && s.endedOnItsOwn && !s.loop)))
                h.wants[n++] = new Want { source = s, generation = generation, stopGeneration = s.stopGeneration, clip = clip, start = due ? s.playStartPosition : s.samplePosition, loop = s.loop, gain = gain * Volume(clip), pitch = pitch };
            var shots = CollectionsMarshal.AsSpan(s.oneShots);
            for (int k = 0; k < shots.Length && n < MaxWants; k++)
            {
                ref var shot = ref shots[k];
                if (shot.handedIn == 0) shot.handedIn = h.serial;
                // from its top unless the device is so late that it would sound out of time
                double late = shot.position > AudioSource.LateStartSeconds * shot.clip.frequency ? shot.position : 0;
                if (late >= shot.clip.samples) continue;
                h.wants[n++] = new Want { source = s, shot = shot.id, stopGeneration = s.stopGeneration, clip = shot.clip, start = late, gain = gain * shot.volume * Volume(shot.clip), pitch = pitch };
            }
            if (n < MaxWants) h.wants[n++] = new Want { source = s, stopGeneration = s.stopGeneration };
        }
        // what the last hand-over held and this one does not must not keep its objects alive
        for (int i = n; i < h.count; i++) h.wants[i] = default;
        h.count = n;
        back = Interlocked.Exchange(ref middle, back | Fresh) & ~Fresh;
    }

    /// <summary>
    /// The player's volume for a clip's group as a gain: the slider's value squared, so its
    /// travel sounds even (half way is about −12 dB) and its bottom is silence. The voice's
    /// gain glides to it, so a dragged slider changes the level without clicks.
    /// </summary>
    static float Volume(AudioClip clip)
    {
        float v = clip.isMusic ? PlayerSettings.musicVolume : PlayerSettings.soundVolume;
        return v * v;
    }

    /// <summary>Sound card thread: starts, steers and releases voices to match the latest hand-over.</summary>
    void Follow()
    {
        if ((Volatile.Read(ref middle) & Fresh) == 0) return;
        front = Interlocked.Exchange(ref middle, front) & ~Fresh;
        var h = handovers[front];
        pass++;
        if (!fadingOut) masterTarget = h.master;
        for (int i = 0; i < h.count; i++)
        {
            ref var w = ref h.wants[i];
            if (w.clip == null) Keep(w.source, w.stopGeneration);
            else Steer(w.source, w.shot, w.generation, w.stopGeneration, w.clip, w.start, w.loop, w.gain, w.pitch);
        }
        Volatile.Write(ref taken, h.serial);
        // whatever stopped, paused or went away fades out; a sound that ends on its own, on a
        // source still there and not stopped since, plays to its end (it started a little
        // after its source did)
        foreach (var v in voices)
        {
            if (v.seen == pass) continue;
            if (v.state == State.Playing && v.kept != pass) Release(v);
            else if (v.state == State.Finished) Free(v);
        }
    }

    void Keep(AudioSource s, int stopGeneration)
    {
        foreach (var v in voices)
            if (v.source == s && v.state == State.Playing && !v.loop && v.stopGeneration == stopGeneration) v.kept = pass;
    }

    void Steer(AudioSource s, int shot, int generation, int stopGeneration, AudioClip clip, double start, bool loop, float gain, float pitch)
    {
        foreach (var v in voices)
        {
            if (v.source != s || v.shot != shot || v.state is State.Free or State.Releasing) continue;
            if (v.generation == generation && v.clip == clip)
            {
                v.seen = pass;
                v.target = gain;
                v.targetPitch = pitch;
                v.loop = loop;
                return;
            }
            Release(v, restart: true); // played again, or another clip: the old sound fades under the new
        }
        var fresh = Take();
        if (fresh == null) return;
        fresh.state = State.Playing;
        fresh.source = s;
        fresh.shot = shot;
        fresh.generation = generation;
        fresh.stopGeneration = stopGeneration;
        fresh.clip = clip;
        fresh.cursor = start;
        fresh.loop = loop;
        // a clip played from its top starts at full level (its own edge is faded in); cut in
        // anywhere else, the voice fades in so the cut does not click
        fresh.gain = start == 0 && clip.samples > 0 && MathF.Abs(clip.Samples[0]) < 0.002f ? gain : 0f;
        fresh.step = gainStep;
        fresh.target = gain;
        fresh.pitch = fresh.targetPitch = pitch;
        fresh.seen = pass;
    }

    /// <summary>A free voice, else the quietest fading one; none when every voice is busy playing.</summary>
    Voice? Take()
    {
        Voice? quietest = null;
        foreach (var v in voices)
        {
            if (v.state == State.Free) return v;
            if (v.state == State.Releasing && (quietest == null || v.gain < quietest.gain)) quietest = v;
        }
        return quietest;
    }

    /// <summary>Fades a voice out: quickly under a restart, more slowly when a loop stops.</summary>
    void Release(Voice v, bool restart = false)
    {
        v.state = State.Releasing;
        v.step = v.loop && !restart ? loopReleaseStep : gainStep;
        v.target = 0f;
        v.source = null;
    }

    static void Free(Voice v)
    {
        v.state = State.Free;
        v.source = null;
        v.clip = null;
    }

    /// <summary>
    /// Fades the whole mix to silence over <paramref name="seconds"/>; <see cref="silent"/> tells
    /// when <paramref name="silenceAfter"/> seconds of silence have followed, enough to flush the
    /// sound server's buffer: a device stopped while it still holds sound cuts it off.
    /// </summary>
    public void FadeOut(float seconds, float silenceAfter = 0.3f)
    {
        silenceWanted = (int)(silenceAfter * sampleRate);
        fadeOutStep = 1f / MathF.Max(1f, seconds * sampleRate);
        fadingOut = true;
    }

    /// <summary>Waits, up to <paramref name="timeout"/>, for a fade-out to finish playing.</summary>
    public bool WaitSilent(TimeSpan timeout) => silenced.Wait(timeout);

    /// <summary>Sound card thread: the next samples of everything playing.</summary>
    public void Render(Span<float> output)
    {
        Follow();
        if (fadingOut)
        {
            masterTarget = 0f;
            masterStep = fadeOutStep;
        }
        output.Clear();
        int sounding = 0;
        foreach (var v in voices)
            if (v.state is State.Playing or State.Releasing && RenderVoice(v, output)) sounding++;
        activeVoices = sounding;
        Master(output);
    }

    bool RenderVoice(Voice v, Span<float> output)
    {
        var clip = v.clip!;
        var data = clip.Samples;
        int n = data.Length;
        if (n == 0) { Free(v); return false; }
        double rate = clip.frequency / (double)sampleRate;
        double cur = v.cursor;
        float g = v.gain, target = v.target, p = v.pitch, targetPitch = v.targetPitch, step = v.step;
        for (int i = 0; i < output.Length; i++)
        {
            if (cur >= n)
            {
                if (!v.loop)
                {
                    // played through: the source keeps this voice as spent until it stops too
                    if (v.state == State.Playing) v.state = State.Finished;
                    else Free(v);
                    break;
                }
                cur %= n;
            }
            int i0 = (int)cur;
            int i1 = i0 + 1 < n ? i0 + 1 : 0;
            float next = i0 + 1 < n || v.loop ? data[i1] : 0f;
            float f = (float)(cur - i0);
            output[i] += (data[i0] + (next - data[i0]) * f) * g;
            g = g < target ? MathF.Min(target, g + step) : MathF.Max(target, g - step);
            p += (targetPitch - p) * pitchGlide;
            cur += p * rate;
            if (v.state == State.Releasing && g <= 0f)
            {
                Free(v);
                break;
            }
        }
        v.cursor = cur;
        v.gain = g;
        v.pitch = p;
        return true;
    }

    void Master(Span<float> output)
    {
        float m = master, step = masterStep, mt = masterTarget, lg = limiterGain;
        for (int i = 0; i < output.Length; i++)
        {
            m = m < mt ? MathF.Min(mt, m + step) : MathF.Max(mt, m - step);
            float x = output[i] * m;
            if (!float.IsFinite(x)) x = 0f;
            float a = MathF.Abs(x);
            float want = a > LimiterThreshold ? LimiterThreshold / a : 1f;
            lg += (want - lg) * (want < lg ? limiterAttack : limiterRelease);
            // the knee catches what gets past the limiter's attack
            output[i] = Synth.SoftClip(x * lg, 0.85f, Ceiling);
        }
        master = m;
        limiterGain = lg;
        if (fadingOut && m <= 0f && !silenced.IsSet)
        {
            silentSamples += output.Length;
            if (silentSamples >= silenceWanted) silenced.Set();
        }
    }

    /// <summary>The main camera hears.</summary>
    static Vector3 ListenerPosition()
    {
        var cam = Camera.main;
        return cam != null ? cam.transform.position : Vector3.Zero;
    }
}

using System.Numerics;
using Flipside.Platform;

namespace Flipside.Desktop.Audio;

/// <summary>
/// Mixes the live audio sources of a world into mono float samples: each playing source (and
/// each of its one-shots) is a voice with its own cursor, stepped by pitch and resampled to
/// the output rate, looped without a gap, faded by distance from the listener. Gains glide
/// over one buffer so volume and mute changes do not click. Pure C#: tests run it headless.
/// </summary>
public sealed class Mixer
{
    public readonly int sampleRate;

    sealed class Voice
    {
        public double cursor;
        public int generation = -1;
        public float gain;
        public bool finished;
        public int seen;
    }

    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(AudioSource, int), Voice> shots = new();
    readonly List<AudioSource> gone = new();
    readonly List<(AudioSource, int)> goneShots = new();
    int pass;

    public Mixer(int sampleRate = 44100) => this.sampleRate = sampleRate;

    public int activeVoices { get; private set; }

    /// <summary>Fills <paramref name="output"/> with the next samples of everything playing.</summary>
    public void Mix(PresentationWorld world, Span<float> output)
    {
        output.Clear();
        pass++;
        activeVoices = 0;
        var listener = ListenerPosition(world);
        float master = AudioListener.pause ? 0f : Math.Clamp(AudioListener.volume, 0f, 1f);
        var sources = world.audioSources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            float distance = s.spatialBlend > 0 ? Vector3.Distance(s.transform.position, listener) : 0f;
            float gain = (s.mute ? 0f : s.VolumeAtDistance(distance)) * master;
            if (s.clip != null && s.isPlaying)
            {
                if (!voices.TryGetValue(s, out var v)) voices[s] = v = new Voice();
                v.seen = pass;
                if (v.generation != s.playGeneration)
                {
                    v.generation = s.playGeneration;
                    v.cursor = s.samplePosition;
                    v.finished = false;
                    v.gain = gain;
                }
                if (!v.finished) Render(s.clip, s.pitch, s.loop, v, gain, output);
            }
            foreach (var shot in s.oneShots)
            {
                var key = (s, shot.id);
                if (!shots.TryGetValue(key, out var v))
                {
                    shots[key] = v = new Voice { gain = gain * shot.volume };
                }
                v.seen = pass;
                if (!v.finished) Render(shot.clip, s.pitch, false, v, gain * shot.volume, output);
            }
        }
        // forget voices whose source stopped or went away
        gone.Clear();
        foreach (var (s, v) in voices)
            if (v.seen != pass) gone.Add(s);
        foreach (var s in gone) voices.Remove(s);
        goneShots.Clear();
        foreach (var (k, v) in shots)
            if (v.seen != pass) goneShots.Add(k);
        foreach (var k in goneShots) shots.Remove(k);

        // a soft limiter keeps many voices from clipping harshly
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            output[i] = Math.Clamp(x / (1f + MathF.Abs(x) * 0.25f) * 1.25f, -1f, 1f);
        }
    }

    void Render(AudioClip clip, float pitch, bool loop, Voice v, float targetGain, Span<float> output)
    {
        var data = clip.Samples;
        int n = data.Length;
        if (n == 0 || pitch <= 0) { v.gain = targetGain; return; }
        activeVoices++;
        double step = pitch * clip.frequency / (double)sampleRate;
        float g = v.gain;
        float dg = (targetGain - g) / output.Length;
        double cur = v.cursor;
        for (int i = 0; i < output.Length; i++)
        {
            if (cur >= n)
            {
                if (!loop) { v.finished = true; break; }
                cur %= n;
            }
            int i0 = (int)cur;
            int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
            float f = (float)(cur - i0);
            output[i] += (data[i0] + (data[i1] - data[i0]) * f) * g;
            g += dg;
            cur += step;
        }
        v.cursor = cur;
        v.gain = targetGain;
    }

    /// <summary>The main camera hears.</summary>
    static Vector3 ListenerPosition(PresentationWorld world)
    {
        var cam = Camera.main;
        return cam != null ? cam.transform.position : Vector3.Zero;
    }
}

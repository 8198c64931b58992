#pragma warning disable RS0030 // sound analysis: nothing a ride depends on takes the C library's sines
using System.Numerics;
using Flipside.Platform;

namespace Flipside.Content.Audio;

/// <summary>
/// What the window played, recorded from the sound server (tools/sound-record.sh), searched for
/// the game's own clips: where each one sounds, how much of its start was lost (the recording
/// fitted against the clip from a cut-in point, by least squares with the level free), and
/// where the device ran dry.
/// </summary>
public sealed class SoundRecording
{
    const int Rate = Synth.Rate;
    readonly float[] rec;
    readonly Complex[] spectrum;
    readonly int size;

    public SoundRecording(float[] samples)
    {
        rec = samples;
        spectrum = Spectrum(rec, out size);
    }

    /// <summary>
    /// Where a clip sounds: found by the whole clip, then the alignment (a few milliseconds
    /// either way: a tone matches itself a period off) and the cut-in point that fit the
    /// recording best, by least squares with the level free.
    /// </summary>
    public IEnumerable<(int at, float match, int lost, float gainDb)> Find(AudioClip clip)
    {
        var s = clip.Samples.ToArray();
        var ncc = Correlate(s);
        int spacing = Math.Max(s.Length, Rate / 20);
        var peaks = new List<(int at, float v)>();
        for (int i = 1; i + 1 < ncc.Length; i++)
            if (ncc[i] > 0.5f && ncc[i] >= ncc[i - 1] && ncc[i] >= ncc[i + 1])
            {
                if (peaks.Count > 0 && i - peaks[^1].at < spacing)
                {
                    if (ncc[i] > peaks[^1].v) peaks[^1] = (i, ncc[i]);
                    continue;
                }
                peaks.Add((i, ncc[i]));
            }
        int upTo = Math.Min(Rate / 10, s.Length / 2);
        foreach (var (at, v) in peaks)
        {
            double best = double.MaxValue;
            (int start, int lost, float gain) fit = (at, 0, 0f);
            for (int shift = -Rate / 150; shift <= Rate / 150; shift++)
            {
                int start = at + shift;
                if (start < 0 || start + s.Length > rec.Length) continue;
                var (lost, gain, err) = CutIn(rec, start, s, upTo);
                if (err < best) { best = err; fit = (start, lost, gain); }
            }
            yield return (fit.start + fit.lost, v, fit.lost, Synth.Db(fit.gain));
        }
    }

    /// <summary>The cut-in sample (0..<paramref name="upTo"/>), gain and misfit that make the clip from there fit the recording best.</summary>
    static (int lost, float gain, double err) CutIn(float[] rec, int start, float[] clip, int upTo)
    {
        int len = Math.Min(clip.Length, rec.Length - start);
        // running sums from the end: the fit for a cut-in d uses the samples d..len
        var xy = new double[len + 1];
        var yy = new double[len + 1];
        var xx = new double[len + 1];
        for (int i = len - 1; i >= 0; i--)
        {
            xy[i] = xy[i + 1] + (double)rec[start + i] * clip[i];
            yy[i] = yy[i + 1] + (double)clip[i] * clip[i];
            xx[i] = xx[i + 1] + (double)rec[start + i] * rec[start + i];
        }
        double best = double.MaxValue;
        int bestD = 0;
        float bestGain = 0;
        for (int d = 0; d < upTo && d < len; d++)
        {
            if (yy[d] <= 0) break;
            double g = xy[d] / yy[d];
            if (g <= 0) continue;
            // what is left over: the recording before the cut-in, and the misfit after it
            double err = (xx[0] - xx[d]) + (xx[d] - 2 * g * xy[d] + g * g * yy[d]);
            if (err < best)
            {
                best = err;
                bestD = d;
                bestGain = (float)g;
            }
        }
        return (bestD, bestGain, best);
    }

    /// <summary>Where the device ran dry: stretches of exact silence of a millisecond or more with sound either side.</summary>
    public (int count, float longestMs, List<string> where) Gaps()
    {
        int run = 0, gaps = 0;
        float longest = 0;
        var where = new List<string>();
        for (int i = 0; i < rec.Length; i++)
        {
            if (rec[i] == 0f)
            {
                run++;
                continue;
            }
            // a pause or a panel is silence on purpose; the device running dry is short
            if (run >= Rate / 1000 && run < Rate / 5 && i - run > Rate / 20 && Loud(rec, i - run - Rate / 50, Rate / 50) && Loud(rec, i, Rate / 50))
            {
                gaps++;
                longest = MathF.Max(longest, run * 1000f / Rate);
                if (where.Count < 8) where.Add($"{(i - run) / (float)Rate:0.000} s ({run * 1000f / Rate:0.0} ms)");
            }
            run = 0;
        }
        return (gaps, longest, where);
    }

    static bool Loud(float[] rec, int at, int len) =>
        at >= 0 && at + len <= rec.Length && Synth.Db(Synth.Rms(rec.AsSpan(at, len))) > -50f;

    /// <summary>Normalised cross-correlation of the recording with a template at every lag, through the transform.</summary>
    float[] Correlate(float[] template)
    {
        var t = new Complex[size];
        for (int i = 0; i < template.Length; i++) t[i] = template[i];
        Fft(t, false);
        for (int i = 0; i < size; i++) t[i] = spectrum[i] * Complex.Conjugate(t[i]);
        Fft(t, true);
        double norm = Math.Sqrt(template.Sum(v => (double)v * v));
        var ncc = new float[Math.Max(0, rec.Length - template.Length)];
        double energy = 0;
        for (int i = 0; i < template.Length && i < rec.Length; i++) energy += (double)rec[i] * rec[i];
        for (int i = 0; i < ncc.Length; i++)
        {
            double denom = norm * Math.Sqrt(Math.Max(energy, 1e-12));
            ncc[i] = denom > 1e-9 ? (float)(t[i].Real / size / denom) : 0f;
            energy += (double)rec[i + template.Length] * rec[i + template.Length] - (double)rec[i] * rec[i];
        }
        return ncc;
    }

    static Complex[] Spectrum(float[] rec, out int size)
    {
        size = 1;
        while (size < rec.Length + Rate) size <<= 1;
        var x = new Complex[size];
        for (int i = 0; i < rec.Length; i++) x[i] = rec[i];
        Fft(x, false);
        return x;
    }

    /// <summary>In-place radix-2 transform (unscaled both ways).</summary>
    static void Fft(Complex[] a, bool inverse)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = 2 * Math.PI / len * (inverse ? 1 : -1);
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>A 16-bit PCM WAV as mono floats (channels averaged); a recording cut off without its sizes reads to the end.</summary>
    public static float[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = 1, bits = 16, at = 12, data = -1, dataLen = 0;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int len = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, at + 10);
                bits = BitConverter.ToInt16(bytes, at + 22);
            }
            if (id == "data")
            {
                data = at + 8;
                dataLen = len <= 0 || data + len > bytes.Length ? bytes.Length - data : len;
                break;
            }
            at += 8 + Math.Max(0, len);
        }
        if (data < 0 || bits != 16) throw new InvalidDataException($"{path}: not a 16-bit PCM WAV");
        int frames = dataLen / (2 * channels);
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += BitConverter.ToInt16(bytes, data + (f * channels + c) * 2) / 32768f;
            mono[f] = sum / channels;
        }
        return mono;
    }
}

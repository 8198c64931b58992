using Flipside.Content.Audio;

namespace Flipside.Benchmarks;

/// <summary>
/// `sound-check WAV`: reads what the window played (a recording of the sound server's output,
/// see tools/sound-record.sh) and finds the game's own clips in it: each one found, when, how
/// much of its start was lost (the recording fitted against the clip from a cut-in point), at
/// what level; then the gaps (the device running dry while sound played) and the loudness of
/// the whole recording by both meters.
/// </summary>
public static class SoundCheck
{
    const int Rate = Synth.Rate;

    /// <summary>Clips with an onset of their own, worth finding in a ride's recording.</summary>
    static readonly string[] Findable = ["countdown", "start", "coin", "checkpoint", "flip", "crash", "jingle", "star", "starBurst", "click"];

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: sound-check RECORDING.wav [CLIP...]");
            return 2;
        }
        var rec = SoundRecording.ReadWav(args[1]);
        Console.WriteLine($"{args[1]}: {rec.Length / (float)Rate:0.00} s, loudness {SoundMeter.Integrated(rec, Rate):0.0} LUFS integrated, peak {Synth.Db(Synth.Peak(rec)):0.0} dBFS");
        var names = args.Length > 2 ? args[2..] : Findable;
        var found_ = new SoundRecording(rec);
        // a clip's own first 2 ms are faded in: a cut-in that short loses almost none of it, which
        // the energy column says
        Console.WriteLine($"{"clip",-11} {"at s",8} {"match",6} {"lost ms",8} {"lost %",7} {"level dB",9}");
        foreach (var name in names)
        {
            var clip = GameSounds.All().FirstOrDefault(c => c.name == name);
            if (clip == null)
            {
                Console.Error.WriteLine($"no clip named {name}");
                return 2;
            }
            int found = 0;
            var energy = clip.Samples.ToArray().Select(v => (double)v * v).ToArray();
            double total = energy.Sum();
            foreach (var (at, match, lost, gainDb) in found_.Find(clip))
            {
                found++;
                double share = energy.Take(lost).Sum() / total * 100;
                Console.WriteLine($"{name,-11} {at / (float)Rate,8:0.000} {match,6:0.00} {lost * 1000f / Rate,8:0.0} {share,7:0.00} {gainDb,9:+0.0;-0.0}");
            }
            if (found == 0) Console.WriteLine($"{name,-11} {"-",8}");
        }
        var (gaps, longest, where) = found_.Gaps();
        Console.WriteLine(gaps == 0 ? "gaps: none" : $"gaps: {gaps}, the longest {longest:0.0} ms, at {string.Join(", ", where)}");
        return 0;
    }
}

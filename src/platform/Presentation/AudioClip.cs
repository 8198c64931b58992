namespace Flipside.Platform;

/// <summary>A mono sound as float samples in −1..1 (made in code: the game ships no sound files).</summary>
public sealed class AudioClip
{
    static int nextId;

    public string name { get; }
    public int frequency { get; }
    public int id { get; } = Interlocked.Increment(ref nextId);
    /// <summary>Music plays at the player's music volume, every other clip at the sound volume.</summary>
    public bool isMusic { get; init; }
    readonly float[] data;

    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "sample rate must be positive");
        this.name = name;
        this.frequency = frequency;
        data = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public int samples => data.Length;
    public int channels => 1;
    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)data.Length / frequency;
    public ReadOnlySpan<float> Samples => data;

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}

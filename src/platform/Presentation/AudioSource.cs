namespace Flipside.Platform;

public enum AudioRolloff { Logarithmic, Linear }

/// <summary>
/// Plays a clip. State is kept here and runs headless: <see cref="isPlaying"/> ends when a
/// clip that does not loop has played through (pitch speeds it up). A source that is not live
/// (disabled, or on an inactive object) stops at once and ignores Play until it is live
/// again: the game's sound switch disables sources to silence them. The desktop mixer reads
/// these sources each frame; without an audio device nothing is heard and the state is the same.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool playOnAwake = true;
    public bool loop;
    public bool mute;
    float pitchValue = 1f;
    float volumeValue = 1f;
    /// <summary>0 plays everywhere alike; 1 fades with distance from the listener.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloff rolloffMode = AudioRolloff.Logarithmic;

    bool playing;
    bool paused;
    double position;
    int playCount;
    int stopCount;
    // where the last Play started, and whether it then reached its end on its own
    double playStart;
    bool playedThrough;
    double sincePlay;
    PresentationWorld? world;
    /// <summary>One-shots ride along with the source and end on their own.</summary>
    internal readonly List<OneShot> oneShots = new();

    internal struct OneShot
    {
        public AudioClip clip;
        public float volume;
        public double position;
        public int id;
        /// <summary>The first hand-over to a mixer that held it (0: none yet).</summary>
        public long handedIn;
    }
    int oneShotIds;

    // The mixer's side of this source, kept on the game thread: which play it has been
    // handed, and in which hand-over first.
    internal int handedGeneration = -1;
    internal long handedIn;
    /// <summary>
    /// How late a sound may still start from its top: a device that takes longer than this (a
    /// stalled or starting device) cuts in where the sound has got to instead, rather than let
    /// it sound out of time.
    /// </summary>
    public const double LateStartSeconds = 0.25;

    /// <summary>0..3; at 1 the clip plays at its own speed.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : Mathf.Clamp(value, 0f, 3f);
    }

    /// <summary>
    /// The pitch the listener hears, where it differs from <see cref="pitch"/> (the value the game
    /// keeps and reads back): an engine's load response. Null: <see cref="pitch"/> is heard.
    /// </summary>
    public float? heardPitch
    {
        get => heardPitchValue;
        set => heardPitchValue = value is float v && !float.IsNaN(v) ? Mathf.Clamp(v, 0f, 3f) : null;
    }
    float? heardPitchValue;

    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 1f : Mathf.Clamp01(value);
    }

    public bool isPlaying => playing && !paused;
    /// <summary>Playback position in seconds of the clip.</summary>
    public float time
    {
        get => clip == null ? 0f : (float)(position / clip.frequency);
        set
        {
            if (clip == null) return;
            position = Math.Clamp(value, 0f, clip.length) * clip.frequency;
            playStart = position;
        }
    }

    /// <summary>Counts Play calls that started the clip: the mixer restarts its voice when it changes.</summary>
    internal int playGeneration => playCount;
    /// <summary>Counts Stop calls (a disable stops too): what a stop cuts, a sound that ends on its own does not.</summary>
    internal int stopGeneration => stopCount;
    internal double samplePosition => position;
    internal double playStartPosition => playStart;
    internal bool endedOnItsOwn => playedThrough;
    /// <summary>Real seconds since the last Play.</summary>
    internal double secondsSincePlay => sincePlay;

    public void Play()
    {
        if (!isLive || clip == null) return;
        playing = true;
        paused = false;
        position = 0;
        playStart = 0;
        playedThrough = false;
        sincePlay = 0;
        playCount++;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        playedThrough = false;
        stopCount++;
        oneShots.Clear();
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays a clip once on top of whatever this source plays; not stopped by a later Play.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!isLive || oneShot == null) return;
        oneShots.Add(new OneShot { clip = oneShot, volume = Mathf.Clamp01(volumeScale), id = ++oneShotIds });
    }

    /// <summary>Volume reaching a listener at this distance (before mute).</summary>
    public float VolumeAtDistance(float distance)
    {
        float v = volumeValue;
        if (spatialBlend <= 0) return v;
        float d = MathF.Max(distance, minDistance);
        float att;
        if (d >= maxDistance) att = rolloffMode == AudioRolloff.Linear ? 0f : minDistance / maxDistance;
        else if (rolloffMode == AudioRolloff.Linear) att = 1f - (d - minDistance) / MathF.Max(1e-3f, maxDistance - minDistance);
        else att = minDistance / d;
        return v * Mathf.Lerp(1f, att, spatialBlend);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update() => Advance(Time.unscaledDeltaTime);

    /// <summary>Moves the playback position on by real seconds; audio ignores the game's time scale.</summary>
    internal void Advance(float seconds)
    {
        if (seconds <= 0) return;
        if (sincePlay < LateStartSeconds) sincePlay += seconds;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.position += seconds * s.clip.frequency * pitchValue;
            // a one-shot that came and went between two hand-overs waits for the mixer to take
            // it, so it is still heard whole
            if (s.position >= s.clip.samples && (Taken(s.handedIn) || s.position >= s.clip.samples + LateStartSeconds * s.clip.frequency))
                oneShots.RemoveAt(i);
            else oneShots[i] = s;
        }
        if (!playing || paused || clip == null) return;
        position += seconds * clip.frequency * pitchValue;
        if (position < clip.samples) return;
        if (loop && clip.samples > 0) position %= clip.samples;
        else
        {
            playing = false;
            playedThrough = true;
            position = 0;
        }
    }

    /// <summary>Whether a mixer has taken the hand-over numbered <paramref name="handed"/>; true when no mixer listens.</summary>
    bool Taken(long handed)
    {
        var w = world;
        if (w == null || w.audioHandedOut == 0) return true;
        return handed != 0 && Volatile.Read(ref w.audioTaken) >= handed;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        world = PresentationWorld.Current;
        world.audioSources.Add(this);
    }

    internal override void EngineDisable()
    {
        PresentationWorld.Current.audioSources.Remove(this);
        base.EngineDisable();
    }
}

/// <summary>The game's master volume and pause; sound is heard from the main camera.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume of the game, 0..1.</summary>
    public static float volume { get; set; } = 1f;
    /// <summary>Pauses every source (the game's pause does not use this).</summary>
    public static bool pause { get; set; }
}

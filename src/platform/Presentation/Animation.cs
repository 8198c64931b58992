namespace Flipside.Platform;

/// <summary>
/// A preset animation: plays its clip when it starts (if <see cref="playAutomatically"/>),
/// or when asked. Runs on game time, so a paused game holds it, unless <see cref="unscaledTime"/> is set.
/// </summary>
public sealed class Animation : Behaviour
{
    public AnimationClip? clip;
    public bool playAutomatically = true;
    /// <summary>Run on real time, so it still moves on a panel shown while the game is paused.</summary>
    public bool unscaledTime;
    readonly List<AnimationClip> extra = new();
    ClipPlayer? player;
    bool playing;

    ClipPlayer Player => player ??= new ClipPlayer(gameObject);

    public bool isPlaying => playing;

    /// <summary>Adds a clip that <see cref="Play(string)"/> can find by name.</summary>
    public void AddClip(AnimationClip c) => extra.Add(c);

    public bool Play()
    {
        if (clip == null) return false;
        Player.Start(clip);
        playing = true;
        return true;
    }

    public bool Play(string clipName)
    {
        var c = clip != null && clip.name == clipName ? clip : extra.Find(x => x.name == clipName);
        if (c == null)
        {
            Debug.LogWarning($"Animation on '{gameObject.name}': no clip named '{clipName}'");
            return false;
        }
        clip = c;
        return Play();
    }

    public bool IsPlaying(string clipName) => playing && player?.Clip?.name == clipName;

    public void Stop()
    {
        playing = false;
        player?.Stop();
    }

    protected override void Start()
    {
        if (playAutomatically && !playing) Play();
    }

    protected override void Update()
    {
        if (!playing) return;
        if (!Player.Advance(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime)) playing = false;
    }

    protected override void OnDisable() => Stop();
}

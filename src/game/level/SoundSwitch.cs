namespace Flipside.Game;

/// <summary>
/// The sound switch applied to one source: with sound on ("SOUND" 0 or 2) it is enabled and
/// played, with sound off (1) it is disabled rather than muted, any other value leaves it be.
/// </summary>
public static class SoundSwitch
{
    public static AudioGate Sound => PrefKeys.Gate(PrefStore.GetInt(PrefKeys.SOUND));
    public static AudioGate Music => PrefKeys.Gate(PrefStore.GetInt(PrefKeys.MUSIC));

    public static void Play(AudioSource? source) => Apply(source, play: true);

    /// <summary>
    /// The switch on one source, the one place it is applied: on, the source is enabled (and,
    /// with <paramref name="play"/>, played); off, disabled. True when the sound is on.
    /// </summary>
    public static bool Apply(AudioSource? source, bool play)
    {
        var gate = Sound;
        if (!source.IsAlive()) return gate == AudioGate.On;
        switch (gate)
        {
            case AudioGate.On:
                // enabled first: a disabled source ignores Play
                source.enabled = true;
                if (play) source.Play();
                break;
            case AudioGate.Off:
                source.enabled = false;
                break;
        }
        return gate == AudioGate.On;
    }

    /// <summary>
    /// A switch as its panel shows it (the menu's and the level's alike): its source enabled
    /// while on, the "turn off" button of the pair shown while on and the "turn on" one while off.
    /// </summary>
    public static void Show(AudioGate gate, AudioSource? source, Button?[] pair)
    {
        if (gate == AudioGate.Untouched) return;
        bool on = gate == AudioGate.On;
        if (source.IsAlive() && source.enabled != on) source.enabled = on;
        if (pair.Length > 0 && pair[0].IsAlive()) Shown(pair[0]!.gameObject, on);
        if (pair.Length > 1 && pair[1].IsAlive()) Shown(pair[1]!.gameObject, !on);
    }

    static void Shown(GameObject go, bool shown)
    {
        if (go.activeSelf != shown) go.SetActive(shown);
    }

    /// <summary>The same for the audio source on a scene object.</summary>
    public static void Play(GameObject? holder)
    {
        if (holder.IsAlive()) Play(holder.GetComponent<AudioSource>());
    }
}

namespace Flipside.Game;

/// <summary>
/// The sound switch applied to one source: with sound on ("SOUND" 0 or 2) it is enabled and
/// played, with sound off (1) it is disabled rather than muted, any other value leaves it be.
/// </summary>
public static class SoundSwitch
{
    public static AudioGate Sound => PrefKeys.Gate(PrefStore.GetInt(PrefKeys.SOUND));
    public static AudioGate Music => PrefKeys.Gate(PrefStore.GetInt(PrefKeys.MUSIC));

    public static void Play(AudioSource? source)
    {
        if (!source.IsAlive()) return;
        switch (Sound)
        {
            case AudioGate.On:
                // enabled first: a disabled source ignores Play
                source.enabled = true;
                source.Play();
                break;
            case AudioGate.Off:
                source.enabled = false;
                break;
        }
    }

    /// <summary>The same for the audio source on a scene object.</summary>
    public static void Play(GameObject? holder)
    {
        if (holder.IsAlive()) Play(holder.GetComponent<AudioSource>());
    }
}

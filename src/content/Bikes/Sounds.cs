namespace Flipside.Content;

/// <summary>The flip cue, under the name the riding scenes wire it by.</summary>
public static class Sounds
{
    /// <summary>A short rising two-note chime.</summary>
    public static AudioClip FlipChime => Audio.GameSounds.flip;
}

namespace Flipside.Game;

/// <summary>An effect that the scene switches off when it has played (an animation's last event calls it).</summary>
public class HideFlipEffect : Behaviour
{
    public void hideEffectObj() => gameObject.SetActive(false);
}

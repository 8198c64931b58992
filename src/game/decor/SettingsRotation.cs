namespace Flipside.Game;

/// <summary>Turns a settings icon about its local Z, <see cref="speedf"/> degrees per second of game time.</summary>
public class SettingsRotation : Behaviour
{
    public float speedf;

    protected override void Update() => transform.Rotate(0f, 0f, speedf * Time.deltaTime);
}

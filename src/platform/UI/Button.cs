namespace Flipside.Platform;

/// <summary>
/// A button. <see cref="onDown"/> fires on the press and <see cref="onUp"/> on its release,
/// always as a pair even when the pointer slid off or the button was switched off meanwhile
/// (hold-to-ride buttons rely on it); <see cref="onClick"/> fires on a release over the button.
/// </summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();
    public readonly UIEvent onDown = new();
    public readonly UIEvent onUp = new();

    /// <summary>A hold-to-ride button lets go when the pointer slides off it, not only when it is released.</summary>
    public bool releaseOnExit;

    internal override bool ReleasesOnExit => releaseOnExit;

    /// <summary>What a click does, for keys that stand for the button: only while it is shown and interactable.</summary>
    public bool Press()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }

    internal override void PointerDown(Vector2 canvasPoint) => onDown.Invoke();

    internal override void PointerUp(bool inside)
    {
        onUp.Invoke();
        if (inside && interactable && isActiveAndEnabled) onClick.Invoke();
    }
}

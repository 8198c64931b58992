namespace Flipside.Platform;

/// <summary>
/// A widget the pointer can press. While not <see cref="interactable"/> it is drawn dimmed and
/// the pointer passes it by (nothing under it gets the press either). Looks: a tint of the
/// target graphic for normal, hover, pressed and disabled.
/// </summary>
public abstract class Selectable : UIElement
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    internal bool hovered;
    internal int pressCount;

    public bool isPressed => pressCount > 0;

    protected Selectable() => raycastTarget = true;

    internal override void OnAttached()
    {
        base.OnAttached();
        targetGraphic ??= GetComponent<Graphic>();
    }

    internal Color CurrentTint =>
        !interactable ? disabledColor : isPressed ? pressedColor : hovered ? highlightedColor : normalColor;

    internal void ApplyTint()
    {
        var g = targetGraphic ?? (targetGraphic = GetComponent<Graphic>());
        if (g != null) g.tint = CurrentTint;
    }

    internal virtual bool ReleasesOnExit => false;
    internal virtual void PointerDown(Vector2 canvasPoint) { }
    internal virtual void PointerDrag(Vector2 canvasPoint) { }
    internal virtual void PointerUp(bool inside) { }
}

namespace Flipside.Platform;

/// <summary>Something drawn on a canvas or taking the pointer: images, texts, buttons, sliders.</summary>
public abstract class UIElement : Behaviour
{
    /// <summary>Whether the pointer can land on it (and so be kept from what is under it).</summary>
    public bool raycastTarget = true;

    internal RectTransform? rectCache;
    /// <summary>Fade of the panels it sits in (canvas groups), from the last layout pass.</summary>
    public float groupAlpha { get; internal set; } = 1f;
    internal bool blocked;

    /// <summary>Its layout rectangle; one is added if the object has none.</summary>
    public RectTransform rectTransform => rectCache ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        base.OnAttached();
        rectCache = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }
}

/// <summary>A drawn element with a colour; a widget on the same object tints it.</summary>
public abstract class Graphic : UIElement
{
    public Color color = Color.white;
    /// <summary>Set by the widget whose look this is (hover, pressed, dimmed).</summary>
    internal Color tint = Color.white;

    /// <summary>Colour as drawn: own colour × widget tint × panel fade.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * tint;
            c.a *= groupAlpha;
            return c;
        }
    }
}

namespace Flipside.Game;

public enum SlideType { FromBottom = 0, FromTop = 1, FromLeft = 2, FromRight = 3 }

/// <summary>
/// Slides a panel in when it is enabled: it jumps one screen away in its direction and eases
/// back to rest; <see cref="CloseWindow"/> sends a vertical slider up off the screen. The
/// screen is measured in canvas units, so a resized window slides the same way.
/// </summary>
public class UI_SlideIn : Behaviour
{
    public SlideType slideType;
    public RectTransform? rectObject;
    public Vector2 anchoredPosition;
    public Vector2 startingPosition;
    /// <summary>Per-frame smooth-step factor, 0 (still) to 1 (there next frame).</summary>
    public float smooth = 0.2f;
    public Vector2 tempPosition;

    protected override void Awake()
    {
        rectObject = GetComponent<RectTransform>();
        if (rectObject == null) return;
        startingPosition = anchoredPosition = rectObject.anchoredPosition;
    }

    protected override void OnEnable() => OpenWindow();

    public void OpenWindow()
    {
        var screen = ScreenSize();
        switch (slideType)
        {
            case SlideType.FromBottom: startingPosition.Y -= screen.Y; break;
            case SlideType.FromTop: startingPosition.Y += screen.Y; break;
            case SlideType.FromLeft: startingPosition.X -= screen.X; break;
            case SlideType.FromRight: startingPosition.X += screen.X; break;
        }
        if (rectObject != null) rectObject.anchoredPosition = startingPosition;
    }

    protected override void Update()
    {
        if (rectObject == null) return;
        if (slideType is SlideType.FromLeft or SlideType.FromRight)
            startingPosition.X = SmoothStep(startingPosition.X, anchoredPosition.X, smooth);
        else
            startingPosition.Y = SmoothStep(startingPosition.Y, anchoredPosition.Y, smooth);
        rectObject.anchoredPosition = startingPosition;
    }

    public void CloseWindow() => anchoredPosition.Y = 1.25f * ScreenSize().Y;

    public static float SmoothStep(float from, float to, float t)
    {
        t = Mathf.Clamp01(t);
        float s = t * t * (3f - 2f * t);
        return from + (to - from) * s;
    }

    /// <summary>The size of the canvas the panel sits on, in its own units.</summary>
    Vector2 ScreenSize()
    {
        var canvas = GetComponentInParent<Canvas>();
        return canvas != null ? canvas.size : Canvas.SizeFor(PresentationWorld.Current.display);
    }
}

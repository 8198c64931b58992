namespace Flipside.Platform;

/// <summary>
/// The root of a UI: 1280×720 reference units scaled by min(width/1280, height/720) to the
/// window, the other side grown so the canvas fills the window. Canvases draw over the 3D
/// view in ascending <see cref="sortingOrder"/>; inside one, children draw after (over) their
/// parents and later siblings over earlier ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 referenceResolution = new(1280, 720);

    public int sortingOrder;
    /// <summary>Elements in drawing order from the last layout pass.</summary>
    internal readonly List<UIElement> drawList = new();
    /// <summary>Live elements in drawing order (back to front) from the last layout pass.</summary>
    public IReadOnlyList<UIElement> elements => drawList;
    internal float scale = 1f;
    internal Vector2 canvasSize = referenceResolution;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => scale;
    /// <summary>Canvas size in units.</summary>
    public Vector2 size => SizeFor(PresentationWorld.Current.display);

    public static float ScaleFor(DisplayState d) =>
        MathF.Max(1e-3f, MathF.Min(d.width / referenceResolution.X, d.height / referenceResolution.Y));

    public static Vector2 SizeFor(DisplayState d)
    {
        float s = ScaleFor(d);
        return new Vector2(d.width / s, d.height / s);
    }

    /// <summary>Lays out every rectangle under the canvas and lists its live elements in drawing order.</summary>
    internal void Layout(DisplayState d, int stamp)
    {
        scale = ScaleFor(d);
        canvasSize = new Vector2(d.width / scale, d.height / scale);
        drawList.Clear();
        var full = new Rect(0, 0, canvasSize.X, canvasSize.Y);
        Visit(gameObject, full, stamp, 1f);
    }

    void Visit(GameObject go, Rect parentRect, int stamp, float alpha)
    {
        var rt = go.GetComponent<RectTransform>();
        Rect r = parentRect;
        if (rt != null)
        {
            r = go == gameObject ? parentRect : rt.Compute(parentRect);
            rt.worldRect = r;
            rt.layoutStamp = stamp;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.isActiveAndEnabled) alpha *= group.alpha;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIElement e && e.isActiveAndEnabled)
            {
                e.rectCache = rt;
                e.groupAlpha = alpha;
                e.blocked = group != null && group.isActiveAndEnabled && !group.blocksRaycasts;
                drawList.Add(e);
            }
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].gameObject.activeSelf) Visit(ch[i].gameObject, r, stamp, alpha);
    }

    /// <summary>Canvas units to window pixels (origin bottom left).</summary>
    public Vector2 CanvasToScreen(Vector2 p) => p * scale;
    public Vector2 ScreenToCanvas(Vector2 p) => p / scale;

    static int nextLiveOrder;
    internal int liveOrder;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        liveOrder = ++nextLiveOrder;
        PresentationWorld.Current.canvases.Add(this);
    }

    internal override void EngineDisable()
    {
        PresentationWorld.Current.canvases.Remove(this);
        base.EngineDisable();
    }
}

/// <summary>Fades a whole panel and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
}

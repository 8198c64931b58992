namespace Flipside.Platform;

/// <summary>An axis-aligned rectangle in canvas units (y up, origin at the canvas's bottom left).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>
/// The layout rectangle of a UI object. Its anchors are fractions of the parent rectangle
/// (0,0 bottom left, 1,1 top right); the pivot is a fraction of its own rectangle.
/// The pivot sits at the anchor point (between the anchors, weighted by the pivot) plus
/// <see cref="anchoredPosition"/>; the size is the anchors' span plus <see cref="sizeDelta"/>.
/// All in canvas units: the canvas is 1280×720 units scaled to fit the window, its other
/// side grown to fill it. The object's localScale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Rectangle in canvas units from the last layout pass (drawing and hit tests use it).</summary>
    public Rect worldRect { get; internal set; }
    internal int layoutStamp;

    /// <summary>Width and height (anchors' span plus sizeDelta).</summary>
    public Vector2 size
    {
        get
        {
            var p = ParentRect();
            return (anchorMax - anchorMin) * p.size + sizeDelta;
        }
    }

    /// <summary>This rectangle in its own pivot's frame, like a layout engine reports it.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors (sizeDelta adjusted).</summary>
    public void SetSize(Vector2 wanted)
    {
        var p = ParentRect();
        sizeDelta = wanted - (anchorMax - anchorMin) * p.size;
    }

    /// <summary>Anchors on one point of the parent with a fixed size: the usual button or icon.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>The parent's rectangle in canvas units, or the canvas itself.</summary>
    internal Rect ParentRect()
    {
        var parent = transform.parent;
        if (parent != null)
        {
            var prt = parent.gameObject.GetComponent<RectTransform>();
            if (prt != null) return prt.ComputeWorldRect();
        }
        var canvas = gameObject.GetComponentInParent<Canvas>();
        var cs = canvas?.size ?? Canvas.SizeFor(PresentationWorld.Current.display);
        return new Rect(0, 0, cs.X, cs.Y);
    }

    /// <summary>The rectangle in canvas units, computed through the parents (no cache).</summary>
    public Rect ComputeWorldRect()
    {
        // the canvas's own rectangle is the whole canvas
        var own = gameObject.GetComponent<Canvas>();
        if (own != null)
        {
            var cs = own.isActiveAndEnabled ? own.size : Canvas.SizeFor(PresentationWorld.Current.display);
            return new Rect(0, 0, cs.X, cs.Y);
        }
        return Compute(ParentRect());
    }

    internal Rect Compute(Rect parent)
    {
        var aMin = new Vector2(parent.x, parent.y) + anchorMin * parent.size;
        var aMax = new Vector2(parent.x, parent.y) + anchorMax * parent.size;
        var s = (aMax - aMin) + sizeDelta;
        var anchorPoint = Vector2.Lerp(aMin, aMax, pivot);
        var pivotPos = anchorPoint + anchoredPosition;
        var scale = transform.localScale;
        var scaled = new Vector2(s.X * scale.X, s.Y * scale.Y);
        return new Rect(pivotPos.X - scaled.X * pivot.X, pivotPos.Y - scaled.Y * pivot.Y, scaled.X, scaled.Y);
    }
}

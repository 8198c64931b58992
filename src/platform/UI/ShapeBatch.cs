namespace Flipside.Platform;

public enum ShapeKind : byte { Box, Line, Disc, Ring }

/// <summary>
/// One shape of a <see cref="ShapeBatch"/>, in the batch's own units (metres for a side view):
/// a box (centre <see cref="a"/>, size <see cref="b"/>, turned <see cref="angle"/> degrees
/// anticlockwise), a line from <see cref="a"/> to <see cref="b"/> <see cref="width"/> canvas
/// units thick, or a disc or ring of radius <see cref="b"/>.X round <see cref="a"/>.
/// </summary>
public struct ShapeItem
{
    public ShapeKind kind;
    public Vector2 a, b;
    public float angle, width;
    public Color color;
}

/// <summary>
/// Many plain shapes drawn in one element, clipped to its rectangle: a point p of the batch's
/// units is drawn at rect's bottom left + (p − <see cref="origin"/>) × <see cref="unitsPerCanvas"/>
/// canvas units. The shapes live in a growing array, so a view that only pans or zooms
/// changes two fields a frame and allocates nothing.
/// </summary>
public sealed class ShapeBatch : Graphic
{
    ShapeItem[] items = new ShapeItem[256];
    public int count { get; private set; }
    /// <summary>The batch point drawn at the rectangle's bottom left.</summary>
    public Vector2 origin;
    /// <summary>Canvas units per unit of the batch (zoom).</summary>
    public float scale = 10f;

    public ReadOnlySpan<ShapeItem> Items => items.AsSpan(0, count);

    public void Clear() => count = 0;

    public void Add(in ShapeItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    public void Box(Vector2 centre, Vector2 size, float degrees, Color c) =>
        Add(new ShapeItem { kind = ShapeKind.Box, a = centre, b = size, angle = degrees, color = c });

    public void Line(Vector2 from, Vector2 to, float width, Color c) =>
        Add(new ShapeItem { kind = ShapeKind.Line, a = from, b = to, width = width, color = c });

    public void Disc(Vector2 centre, float radius, Color c) =>
        Add(new ShapeItem { kind = ShapeKind.Disc, a = centre, b = new Vector2(radius, 0), color = c });

    public void Ring(Vector2 centre, float radius, float width, Color c) =>
        Add(new ShapeItem { kind = ShapeKind.Ring, a = centre, b = new Vector2(radius, 0), width = width, color = c });

    /// <summary>A batch point in canvas units (y up), by the last layout's rectangle.</summary>
    public Vector2 ToCanvas(Vector2 p)
    {
        var r = rectTransform.worldRect;
        return new Vector2(r.x, r.y) + (p - origin) * scale;
    }

    /// <summary>A canvas point in the batch's units.</summary>
    public Vector2 FromCanvas(Vector2 canvas)
    {
        var r = rectTransform.worldRect;
        return origin + (canvas - new Vector2(r.x, r.y)) / scale;
    }
}

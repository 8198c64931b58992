namespace Flipside.Content;

/// <summary>
/// The game's panel look, shared by the level and the menus: a dimmed backdrop, a card with a
/// coloured header, big labelled action buttons, round icon buttons, a star row.
/// </summary>
public static class Widgets
{
    public static readonly Color CardColour = Color.Bytes(22, 28, 46, 240);
    public static readonly Color CardEdge = Color.Bytes(255, 255, 255, 28);
    /// <summary>The riding display's pills and round buttons: dark and see-through, so they read over any course.</summary>
    /// <summary>
    /// The strip along the top of every screen kept for the top banner (76 units and its
    /// margins, at either corner), so no control or pill ever sits under it; none in a run
    /// without ads (the player's switch, or --ads none).
    /// </summary>
    public static float AdBand => Host.HasCurrent && AdLayer.Current.noFill ? 0 : 90;

    public static readonly Color HudBack = Color.Bytes(10, 14, 26, 170);
    public static readonly Color Orange = Color.Hex("#ff8a1f");
    public static readonly Color Green = Color.Hex("#2fbf5a");
    public static readonly Color Red = Color.Hex("#e8463a");
    public static readonly Color Blue = Color.Hex("#2f8cff");
    public static readonly Color Grey = Color.Hex("#5a6478");
    public static readonly Color Gold = Color.Hex("#ffc62a");
    public static readonly Color Ink = Color.Hex("#141824");
    public static readonly Color Soft = Color.white.WithAlpha(0.8f);

    /// <summary>A canvas filling the window, drawn above lower sorting orders.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A full-window group (a panel's root), optionally dimming what is behind it and taking the pointer.</summary>
    public static GameObject Screen(GameObject parent, string name, float dim = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Stretch();
        if (dim > 0)
        {
            var img = go.AddComponent<Image>();
            img.color = Color.Bytes(6, 8, 16).WithAlpha(dim);
        }
        return go;
    }

    /// <summary>A centred card with a header band and a title; returns the card (place content below the header).</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 size, string title, Color header, Vector2? offset = null)
    {
        var edge = Ui.Image(parent, name + "Edge", new Vector2(0.5f), offset ?? Vector2.Zero, size + new Vector2(6, 6), CardEdge);
        edge.shape = ImageShape.RoundedRectangle;
        edge.cornerRadius = 30;
        edge.raycastTarget = false;
        var card = Ui.Image(edge.gameObject, name, new Vector2(0.5f), Vector2.Zero, size, CardColour);
        card.shape = ImageShape.RoundedRectangle;
        card.cornerRadius = 28;
        var band = Ui.Image(card.gameObject, "Header", new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(size.X, 92), header, new Vector2(0.5f, 1));
        band.shape = ImageShape.RoundedRectangle;
        band.cornerRadius = 28;
        band.raycastTarget = false;
        // square off the band's lower corners
        var under = Ui.Image(card.gameObject, "HeaderFoot", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(size.X, 32), header, new Vector2(0.5f, 1));
        under.raycastTarget = false;
        var t = Ui.Label(card.gameObject, "Title", new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(size.X - 40, 64), title, 50, pivot: new Vector2(0.5f, 1));
        t.color = Color.white;
        return card.gameObject;
    }

    /// <summary>A big rounded action button with an optional icon before its label.</summary>
    public static Button Action(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string label, Color colour,
        ImageShape? icon = null, Vector2? pivot = null)
    {
        var b = Ui.Button(parent, name, anchor, pos, size, "", colour, pivot);
        var img = b.GetComponent<Image>()!;
        img.cornerRadius = size.Y * 0.5f;
        var shade = Ui.Image(b.gameObject, "Shade", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(size.X, size.Y * 0.18f), Color.black.WithAlpha(0.18f), new Vector2(0.5f, 0));
        shade.shape = ImageShape.RoundedRectangle;
        shade.cornerRadius = size.Y * 0.09f;
        shade.raycastTarget = false;
        // The label fills the room right of the icon and shrinks to fit it, so a long word
        // never runs back over the icon.
        float left = 14, right = 14;
        if (icon is { } shape)
        {
            float s = size.Y * 0.42f;
            var glyph = Ui.Image(b.gameObject, "Icon", new Vector2(0, 0.5f), new Vector2(size.Y * 0.34f, 0), new Vector2(s, s), Color.white, new Vector2(0, 0.5f));
            glyph.shape = shape;
            glyph.raycastTarget = false;
            left = size.Y * 0.34f + s + 8;
            right = size.Y * 0.22f;
        }
        if (label.Length > 0)
        {
            var t = Ui.Label(b.gameObject, "Label", new Vector2(0.5f), new Vector2((left - right) * 0.5f, 2), new Vector2(size.X - left - right, size.Y - 12), label, size.Y * 0.4f);
            t.bestFit = true;
            t.raycastTarget = false;
        }
        return b;
    }

    /// <summary>A round button carrying one icon.</summary>
    public static Button Round(GameObject parent, string name, Vector2 anchor, Vector2 pos, float diameter, ImageShape icon, Color colour,
        Color? glyphColour = null, Vector2? pivot = null)
    {
        var b = Ui.Button(parent, name, anchor, pos, new Vector2(diameter, diameter), "", colour, pivot);
        b.GetComponent<Image>()!.shape = ImageShape.Circle;
        var glyph = Ui.Image(b.gameObject, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(diameter * 0.52f, diameter * 0.52f), glyphColour ?? Color.white);
        glyph.shape = icon;
        glyph.raycastTarget = false;
        return b;
    }

    /// <summary>An icon image that lets the pointer through.</summary>
    public static Image Icon(GameObject parent, string name, Vector2 anchor, Vector2 pos, float size, ImageShape shape, Color colour, Vector2? pivot = null)
    {
        var img = Ui.Image(parent, name, anchor, pos, new Vector2(size, size), colour, pivot);
        img.shape = shape;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A rounded pill behind a short line of HUD text.</summary>
    public static Text Pill(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, ImageShape icon, Color iconColour, string text, Vector2? pivot = null)
    {
        var bg = Ui.Image(parent, name, anchor, pos, size, HudBack, pivot);
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = size.Y * 0.5f;
        bg.raycastTarget = false;
        Icon(bg.gameObject, "Icon", new Vector2(0, 0.5f), new Vector2(size.Y * 0.2f, 0), size.Y * 0.66f, icon, iconColour, new Vector2(0, 0.5f));
        var t = Ui.Label(bg.gameObject, "Value", new Vector2(0, 0.5f), new Vector2(size.Y * 1.0f, 0), new Vector2(size.X - size.Y * 1.2f, size.Y - 8), text,
            size.Y * 0.55f, TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        return t;
    }
}

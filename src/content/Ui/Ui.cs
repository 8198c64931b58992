/*
 * Builds UI objects in code, each call returning the new object or component so callers can adjust
 * it further. Node creates the parented, placed rectangle; Image, Label and Slider each put one
 * component on such a node, and Button stacks a button and an optional label on an Image.
 */
namespace Flipside.Content;

/// <summary>Helpers that build UI objects in one line each (content for panels and menus).</summary>
public static class Ui
{
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Place(anchor, pos, size, pivot);
        return go;
    }

    /// <summary>
    /// With no pivot given, the anchor doubles as the pivot: anchor (0.5, 1) puts the top centre at
    /// pos, so callers placing by the middle must pass (0.5, 0.5).
    /// </summary>
    public static Image Image(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color colour, Vector2? pivot = null)
    {
        var img = Node(parent, name, anchor, pos, size, pivot ?? anchor).AddComponent<Image>();
        img.color = colour;
        return img;
    }

    public static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize,
        TextAnchor align = TextAnchor.MiddleCenter, Color? colour = null, Vector2? pivot = null)
    {
        var t = Node(parent, name, anchor, pos, size, pivot ?? anchor).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.color = colour ?? Color.white;
        return t;
    }

    /// <summary>A rounded button with a centred label (empty label: none).</summary>
    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string label, Color colour, Vector2? pivot = null)
    {
        var img = Image(parent, name, anchor, pos, size, colour, pivot ?? anchor);
        img.shape = ImageShape.RoundedRectangle;
        // Scales with the shorter side, so a 170 x 34 button gets 10.2; callers may overwrite it
        // afterwards.
        img.cornerRadius = Math.Min(size.X, size.Y) * 0.3f;
        var b = img.gameObject.AddComponent<Button>();
        if (label.Length > 0)
        {
            var t = Label(img.gameObject, "Label", new Vector2(0.5f), Vector2.Zero, size - new Vector2(16, 8), label, size.Y * 0.45f);
            // Lets the pointer through to the button's image beneath.
            t.raycastTarget = false;
        }
        return b;
    }

    public static Slider Slider(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float min, float max, float value, Vector2? pivot = null)
    {
        var s = Node(parent, name, anchor, pos, size, pivot ?? anchor).AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        // Set before the caller can add a listener, so this starting value never reaches one.
        s.value = value;
        return s;
    }
}

namespace Flipside.Tests.UI;

/// <summary>A canvas in a headless host and a pointer to poke it with.</summary>
internal static class UITestKit
{
    public static GameObject Canvas(int sortingOrder = 0)
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    public static T Child<T>(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().Place(anchor, pos, size);
        return go.AddComponent<T>();
    }

    public static Button Button(GameObject parent, string name, Vector2 pos, Vector2 size, List<string> log)
    {
        var img = Child<Image>(parent, name, new Vector2(0.5f), pos, size);
        var b = img.gameObject.AddComponent<Button>();
        b.onDown.AddListener(() => log.Add(name + " down"));
        b.onUp.AddListener(() => log.Add(name + " up"));
        b.onClick.AddListener(() => log.Add(name + " click"));
        return b;
    }

    /// <summary>Moves the mouse to a screen pixel (origin bottom left) with the button held or not, for one frame.</summary>
    public static void Mouse(HeadlessHost host, Vector2 at, bool down)
    {
        host.Input.mousePosition = at;
        host.Input.SetMouseButton(down);
        host.Step(1);
    }

    public static void SetWindow(int w, int h)
    {
        var d = PresentationWorld.Current.display;
        d.width = w;
        d.height = h;
    }
}

namespace Flipside.Platform;

/// <summary>
/// Delivers the pointer to the UI once a frame, right after the input snapshot. The topmost
/// element under a pointer (last drawn, highest canvas) takes it; if that element belongs to
/// an interactable widget the widget is pressed, otherwise the press goes nowhere. A press
/// that lands on no UI at all is offered to the 3D scene: the collider under it (seen from the
/// main camera) gets OnPointerDown on its object's behaviours. The mouse is one pointer; with
/// touches present, each finger is its own pointer and the mouse is ignored.
/// </summary>
public sealed partial class UIEventSystem
{
    const int MousePointer = -1;
    readonly PresentationWorld world;
    readonly Dictionary<int, Selectable> pressed = new();
    readonly List<Canvas> sorted = new();
    readonly List<int> ended = new();
    Selectable? hovered;
    int stamp;

    /// <summary>Drawn over every canvas (the in-window ads): when it takes the pointer, the UI sees none.</summary>
    public IPointerOverlay? overlay { get; set; }

    /// <summary>Finds the object whose collider a ray hits first; physics provides it.</summary>
    public static Func<Ray, GameObject?>? worldPicker { get; set; }

    internal UIEventSystem(PresentationWorld world) => this.world = world;

    /// <summary>The widget a pointer holds down, if any.</summary>
    public Selectable? PressedBy(int pointerId) => pressed.TryGetValue(pointerId, out var s) ? s : null;

    /// <summary>Lays out every canvas; the drawer calls it too, so what is drawn is what is hit.</summary>
    public IReadOnlyList<Canvas> Layout()
    {
        stamp++;
        sorted.Clear();
        var canvases = world.canvases;
        for (int i = 0; i < canvases.Count; i++) sorted.Add(canvases[i]);
        // stable by sorting order, then by when they went live
        sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.liveOrder.CompareTo(b.liveOrder));
        for (int i = 0; i < sorted.Count; i++) sorted[i].Layout(world.display, stamp);
        return sorted;
    }

    internal void Process()
    {
        var input = Host.Current.Input;
        Layout();
        if (overlay != null && overlay.TakePointer(input, world.display))
        {
            // whatever was held lets go, unclicked, so presses and releases stay paired
            ended.Clear();
            ended.AddRange(pressed.Keys);
            foreach (var id in ended) Release(id, inside: false);
            ended.Clear();
            SetHover(null);
            RefreshTints();
            return;
        }
        if (input.touchCount > 0)
        {
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                bool down = t.phase == TouchPhase.Began;
                bool up = t.phase == TouchPhase.Ended;
                Pointer(t.fingerId, t.position, down, !up, up);
            }
            // fingers that vanished without an Ended phase still release what they held
            ended.Clear();
            foreach (var id in pressed.Keys)
            {
                if (id == MousePointer) continue;
                bool present = false;
                for (int i = 0; i < input.touchCount; i++) present |= input.GetTouch(i).fingerId == id;
                if (!present) ended.Add(id);
            }
            foreach (var id in ended) Release(id, inside: false);
            SetHover(null);
        }
        else
        {
            ended.Clear();
            foreach (var id in pressed.Keys)
                if (id != MousePointer) ended.Add(id);
            foreach (var id in ended) Release(id, inside: false);
            ended.Clear();
            Pointer(MousePointer, input.mousePosition, input.MouseDown, input.MouseHeld, input.MouseUp);
            SetHover(TopWidget(input.mousePosition, out _));
        }
        RefreshTints();
    }

    void Pointer(int id, Vector2 screen, bool down, bool held, bool up)
    {
        if (down)
        {
            if (pressed.ContainsKey(id)) Release(id, inside: false);
            var target = TopWidget(screen, out bool anyHit);
            if (target != null)
            {
                pressed[id] = target;
                target.pressCount++;
                target.ApplyTint();
                target.PointerDown(ToCanvas(target, screen));
            }
            else if (!anyHit) TapWorld(screen);
        }
        if (pressed.TryGetValue(id, out var sel))
        {
            if (held && !up && sel.ReleasesOnExit && TopWidget(screen, out _) != sel)
            {
                Release(id, inside: false);
                return;
            }
            if (held && !up) sel.PointerDrag(ToCanvas(sel, screen));
            if (up || !held)
            {
                bool inside = TopWidget(screen, out _) == sel;
                Release(id, inside);
            }
        }
    }

    /// <summary>Buttons clicked by a pointer (pressed and let go on them) since the host began.</summary>
    public int clicks { get; private set; }

    void Release(int id, bool inside)
    {
        if (!pressed.Remove(id, out var sel)) return;
        if (inside && sel is Button) clicks++;
        sel.pressCount = Math.Max(0, sel.pressCount - 1);
        sel.ApplyTint();
        sel.PointerUp(inside);
    }

    void SetHover(Selectable? s)
    {
        if (hovered == s) return;
        if (hovered != null) { hovered.hovered = false; hovered.ApplyTint(); }
        hovered = s;
        if (s != null) { s.hovered = true; s.ApplyTint(); }
    }

    void RefreshTints()
    {
        for (int c = 0; c < sorted.Count; c++)
        {
            var list = sorted[c].drawList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Selectable s) s.ApplyTint();
        }
    }

    /// <summary>The interactable widget that takes a pointer at this screen point; anyHit says whether any UI was under it.</summary>
    public Selectable? TopWidget(Vector2 screen, out bool anyHit)
    {
        anyHit = false;
        for (int c = sorted.Count - 1; c >= 0; c--)
        {
            var canvas = sorted[c];
            var p = canvas.ScreenToCanvas(screen);
            var list = canvas.drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (!e.raycastTarget || e.blocked || e.rectCache == null || !e.rectCache.worldRect.Contains(p)) continue;
                anyHit = true;
                var sel = e as Selectable ?? e.gameObject.GetComponentInParent<Selectable>();
                return sel != null && sel.interactable && sel.isActiveAndEnabled ? sel : null;
            }
        }
        return null;
    }

    /// <summary>
    /// The topmost live, interactable button marked with this shortcut role, from the last
    /// layout (what the player sees), or null. Hidden panels are not laid out, so their
    /// buttons never answer, and one covered by something over it (an overlay) answers neither.
    /// </summary>
    public Button? ShortcutButton(UIShortcutRole role)
    {
        for (int c = sorted.Count - 1; c >= 0; c--)
        {
            var canvas = sorted[c];
            var list = canvas.drawList;
            var whole = new Rect(0, 0, canvas.canvasSize.X, canvas.canvasSize.Y);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (e is Button b && b.interactable && b.isActiveAndEnabled && !b.blocked)
                {
                    foreach (var mark in b.gameObject.GetComponents<UIShortcut>())
                        if (mark.isActiveAndEnabled && mark.role == role) return b;
                }
                // a key presses only what a click could reach: an overlay's backdrop over the whole
                // window covers every panel beneath it
                if (e.raycastTarget && !e.blocked && e.rectCache != null && Covers(e.rectCache.worldRect, whole)) return null;
            }
        }
        return null;
    }

    static bool Covers(Rect r, Rect whole) =>
        r.x <= whole.x + 0.5f && r.y <= whole.y + 0.5f && r.x + r.width >= whole.x + whole.width - 0.5f && r.y + r.height >= whole.y + whole.height - 0.5f;

    static Vector2 ToCanvas(Selectable s, Vector2 screen)
    {
        var canvas = s.gameObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.ScreenToCanvas(screen) : screen;
    }

    void TapWorld(Vector2 screen)
    {
        var picker = worldPicker;
        var cam = Camera.main;
        if (picker == null || cam == null) return;
        var hit = picker(cam.ScreenPointToRay(new Vector3(screen, 0)));
        if (hit == null || !hit.activeInHierarchy) return;
        foreach (var b in hit.GetComponents<Behaviour>())
            if (b.isActiveAndEnabled) Host.Current.Lifecycle.Guard(b, "OnPointerDown", b.OnPointerDown);
    }
}

/// <summary>Something drawn over the UI that may take the pointer first.</summary>
public interface IPointerOverlay
{
    /// <summary>True when it takes this frame's pointer; the UI and the scene then see none.</summary>
    bool TakePointer(InputState input, DisplayState display);
}

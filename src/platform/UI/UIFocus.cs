namespace Flipside.Platform;

/// <summary>
/// The keyboard's and the pad's place among the buttons: one button has the focus, drawn with
/// a ring; arrows move it to the nearest button that way, Tab through them in reading order.
/// Only buttons a click could reach now count (the same rule as the shortcut keys), so a
/// panel's change takes the focus with it.
/// </summary>
public sealed partial class UIEventSystem
{
    readonly List<(Button button, Canvas canvas)> reachable = new();

    /// <summary>The button the keys point at, or null until a key moves it.</summary>
    public Button? focused { get; private set; }

    /// <summary>The focused button's rectangle in its canvas, for the ring; false when none is focused.</summary>
    public bool FocusRect(out Rect rect, out Canvas? canvas)
    {
        rect = default;
        canvas = null;
        if (!FocusStillReachable()) return false;
        foreach (var (b, c) in reachable)
            if (ReferenceEquals(b, focused)) { rect = b.rectCache!.worldRect; canvas = c; return true; }
        return false;
    }

    /// <summary>The buttons a click could reach now, topmost first, from the last layout.</summary>
    public int Reachable(List<Button>? into = null)
    {
        reachable.Clear();
        for (int c = sorted.Count - 1; c >= 0; c--)
        {
            var canvas = sorted[c];
            var list = canvas.drawList;
            var whole = new Rect(0, 0, canvas.canvasSize.X, canvas.canvasSize.Y);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (e is Button b && b.interactable && b.isActiveAndEnabled && !b.blocked && b.rectCache != null)
                {
                    reachable.Add((b, canvas));
                    into?.Add(b);
                }
                if (e.raycastTarget && !e.blocked && e.rectCache != null && Covers(e.rectCache.worldRect, whole)) return reachable.Count;
            }
        }
        return reachable.Count;
    }

    bool FocusStillReachable()
    {
        Reachable();
        if (focused == null) return false;
        foreach (var (b, _) in reachable)
            if (ReferenceEquals(b, focused)) return true;
        focused = null;
        return false;
    }

    /// <summary>Puts the focus on a button (null takes it away).</summary>
    public void Focus(Button? b) => focused = b;

    /// <summary>
    /// Moves the focus to the nearest reachable button in a direction (x right, y up, canvas
    /// units); with none focused, to the panel's main button or the first one. False when nothing moved.
    /// </summary>
    public bool MoveFocus(Vector2 direction)
    {
        if (!FocusStillReachable()) return FocusFirst();
        var from = Centre(focused!);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (b, _) in reachable)
        {
            if (ReferenceEquals(b, focused)) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // nearer along the way first; a button off to the side counts as further
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best == null) return false;
        focused = best;
        return true;
    }

    /// <summary>Tab: the next (or previous) reachable button in reading order, round the end.</summary>
    public bool FocusNext(int step)
    {
        if (Reachable() == 0) return false;
        var order = new List<Button>(reachable.Count);
        foreach (var (b, _) in reachable) order.Add(b);
        order.Sort((a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            // rows first (top down, y up), then left to right
            if (MathF.Abs(ca.Y - cb.Y) > 8f) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
        int at = focused == null ? -1 : order.IndexOf(focused);
        if (at < 0) return FocusFirst();
        focused = order[((at + step) % order.Count + order.Count) % order.Count];
        return true;
    }

    bool FocusFirst()
    {
        if (reachable.Count == 0) return false;
        focused = ShortcutButton(UIShortcutRole.Main) ?? reachable[0].button;
        return true;
    }

    static Vector2 Centre(Button b)
    {
        var r = b.rectCache!.worldRect;
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }
}

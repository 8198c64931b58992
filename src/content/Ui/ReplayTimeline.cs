namespace Flipside.Content;

/// <summary>
/// Where a watched run's timeline lies in the window, in pixels from the top left: above the
/// riding buttons' row while the replay rides, under the result panel's buttons once it is
/// finished, and then between the bottom corners, where the rectangle banner may stand.
/// The window draws it; the ads' layout test checks it.
/// </summary>
public static class ReplayTimeline
{
    /// <summary>The bar: x, y, width, height.</summary>
    public static (float x, float y, float width, float height) Bar(int width, int height, bool finished)
    {
        float s = Math.Min(width / 1280f, height / 720f);
        float w = PanelWidth(width, s, finished);
        return ((width - w) / 2 + 24 * s, height - (finished ? 42 : 132) * s, w - 48 * s - 200 * s, 10 * s);
    }

    /// <summary>The dark panel behind the bar (and, while riding, its keys line).</summary>
    public static (float x, float y, float width, float height) Panel(int width, int height, bool finished)
    {
        float s = Math.Min(width / 1280f, height / 720f);
        float w = PanelWidth(width, s, finished);
        var bar = Bar(width, height, finished);
        return finished ? ((width - w) / 2, bar.y - 16 * s, w, 42 * s) : ((width - w) / 2, bar.y - 28 * s, w, 100 * s);
    }

    static float PanelWidth(int width, float s, bool finished) =>
        finished ? Math.Min(width - 2 * 316 * s, 880 * s) : Math.Min(width - 80 * s, 880 * s);
}

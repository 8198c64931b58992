/*
 * Checks where UI rectangles end up after a layout pass, at several window sizes. Each test
 * creates a host, builds a canvas and children with the helpers of UITestKit, calls Layout itself
 * instead of stepping a frame, and then reads worldRect. Those rectangles are in canvas units with
 * y pointing up, and they are only read after Layout has run.
 */
using static Flipside.Tests.UI.UITestKit;

namespace Flipside.Tests.UI;

public class LayoutTests
{
    [Theory]
    // window, canvas size in units
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(640, 360, 1280, 720)]
    [InlineData(1280, 1024, 1280, 1024)]   // taller: width fits, height grows
    [InlineData(2560, 720, 2560, 720)]     // wider: height fits, width grows
    public void The_canvas_fits_the_reference_size_and_grows_the_other_side(int w, int h, float cw, float ch)
    {
        using var host = TestHost.Create();
        SetWindow(w, h);
        var canvas = Canvas().GetComponent<Canvas>()!;
        PresentationWorld.Current.events.Layout();
        // The scale is the smaller of w / 1280 and h / 720. At 1920 by 1080 it is 1.5, giving 1280
        // by 720 units; at 2560 by 720 it is 1, so the width stays 2560.
        Assert.Equal(cw, canvas.size.X, 2);
        Assert.Equal(ch, canvas.size.Y, 2);
        // The far corner of the canvas must land on the window's right edge: 1280 units times 1.5
        // is pixel 1920.
        Assert.Equal(w, canvas.CanvasToScreen(canvas.size).X, 1);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 720)]
    public void Anchored_rectangles_keep_to_their_corners_at_any_window_size(int w, int h)
    {
        using var host = TestHost.Create();
        SetWindow(w, h);
        var c = Canvas();
        var topRight = Child<Image>(c, "pause", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 80)).rectTransform;
        var bottomLeft = Child<Image>(c, "brake", new Vector2(0, 0), new Vector2(30, 40), new Vector2(160, 160)).rectTransform;
        var centre = Child<Image>(c, "panel", new Vector2(0.5f), new Vector2(0, 50), new Vector2(600, 400)).rectTransform;
        var stretched = new GameObject("bar");
        stretched.transform.SetParent(c.transform, false);
        // The four numbers are insets from the parent's edges, so the bar's size follows the
        // canvas: 100 units high at 720, 404 at 1024.
        var bar = stretched.AddComponent<RectTransform>().Stretch(left: 10, bottom: 0, right: 10, top: 620);
        var child = new GameObject("label");
        child.transform.SetParent(centre.transform, false);
        var label = child.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(200, 50));

        PresentationWorld.Current.events.Layout();
        var size = c.GetComponent<Canvas>()!.size;

        // Each rectangle's pivot sits at its anchor, so the offset is measured from its own
        // matching corner: the right edge is at size.X - 20 and the left one 100 further in, at
        // size.X - 120.
        Assert.Equal(new Rect(size.X - 120, size.Y - 100, 100, 80), topRight.worldRect);
        Assert.Equal(new Rect(30, 40, 160, 160), bottomLeft.worldRect);
        // The centre is moved up by 50 and half the height is 200, so the bottom edge lies 150
        // below the middle of the canvas.
        Assert.Equal(new Rect(size.X / 2 - 300, size.Y / 2 - 150, 600, 400), centre.worldRect);
        Assert.Equal(new Rect(10, 0, size.X - 20, size.Y - 620), bar.worldRect);
        // a child anchors to its parent: top centre of the panel, pivot at its own top
        Assert.Equal(new Rect(size.X / 2 - 100, size.Y / 2 + 250 - 10 - 50, 200, 50), label.worldRect);
        // The rectangle stored by Layout must match one computed afresh.
        Assert.Equal(bar.worldRect, bar.ComputeWorldRect());
    }

    [Fact]
    public void Local_scale_grows_a_rectangle_about_its_pivot()
    {
        using var host = TestHost.Create();
        var c = Canvas();
        var star = Child<Image>(c, "star", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).rectTransform;
        star.transform.localScale = new Vector3(2, 2, 1);
        PresentationWorld.Current.events.Layout();
        // The centre stays at (640, 360) and the doubled size reaches 100 to each side, hence 540
        // and 260. Growing from the lower left corner would leave it at (590, 310).
        Assert.Equal(new Rect(540, 260, 200, 200), star.worldRect);
    }

    [Theory]
    // the result panels' action buttons
    [InlineData(240, 80, "HOME")]
    [InlineData(190, 78, "REPLAY")]
    [InlineData(184, 76, "NEXT")]
    public void An_action_buttons_label_keeps_clear_of_its_icon_and_shrinks_to_fit(float w, float h, string word)
    {
        using var host = TestHost.Create();
        SetWindow(1280, 720);
        var b = Flipside.Content.Widgets.Action(Canvas(), "Action", new Vector2(0.5f), Vector2.Zero, new Vector2(w, h), word,
            Flipside.Content.Widgets.Blue, ImageShape.Restart);
        PresentationWorld.Current.events.Layout();
        var button = b.GetComponent<RectTransform>()!.worldRect;
        var icon = b.transform.Find("Icon")!.gameObject.GetComponent<RectTransform>()!.worldRect;
        var label = b.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        // The label may touch the icon but not overlap it. With the check on the right edge, this
        // confines it to the space left in the button.
        Assert.True(label.rectTransform.worldRect.xMin >= icon.xMax, $"label starts at {label.rectTransform.worldRect.xMin}, icon ends at {icon.xMax}");
        Assert.True(label.rectTransform.worldRect.xMax <= button.xMax);
        // The space is fixed, so a long word has to fit by shrinking its text.
        Assert.True(label.bestFit);
    }
}

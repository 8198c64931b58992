/*
 * Checks how pointer input turns into button and slider events, by running a headless host frame
 * by frame. Each test creates a host, builds its controls on a canvas and then feeds in a pointer
 * position and state. Mouse advances one frame per call, while the touch test sets its fingers and
 * steps the host itself. Button listeners append "name down", "name up" or "name click" to a
 * shared list, so comparing that list checks both which events fired and their order.
 */
using static Flipside.Tests.UI.UITestKit;

namespace Flipside.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Middle of a 1280 by 720 screen; controls anchored at 0.5 with no offset are centred on this
    /// pixel.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void A_click_is_a_press_and_release_inside()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var c = Canvas();
        Button(c, "play", Vector2.Zero, new Vector2(200, 100), log);
        Mouse(host, Centre, true);
        Assert.Equal(new[] { "play down" }, log);
        // A second frame with the button still held must not add another "down".
        Mouse(host, Centre, true);
        Mouse(host, Centre, false);
        Assert.Equal(new[] { "play down", "play up", "play click" }, log);
    }

    [Fact]
    public void Leaving_the_button_before_release_still_releases_but_does_not_click()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var c = Canvas();
        var b = Button(c, "race", Vector2.Zero, new Vector2(200, 100), log);
        Mouse(host, Centre, true);
        Assert.True(b.isPressed);
        // The button spans x 540 to 740 and y 310 to 410, so this point is well outside it.
        Mouse(host, new Vector2(10, 10), true);
        Mouse(host, new Vector2(10, 10), false);
        Assert.Equal(new[] { "race down", "race up" }, log);
        Assert.False(b.isPressed);

        // the pairing holds even if the button is switched off while held
        log.Clear();
        Mouse(host, Centre, true);
        b.gameObject.SetActive(false);
        Mouse(host, Centre, false);
        Assert.Equal(new[] { "race down", "race up" }, log);
    }

    [Fact]
    public void The_topmost_element_takes_the_pointer()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var low = Canvas(sortingOrder: 0);
        var high = Canvas(sortingOrder: 5);
        // The front button is created first, so its win over "back" must come from the canvas
        // sortingOrder and not from creation order.
        Button(high, "front", Vector2.Zero, new Vector2(100, 100), log);
        Button(low, "back", Vector2.Zero, new Vector2(300, 300), log);
        Button(low, "earlierSibling", new Vector2(120, 0), new Vector2(100, 100), log);
        Button(low, "laterSibling", new Vector2(120, 0), new Vector2(100, 100), log);

        Mouse(host, Centre, true); Mouse(host, Centre, false);
        // At x 760 the pointer is past "front", which ends at 690, but inside both siblings (710
        // to 810) and "back" (490 to 790).
        Mouse(host, Centre + new Vector2(120, 0), true); Mouse(host, Centre + new Vector2(120, 0), false);
        // At y 480 only "back" remains, as it reaches up to 510 and the others stop at 410.
        Mouse(host, Centre + new Vector2(0, 120), true); Mouse(host, Centre + new Vector2(0, 120), false);
        Assert.Equal(new[] { "front click", "laterSibling click", "back click" }, log.Where(l => l.EndsWith("click")));
    }

    [Fact]
    public void A_child_label_passes_the_press_to_its_button_and_a_dimmed_button_blocks_it()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var c = Canvas();
        Button(c, "under", Vector2.Zero, new Vector2(400, 400), log);
        var over = Button(c, "over", Vector2.Zero, new Vector2(200, 100), log);
        var label = Child<Text>(over.gameObject, "label", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        // The label covers the whole button, so as a raycast target it lies over every point that
        // could be pressed.
        label.raycastTarget = true;

        Mouse(host, Centre, true); Mouse(host, Centre, false);
        Assert.Contains("over click", log);

        log.Clear();
        over.interactable = false;
        Mouse(host, Centre, true); Mouse(host, Centre, false);
        // An empty log also shows that the press did not fall through to "under".
        Assert.Empty(log);
        Assert.Equal(over.disabledColor, over.targetGraphic!.tint);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var c = Canvas();
        Button(c, "race", new Vector2(400, 0), new Vector2(100, 100), log);
        Button(c, "left", new Vector2(-400, 0), new Vector2(100, 100), log);
        Touch T(int id, float x, TouchPhase ph) => new() { fingerId = id, position = new Vector2(x, 360), phase = ph };

        host.Input.SetTouches(new[] { T(1, 1040, TouchPhase.Began) }); host.Step(1);
        host.Input.SetTouches(new[] { T(1, 1040, TouchPhase.Stationary), T(2, 240, TouchPhase.Began) }); host.Step(1);
        host.Input.SetTouches(new[] { T(1, 1040, TouchPhase.Ended), T(2, 240, TouchPhase.Stationary) }); host.Step(1);
        // Finger 2 disappears without an Ended phase: its button still gets "up", but no click.
        host.Input.SetTouches(ReadOnlySpan<Touch>.Empty); host.Step(1);
        Assert.Equal(new[] { "race down", "left down", "race up", "race click", "left up" }, log);
    }

    [Fact]
    public void A_slider_follows_the_drag_only_when_interactable()
    {
        using var host = TestHost.Create();
        var c = Canvas();
        var s = Child<Slider>(c, "speed", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40));
        s.minValue = 0;
        s.maxValue = 100;
        s.wholeNumbers = true;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        Mouse(host, new Vector2(540, 360), true);
        Mouse(host, new Vector2(740, 360), true);
        Mouse(host, new Vector2(2000, 360), false);
        // The slider spans x 440 to 840, so 540 gives 100/400 of the range, or 25, and 740 gives
        // 75. The release at 2000 adds no third value.
        Assert.Equal(new[] { 25f, 75f }, seen);

        s.interactable = false;
        // This press would mean 50 on a live slider.
        Mouse(host, new Vector2(640, 360), true);
        Mouse(host, new Vector2(640, 360), false);
        Assert.Equal(75f, s.value);
        // Setting the value from code still works while the slider is not interactable, and is
        // clamped to maxValue.
        s.value = 250;
        Assert.Equal(100f, s.value);
    }
}

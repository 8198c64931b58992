/*
 * Builds small scenes in a test host, steps them by frames or seconds, and compares what
 * behaviours, buttons and animations did with an exact expected sequence. Behaviours and buttons
 * append to string lists, so both order and count are checked. Input tests feed the mouse directly
 * or through a parsed script, and also check how canvas points map to window points.
 */
using static Flipside.Tests.UI.UITestKit;

namespace Flipside.Tests.Core;

/// <summary>Engine behaviour the level loop leans on: paused timers, bad delays, frame-boundary starts, paused panels that still move.</summary>
public class LevelEngineTests
{
    sealed class Timed : Behaviour
    {
        public readonly List<string> fired = new();
        void Now() => fired.Add("now");
        void Later() => fired.Add("later");
    }

    [Fact]
    public void AZeroDelayWaitsWhileTheGameIsPausedAndABadDelayIsRefusedWithoutStallingTheRest()
    {
        Timed? t = null;
        using var host = TestHost.Create(() => t = new GameObject("t").AddComponent<Timed>());
        host.RethrowScriptExceptions = false;
        host.Step();
        // At time scale 0 even a delay of zero stays pending: five frames pass with nothing fired,
        // and the first frame back at scale 1 fires it.
        Time.timeScale = 0f;
        t!.Invoke("Now", 0f);
        host.Step(5);
        Assert.Empty(t.fired);
        Time.timeScale = 1f;
        host.Step(1);
        Assert.Equal(new[] { "now" }, t.fired);

        using var log = new LogCapture();
        t.Invoke("Now", float.NaN);
        // The first delay of 0.1 is valid here; the infinite repeat interval alone must get the
        // call refused. Had it been queued, the 0.3 second advance below would fire a second "now"
        // ahead of "later".
        t.InvokeRepeating("Now", 0.1f, float.PositiveInfinity);
        t.Invoke("Later", 0.2f);
        Assert.False(t.IsInvoking("Now"));
        Assert.True(log.Has(LogLevel.Error, "finite"));
        host.Advance(0.3f);
        Assert.Equal(new[] { "now", "later" }, t.fired);
    }

    sealed class Order : Behaviour
    {
        /// <summary>
        /// Static so that Order and Switcher write into one sequence, which is what lets the test
        /// compare their relative order. It outlives a host, so it must be cleared before a scene
        /// is built.
        /// </summary>
        public static readonly List<string> log = new();
        public bool boundary;
        protected internal override bool StartsOnFrameBoundary => boundary;
        protected override void Start() => log.Add($"{name} start {Time.frameCount}");
        protected override void FixedUpdate() => log.Add($"{name} fixed {Time.frameCount}");
    }

    sealed class Switcher : Behaviour
    {
        public GameObject target = null!;
        protected override void Update()
        {
            // Update comes after the frame's fixed step, so "switcher fixed 2" is already logged
            // when the target is switched on.
            if (Time.frameCount == 2) target.SetActive(true);
        }
        protected override void FixedUpdate() => Order.log.Add($"switcher fixed {Time.frameCount}");
    }

    [Fact]
    public void AFrameBoundaryStartComesAtTheStartOfTheNextFrameBeforeItsPhysicsSteps()
    {
        Order.log.Clear();
        using var host = TestHost.Create(() =>
        {
            var go = new GameObject("level");
            go.AddComponent<Order>().boundary = true;
            go.SetActive(false);
            new GameObject("switch").AddComponent<Switcher>().target = go;
        });
        // At 0.02 seconds a frame each frame runs one fixed step, giving one "switcher fixed"
        // entry per frame to place the start against.
        host.FrameTime = 0.02f;
        host.Step(3);
        // switched on in frame 2's Update: not started in frame 2, started first thing in frame 3
        Assert.Equal(new[] { "switcher fixed 1", "switcher fixed 2", "level start 3", "switcher fixed 3", "level fixed 3" }, Order.log);
    }

    [Fact]
    public void UnscaledAnimationsPlayOnAPausedPanelAndScaledOnesWait()
    {
        Animation? paused = null, scaled = null;
        using var host = TestHost.Create(() =>
        {
            var clip = new AnimationClip("grow").Scale("", new AnimationKey(0, Vector3.Zero), new AnimationKey(1, Vector3.One));
            paused = new GameObject("a").AddComponent<Animation>();
            paused.clip = clip;
            paused.unscaledTime = true;
            scaled = new GameObject("b").AddComponent<Animation>();
            scaled.clip = clip;
        });
        Time.timeScale = 0f;
        host.Advance(0.5f);
        // The clip grows from 0 to 1 over one second, so half a second of unscaled time gives
        // about 0.5; the range leaves room for frame rounding. The scaled panel stays at its first
        // key's value, 0.
        Assert.InRange(paused!.transform.localScale.X, 0.4f, 0.6f);
        Assert.Equal(0f, scaled!.transform.localScale.X);
    }

    [Fact]
    public void AHoldToRideButtonLetsGoWhenThePointerSlidesOffIt()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var b = Button(Canvas(), "race", Vector2.Zero, new Vector2(200, 100), log);
        b.releaseOnExit = true;
        Mouse(host, new Vector2(640, 360), true);
        // The button is 200 by 100 around the centre, so (10, 10) is well outside while the mouse
        // is still held. The slide itself must produce "race up", and the real release afterwards
        // must add neither a second "up" nor a click.
        Mouse(host, new Vector2(10, 10), true);
        Assert.Equal(new[] { "race down", "race up" }, log);
        Assert.False(b.isPressed);
        Mouse(host, new Vector2(10, 10), false);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ScriptedClicksPointersAndKeysActInTheReferenceCanvas()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var c = Canvas();
        // the canvas's centre, y down from the top left
        Button(c, "mid", Vector2.Zero, new Vector2(200, 100), log);
        // The click gives down, up and click from one line. The pointer press at frame 4 slides
        // away at 5 and is released outside at 6, so it ends in "mid up" without a click. The key
        // name is written as both "enter" and "Enter", and the release on frame 9 must still match
        // the press on frame 7.
        var script = InputScript.Parse("1 click 640 360\n4 pointer 640 360 down\n5 pointer 20 20 down\n6 pointer 20 20 up\n7 key enter down\n8 key LEFT_SHIFT down\n9 key Enter up");
        for (int f = 1; f <= 9; f++)
        {
            script.Apply(host.Input, f);
            host.Step();
            if (f == 7) Assert.True(Input.GetKeyDown(KeyCode.Return));
            if (f == 8) Assert.True(Input.GetKey(KeyCode.LeftShift) && Input.GetKey(KeyCode.Return));
        }
        Assert.Equal(new[] { "mid down", "mid up", "mid click", "mid down", "mid up" }, log);
        Assert.False(Input.GetKey(KeyCode.Return));

        // a wider window keeps the canvas's height and scale: the top left is the window's
        SetWindow(1920, 720);
        Assert.Equal(new Vector2(0, 720), InputScript.CanvasToScreen(Vector2.Zero, PresentationWorld.Current.display));
        SetWindow(2560, 1440);
        // The canvas is 720 high, so a 1440 high window doubles it: x is 640 * 2 = 1280, and y,
        // flipped to count up from the bottom, is 1440 - 360 * 2 = 720.
        Assert.Equal(new Vector2(1280, 720), InputScript.CanvasToScreen(new Vector2(640, 360), PresentationWorld.Current.display));
    }

    /// <summary>
    /// Covers a missing coordinate, a y of 2000 that lies below the 720 high canvas, an unknown
    /// pointer state, an unknown key and a key without its state.
    /// </summary>
    [Theory]
    [InlineData("1 click 10", 1)]
    [InlineData("1 click 10 2000", 1)]
    [InlineData("1 pointer 10 10 sideways", 1)]
    [InlineData("1 key NOPE down", 1)]
    [InlineData("1 key ENTER", 1)]
    public void ABadNewLineIsAnErrorNamingItsLine(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith($"line {line}:", e.Message);
    }
}

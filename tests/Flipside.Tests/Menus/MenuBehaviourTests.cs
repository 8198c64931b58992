/*
 * Drives a closing popup, sliding panels, an orbiting camera, the boot screen and the menu keys
 * frame by frame in a headless host, then reads the resulting state. SlidingPanel, Orbit and Boot
 * clear the game's statics, build a small scene and return a host that the calling test must
 * dispose. The key test works on the full menu through MenuFixture instead. Static state outlives
 * a single host, so the reset comes before a new one is built. Tests set input or switch an object
 * on, then step or advance the host. Checks made without a step in between show what happens at
 * the moment of switching.
 */
using Flipside.Desktop.Windowing;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>The small menu behaviours on fixtures of their own.</summary>
public class MenuBehaviourTests
{
    [Fact]
    public void APopupsCloseButtonAppearsAfterTwoRealSeconds_EvenOnAPausedPanel()
    {
        GameStatics.ResetAll();
        GameObject popup = null!, cross = null!;
        using var host = TestHost.Create(() =>
        {
            popup = new GameObject("Popup");
            cross = new GameObject("Cross");
            // Both objects start hidden, so the first SetActive(true) in the test is the opening
            // that starts the wait.
            cross.SetActive(false);
            popup.AddComponent<popcross>().crossbtn = cross;
            popup.SetActive(false);
        });
        // At time scale 0 a wait counted in game time would never end, so the cross appearing
        // below proves the wait runs on real time.
        Time.timeScale = 0f;
        popup.SetActive(true);
        // 1.9 s stops just short of the two seconds; the next 0.2 s brings the total to 2.1 s and
        // crosses it.
        host.Advance(1.9f);
        Assert.False(cross.activeSelf);
        host.Advance(0.2f);
        Assert.True(cross.activeSelf);
        // No frame runs before the next check, so the cross must be hidden by the closing itself.
        // Otherwise a reopened popup would show it at once.
        popup.SetActive(false);
        Assert.False(cross.activeSelf);
        popup.SetActive(true);     // the wait starts again
        host.Advance(1f);
        Assert.False(cross.activeSelf);
    }

    /// <summary>
    /// Builds a 200 × 100 panel resting at (10, 20) under a canvas and leaves it closed. Type and
    /// smoothing are therefore set before the test opens it, and the expected positions in the
    /// slide tests are offsets from that resting point.
    /// </summary>
    static (HeadlessHost host, GameObject panel, UI_SlideIn slide) SlidingPanel(SlideType type, float smooth)
    {
        GameStatics.ResetAll();
        GameObject panel = null!;
        UI_SlideIn slide = null!;
        var host = TestHost.Create(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            panel = new GameObject("Panel");
            panel.transform.SetParent(canvas.transform, false);
            panel.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(10, 20), new Vector2(200, 100));
            slide = panel.AddComponent<UI_SlideIn>();
            slide.slideType = type;
            slide.smooth = smooth;
            panel.SetActive(false);
        });
        return (host, panel, slide);
    }

    /// <summary>
    /// Smoothing 0 closes none of the distance, so after three frames the panel still sits at its
    /// starting offset: 1280 across or 720 up or down from (10, 20). From the left, for example, x
    /// is 10 − 1280 = −1270 and y stays 20.
    /// </summary>
    [Theory]
    [InlineData(SlideType.FromBottom, 10, 20 - 720)]
    [InlineData(SlideType.FromTop, 10, 20 + 720)]
    [InlineData(SlideType.FromLeft, 10 - 1280, 20)]
    [InlineData(SlideType.FromRight, 10 + 1280, 20)]
    public void APanelOpensOneScreenAwayAndStaysThereWithNoSmoothing(SlideType type, float x, float y)
    {
        var (host, panel, _) = SlidingPanel(type, 0f);
        // A variable from a deconstructed tuple cannot be declared with using, so a second one
        // takes over disposing the host.
        using var _h = host;
        panel.SetActive(true);
        host.Step(3);
        Assert.Equal(new Vector2(x, y), panel.GetComponent<RectTransform>()!.anchoredPosition);
    }

    /// <summary>
    /// A smoothing of 1 gives 1² × (3 − 2) = 1, the whole way in one frame. At 0.5 the step is 0.25
    /// × 2 = 0.5, so the panel gets from 1290 to about 650. Reopening there adds the offset to the
    /// current position, not to the resting one, giving about 1930.
    /// </summary>
    [Fact]
    public void FullSmoothingLandsNextFrame_AndReopeningMidSlideGoesOneScreenFurther()
    {
        var (host, panel, slide) = SlidingPanel(SlideType.FromRight, 1f);
        using var _h = host;
        var rt = panel.GetComponent<RectTransform>()!;
        panel.SetActive(true);
        host.Step(1);
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);

        slide.smooth = 0.5f;
        panel.SetActive(false);
        panel.SetActive(true);
        host.Step(1);
        float mid = rt.anchoredPosition.X;
        Assert.InRange(mid, 11, 10 + 1280 - 1);    // eased part of the way
        panel.SetActive(false);
        panel.SetActive(true);
        // Read before another frame runs, because the next step would already ease the panel back
        // towards its resting place.
        Assert.Equal(mid + 1280, rt.anchoredPosition.X, 3);
    }

    [Fact]
    public void EachFrameTheSlideClosesASmoothStepOfTheWayLeft()
    {
        var (host, panel, _) = SlidingPanel(SlideType.FromRight, 0.2f);
        using var _h = host;
        var rt = panel.GetComponent<RectTransform>()!;
        panel.SetActive(true);
        host.Step(1);
        // 0.2 smoothed is 0.2² × (3 − 2 × 0.2) = 0.104 of the way, not a fifth
        Assert.Equal(10 + 1280 * (1 - 0.104f), rt.anchoredPosition.X, 2);
        host.Step(1);
        // The second step takes the same share of what is left, not of the full 1280, so the
        // factor 0.896 applies twice: about 1156.9 after one frame and 1037.6 after two.
        Assert.Equal(10 + 1280 * (1 - 0.104f) * (1 - 0.104f), rt.anchoredPosition.X, 2);
    }

    /// <summary>
    /// The window grows after the panel is built but before it opens, so the offset has to be
    /// worked out in canvas units at opening. Window pixels would put x at 10 − 2560 = −2550
    /// instead of −1270.
    /// </summary>
    [Fact]
    public void TheSlideIsOneCanvasWide_NotOneWindowWide()
    {
        var (host, panel, _) = SlidingPanel(SlideType.FromLeft, 0f);
        using var _h = host;
        var d = PresentationWorld.Of(host).display;
        d.width = 2560;
        d.height = 1440;   // twice the pixels, the same 1280×720 canvas
        panel.SetActive(true);
        Assert.Equal(10 - 1280, panel.GetComponent<RectTransform>()!.anchoredPosition.X, 3);
    }

    /// <summary>
    /// The panel came from below, yet closing sends it upwards. The expected 1.25 × 720 = 900 is an
    /// absolute position and leaves out the resting y of 20. Closing comes before any frame has
    /// run, so the first step already heads for the closing position, and smoothing 1 lands on it
    /// at once.
    /// </summary>
    [Fact]
    public void ClosingSendsAVerticalPanelUpOffTheScreen()
    {
        var (host, panel, slide) = SlidingPanel(SlideType.FromBottom, 1f);
        using var _h = host;
        panel.SetActive(true);
        slide.CloseWindow();
        host.Step(1);
        Assert.Equal(1.25f * 720, panel.GetComponent<RectTransform>()!.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Places a camera with a pitch of 10° and a yaw of 30° to circle a point at distance 4, its
    /// tilt limited to 0–40°. The starting pitch leaves room both ways, so a small drag is not
    /// clamped. One frame runs before returning, so tests begin from a camera that has been updated
    /// once. Without a target the object is still made and returned, but the script's own field
    /// stays unset.
    /// </summary>
    static (HeadlessHost host, BikeRotationScript orbit, Transform target) Orbit(bool withTarget = true)
    {
        GameStatics.ResetAll();
        BikeRotationScript orbit = null!;
        Transform target = null!;
        var host = TestHost.Create(() =>
        {
            var t = new GameObject("Target");
            t.transform.position = new Vector3(1, 2, 3);
            target = t.transform;
            var cam = new GameObject("Cam");
            cam.transform.rotation = Quaternions.Euler(10, 30, 0);
            orbit = cam.AddComponent<BikeRotationScript>();
            orbit.distance = 4f;
            orbit.yMinLimit = 0f;
            orbit.yMaxLimit = 40f;
            if (withTarget) orbit.target = target;
        });
        host.Step(1);
        return (host, orbit, target);
    }

    [Fact]
    public void TheOrbitKeepsItsDistanceAndHoldsTheTiltAtItsLimits()
    {
        var (host, orbit, target) = Orbit();
        using var _h = host;
        Assert.Equal(4f, Vector3.Distance(orbit.transform.position, target.position), 3);
        // drag the mouse up hard with the button held: the tilt runs into the upper limit
        host.Step(40, _ =>
        {
            host.Input.SetMouseButton(true);
            host.Input.mouseDelta = new Vector2(0, 200);
        });
        Assert.Equal(40f, orbit.rotationXAxis, 3);
        // The button is still held from the loop above, so only the direction of the drag changes.
        // The distance is checked again afterwards because the camera has by then moved through
        // its whole tilt range.
        host.Step(40, _ => host.Input.mouseDelta = new Vector2(0, -200));
        Assert.Equal(0f, orbit.rotationXAxis, 3);
        Assert.Equal(4f, Vector3.Distance(orbit.transform.position, target.position), 3);
    }

    [Fact]
    public void ADragTurnsFasterThanItTilts()
    {
        var (host, orbit, _) = Orbit();
        using var _h = host;
        float tilt = orbit.rotationXAxis, turn = orbit.rotationYAxis;
        // 100 px up for one frame: the mouse axis reads 10, and the tilt takes 0.02 of it a frame
        host.Step(1, _ => { host.Input.SetMouseButton(true); host.Input.mouseDelta = new Vector2(0, 100); });
        Assert.Equal(tilt + 0.2f, orbit.rotationXAxis, 4);
        Assert.Equal(turn, orbit.rotationYAxis, 4);
        // and 100 px across: the turn takes 0.05
        var (host2, orbit2, _) = Orbit();
        // A fresh orbit keeps speed left over from the upward drag out of this measurement.
        using var _h2 = host2;
        turn = orbit2.rotationYAxis;
        host2.Step(1, _ => { host2.Input.SetMouseButton(true); host2.Input.mouseDelta = new Vector2(100, 0); });
        // The axis reads 10 again, and 10 × 0.05 = 0.5. The sign is negative because a drag to the
        // right lowers the turn angle.
        Assert.Equal(turn - 0.5f, orbit2.rotationYAxis, 4);
    }

    [Fact]
    public void AfterADragTheTurnEasesOut()
    {
        var (host, orbit, _) = Orbit();
        using var _h = host;
        // Five frames of dragging build up speed. The button and the movement are then both
        // cleared, and v1 is read after one frame without input, so v1 and v2 differ by the easing
        // alone.
        host.Step(5, _ =>
        {
            host.Input.SetMouseButton(true);
            host.Input.mouseDelta = new Vector2(100, 0);
        });
        host.Input.SetMouseButton(false);
        host.Input.mouseDelta = Vector2.Zero;
        host.Step(1);
        float v1 = MathF.Abs(orbit.velocityX);
        float yaw1 = orbit.rotationYAxis;
        host.Step(1);
        float v2 = MathF.Abs(orbit.velocityX);
        Assert.True(v1 > 0 && v2 < v1 && v2 > 0, $"{v1} then {v2}");
        // The speed loses two parts per second of itself, at 60 frames a second: each frame keeps
        // 1 − 2/60, about 0.967 of it. It shrinks smoothly and does not stop dead.
        Assert.Equal(v1 * (1 - 2f / 60f), v2, 4);
        Assert.NotEqual(yaw1, orbit.rotationYAxis);
    }

    /// <summary>
    /// Shift alone turns at speed 5 and stops on release, with the speed back at 1. After R has
    /// been pressed and let go the turning stays on, so releasing Shift must restore only the speed
    /// and leave the turning alone.
    /// </summary>
    [Fact]
    public void ShiftTurnsFastWhileHeld_AndTheToggleKeyKeepsTheTurnGoing()
    {
        var (host, orbit, _) = Orbit();
        using var _h = host;
        host.Input.SetKey(KeyCode.LeftShift, true);
        host.Step(1);
        Assert.True(orbit.autoRotateOn);
        Assert.Equal(5f, orbit.autoRotateSpeed);
        host.Input.SetKey(KeyCode.LeftShift, false);
        host.Step(1);
        Assert.False(orbit.autoRotateOn);
        Assert.Equal(1f, orbit.autoRotateSpeed);

        host.Input.SetKey(KeyCode.R, true);
        host.Step(1);
        host.Input.SetKey(KeyCode.R, false);
        host.Step(1);
        Assert.True(orbit.autoRotateOn && orbit.rkeyActive);
        host.Input.SetKey(KeyCode.LeftShift, true);
        host.Step(1);
        host.Input.SetKey(KeyCode.LeftShift, false);
        host.Step(1);
        Assert.True(orbit.autoRotateOn);
        Assert.Equal(orbit.originalAutoRotateSpeed, orbit.autoRotateSpeed);
    }

    [Fact]
    public void WithoutATargetTheOrbitDoesNotMove()
    {
        var (host, orbit, _) = Orbit(withTarget: false);
        using var _h = host;
        var p = orbit.transform.position;
        // A diagonal drag would change both angles, so an unchanged position shows that the script
        // leaves the camera alone when it has nothing to circle.
        host.Step(10, _ => { host.Input.SetMouseButton(true); host.Input.mouseDelta = new Vector2(50, 50); });
        Assert.Equal(p, orbit.transform.position);
    }

    /// <summary>
    /// 370 is the case that shows the wrap: 370 − 360 = 10 lies inside 0–40, while clamping alone
    /// would give 40. 50 and −10 need no wrap and go to the nearest limit.
    /// </summary>
    [Theory]
    [InlineData(-400f, 0f)]    // wrapped once, then clamped
    [InlineData(370f, 10f)]
    [InlineData(50f, 40f)]
    [InlineData(-10f, 0f)]
    public void ClampAngleWrapsOnceThenClamps(float angle, float expected) =>
        Assert.Equal(expected, BikeRotationScript.ClampAngle(angle, 0f, 40f), 3);

    /// <summary>
    /// Registers the menu and the level as bare scenes, so the active scene's name alone tells
    /// where the boot screen went. The splash flag is set to 1 before loading, which makes its
    /// reset to 0 visible.
    /// </summary>
    static HeadlessHost Boot(out loading_splash boot)
    {
        GameStatics.ResetAll();
        // A lambda cannot capture an out parameter, so the scene builder fills this local and it
        // is copied out after the load.
        loading_splash b = null!;
        var host = new HeadlessHost(new PrefFile()) { RethrowScriptExceptions = true };
        host.RegisterScene("Splash", () => b = new GameObject("Boot").AddComponent<loading_splash>());
        host.RegisterScene("MainMenu", () => new GameObject("Menu"));
        host.RegisterScene("GamePlay", () => new GameObject("Level"));
        host.Store.Set(PrefKeys.splash, 1);
        host.LoadSceneNow("Splash");
        boot = b;
        return host;
    }

    [Fact]
    public void TheBootScreenResetsTheLaunchFlagAndOpensTheMenuAfter2_7Seconds()
    {
        using var host = Boot(out _);
        host.Step(1);
        Assert.Equal(0, host.Store.Get(PrefKeys.splash));
        // One frame plus 2.6 s is about 2.62 s, still before the switch; another 0.15 s makes
        // about 2.77 s, just past it.
        host.Advance(2.6f);
        Assert.Equal("Splash", host.ActiveScene.name);
        host.Advance(0.15f);
        Assert.Equal("MainMenu", host.ActiveScene.name);
    }

    [Fact]
    public void TheBootScreensPlayActionGoesToTheLevelAndDropsTheMenuLoad()
    {
        using var host = Boot(out var boot);
        host.Step(1);
        // Play is pressed about 0.2 s before the menu would open. The 0.72 s that follow run past
        // that moment, and the extra second at the end would expose a menu load that was only
        // delayed.
        host.Advance(2.5f);
        boot.playgame();
        host.Advance(0.72f);
        Assert.Equal("GamePlay", host.ActiveScene.name);
        host.Advance(1f);
        Assert.Equal("GamePlay", host.ActiveScene.name);
    }

    [Fact]
    public void EscapeAndEnterPressTheTopmostBackAndMainButtons()
    {
        using var f = new MenuFixture();
        MenuKeys.Attach(f.host);
        // The release gets a frame of its own, so pressing the same key again counts as a new
        // press.
        void Key(KeyCode k)
        {
            f.host.Input.SetKey(k, true);
            f.host.Step(1);
            f.host.Input.SetKey(k, false);
            f.host.Step(1);
        }
        Key(KeyCode.Escape);                   // home has no way back
        Assert.Equal(0, f.ActivePanel());
        Key(KeyCode.Return);                   // home's main button: play
        Assert.Equal(13, f.ActivePanel());
        Key(KeyCode.Return);                   // classic
        Assert.Equal(6, f.ActivePanel());
        Key(KeyCode.Return);                   // the newest open world: industrial
        Assert.Equal(7, f.ActivePanel());
        Key(KeyCode.Escape);
        Assert.Equal(6, f.ActivePanel());
        // Two presses go back from panel 6 to home, undoing the two Enter presses that led there
        // through panel 13.
        Key(KeyCode.Escape);
        Key(KeyCode.Escape);
        Assert.Equal(0, f.ActivePanel());

        f.menu.settingsFunction();
        f.host.Step(1);
        Key(KeyCode.Return);                   // the overlay covers home's play button
        // ActivePanel looks only at the table of panels, and the settings overlay is not counted
        // there. Home therefore still reads 0 beneath it, while a press reaching the covered play
        // button would have given 13.
        Assert.Equal(0, f.ActivePanel());
        Assert.True(f.menu.settingsPanel!.activeSelf);
        Key(KeyCode.Escape);                   // the overlay's button is on top
        Assert.False(f.menu.settingsPanel!.activeSelf);
    }
}

/*
 * Drives a running level through simulated keys, touches and button names, then checks the game's
 * panels, flags, stored settings, bike and sound. A LevelFixture starts in the countdown, and
 * ToRiding takes it to the play panel, where riding and pausing become possible. Input set on
 * f.host.Input is seen by the game only when host.Step or Run advances frames, so tests set input
 * first, step, then assert. Much of the state read here is static, on GameManager,
 * Motorcycle_Controller, BeforeGM and Application, so tests must take it after their own fixture
 * exists or compare it with an earlier value.
 */
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>The keys and buttons a player uses inside a level.</summary>
public class InLevelControlsTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for the next, so a second Tap of the same key
    /// counts as a new press.
    /// </summary>
    static void Tap(LevelFixture f, KeyCode key)
    {
        f.host.Input.SetKey(key, true);
        f.host.Step();
        f.host.Input.SetKey(key, false);
        f.host.Step();
    }

    [Fact]
    public void EscapeAndPPauseAndResumeOnlyWhileThePauseButtonIsThere()
    {
        using var f = new LevelFixture();
        // the countdown: no pause button yet
        Tap(f, KeyCode.Escape);
        Assert.False(f.Shown(GameManager.PausePanel));
        f.ToRiding();
        Tap(f, KeyCode.Escape);
        Assert.True(f.Shown(GameManager.PausePanel));
        Assert.Equal(0f, Time.timeScale);
        // Pausing also switches off the scenery object, and resuming must bring it back along with
        // the time scale.
        Assert.False(BeforeGM.instance!.gameplayenvobjshide2!.activeSelf);
        Tap(f, KeyCode.P);
        Assert.True(f.Shown(GameManager.PlayPanel));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(BeforeGM.instance.gameplayenvobjshide2.activeSelf);
        // a locked pause (the tutorial's) ignores the key
        f.gm.pausebtnf!.interactable = false;
        Tap(f, KeyCode.P);
        Assert.True(f.Shown(GameManager.PlayPanel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnterPressesTheResultPanelsMainButton(bool won)
    {
        using var f = new LevelFixture();
        f.ToRiding();
        // Calls the outcome directly, so the test needs no ride to the finish and no crash.
        if (won) f.gm.completeInvokeFun(); else f.gm.failInvokeFun();
        Tap(f, KeyCode.Return);
        // The same key leads to the next level after a win and to a replay after a loss; the two
        // flags must never both be set.
        Assert.Equal(won, GameManager.loadingnext);
        Assert.Equal(!won, GameManager.loadingReplay);
        // Time must run again before the next scene loads, or it would start frozen.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheKeyboardRidesOnlyOnceThePlayPanelIsUpAndAKeyHeldBeforeCountsThen()
    {
        using var f = new LevelFixture();
        // The key goes down during the countdown and is never released, so the later acceleration
        // cannot come from a fresh press.
        f.host.Input.SetKey(KeyCode.UpArrow, true);
        f.Run(1f);
        Assert.False(Motorcycle_Controller.accelerate);
        float x = Motorcycle_Controller.instance!.body.transform.position.X;
        // The bike may settle a little on its suspension, but a tenth of a metre is the limit
        // before the start.
        Assert.InRange(x, -0.1f, 0.1f);
        f.ToRiding();
        f.host.Step();
        Assert.True(Motorcycle_Controller.accelerate);
        f.Run(1f);
        Assert.True(Motorcycle_Controller.instance.body.transform.position.X > x + 1f);
    }

    [Fact]
    public void TheNewModeDistanceBarStartsEmptyAndFillsTowardTheFinish()
    {
        using var f = new LevelFixture("new:1:1");
        f.ToRiding();
        var bar = f.gm.Pslider!;
        Assert.True(bar.maxValue > 10f, $"course length {bar.maxValue}");
        // The bar may already show a small distance at the start, up to 5 % of the course; after
        // two seconds of throttle it must be past that same mark.
        Assert.InRange(bar.value, 0f, bar.maxValue * 0.05f);
        f.host.Input.SetKey(KeyCode.UpArrow, true);
        f.Run(2f);
        float early = bar.value;
        f.Run(2f);
        Assert.True(early > bar.maxValue * 0.05f, $"after 2 s {early} of {bar.maxValue}");
        Assert.True(bar.value > early, $"after 4 s {bar.value}, after 2 s {early}");
    }

    [Fact]
    public void SpaceJumpsWithTheKeyboardScheme()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        f.Run(0.5f);
        var body = Motorcycle_Controller.instance!.body;
        float y0 = body.transform.position.Y, top = y0;
        f.host.Input.SetKey(KeyCode.Space, true);
        // Thirty frames are half a second. The highest point is kept because the bike may already
        // be falling when the loop ends.
        for (int i = 0; i < 30; i++)
        {
            f.host.Step();
            // Released after the first frame, so a one-frame press has to be enough for the jump.
            f.host.Input.SetKey(KeyCode.Space, false);
            top = MathF.Max(top, body.transform.position.Y);
        }
        Assert.True(top > y0 + 0.3f, $"rose only {top - y0:0.00} m");
        // The jump request must be used up, or the bike would go on jumping without a key.
        Assert.False(GameManager.jumpBikef);
    }

    [Fact]
    public void TheTouchJumpButtonJumpsOnThePressWhileStillHeld()
    {
        // Set before the fixture builds the level, and reset in the finally because the flag is
        // static and would carry over into other tests.
        Flipside.Content.BikeBuilder.TouchMode = true;
        try
        {
            using var f = new LevelFixture();
            f.ToRiding();
            f.Run(0.5f);
            var body = Motorcycle_Controller.instance!.body;
            float y0 = body.transform.position.Y, top = y0;
            var jump = f.Button("Jump");
            // Touches are given in screen coordinates, so the centre of the button's rectangle is
            // converted through its canvas.
            var at = jump.gameObject.GetComponentInParent<Canvas>()!.CanvasToScreen(jump.rectTransform.worldRect.center);
            f.host.Input.SetTouches(new[] { new Touch { fingerId = 0, position = at, phase = TouchPhase.Began } });
            for (int i = 0; i < 24; i++)                      // held 0.4 s, never let go
            {
                f.host.Step();
                // The same finger stays at the same place and no Ended phase is sent, so a jump
                // triggered by the release would fail here.
                f.host.Input.SetTouches(new[] { new Touch { fingerId = 0, position = at, phase = TouchPhase.Stationary } });
                top = MathF.Max(top, body.transform.position.Y);
            }
            Assert.True(top > y0 + 0.3f, $"rose only {top - y0:0.00} m while the button was held");
        }
        finally { Flipside.Content.BikeBuilder.TouchMode = false; }
    }

    [Fact]
    public void LettingGoOfOneLeanClearsLeftOrRightWhileTheOtherLeanStays()
    {
        using var f = new LevelFixture();
        // The handlers are called without a frame between them, so the flags checked below are set
        // by the handlers themselves.
        f.gm.LeftDown();
        f.gm.RightDown();
        f.gm.RightUp();
        Assert.True(Motorcycle_Controller.left);
        Assert.False(Motorcycle_Controller.right);
        // The shared flag is not the same as left or right: releasing one lean clears it although
        // left is still held.
        Assert.False(Motorcycle_Controller.leftORright);
    }

    [Fact]
    public void TheSoundToggleTakesEffectOnTheNextFrameAndControlChangeTwiceRestoresTheSetting()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        f.host.Step();
        Assert.True(f.gm.sounds[0].gameObject.activeSelf);
        // The button is named after the state it shows, so pressing soundonButton turns the sound
        // off. The stored value is then 1 for off, and 2 after it is turned on again.
        f.gm.buttonsFunctions("soundonButton");
        Assert.Equal(1, f.Key(PrefKeys.SOUND));
        // The setting is stored at once, but the icons and the click sound follow on the next
        // frame.
        Assert.True(f.gm.sounds[0].gameObject.activeSelf);
        f.host.Step();
        Assert.False(f.gm.sounds[0].gameObject.activeSelf);
        Assert.True(f.gm.sounds[1].gameObject.activeSelf);
        Assert.False(f.gm.audioClick!.GetComponent<AudioSource>()!.enabled);
        f.gm.buttonsFunctions("soundoffButton");
        Assert.Equal(2, f.Key(PrefKeys.SOUND));

        int before = f.Key(PrefKeys.control);
        f.gm.buttonsFunctions("controlChange");
        Assert.NotEqual(before, f.Key(PrefKeys.control));
        f.gm.buttonsFunctions("controlChange");
        Assert.Equal(before, f.Key(PrefKeys.control));
    }

    [Fact]
    public void TheCountdownShowsThreeTwoOneGoASecondApartThenThePlayPanel()
    {
        using var f = new LevelFixture();
        var shown = new List<int>();
        // 300 frames are five seconds, enough for the whole countdown and the panel after it.
        for (int i = 0; i < 300; i++)
        {
            // FindIndex gives -1 when no number is active, which marks the end of the countdown in
            // the list.
            int now = Array.FindIndex(f.gm.countDownNumbers, n => n.activeSelf);
            // Only changes are recorded, so a number shown for many frames gives a single entry.
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
            f.host.Step();
        }
        Assert.Equal(new[] { 0, 1, 2, 3, -1 }, shown);
        Assert.True(f.Shown(GameManager.PlayPanel));
        Assert.True(f.gm.gamePlaySound!.GetComponent<AudioSource>()!.isPlaying);
    }
    /// <summary>The body's angle after a second of throttle with the device tilted back, steering by buttons or by tilt.</summary>
    static float AngleAfterTiltedRide(bool chooseTilt)
    {
        using var f = new LevelFixture("classic:1:2");
        f.ToRiding();
        if (chooseTilt)
        {
            f.gm.buttonsFunctions("settingsButton");
            f.Button("GameTabButton").onClick.Invoke();
            f.Button("SteeringOff").onClick.Invoke();            // TILT
            f.gm.buttonsFunctions("closeSettingsButton");
            Assert.Equal(1, f.Key(PrefKeys.control));
            Assert.True(Motorcycle_Controller.instance!.isAccelerometer);
        }
        f.host.Input.SetKey(KeyCode.UpArrow, true);
        // The vector has length 1 (0.64 + 0.36), like gravity on a device held still, and leans
        // about 53 degrees from straight down.
        f.host.Input.acceleration = new Vector3(-0.8f, -0.6f, 0);
        f.Run(1.2f);
        float a = Motorcycle_Controller.instance!.body.transform.eulerAngles.Z;
        // Euler angles run from 0 to 360, so a nose-down angle of 350 becomes -10. Without this it
        // would compare as a huge wheelie.
        return a > 180 ? a - 360 : a;
    }

    [Fact]
    public void TiltChosenInTheSettingsSteersTheBike()
    {
        // Both rides use the same throttle and the same tilt, so a difference can only come from
        // the chosen steering.
        float buttons = AngleAfterTiltedRide(false), tilt = AngleAfterTiltedRide(true);
        // tilted back the bike wheelies; with the buttons the tilt does nothing
        Assert.True(tilt > buttons + 10f, $"tilt {tilt}, buttons {buttons}");
    }
}

/// <summary>
/// Covers the level music separately from the sound effects. In the stored settings 1 means off,
/// while 0 and 2 both leave the music on.
/// </summary>
public class LevelMusicTests
{
    static AudioSource Music(LevelFixture f) => f.gm.gamePlaySound!.GetComponent<AudioSource>()!;
    /// <summary>
    /// Playing alone is not enough: a source can be running but muted, or sit on an inactive
    /// object.
    /// </summary>
    static bool Heard(LevelFixture f) => Music(f) is { isLive: true, isPlaying: true, mute: false };

    /// <summary>The level music answers the music switch alone, and comes back from a pause and from music off and on.</summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 2, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, false)]
    public void TheLevelMusicFollowsTheMusicSwitch(int sound, int music, bool heard)
    {
        using var f = new LevelFixture(store: p => { p.Set(PrefKeys.SOUND, sound); p.Set(PrefKeys.MUSIC, music); });
        f.ToRiding();
        f.host.Step();
        Assert.Equal(heard, Heard(f));
        // The checks below need music that can be heard at the start, so rows with the music off
        // end here.
        if (!heard) return;

        f.gm.buttonsFunctions("pauseButton");
        f.host.Step(10);
        f.gm.buttonsFunctions("resumeButton");
        f.host.Step(2);
        Assert.True(Heard(f), "after a pause");

        // As with the sound buttons, musiconButton is the one pressed while the music is on, so it
        // turns it off.
        f.gm.buttonsFunctions("musiconButton");
        f.host.Step(2);
        Assert.False(Heard(f));
        f.gm.buttonsFunctions("musicoffButton");
        f.host.Step(2);
        Assert.True(Heard(f), "after music off and on");
    }

    [Fact]
    public void TheMusicIsMutedUnderTheCountdownAndHeardFromGo()
    {
        using var f = new LevelFixture();
        // Half a second, still inside the countdown.
        f.host.Step(30);
        Assert.False(Heard(f));
        f.ToRiding();
        f.host.Step();
        Assert.True(Heard(f));
    }
}

/// <summary>
/// Checks what the level tells the world outside it: pages it asks to open, and the view value that
/// says whether the level is drawn (1), hidden by a panel (2) or left for the menu (0).
/// </summary>
public class InLevelLinkTests
{
    [Fact]
    public void ThePromotionBannersOpenTheirPagesAndAnUnknownKeyNothing()
    {
        using var f = new LevelFixture();
        // The list of opened pages is static and may hold entries from earlier tests, so only
        // those added after this count are compared.
        int before = Application.openedUrls.Count;
        var (key, link) = Flipside.Content.Menus.MainMenuScene.CrossPromotion[0];
        f.gm.gamelinksbanners(key);
        f.gm.gamelinksbanners("no such game");
        f.gm.fps_game();
        // Three calls but two pages: the unknown key must neither open anything nor throw.
        Assert.Equal(new[] { link, Flipside.Content.Menus.MainMenuScene.FpsGameLink }, Application.openedUrls.Skip(before));
    }

    [Fact]
    public void TheWindowIsToldWhenAPanelHidesTheLevelSoItShowsTheLastRidingFrame()
    {
        using var f = new LevelFixture();
        Assert.Equal(1, GameManager.view);             // the countdown: the level is drawn
        f.ToRiding();
        f.gm.buttonsFunctions("settingsButton");
        Assert.Equal(1, GameManager.view);             // settings freeze the level in view
        f.gm.buttonsFunctions("closeSettingsButton");
        f.gm.buttonsFunctions("pauseButton");
        Assert.Equal(2, GameManager.view);
        f.gm.buttonsFunctions("resumeButton");
        Assert.Equal(1, GameManager.view);
        f.gm.failInvokeFun();
        Assert.Equal(2, GameManager.view);
        // Goes straight from the failed to the completed panel; the level stays hidden, so the
        // value must not drop back to 1.
        f.gm.completeInvokeFun();
        Assert.Equal(2, GameManager.view);
        f.gm.buttonsFunctions("homeButton");
        // Loading the menu takes time, so the game runs on before the value is read.
        f.Run(3f);
        Assert.Equal(0, GameManager.view);             // the menu
    }
}

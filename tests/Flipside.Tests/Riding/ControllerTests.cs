/*
 * Checks the controller's rules as plain calls, without riding: lean target, engine pitch,
 * anti-wheelie bands, flip counting and sound, plus static resets and panel switching. Loose
 * supplies a controller that never starts, and LevelController supplies the GameManager that flips
 * report to. Inputs and results pass largely through static fields, so the constructor and Dispose
 * both reset them around each test.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Riding;

/// <summary>The bike controller's rules, one at a time.</summary>
public class ControllerTests : IDisposable
{
    /// <summary>
    /// Each target lies on its own direction from the origin, so one result tells which was chosen:
    /// negative x is back, positive x forward and positive y normal.
    /// </summary>
    static readonly Vector3 Back = new(-1, 0, 0), Forward = new(1, 0, 0), Normal = new(0, 1, 0);

    readonly HeadlessHost host;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory also
    /// gets reset statics and its own host.
    /// </summary>
    public ControllerTests()
    {
        GameStatics.ResetAll();
        host = TestHost.Create(() => new GameObject("empty"));
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>A controller on an object that never goes live: its rules can be called directly.</summary>
    static Motorcycle_Controller Loose(bool accelerometer = false)
    {
        var go = new GameObject("bike");
        // The object must be inactive before the component is added, or the controller's start-up
        // would run without the wheels and bodies of a real bike.
        go.SetActive(false);
        var c = go.AddComponent<Motorcycle_Controller>();
        c.leanBackwardTargetPosition = Back;
        c.leanForwardTargetPosition = Forward;
        c.leanNormalTargetPosition = Normal;
        c.leanSpeed = 2f;
        c.isAccelerometer = accelerometer;
        return c;
    }

    // From (0,0,0) with dt = 0.1 and leanSpeed 2 the first component shows the step taken.
    [Theory]
    [InlineData(true, false, true, false, 0f, -0.6f, 0f)]          // back with throttle: leanSpeed·dt·3
    [InlineData(true, false, false, false, 0f, -0.2f, 0f)]         // back: leanSpeed·dt
    [InlineData(false, true, true, false, 0f, 0.3f, 0f)]           // forward with throttle: leanSpeed·dt·1.5
    [InlineData(false, true, false, false, 0f, 0.15f, 0f)]         // forward: dt·1.5, no leanSpeed
    [InlineData(false, false, false, false, 0f, 0f, 0.4f)]         // neither, buttons: back to normal at leanSpeed·dt·2
    [InlineData(false, false, false, true, 0.5f, 0.5f, 0f)]        // tilt right: forward by |tilt|
    [InlineData(false, false, false, true, -0.3f, -0.3f, 0f)]      // tilt left: back by |tilt|
    [InlineData(false, false, false, true, 0.2f, 0f, 0.2f)]        // small tilt: toward normal by |tilt|
    [InlineData(false, false, false, true, 0f, 0f, 0f)]            // no tilt: stays put
    [InlineData(false, false, false, true, -3f, -1f, 0f)]          // factor clamped to 1
    public void TheRiderLeansTowardTheTargetTheInputsPick(bool left, bool right, bool accelerate, bool accelerometer, float tilt, float x, float y)
    {
        var c = Loose(accelerometer);
        Motorcycle_Controller.left = left;
        Motorcycle_Controller.right = right;
        Motorcycle_Controller.accelerate = accelerate;
        // The result is the start point moved toward the target by a factor held between 0 and 1.
        // Back with throttle gives 2 · 0.1 · 3 = 0.6, hence x = -0.6, while a tilt of -3 is cut to
        // 1 and lands on the target itself. With tilt control 0.2 still counts as upright, whereas
        // -0.3 already leans.
        var v = c.LeanTarget(Vector3.Zero, 0.1f, tilt);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void BothLeansHeldRunBackThenForwardFromWhereBackLeftIt()
    {
        var c = Loose();
        // Each lean starts from the position the previous one produced, so the order of the two
        // steps matters and they do not cancel out.
        Motorcycle_Controller.left = Motorcycle_Controller.right = true;
        // back: 0 → −0.2; forward from −0.2 by dt·1.5 = 0.15: −0.2 + 1.2·0.15 = −0.02
        Assert.Equal(-0.02f, c.LeanTarget(Vector3.Zero, 0.1f, 0f).X, 4);
    }

    /// <summary>
    /// A standing wheel or a zero time step gives the base pitch of 1. Squared spin of 400 adds
    /// about 0.18, and 2500 would go past the ceiling, so it stops at 1.8, the same upper end the
    /// live bike keeps to.
    /// </summary>
    [Theory]
    [InlineData(0f, 88f, 0.016f, 1f)]
    [InlineData(400f, 88f, 0.02f, 1.1818f)]
    [InlineData(2500f, 88f, 0.02f, 1.8f)]      // clamped high
    [InlineData(1000f, 100f, 0f, 1f)]          // no time passed
    public void TheEnginePitchRisesWithTheRearWheelsSpin(float spinSquared, float speed, float dt, float pitch) =>
        Assert.Equal(pitch, Motorcycle_Controller.EnginePitch(spinSquared, speed, dt), 3);

    /// <summary>
    /// The rows sit on both sides of each border. 15 and 117 still belong to the band below them,
    /// while 30, 55 and 85 already open the next one. Outside 0 to 117 the method returns false and
    /// sets the three outputs to zero.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, false, 0f, 0f, 0f)]
    [InlineData(0f, true, 80f, 2f, 1.1f)]
    [InlineData(15f, true, 80f, 2f, 1.1f)]
    [InlineData(15.01f, true, 80f, 3f, 1.2f)]
    [InlineData(29.99f, true, 80f, 3f, 1.2f)]
    [InlineData(30f, true, 10f, 4f, 1.35f)]
    [InlineData(54.99f, true, 10f, 4f, 1.35f)]
    [InlineData(55f, true, 90f, 5.1f, 1.5f)]
    [InlineData(84.99f, true, 90f, 5.1f, 1.5f)]
    [InlineData(85f, true, 100f, 4.9f, 2f)]
    [InlineData(117f, true, 100f, 4.9f, 2f)]
    [InlineData(117.01f, false, 0f, 0f, 0f)]
    [InlineData(300f, false, 0f, 0f, 0f)]
    public void TheAntiWheelieBandFollowsTheBodyAngle(float angle, bool inBand, float target, float factor, float multiplier)
    {
        Assert.Equal(inBand, Motorcycle_Controller.AntiWheelieBand(angle, out var t, out var f, out var m));
        Assert.Equal((target, factor, multiplier), (t, f, m));
    }

    static (GameManager gm, GameObject front, GameObject back) LevelController()
    {
        var go = new GameObject("gm");
        var gm = go.AddComponent<GameManager>();
        GameObject Holder(string n)
        {
            // Each holder gets an inactive child, because a flip is announced by activating the
            // child and not the holder. Returning the children lets a test see which message was
            // shown.
            var h = new GameObject(n);
            var shown = new GameObject(n + "Shown");
            shown.transform.SetParent(h.transform);
            shown.SetActive(false);
            return h;
        }
        gm.frontflipobj = Holder("front");
        gm.backflipobj = Holder("back");
        GameManager.instance = gm;
        return (gm, gm.frontflipobj.transform.GetChild(0).gameObject, gm.backflipobj.transform.GetChild(0).gameObject);
    }

    /// <summary>
    /// An angle inside 210–220 arms the counter. From there, passing 320 scores a back flip for 100
    /// and dropping below 30 a front flip for 150, and either one disarms it. In the last row 215
    /// then 325 gives 100, and 215 then 10 gives 150, making 250.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 90f, 180f, 215f, 280f, 325f }, 0, 1, 100, false)]   // round past 320: back flip
    [InlineData(new[] { 0f, 300f, 215f, 120f, 29f }, 1, 0, 150, false)]       // back below 30: front flip
    [InlineData(new[] { 0f, 215f, 100f, 300f }, 0, 0, 0, true)]                // stopped between: nothing yet, still armed
    [InlineData(new[] { 0f, 200f, 222f, 325f, 10f }, 0, 0, 0, false)]          // never inside 210–220: no flip
    [InlineData(new[] { 215f, 325f, 215f, 10f }, 1, 1, 250, false)]            // one of each
    public void FlipsAreCountedFromTheBodyAngle(float[] angles, int front, int back, int score, bool armed)
    {
        var (_, frontShown, backShown) = LevelController();
        var c = Loose();
        // The angles have to be fed in order to the same controller, since its flip field carries
        // the armed state from one call to the next.
        foreach (var a in angles) c.CountFlips(a);
        Assert.Equal(front, GameManager.front_flips);
        Assert.Equal(back, GameManager.back_flips);
        Assert.Equal(score, Motorcycle_Controller.score);
        Assert.Equal(armed, c.flip);
        Assert.Equal(front > 0, frontShown.activeSelf);
        Assert.Equal(back > 0, backShown.activeSelf);
    }

    [Fact]
    public void AFlipFinishedAfterTheCrashCountsAndScoresButIsNotAnnounced()
    {
        var (_, _, backShown) = LevelController();
        var c = Loose();
        // The crash is raised before the flip begins, yet the count and the 100 points still
        // arrive; the message alone is held back.
        Motorcycle_Controller.crash = true;
        c.CountFlips(215f);
        c.CountFlips(330f);
        Assert.Equal(1, GameManager.back_flips);
        Assert.Equal(100, Motorcycle_Controller.score);
        Assert.False(backShown.activeSelf);
    }

    /// <summary>
    /// Settings 0 and 2 switch the source on and play it, and 1 switches it off. For 7 the null
    /// means the enabled state must not be touched, and nothing is played either.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(2, true, true)]
    [InlineData(1, false, false)]
    [InlineData(7, null, false)]
    public void TheFlipSoundFollowsTheSoundSwitch(int sound, bool? enabledAfter, bool played)
    {
        var (gm, _, _) = LevelController();
        var source = gm.gameObject.AddComponent<AudioSource>();
        source.clip = Sounds.FlipChime;
        source.playOnAwake = false;
        gm.backflipfrontflipsound = source;
        // Start from the opposite state so "untouched" shows.
        source.enabled = enabledAfter != true;
        // By now the source is off for 0 and 2 and on for 1 and 7. A setting that acts must
        // therefore flip the state, and 7 must leave it on.
        PrefStore.SetInt(PrefKeys.SOUND, sound);
        var c = Loose();
        c.CountFlips(215f);
        c.CountFlips(330f);
        if (enabledAfter.HasValue) Assert.Equal(enabledAfter.Value, source.enabled);
        else Assert.True(source.enabled); // left as it was
        Assert.Equal(played, source.isPlaying);
    }

    [Fact]
    public void StaticsGoBackToTheirProgramStartValues()
    {
        // Each static is moved away from its start value first, so a reset that skipped one of
        // them would fail the checks below.
        Motorcycle_Controller.accelerate = Motorcycle_Controller.crash = Motorcycle_Controller.crashed = true;
        Motorcycle_Controller.isControllable = false;
        Motorcycle_Controller.score = 900;
        GameManager.back_flips = 3;
        GameManager.failBool = GameManager.jumpBikef = true;
        GameManager.total_lives = 1;
        GameStatics.ResetAll();
        Assert.False(Motorcycle_Controller.accelerate || Motorcycle_Controller.crash || Motorcycle_Controller.crashed);
        Assert.True(Motorcycle_Controller.isControllable);
        Assert.Equal(0, Motorcycle_Controller.score);
        // Not everything goes back to zero or false: total_lives returns to 3, as isControllable
        // returns to true above.
        Assert.Equal((0, false, false, 3), (GameManager.back_flips, GameManager.failBool, GameManager.jumpBikef, GameManager.total_lives));
        Assert.Null(Motorcycle_Controller.instance);
    }

    [Fact]
    public void HideAllPanelsShowsOnlyTheOneAsked()
    {
        var gm = new GameObject("gm").AddComponent<GameManager>();
        // New objects start active, so the five false results show that the other panels were
        // really switched off while the requested one, at index 1, stayed on.
        gm.allPanels = Enumerable.Range(0, 6).Select(i => new GameObject($"panel{i}")).ToArray();
        gm.hideAllPanels(gm.allPanels[1]);
        Assert.Equal(new[] { false, true, false, false, false, false }, gm.allPanels.Select(p => p.activeSelf));
    }
}

/*
 * Checks the first-ride tutorial, in which trigger volumes freeze the level and show a hand and a
 * button until the matching key or button answers. The fordemosetting controller holds a static
 * flag for each waiting hint, and its arrays gameplaybtns and ungli are addressed by index here.
 * Most tests open a level with the tutorial pending, ride up to the first hint and then enter a
 * volume or call the hint's method directly. The last two play a recorded tutorial ride from start
 * to win, to prove that no hint can leave the player stuck.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>The tutorial: hints that freeze the level until their button or key, the first player's ride, the soft-lock that must not happen.</summary>
public class TutorialTests
{
    /// <summary>
    /// ToRiding must come first: the assert then confirms that the controller exists, which the T
    /// shortcut relies on.
    /// </summary>
    static LevelFixture Tutorial(string id = "classic:1:1")
    {
        var f = new LevelFixture(id, tutorialDone: false);
        f.ToRiding();
        Assert.NotNull(fordemosetting.instance);
        return f;
    }

    /// <summary>
    /// Read afresh at each use, so it follows the controller if the instance changes.
    /// </summary>
    static fordemosetting T => fordemosetting.instance!;

    /// <summary>
    /// Press and release each get a step of their own, so the game sees both edges even while the
    /// time scale is 0.
    /// </summary>
    static void Tap(LevelFixture f, KeyCode key)
    {
        f.host.Input.SetKey(key, true);
        f.host.Step();
        f.host.Input.SetKey(key, false);
        f.host.Step();
    }

    [Fact]
    public void APendingTutorialShowsTheThrottleHintAndLocksPauseAndSettings()
    {
        using var f = Tutorial();
        Assert.True(T.ungli[0].activeSelf);
        Assert.True(T.gameplaybtns[0].activeSelf);
        // The other buttons stay hidden until the hint that teaches each of them.
        Assert.All(T.gameplaybtns.Skip(1), b => Assert.False(b.activeSelf));
        Assert.False(f.gm.pausebtnf!.interactable);
        Assert.False(f.gm.settingsbtnf!.interactable);
        Assert.True(BeforeGM.instance!.DemoAssets.All(d => d.activeSelf));
        // industrial 1: the third start board only
        Assert.Equal(new[] { false, false, true }, BeforeGM.instance.Democheckpoints.Select(d => d.activeSelf));

        f.host.Input.SetKey(KeyCode.UpArrow, true);
        f.host.Step();
        Assert.False(T.ungli[0].activeSelf);
    }

    /// <summary>
    /// Each case gives the tag of the trigger volume, the index of its button in gameplaybtns, the
    /// index of its hand in ungli, and a key that answers it. Two rows share the tag "flip" and the
    /// hand 2 but reveal different buttons.
    /// </summary>
    [Theory]
    [InlineData("brake", 1, 1, KeyCode.DownArrow)]
    [InlineData("checkp", 1, 4, KeyCode.S)]
    [InlineData("flip", 2, 2, KeyCode.LeftArrow)]
    [InlineData("flip", 3, 2, KeyCode.D)]
    [InlineData("jump", 4, 3, KeyCode.Space)]
    public void AHintFreezesTheLevelUntilItsKeyAndItsButtonStays(string tag, int button, int hand, KeyCode key)
    {
        using var f = Tutorial();
        var volume = LevelFixture.FindAll<Collider>().First(c => c.gameObject.CompareTag(tag));
        // Entering the volume freezes the level within the call itself, so the time scale is
        // checked without a step.
        LevelFixture.Enter(BodyTrigger.instance!, volume);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(T.gameplaybtns[button].activeSelf);
        Assert.True(T.ungli[hand].activeSelf);

        // another key does not let it go
        Tap(f, key == KeyCode.Space ? KeyCode.DownArrow : KeyCode.Space);
        Assert.Equal(0f, Time.timeScale);

        Tap(f, key);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(T.ungli[hand].activeSelf);
        // The hand goes once the hint is answered, but the button it revealed stays for the rest
        // of the ride.
        Assert.True(T.gameplaybtns[button].activeSelf);
    }

    [Fact]
    public void TheRevealedButtonReleasesItsHintAndDoesNothingWhenNoneWaits()
    {
        using var f = Tutorial();
        T.brake_trigger();
        var brake = T.gameplaybtns[1].GetComponent<Button>()!;
        brake.onDown.Invoke();
        brake.onUp.Invoke();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(fordemosetting.brakebool);

        // Any scale other than 0 and 1 will do here: with no hint waiting, a press that still
        // reset the time scale would turn 0.3 into 1.
        Time.timeScale = 0.3f;
        brake.onDown.Invoke();
        T.flippress();
        T.jumppress();
        Assert.Equal(0.3f, Time.timeScale);
    }

    /// <summary>
    /// A frozen level can be released only through its hint, so losing track of a waiting hint
    /// would lock the game. Two ways of losing it are tried: the done key being set during the
    /// freeze, and the controller being switched off and on.
    /// </summary>
    [Fact]
    public void AHintHoldingTheLevelIsReleasedAfterTheTutorialIsMarkedDoneOrTheControllerReEnabled()
    {
        using var f = Tutorial();
        // a hint past the finish volume: the tutorial is done while the level is frozen
        T.jump_trigger();
        PrefStore.SetInt(PrefKeys.demoHogaya, 1);
        Tap(f, KeyCode.Space);
        Assert.Equal(1f, Time.timeScale);

        // the play panel shown again while a hint holds keeps the hint waiting
        PrefStore.SetInt(PrefKeys.demoHogaya, 0);
        T.check_point();
        T.gameObject.SetActive(false);
        T.gameObject.SetActive(true);
        Assert.True(fordemosetting.checkbool);
        Assert.True(T.ungli[4].activeSelf);
        // The checkpoint hint is answered by the down arrow here and by S in the theory above.
        Tap(f, KeyCode.DownArrow);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(T.ungli[4].activeSelf);
    }

    [Fact]
    public void OnceTheTutorialIsDoneTheControllerShowsNoHintAndLeavesPauseAlone()
    {
        // The fixture is opened without asking for a pending tutorial, so the controller is
        // present but has nothing to teach.
        using var f = new LevelFixture("classic:1:1");
        f.ToRiding();
        Assert.All(T.ungli, h => Assert.False(h.activeSelf));
        Assert.True(f.gm.pausebtnf!.interactable);
        Assert.True(f.gm.settingsbtnf!.interactable);
        Assert.All(BeforeGM.instance!.DemoAssets, d => Assert.False(d.activeSelf));
        // The volumes that would raise hints must be inactive too, or riding through one would
        // still freeze the level.
        Assert.DoesNotContain(LevelFixture.FindAll<Collider>(), c => c.gameObject.CompareTag("brake") && c.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Opens the fixture directly rather than through the Tutorial helper, which insists on a
    /// controller that new-mode levels do not have.
    /// </summary>
    [Fact]
    public void ANewModeLevelHasNoTutorialEvenWhileItIsPending()
    {
        using var f = new LevelFixture("new:1:1", tutorialDone: false);
        f.ToRiding();
        Assert.All(BeforeGM.instance!.DemoAssets, d => Assert.False(d.activeSelf));
        Assert.False(fordemosetting.instance.IsAlive());
        Assert.True(f.gm.pausebtnf!.interactable);
    }

    [Fact]
    public void AFirstTimePlayerAnswersEachHintWithItsKeyAndWinsIndustrialOne()
    {
        using var f = new LevelFixture("classic:1:1", tutorialDone: false, start: false);
        // The tutorial ride lies in the same folder as the level file, so the path is made by
        // cutting the level's file name off and adding the ride's.
        var path = Path.Combine(LevelLibrary.Find(0, 1)!.LevelPath(1).Replace("01.level", ""), "01.tutorial.ride");
        int holds = 0;
        bool was = false;
        // Counts a hold when any flag goes up after a frame with none set, so a hint that waits
        // for many frames is counted once.
        void Count()
        {
            bool now = fordemosetting.brakebool || fordemosetting.leftrightbool || fordemosetting.jumpbool || fordemosetting.checkbool;
            if (now && !was) holds++;
            was = now;
        }
        // Attached before the ride starts, as the flags are cleared again when a hint is answered
        // and could not be counted afterwards.
        f.host.FrameEnded += Count;
        f.RideScript(InputScript.Load(path));
        Assert.Equal("win", f.result);
        Assert.Equal(1, f.Key(PrefKeys.demoHogaya));
        // it met every hint, and each held the level until its key
        Assert.Equal(4, holds);
        Assert.True(f.gm.pausebtnf!.interactable);
    }

    [Fact]
    public void TheRaceClockWaitsForTheFirstHintsAnswer()
    {
        var path = Path.Combine(LevelLibrary.Find(0, 1)!.LevelPath(1).Replace("01.level", ""), "01.tutorial.ride");
        var ride = File.ReadAllLines(path);
        // Lines that begin with a digit have their frame number raised by the delay, so with 600 a
        // line starting "120 " now starts "720 "; other lines pass through unchanged. The shifted
        // script is ridden in a fixture of its own, and must still win.
        float RaceTime(int late)
        {
            // the same ride, its first throttle (the first hint's answer) and all after it this many frames later
            var shifted = ride.Select(l => l.Length > 0 && char.IsDigit(l[0]) && int.Parse(l.Split(' ')[0]) is int n
                ? $"{n + late}{l[l.IndexOf(' ')..]}" : l);
            using var f = new LevelFixture("classic:1:1", tutorialDone: false, start: false);
            f.RideScript(InputScript.Parse(string.Join('\n', shifted)));
            Assert.Equal("win", f.result);
            return f.gm.raceTime!.Value;
        }
        float onTime = RaceTime(0);
        // The delay is far longer than the 0.1 s tolerance, so a clock that ran while the first
        // hint waited would fail here.
        Assert.Equal(onTime, RaceTime(600), 0.1f); // answered 6 s after the play panel showed
    }
}

/*
 * Runs levels frame by frame through a LevelFixture and reads BeforeGM to see which intro plays,
 * when it hands over to play, and what a skip cuts short. Most tests build the fixture with start:
 * false, set the static BeforeGM.forcedIntro, and only then step, because the first frame starts
 * the intro. Timed events are checked by running to just before and then just after the expected
 * second, so changing the timetable means changing these numbers too. Level starts and live bikes
 * are counted together, since a hand-over that ran twice would show up in either.
 */
using Flipside.Content;
using Flipside.Desktop;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>The intro before a level: which one plays, its timetable to the hand-over, the skip.</summary>
public class IntroTests
{
    // ---- the choice -------------------------------------------------------------------

    static int Low(int min, int max) => min;
    /// <summary>
    /// The upper bound is exclusive, so the largest draw is max - 1. Low and High together pin both
    /// ends of a range: a city level drawing from (2, 6) gives 2 and 5.
    /// </summary>
    static int High(int min, int max) => max - 1;

    /// <summary>
    /// The columns are mode, row, level, then the intro expected from the lowest and the highest
    /// draw. Equal values in the last two mean the draw has no influence; levels 5 and 6 of the
    /// first row sit on either side of that limit. Row 4 loses intro 1 only in mode 0, as the mode
    /// 1 case for the same row shows.
    /// </summary>
    [Theory]
    // industrial 1..5: the level's own intro, whatever the draw
    [InlineData(0, 1, 1, 1, 1)]
    [InlineData(0, 1, 3, 3, 3)]
    [InlineData(0, 1, 5, 5, 5)]
    // industrial 6 on, and the other rows: 1..5; city: 2..5
    [InlineData(0, 1, 6, 1, 5)]
    [InlineData(0, 1, 30, 1, 5)]
    [InlineData(0, 4, 1, 2, 5)]
    [InlineData(0, 4, 30, 2, 5)]
    [InlineData(0, 2, 1, 1, 5)]
    [InlineData(0, 3, 4, 1, 5)]
    [InlineData(0, 5, 2, 1, 5)]
    [InlineData(0, 6, 9, 1, 5)]
    [InlineData(1, 1, 1, 1, 5)]
    [InlineData(1, 4, 50, 1, 5)]
    public void TheIntroFollowsTheEnvironmentAndLevelAndTheDrawSpansItsRange(int mode, int row, int level, int lowDraw, int highDraw)
    {
        Assert.Equal(lowDraw, BeforeGM.IntroFor(mode, row, level, Low));
        Assert.Equal(highDraw, BeforeGM.IntroFor(mode, row, level, High));
    }

    [Fact]
    public void NormalPlayLetsTheTableChooseWhileALevelPlayedFromItsStartHasNone()
    {
        // Level 2 of the first row has intro 2 by the table, so the result doesn't depend on a
        // random draw.
        using var f = new LevelFixture("classic:1:2", start: false);
        BeforeGM.forcedIntro = BeforeGM.ChoiceTable;
        f.host.Step();
        Assert.Equal(2, BeforeGM.instance!.introPlaying);
        Assert.Null(GameManager.instance);

        // The first fixture is still open here, as both last until the method ends.
        // BeforeGM.instance now means the second one's, which has gone straight to its level
        // start.
        using var g = new LevelFixture("classic:1:2");
        Assert.Equal(0, BeforeGM.instance!.introPlaying);
        Assert.Equal(1, BeforeGM.instance.levelStarts);
    }

    // ---- timetables -------------------------------------------------------------------

    /// <summary>A level with intro k about to play (its first frame is the next step).</summary>
    static LevelFixture WithIntro(int k, bool seenBefore = false, int sound = 0)
    {
        // The store callback seeds the saved settings the level starts with. The seen key is
        // written only on request, so that its absence stands for a first viewing. A sound value
        // of 0 means sound on.
        var f = new LevelFixture("classic:1:1", store: p =>
        {
            if (seenBefore) p.Set(BeforeGM.SeenKey(k), 1);
            p.Set(PrefKeys.SOUND, sound);
        }, start: false);
        BeforeGM.forcedIntro = k;
        return f;
    }

    /// <summary>
    /// The columns are the intro (also the level number), whether it was seen, whether every intro
    /// is asked for, and whether it should be skipped.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, true)]    // seen, the setting off: skipped at once through its own skip
    [InlineData(3, true, false, true)]
    [InlineData(5, true, false, true)]
    [InlineData(2, false, false, false)]  // never seen: it plays
    [InlineData(4, true, true, false)]    // seen, every intro asked for: it plays
    public void AnIntroSeenBeforeGoesByAtOnceUnlessEveryIntroIsAskedFor(int k, bool seen, bool everyIntro, bool skipped)
    {
        // industrial levels 1-5 are given the intro of their number by the table
        using var f = new LevelFixture($"classic:1:{k}", store: p => { if (seen) p.Set(BeforeGM.SeenKey(k), 1); }, start: false);
        BeforeGM.forcedIntro = BeforeGM.ChoiceTable;
        IntroSetting.on = everyIntro;
        // Three frames are enough for an automatic skip to reach the level start, while an intro
        // that plays is still seconds away from it.
        f.host.Step(3);
        var b = BeforeGM.instance!;
        Assert.Equal(skipped, b.introSkipped);
        Assert.Equal(skipped ? 1 : 0, b.levelStarts);
        // Holds in every case: the key was either seeded or written when the intro began, as for
        // intro 2.
        Assert.Equal(1, f.Key(BeforeGM.SeenKey(k)));
        if (skipped) Assert.Equal(1, LiveBikes());
    }

    /// <summary>
    /// Seconds from the intro's first frame to the hand-over. Intro 5 takes the default arm, 6.4.
    /// </summary>
    static float EndOf(int k) => k switch { 1 => 11f, 2 => 12f, 3 => 14f, 4 => 14f, _ => 6.4f };

    /// <summary>
    /// Counts only bikes active in the scene, so one kept under a switched-off object doesn't add
    /// to the total.
    /// </summary>
    static int LiveBikes() => LevelFixture.FindAll<Motorcycle_Controller>().Count(m => m.gameObject.activeInHierarchy);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EachIntroHandsOverOnceAtTheEndOfItsTimetable(int k)
    {
        using var f = WithIntro(k);
        f.host.Step();
        var b = BeforeGM.instance!;
        Assert.Equal(k, b.introPlaying);
        // a first start: no skip, and the intro is marked seen at once
        Assert.False(b.SkipButtons[k - 1].activeSelf);
        Assert.Equal(1, f.Key(BeforeGM.SeenKey(k)));
        Assert.True(b.CutsceneObj[BeforeGM.StartObject(k)].activeSelf);

        // Brackets the hand-over: for intro 1 there is no level start at about 10.9 s and exactly
        // one at about 11.1 s.
        f.Run(EndOf(k) - 0.1f);
        Assert.Equal(0, b.levelStarts);
        Assert.False(b.GameManagerObj!.activeSelf);
        f.Run(0.2f);
        Assert.Equal(1, b.levelStarts);
        Assert.InRange(b.levelStartTime, EndOf(k), EndOf(k) + 0.05f);
        Assert.False(b.CutsceneObj[BeforeGM.EndObject(k)].activeInHierarchy);
        // the play camera is on after every intro, also those whose end leaves it to the scene
        Assert.True(b.MainCam!.activeSelf);
        Assert.Equal(1, LiveBikes());

        // Five more seconds give a repeated hand-over or a second bike time to appear, and the
        // fade time to switch itself off.
        f.Run(5f);
        Assert.Equal(1, b.levelStarts);
        Assert.Equal(1, LiveBikes());
        Assert.False(b.fadeout!.activeSelf);
    }

    [Fact]
    public void TheFirstIntroSwapsTheDrumAndSpawnsTheBikeAtNineSeconds()
    {
        using var f = WithIntro(1);
        f.Run(8.9f);
        var b = BeforeGM.instance!;
        // The bike is created at the swap and not merely shown, so the reference is still null 0.1
        // s before it.
        Assert.Null(b.BikeStorage1);
        Assert.True(b.DrumDummy[0].activeSelf);
        f.Run(0.2f);
        Assert.NotNull(b.BikeStorage1);
        Assert.True(b.DrumBreakable[0].activeSelf);
        Assert.False(b.DrumDummy[0].activeSelf);
        Assert.False(b.GameManagerObj!.activeSelf);
    }

    [Fact]
    public void TheTyresStopAsTheSecondIntroEnds()
    {
        using var f = WithIntro(2);
        f.Run(11.9f);
        var b = BeforeGM.instance!;
        Assert.All(b.Tyre2nd, t => Assert.True(t.GetComponent<Rotationobj>()!.enabled));
        // its bike stands at the line from the start
        Assert.NotNull(b.BikeStorage1);
        f.Run(0.2f);
        Assert.All(b.Tyre2nd, t => Assert.False(t.GetComponent<Rotationobj>()!.enabled));
    }

    // ---- skips ------------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void ASkipShowsOnlyForAnIntroSeenBeforeAndActsOnce(int k)
    {
        // Seeding the seen key is what makes the button appear; on a first viewing it stays
        // hidden.
        using var f = WithIntro(k, seenBefore: true);
        f.host.Step();
        var b = BeforeGM.instance!;
        var skip = b.SkipButtons[k - 1].GetComponent<Button>()!;
        Assert.True(skip.gameObject.activeSelf);
        f.Run(1f);

        // two clicks before the button hides: one bike, one level start
        b.GetType().GetMethod($"Skip{k}Fn")!.Invoke(b, null);
        // The handler is called directly, with no frame in between, so the hidden button can't be
        // what stops the second call: the handler itself has to ignore it. The lookup is by name,
        // so renaming a Skip method breaks this at run time and not at compile time.
        b.GetType().GetMethod($"Skip{k}Fn")!.Invoke(b, null);
        Assert.False(skip.gameObject.activeSelf);
        Assert.True(b.introSkipped);
        Assert.False(b.CutsceneObj[BeforeGM.StartObject(k)].activeSelf);
        Assert.False(b.DumyGameManager!.activeSelf);
        f.Run(0.05f);
        Assert.Equal(1, b.levelStarts);
        Assert.Equal(1, LiveBikes());
        // the bike of every skip stands at the first anchor
        Assert.InRange(Motorcycle_Controller.instance!.transform.position.X, b.bikePos!.position.X - 0.05f, b.bikePos.position.X + 0.05f);

        // the intro's own steps never come
        f.Run(EndOf(k) + 1f);
        // About EndOf(k) + 2 seconds have now passed since the intro began, so its normal
        // hand-over time is well behind.
        Assert.Equal(1, b.levelStarts);
        Assert.Equal(1, LiveBikes());
    }

    [Fact]
    public void TheSkipButtonIsPressedByAClickOnIt()
    {
        using var f = WithIntro(4, seenBefore: true);
        f.host.Step();
        var rect = BeforeGM.instance!.SkipButtons[3].GetComponent<RectTransform>()!.worldRect;
        // Position and press are checked separately: first that the point used by scripts falls
        // inside the button, then that pressing the button starts the level.
        Assert.True(rect.Contains(ToScreen(f, IntroStaging.SkipButtonCentre)), "the skip button is not where scripts click it");
        Assert.True(BeforeGM.instance.SkipButtons[3].GetComponent<Button>()!.Press());
        f.Run(0.05f);
        Assert.Equal(1, BeforeGM.instance.levelStarts);
    }

    static Vector2 ToScreen(LevelFixture f, Vector2 canvas) =>
        InputScript.CanvasToScreen(canvas, PresentationWorld.Of(f.host).display);

    [Fact]
    public void ASkipKeepsTheIntrosOwnSwapsAndItsScheduledCalls()
    {
        // Skipped at 2 s and run on to 17 s, beyond the 14 s at which intro 3 would have ended, so
        // the container swap must have survived the skip.
        using (var f = WithIntro(3, seenBefore: true))
        {
            f.Run(2f);
            BeforeGM.instance!.Skip3Fn();
            f.Run(15f);
            Assert.True(BeforeGM.instance.ContainerDummy!.activeSelf);
            Assert.False(BeforeGM.instance.ContainerOrignal!.activeSelf);
        }
        using (var f = WithIntro(5, seenBefore: true))
        {
            f.Run(1f);
            BeforeGM.instance!.Skip5Fn();
            f.Run(4.7f);
            // The clock keeps counting from the intro's start and not from the skip: 1 + 4.7 s is
            // just before the burst, and 0.2 s more is just after it.
            Assert.False(BeforeGM.instance.BombParticles!.activeSelf);
            f.Run(0.2f);
            Assert.True(BeforeGM.instance.BombParticles.activeSelf);
            // the gift box only goes with the intro's own step
            Assert.True(BeforeGM.instance.GiftBox!.activeSelf);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheBlastFollowsTheSoundSwitch(int sound, bool heard)
    {
        using var f = WithIntro(5, sound: sound);
        // Late enough for the blast and still before the hand-over at 6.4 s. The blast object is
        // switched on either way; only its AudioSource follows the setting.
        f.Run(5.9f);
        var source = BeforeGM.instance!.BlastSound!.GetComponent<AudioSource>()!;
        Assert.True(BeforeGM.instance.BlastSound.activeSelf);
        Assert.Equal(heard, source.enabled);
        Assert.Equal(heard, source.isPlaying);
    }

    [Fact]
    public void ARecordedRideAfterAnyIntroIsTheSameRideBitForBit()
    {
        // as --intro N runs it: the script from the intro's first frame, its throttle held through the intro
        string Ride(int intro)
        {
            using var f = new LevelFixture("classic:1:1", start: false);
            BeforeGM.forcedIntro = intro;
            var script = InputScript.Load(LevelLibrary.Find(0, 1)!.RidePath(1));
            // An intro of 0 becomes null in the options. The run ends at a result or after 3000
            // frames, whichever comes first.
            var run = new PlayRun(new Options { Play = new PlayId(0, 1, 1), Intro = intro == 0 ? null : intro, Frames = 3000, UntilResult = true }, 3000);
            while (!run.Finished())
            {
                int frame = run.NextFrame();
                // Script frames count from 1; a frame numbered 0 or less is stepped without script
                // input.
                if (frame > 0) script.Apply(f.host.Input, frame);
                f.host.Step();
            }
            // Demands a win first, since two rides that failed in the same way could also have
            // equal hashes.
            Assert.Equal("win", f.result);
            // A hash of the physics poses leaves no tolerance: any difference carried over from
            // the intro into the ride changes it.
            return f.host.Physics.PoseHash();
        }
        var plain = Ride(BeforeGM.NoIntro);
        // intro 2 stands its bike at the line for twelve seconds; intro 4 bursts a drum beside it
        Assert.Equal(plain, Ride(2));
        Assert.Equal(plain, Ride(4));
    }

    [Fact]
    public void TheKeyboardDoesNotRideDuringAnIntro()
    {
        using var f = WithIntro(2);
        f.host.Input.SetKey(KeyCode.UpArrow, true);
        // 6 s and then 3 s more stay inside intro 2's twelve, so both positions are read before
        // play begins, with the key held throughout.
        f.Run(6f);
        Assert.False(Motorcycle_Controller.accelerate);
        var x = Motorcycle_Controller.instance!.transform.position.X;
        f.Run(3f);
        Assert.InRange(Motorcycle_Controller.instance.transform.position.X, x - 0.05f, x + 0.05f);
    }
}

/*
 * Checks how a level ends and what each ending leaves behind in time scale, lives, score, saved
 * keys and panels. Crashes and contacts are not ridden: the helpers set the crash flag or enter a
 * trigger by hand, and the tests then run the clock to just before and just after the moment a
 * panel is due. Most tests first call ToRiding, so that the countdown is over and the bike is
 * live. A crash ends in a fail or a second chance depending on whether a checkpoint was reached
 * and a life is left, while the finish leads through slow motion to the win.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>The three results of a level: a crash before any checkpoint, second chances past one, the finish.</summary>
public class ResultTests
{
    /// <summary>
    /// Enters the checkpoint's trigger with the rear fork's collider, as a passing bike would, and
    /// confirms that it became the place to revive. What the checkpoint saves, such as the score,
    /// is taken at this call, so set it beforehand.
    /// </summary>
    static Checkpoint ReachCheckpoint()
    {
        var cp = LevelFixture.FindAll<Checkpoint>().First();
        var fork = Motorcycle_Controller.instance!.rearFork.GetComponent<Collider>()!;
        LevelFixture.Enter(cp, fork);
        Assert.Equal(cp.transform, Checkpoint.lastPoint);
        return cp;
    }

    /// <summary>
    /// Raises the request flag and runs 0.1 s for the game to act on it. That time is part of the
    /// wait for the result, so callers timing the panel must count it.
    /// </summary>
    static void Crash(LevelFixture f)
    {
        Motorcycle_Controller.crash = true;
        f.Run(0.1f);
        Assert.True(Motorcycle_Controller.crashed);
    }

    [Fact]
    public void ACrashBeforeAnyCheckpointFailsThreeSecondsLaterWithTheLivesUntouched()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        Crash(f);
        Assert.False(f.Shown(GameManager.PlayPanel));
        // With the 0.1 s spent in Crash this makes 2.8 s, just short of the three-second delay;
        // the next 0.3 s brings it to 3.1 s.
        f.Run(2.7f);
        Assert.Equal("none", f.result);
        f.Run(0.3f);
        Assert.Equal("fail", f.result);
        // A fail freezes the game, unlike the win, which puts the time scale back to 1.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(3, GameManager.total_lives);
        Assert.False(BeforeGM.instance!.gameplaylevelobjshide3!.activeSelf);
    }

    /// <summary>
    /// Starts with three lives, and each crash past the checkpoint takes one before the panel
    /// shows: 2, 1, then 0 are left. The fourth crash finds none and ends in a fail.
    /// </summary>
    [Fact]
    public void PastACheckpointThreeCrashesOfferASecondChanceAndTheFourthFails()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        // Set before the checkpoint is entered, so that this is the score saved there.
        Motorcycle_Controller.score = 250;
        var cp = ReachCheckpoint();
        for (int lives = 2; lives >= 0; lives--)
        {
            Crash(f);
            f.Run(3.05f);
            Assert.Equal("secondChance", f.result);
            Assert.Equal(lives, GameManager.total_lives);
            Assert.Equal(0f, Time.timeScale);
            var old = Motorcycle_Controller.instance;
            // Overwrites the score after the crash, so the 250 expected below must have been
            // restored from the checkpoint.
            Motorcycle_Controller.score = 999;
            f.Button("Revive").Press();
            f.Run(0.05f);
            // a fresh bike at the checkpoint with the score it had there, riding again
            Assert.NotSame(old, Motorcycle_Controller.instance);
            // The replaced bike has to be destroyed as well, or two would share the level.
            Assert.False(old.IsAlive());
            Assert.True(f.Shown(GameManager.PlayPanel));
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(250, Motorcycle_Controller.score);
            Assert.InRange(Motorcycle_Controller.instance!.transform.position.X, cp.transform.position.X - 0.01f, cp.transform.position.X + 0.01f);
            Assert.Equal(lives.ToString(), f.gm.showLives!.text);
        }
        Crash(f);
        f.Run(3.05f);
        Assert.Equal("fail", f.result);
    }

    /// <summary>
    /// The checkpoint is destroyed while the second-chance panel is already up, so the Revive
    /// button has no place left to put a bike. The press must then leave the present one alive and
    /// still current.
    /// </summary>
    [Fact]
    public void ARevivePressedWhenItsCheckpointIsGoneKeepsTheCrashedBike()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        var cp = ReachCheckpoint();
        Crash(f);
        f.Run(3.05f);
        EngineObject.Destroy(cp.gameObject);
        // Gives the destroy time to take effect before the button is pressed.
        f.Run(0.02f);
        var bike = Motorcycle_Controller.instance;
        f.Button("Revive").Press();
        f.Run(0.05f);
        Assert.True(bike.IsAlive());
        Assert.Same(bike, Motorcycle_Controller.instance);
    }

    [Fact]
    public void TheFinishStopsTheBikeAndShowsTheWinAfterThreeGameSecondsOfSlowMotion()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        GameManager.front_flips = 2;
        GameManager.back_flips = 1;
        // The finish is found by its tag, and the body trigger is then entered by hand instead of
        // riding the course.
        var line = LevelFixture.FindAll<Collider>().First(c => c.gameObject.CompareTag("FinishTrigger"));
        var fireworks = f.gm.fireworksObjs;
        Assert.Equal(3, fireworks.Length);                      // the classic finish's own
        Assert.All(fireworks, fw => Assert.False(fw.activeSelf));
        LevelFixture.Enter(BodyTrigger.instance!, line);
        f.host.Step();
        Assert.All(fireworks, fw => Assert.True(fw.activeInHierarchy && fw.GetComponent<ParticleSystem>()!.isPlaying));
        Assert.Equal(0.3f, Time.timeScale, 3);
        Assert.False(Motorcycle_Controller.isControllable);
        var body = Motorcycle_Controller.instance!.body;
        // game seconds at 0.3: bike_stop at 1 s (3.33 s real), the win at 3 s (10 s real)
        f.Run(3.2f);
        Assert.NotEqual(55f, body.drag);
        f.Run(0.3f);
        Assert.Equal(55f, body.drag);
        f.Run(0.6f);
        Assert.True(body.isKinematic);
        f.Run(5.7f);
        Assert.Equal("none", f.result);
        f.Run(0.3f);
        Assert.Equal("win", f.result);
        Assert.Equal(1f, Time.timeScale);
        // The two front flips and one back flip set above, before the finish was touched, are what
        // this total pays for.
        Assert.Equal(2400, f.Key(PrefKeys.TOTALSCORE));
        Assert.Equal(1, f.Key(PrefKeys.UNLOCKLEVELSM1INDUS));
        Assert.Equal("2", f.gm.showFrontFlipsTxt!.text);
        Assert.Equal("1", f.gm.showBackFlipsTxt!.text);
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, true)]
    public void TheStarsFollowTheCoins(int coins, bool one, bool two, bool three)
    {
        using var f = new LevelFixture();
        f.ToRiding();
        GameManager.totalCoinsCount = coins;
        // Goes straight to the win, skipping the finish contact and its slow motion, so the coin
        // count alone varies between the cases.
        f.gm.completeInvokeFun();
        f.Run(1f);
        Assert.Equal((one, two, three), (f.gm.star1Img!.activeSelf, f.gm.star2Img!.activeSelf, f.gm.star3Img!.activeSelf));
    }

    [Fact]
    public void NextAdvancesTheLevelAndLoadsTheLevelSceneAgain()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        f.gm.completeInvokeFun();
        f.Button("Next").Press();
        // The level number moves on at the press itself, while the scene load takes longer and is
        // given 1.7 s below.
        Assert.Equal(2, ModeSelectionCode.industriallevelsnum);
        Assert.True(GameManager.loadingnext);
        f.Run(1.7f);
        Assert.False(GameManager.loadingnext);
        Assert.Equal(GamePlayScene.SceneName, SceneManager.GetActiveScene().name);
        // The new level starts with full lives.
        Assert.Equal(3, GameManager.total_lives);
    }
}

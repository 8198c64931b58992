/*
 * Drives the real GamePlay scene into the awkward moments of the level loop: crashes around a win,
 * the second-chance panel, time scale, bad selections, cash limits and the passage to the next
 * level. Most tests build a LevelFixture, pass the countdown with ToRiding, then set static flags
 * or press buttons and let Run advance time before reading f.result. Game state lives in statics
 * that the fixture resets when built and disposed, so a test sets its flags only after the fixture
 * exists. The test for selections that name no level builds its own host, since the fixture by
 * default asserts that the level starts.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Level;

/// <summary>Faults the level loop must not have: each case is the one that shows it.</summary>
public class LevelFaultTests
{
    /// <summary>
    /// Inactive objects are searched too, and First throws when the level has no collider tagged as
    /// the finish.
    /// </summary>
    static Collider FinishLine() => LevelFixture.FindAll<Collider>().First(c => c.gameObject.CompareTag("FinishTrigger"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWonLevelStaysWonWhateverCrashesWithOrAfterTheFinish(bool sameFrame)
    {
        using var f = new LevelFixture();
        f.ToRiding();
        // With a checkpoint reached, a crash can bring up the second-chance panel, so the win has
        // to hold against that path as well as plain failure.
        Checkpoint.lastPoint = LevelFixture.FindAll<Checkpoint>().First().transform;
        LevelFixture.Enter(BodyTrigger.instance!, FinishLine());
        // No frame has run since the finish contact, so the win and the failure are both pending
        // when the next step begins.
        if (sameFrame) GameManager.failBool = true;
        f.Run(0.5f);
        // a bomb's delayed crash after the finish
        Motorcycle_Controller.crash = true;
        // A crash offers a second chance within 3.2 s and that offer lapses by 8.3 s, so 12 s
        // leaves time for a wrong panel to show.
        f.Run(12f);
        Assert.Equal("win", f.result);
        Assert.Equal(3, GameManager.total_lives);
        Assert.Equal(1f, Time.timeScale);
        // One win with front and back at 0 pays 2000, so a reward paid twice would show here.
        Assert.Equal(2000, f.Key(PrefKeys.TOTALSCORE));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondChanceTakenAndDeclinedInOneFrameIsAnsweredByTheFirstPress(bool reviveFirst)
    {
        using var f = new LevelFixture();
        f.ToRiding();
        Checkpoint.lastPoint = LevelFixture.FindAll<Checkpoint>().First().transform;
        Motorcycle_Controller.crash = true;
        f.Run(3.2f);
        Assert.Equal("secondChance", f.result);
        var revive = f.Button("Revive");
        var decline = f.Button("NoThanks");
        // No frame is stepped between the two presses, so the second button is still live when it
        // is pressed and only the order can decide.
        if (reviveFirst) { revive.Press(); decline.Press(); }
        else { decline.Press(); revive.Press(); }
        f.Run(0.1f);
        if (reviveFirst)
        {
            Assert.True(f.Shown(GameManager.PlayPanel));
            Assert.Equal(1f, Time.timeScale);
            Assert.True(BeforeGM.instance!.gameplaylevelobjshide3!.activeSelf);
        }
        else
        {
            Assert.Equal("fail", f.result);
            Assert.Equal(0f, Time.timeScale);
            Assert.False(GameManager.reviveBoolCheck);
        }
    }

    [Fact]
    public void AnUntakenSecondChanceLapsesIntoTheFailPanelAfterItsCountdown()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        Checkpoint.lastPoint = LevelFixture.FindAll<Checkpoint>().First().transform;
        Motorcycle_Controller.crash = true;
        f.Run(3.2f);
        // This makes 8.0 s since the crash with the offer still open; the further 0.3 s below pins
        // the lapse between 8.0 and 8.3 s.
        f.Run(4.8f);
        Assert.Equal("secondChance", f.result);
        f.Run(0.3f);
        Assert.Equal("fail", f.result);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void ClosingSettingsPutsBackTheTimeScaleItWasOpenedAt(bool paused, float expected)
    {
        using var f = new LevelFixture();
        f.ToRiding();
        // Pausing first means settings open at a time scale of 0, so closing them must return to 0
        // and not simply to 1.
        if (paused) f.gm.buttonsFunctions("pauseButton");
        f.gm.buttonsFunctions("settingsButton");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(f.gm.settingspanel!.activeSelf);
        f.gm.buttonsFunctions("closeSettingsButton");
        Assert.Equal(expected, Time.timeScale);
        Assert.False(f.gm.settingspanel.activeSelf);
    }

    [Theory]
    [InlineData(0, 1, 31)]   // past the set's last level
    [InlineData(0, 1, 0)]
    [InlineData(1, 5, 1)]    // new modes 5 and 6 have no levels
    [InlineData(3, 1, 1)]    // a "Mode" that is neither
    public void ASelectionThatNamesNoLevelBuildsNothingAndGoesBackToTheMenu(int mode, int row, int level)
    {
        // No fixture is used here, so the statics are reset by hand before the host is built and
        // again at the end.
        GameStatics.ResetAll();
        using var host = new HeadlessHost { RethrowScriptExceptions = true };
        ContentRegistry.RegisterAll(host);
        PrefStore.SetInt(PrefKeys.Mode, mode);
        // Classic mode reads its row from modevalue and the new mode from new_mode_value; setting
        // both lets one line serve each case.
        ModeSelectionCode.modevalue = ModeSelectionCode.new_mode_value = row;
        LevelRows.SetLevelNumber(mode == 3 ? 0 : mode, row, level);
        host.LoadSceneNow(GamePlayScene.SceneName);
        // After the first step the level must be refused with nothing built or pending; the second
        // step is the one that lands in the menu.
        host.Step();
        Assert.False(BeforeGM.instance!.built);
        Assert.False(Motorcycle_Controller.instance.IsAlive());
        Assert.False(GameManager.levelStartPending);
        host.Step();
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        GameStatics.ResetAll();
    }

    /// <summary>
    /// The reward is 2000 plus 400 for front 2 and back 1. In the third case int.MaxValue - 1000 +
    /// 2000 would overflow to a negative number, so the sum has to stay at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2000)]
    [InlineData(0, 2, 1, 2400)]
    [InlineData(int.MaxValue - 1000, 0, 0, int.MaxValue)]
    [InlineData(int.MaxValue, 5, 5, int.MaxValue)]
    public void CashFromAWinStopsAtTheTopInsteadOfWrapping(int cash, int front, int back, int expected) =>
        Assert.Equal(expected, GameManager.AddCash(cash, GameManager.Reward(front, back)));

    [Fact]
    public void NextWithASelectionOutsideTheTableGoesHome()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        ModeSelectionCode.modevalue = 9;
        f.gm.buttonsFunctions("nextButton");
        Assert.True(GameManager.loadingHome);
        Assert.False(GameManager.loadingnext);
    }

    /// <summary>
    /// The cases sit on either side of a set's end: level 29 of 30 moves on to 30, while level 30
    /// keeps its number and goes home. The new-mode set does the same at 50.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 29, 30, false)]
    [InlineData(0, 1, 30, 30, true)]
    [InlineData(1, 2, 49, 50, false)]
    [InlineData(1, 2, 50, 50, true)]
    public void NextAdvancesWithinTheSetAndGoesHomeAfterItsLastLevel(int mode, int row, int level, int after, bool home)
    {
        using var f = new LevelFixture();
        f.ToRiding();
        // The scene was loaded as classic level 1, so the button must work from the selection
        // stored now and not from the level that was built.
        PrefStore.SetInt(PrefKeys.Mode, mode);
        if (mode == 0) ModeSelectionCode.modevalue = row; else ModeSelectionCode.new_mode_value = row;
        LevelRows.SetLevelNumber(mode, row, level);
        f.gm.buttonsFunctions("nextButton");
        Assert.Equal(after, LevelRows.LevelNumber(mode, row));
        Assert.Equal(home, GameManager.loadingHome);
        Assert.Equal(!home, GameManager.loadingnext);
        Assert.True(f.gm.loadingpanel!.activeSelf);
    }

    [Fact]
    public void TheLoadingPanelNamesTheNextLevelAndItsIdeaAndNothingOnTheWayHome()
    {
        // The first fixture is disposed before the second is built, because both use the same
        // static game state.
        using (var f = new LevelFixture())
        {
            f.ToRiding();
            var (mode, row, level) = LevelRows.Current();
            var set = LevelLibrary.Find(mode, row)!;
            var next = LevelLibrary.Read(set, level + 1);
            // An empty idea would let the later Contains pass on any blank text.
            Assert.NotEqual("", next.idea);
            f.gm.buttonsFunctions("nextButton");
            f.Run(0.1f);
            var texts = f.gm.loadingpanel!.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
            Assert.Contains($"{set.title} {level + 1}: {next.title}".ToUpperInvariant(), texts);
            Assert.Contains(next.idea, texts);
        }
        using var g = new LevelFixture();
        g.ToRiding();
        g.gm.buttonsFunctions("homeButton");
        g.Run(0.1f);
        // The level name and idea texts may exist on the way home, but they must be empty.
        Assert.DoesNotContain(g.gm.loadingpanel!.GetComponentsInChildren<Text>(true), t => t.text.Length > 0 && (t.gameObject.name is "LevelName" or "LevelIdea"));
    }

    [Fact]
    public void AClassicFinishDoesNotCarryIntoTheNextLoadOfTheLevel()
    {
        using var f = new LevelFixture();
        f.ToRiding();
        LevelFixture.Enter(BodyTrigger.instance!, FinishLine());
        f.Run(11f);
        Assert.Equal("win", f.result);
        // classic mode keeps the finish flag for the rest of the level
        Assert.True(BodyTrigger.finish);
        f.Button("Replay").Press();
        // The finish flag must already be down at 1.7 s; the camera and result are checked 0.2 s
        // later, in the reloaded level.
        f.Run(1.7f);
        Assert.False(BodyTrigger.finish);
        f.Run(0.2f);
        Assert.True(Camera.main!.GetComponent<SmoothFollow>()!.enabled);
        Assert.Equal("none", f.result);
    }

    [Fact]
    public void ALevelStartsFromTheSameRandomDrawsWhateverTheMenusDrewBefore()
    {
        // breakables spin their chunks by the random source: a ride must not hang on what came before it
        float[] FirstDraws(int earlierSeed, int earlierDraws)
        {
            GameRandom.Seed(earlierSeed);
            for (int i = 0; i < earlierDraws; i++) GameRandom.Range(0, 5);
            using var f = new LevelFixture();
            return [GameRandom.value, GameRandom.value, GameRandom.value];
        }
        // Seed 1 with no draws and seed 777 with 13 draws can agree on three values only if
        // loading the level sets the random source itself.
        Assert.Equal(FirstDraws(1, 0), FirstDraws(777, 13));
    }
}

/*
 * Checks which levels, worlds and sets the menu opens for a given stored progress, and where each
 * navigation name leads. A test builds a MenuFixture, often seeding preference keys through its
 * callback, then steps the host so that the menu turns those keys into button states before they
 * are read. Navigation goes through allbtnsClick, which leaves the chosen world, set and level in
 * static fields of ModeSelectionCode and opens a panel. The second class looks at what the player
 * sees: padlocks, the ring on the next level, and the menu's own land giving way to a level
 * backdrop.
 */
using Flipside.Game;

namespace Flipside.Tests.Menus;

public class SelectionTests
{
    /// <summary>
    /// Counts the direct children of a level grid whose button can be pressed. Each child must
    /// carry a Button, or the lookup fails the test with a null reference.
    /// </summary>
    static int OpenLevels(MainMenuScript menu, GameObject container) =>
        Enumerable.Range(0, container.transform.childCount).Count(i => container.transform.GetChild(i).gameObject.GetComponent<Button>()!.interactable);

    /// <summary>
    /// The open count is progress + 1, held between 1 and 30: 28 won opens 29. The completion key
    /// turns 1 only at 29, when the last button opens. At int.MaxValue a plain progress + 1 would
    /// wrap round to a negative number, so that row also guards the order of adding and bounding.
    /// </summary>
    [Theory]
    // stored progress, levels open, completion key
    [InlineData(0, 1, 0)]
    [InlineData(-5, 1, 0)]            // hostile: only the scene's first button
    [InlineData(1, 2, 0)]
    [InlineData(28, 29, 0)]
    [InlineData(29, 30, 1)]
    [InlineData(30, 30, 1)]
    [InlineData(int.MaxValue, 30, 1)] // hand-edited: bounded by the last button
    public void ProgressOpensLevelsUpToOnePastTheHighestWon(int progress, int open, int completed)
    {
        using var f = new MenuFixture(s => s.Set(PrefKeys.UNLOCKLEVELSM1INDUS, progress));
        f.host.Step(1);
        Assert.Equal(open, OpenLevels(f.menu, f.menu.allLevelsIndustrial!));
        Assert.Equal(completed, f.Key(PrefKeys.unlockindusmode));
        Assert.Equal(completed == 1, f.menu.railyardmodebtn!.interactable);
        // Finishing one world opens only the next one, so the world after that stays shut even at
        // the highest progress.
        Assert.False(f.menu.icelandmodebtn!.interactable);
    }

    [Fact]
    public void AFreshStoreOpensLevelOneOfEveryChainAndOnlyTheFirstWorldAndSet()
    {
        using var f = new MenuFixture();
        f.host.Step(2);
        var m = f.menu;
        // With nothing stored, each of the ten grids must offer exactly one level, its first.
        foreach (var c in new[] { m.allLevelsIndustrial, m.allLevelsRailyard, m.allLevelsIceland, m.allLevelsCity, m.allLevelsPark,
                     m.allLevelsSeaview, m.allLevelsmode1, m.allLevelsmode2, m.allLevelsmode3, m.allLevelsmode4 })
            Assert.Equal(1, OpenLevels(m, c!));
        // The totals show that the locked levels are present as buttons, so the count of one above
        // does not come from a short grid.
        Assert.Equal(30, m.allLevelsCity!.transform.childCount);
        Assert.Equal(50, m.allLevelsmode4!.transform.childCount);
        Assert.True(m.industrialmodebtn!.interactable);
        Assert.True(m.new_mode1btn!.interactable);
        Assert.All(new[] { m.railyardmodebtn, m.icelandmodebtn, m.citymodebtn, m.parkmodebtn, m.seaviewmodebtn, m.new_mode2btn, m.mode2 },
            b => Assert.False(b!.interactable));
        Assert.True(m.watch_video_forChallenging!.activeSelf);
    }

    [Fact]
    public void FiveClassicWorldsDoneOpenTheChallengeEntryWithoutAVideo()
    {
        using var f = new MenuFixture(s =>
        {
            // 29 is the progress at which a 30-level world counts as done, so each of these five
            // chains is complete.
            foreach (var k in new[] { PrefKeys.UNLOCKLEVELSM1INDUS, PrefKeys.UNLOCKLEVELSM2RAIL, PrefKeys.UNLOCKLEVELSM3ICELAND,
                         PrefKeys.UNLOCKLEVELSM4CITY, PrefKeys.UNLOCKLEVELSM5PARK })
                s.Set(k, 29);
        });
        f.host.Step(2);
        Assert.Equal(1, f.Key(PrefKeys.mode2));
        // This key stays 0 although the seaview button is open below. As with the industrial key,
        // it follows the world's own chain, and no seaview progress is stored here.
        Assert.Equal(0, f.Key(PrefKeys.unlockseaviewmode));
        Assert.True(f.menu.mode2!.interactable);
        Assert.False(f.menu.watch_video_forChallenging!.activeSelf);
        Assert.All(new[] { f.menu.railyardmodebtn, f.menu.icelandmodebtn, f.menu.citymodebtn, f.menu.parkmodebtn, f.menu.seaviewmodebtn },
            b => Assert.True(b!.interactable));
    }

    [Fact]
    public void NewModeChainsOpenTheNextSet_AndTheLastTwoSetsHaveNoLevels()
    {
        using var f = new MenuFixture(s =>
        {
            // These sets have 50 levels, so 49 completes the first one and 48 leaves the second a
            // single win short. The pair tests both sides of the limit in one run.
            s.Set(PrefKeys.UNLOCKNEWMODELEVELS1, 49);
            s.Set(PrefKeys.UNLOCKNEWMODELEVELS2, 48);
        });
        f.host.Step(1);
        Assert.Equal(1, f.Key(PrefKeys.unlocknewmode1));
        Assert.Equal(0, f.Key(PrefKeys.unlocknewmode2));
        Assert.True(f.menu.new_mode2btn!.interactable);
        Assert.False(f.menu.new_mode3btn!.interactable);
        Assert.Equal(49, OpenLevels(f.menu, f.menu.allLevelsmode2!));
        // Passing true counts buttons on inactive objects too, so a hidden level button would also
        // fail this, and the panel need not be open.
        Assert.Single(f.menu.allPanels[19].GetComponentsInChildren<Button>(true));   // only its way back
    }

    /// <summary>
    /// Columns are the navigation name, the panel it opens, then the expected world and set. A
    /// world button sets only the world (1 to 6), a newmode button sets only the set, and the plain
    /// and back entries leave both at 0.
    /// </summary>
    [Theory]
    [InlineData("industrialmodebtnclick", 7, 1, 0)]
    [InlineData("railwaymodebtnclick", 12, 2, 0)]
    [InlineData("iceland1modebtnclick", 9, 3, 0)]
    [InlineData("citymodebtnclick", 8, 4, 0)]
    [InlineData("parkingmodebtnclick", 11, 5, 0)]
    [InlineData("iceland2modebtnclick", 10, 6, 0)]
    [InlineData("newmode1", 15, 0, 1)]
    [InlineData("newmode6", 20, 0, 6)]
    [InlineData("mode1", 6, 0, 0)]
    [InlineData("mode2", 14, 0, 0)]
    [InlineData("backmodebtnclick", 0, 0, 0)]
    [InlineData("backmodesbtnclick", 13, 0, 0)]
    [InlineData("backallmodes1lvlsbtnclick", 14, 0, 0)]
    [InlineData("backallmodeslvlsbtnclick", 6, 0, 0)]
    public void NavigationButtonsSetTheChoiceAndOpenTheirPanel(string param, int panel, int env, int set)
    {
        using var f = new MenuFixture();
        // No row expects panel 2, so starting there proves that the click changed the panel, even
        // for the row that ends on panel 0.
        f.menu.openPanel(2);
        f.modes.allbtnsClick(param);
        Assert.Equal(panel, f.ActivePanel());
        Assert.Equal(env, ModeSelectionCode.modevalue);
        Assert.Equal(set, ModeSelectionCode.new_mode_value);
        Assert.True(f.ClickSource.isPlaying);
        if (param == "mode2") Assert.Equal(1, f.Key(PrefKeys.Mode));
    }

    /// <summary>
    /// These are near misses: a wrong capital, a number one past newmode6, a trailing space. Names
    /// must match exactly, so a misspelt name in a button's wiring shows up as a dead button.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Mode1")]
    [InlineData("newmode7")]
    [InlineData("industrialmodebtnclick ")]
    public void AnUnknownNavigationNameDoesNothingNotEvenTheClick(string param)
    {
        using var f = new MenuFixture();
        f.modes.allbtnsClick(param);
        Assert.Equal(0, f.ActivePanel());
        Assert.False(f.ClickSource.isPlaying);
        // An ignored name writes nothing, so this also relies on the static field being 0 once the
        // fixture is built.
        Assert.Equal(0, ModeSelectionCode.modevalue);
    }

    [Fact]
    public void ALevelButtonStoresTheLevelAndOpensTheShowroomOverABackdrop()
    {
        // A progress of 10 opens levels 1 to 11, which puts level 5 well inside the open range.
        using var f = new MenuFixture(s => s.Set(PrefKeys.UNLOCKLEVELSM2RAIL, 10));
        f.modes.allbtnsClick("railwaymodebtnclick");
        f.host.Step(1);
        // Children count from 0 and levels from 1, so child 4 is level 5.
        var level5 = f.menu.allLevelsRailyard!.transform.GetChild(4).gameObject.GetComponent<Button>()!;
        Assert.True(level5.interactable);
        level5.onClick.Invoke();
        Assert.Equal(5, ModeSelectionCode.railyardlevelsnum);
        Assert.True(ModeSelectionCode.railyardlevelsbool);
        Assert.Equal(2, ModeSelectionCode.modevalue);
        Assert.Equal(MainMenuScript.ShowroomPanel, f.ActivePanel());
        Assert.True(f.menu.envInstantObj.IsAlive());
        Assert.True(MainMenuObjectActivation.instance!.allmainmenuobjects[0].activeSelf);
    }
}

public class MenuLookTests
{
    [Fact]
    public void ALockedLevelShowsItsPadlock_AndTheRingMarksTheNextLevelToPlay()
    {
        // Two levels won opens indexes 0 to 2. Index 2 is therefore the next level to play and
        // index 3 the first locked one.
        using var f = new MenuFixture(s => s.Set(PrefKeys.UNLOCKLEVELSM4CITY, 2));
        f.modes.allbtnsClick("citymodebtnclick");
        f.host.Step(2);
        var grid = f.menu.allLevelsCity!.transform;
        bool Padlock(int i) => grid.GetChild(i).Find("Padlock")!.gameObject.activeSelf;
        bool Number(int i) => grid.GetChild(i).Find("Number")!.gameObject.activeSelf;
        Assert.True(Number(2) && !Padlock(2));
        Assert.True(Padlock(3) && !Number(3));
        var ring = grid.parent!.Find("NextRing")!.gameObject.GetComponent<RectTransform>()!;
        // The ring is a sibling of the grid, not a child of it, so a button's position needs the
        // grid's own offset added before the two can be compared.
        Vector2 At(int i) => grid.GetChild(i).gameObject.GetComponent<RectTransform>()!.anchoredPosition + grid.gameObject.GetComponent<RectTransform>()!.anchoredPosition;
        Assert.Equal(At(2), ring.anchoredPosition);

        // The progress changes while the menu is running, so padlocks and ring must follow the
        // stored value and not just the one read at the start.
        f.Set(PrefKeys.UNLOCKLEVELSM4CITY, 3);
        f.host.Step(2);
        Assert.True(Number(3) && !Padlock(3));
        Assert.Equal(At(3), ring.anchoredPosition);
    }

    [Fact]
    public void TheMenusOwnLandStepsAsideForABackdropAndComesBackWithItsSky()
    {
        using var f = new MenuFixture();
        // Land and sky are noted before the backdrop opens, because the test needs the same object
        // once it is inactive and the earlier colour to compare with.
        var field = GameObject.Find("Field")!;
        var sky = RenderSettings.skyTopColor;
        f.modes.industrialmodelevelsfunction(1);
        f.host.Step(2);
        Assert.False(field.activeSelf);
        f.Press(forBtns.BACKBUTTON);
        f.host.Step(2);
        Assert.True(field.activeSelf);
        Assert.Equal(sky, RenderSettings.skyTopColor);
    }
}

/*
 * Records two wins and then opens the level panel to see what its buttons show. The wins are noted
 * before the panel opens, because that is when the buttons are filled from the records.
 */
using Flipside.Content;
using Flipside.Game;

namespace Flipside.Tests.Menus;

public sealed class LevelMedalsTests
{
    [Fact]
    public void TheLevelButtonsShowEachLevelsMedalAndBestTimeWhenTheirPanelOpens()
    {
        using var f = new MenuFixture();
        RaceRecords.NoteWin("classic:1:1", 7.283, LevelTimes.Gold);
        RaceRecords.NoteWin("classic:1:2", 12, LevelTimes.None);
        var grid = f.menu.allLevelsIndustrial!;
        // Tries the panels in turn until the level grid becomes visible, so the test doesn't
        // depend on the panel's number; the bound of 21 ends the search and the next check reports
        // a miss.
        for (int n = 0; n < 21 && !grid.activeInHierarchy; n++) f.menu.openPanel(n);
        Assert.True(grid.activeInHierarchy);
        f.host.Step(1);

        Transform Button(int level) => grid.transform.Find($"Level{level}")!;
        GameObject Rim(int level) => Button(level).Find("MedalRim")!.gameObject;
        string Best(int level) => Button(level).Find("Best")!.gameObject.GetComponent<Text>()!.text;

        Assert.True(Rim(1).activeSelf);
        Assert.Equal(RaceTimes.MedalColour(LevelTimes.Gold), Rim(1).transform.Find("Medal")!.gameObject.GetComponent<Image>()!.color);
        // Times are shown with two decimals: 7.283 becomes 7.28 and 12 becomes 12.00. Level 3,
        // without a record, shows an empty text instead of a zero.
        Assert.Equal("7.28", Best(1));
        Assert.False(Rim(2).activeSelf); // finished, but slower than bronze
        Assert.Equal("12.00", Best(2));
        Assert.False(Rim(3).activeSelf);
        Assert.Equal("", Best(3));
    }
}

using Flipside.Content;
using Flipside.Content.Menus;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>The records panel and watching a level's best run from the level selection.</summary>
public sealed class RecordsTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-records");

    public void Dispose()
    {
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    /// <summary>A best replay of a level, kept as a win keeps it: the level's recorded finishing ride.</summary>
    internal static Replay BestOf(int level) => new()
    {
        level = Replay.LevelId(0, 1, level),
        bike = 0,
        build = BuildInfo.versionLine,
        finishFrame = 1,
        raceTime = LevelTimes.Recorded(Replay.LevelId(0, 1, level))!.Value,
        settings = { [PrefKeys.demoHogaya] = 1 },
        events = File.ReadAllText(LevelLibrary.Find(0, 1)!.RidePath(level)),
    };

    static RecordsBoard Board(MenuFixture f) => f.menu.allPanels[MainMenuScene.RecordsPanel].GetComponent<RecordsBoard>()!;

    static string Cell(RecordsBoard b, int row, int column) => column switch
    {
        0 => b.rows[row].number.text,
        1 => b.rows[row].best.text,
        _ => b.rows[row].targets[column - 2].text,
    };

    [Fact]
    public void TheRecordsPanelShowsWhatTheRecordsFileHoldsWorldByWorld()
    {
        File.WriteAllText(Path.Combine(dir.FullName, RaceRecords.FileName), """
            {
              "classic:1:1": { "best": 7.833, "medal": 2 },
              "classic:1:4": { "best": 31.4, "medal": 0 },
              "new:2:37": { "best": 19.25, "medal": 3 }
            }
            """);
        using var f = new MenuFixture();
        RaceRecords.Open(dir.FullName);
        var library = new ReplayLibrary(dir.FullName);
        Assert.True(library.Keep(BestOf(1)));
        ReplayRecorder.Attach(f.host, library);

        Clicker.Click(f.host, "Records");
        Assert.Equal(MainMenuScene.RecordsPanel, f.ActivePanel());
        var b = Board(f);
        Assert.Equal((0, 0), (b.world, b.page));
        Assert.All(b.rows, r => Assert.True(r.root.activeSelf)); // 30 levels: one page, every row used
        Assert.False(b.pager!.activeSelf);

        string Target(string id, int medal) => LevelTimes.Target(id, medal)!.Value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { "1", "7.83", Target("classic:1:1", 1), Target("classic:1:1", 2), Target("classic:1:1", 3) }, Enumerable.Range(0, 5).Select(c => Cell(b, 0, c)));
        Assert.True(b.rows[0].medal.transform.parent!.gameObject.activeSelf);
        Assert.Equal(RaceTimes.MedalColour(LevelTimes.Silver), b.rows[0].medal.color);
        Assert.Equal(RaceTimes.MedalColour(LevelTimes.Silver), b.rows[0].targets[1].color); // beaten targets in their medal's colour
        Assert.Equal(MenuStyle.Muted, b.rows[0].targets[2].color);
        Assert.True(b.rows[0].watch.activeSelf); // the only level with a kept run
        // finished without a medal: a time, no disc and nothing to watch
        Assert.Equal(("4", "31.40", false, false), (Cell(b, 3, 0), Cell(b, 3, 1), b.rows[3].medal.transform.parent!.gameObject.activeSelf, b.rows[3].watch.activeSelf));
        Assert.Equal(("16", "-"), (Cell(b, 15, 0), Cell(b, 15, 1))); // the second column goes on from 16
        Assert.StartsWith("2 of 30 finished", b.summary!.text);

        // challenge 2 has 50 levels: two pages, level 37 on the second
        Clicker.Click(f.host, "Tab7");
        Assert.Equal((7, 0), (b.world, b.page));
        Assert.True(b.pager!.activeSelf);
        Assert.Equal("-", Cell(b, 6, 1));
        f.host.Input.mouseScrollDelta = new Vector2(0, -1);
        f.host.Step(1);
        f.host.Input.mouseScrollDelta = Vector2.Zero;
        Assert.Equal(1, b.page);
        Assert.Equal(("37", "19.25"), (Cell(b, 6, 0), Cell(b, 6, 1)));
        Assert.Equal(20, b.rows.Count(r => r.root.activeSelf));
        Assert.Equal("41", Cell(b, RecordsBoard.RowsPerColumn, 0)); // the short page splits ten and ten
        Assert.Equal("LEVELS 31-50", b.pageLabels[1].text);

        // the arrow keys: Up back a page, Left and Right through the worlds (round the ends)
        void Key(KeyCode k)
        {
            f.host.Input.SetKey(k, true);
            f.host.Step(1);
            f.host.Input.SetKey(k, false);
            f.host.Step(1);
        }
        Key(KeyCode.UpArrow);
        Assert.Equal((7, 0), (b.world, b.page));
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        Assert.Equal((0, 0), (b.world, b.page));
        Key(KeyCode.LeftArrow);
        Assert.Equal(9, b.world);

        // Back (Escape presses it) goes home
        PresentationWorld.Of(f.host).events.ShortcutButton(UIShortcutRole.Back)!.onClick.Invoke();
        Assert.Equal(MainMenuScript.HomePanel, f.ActivePanel());

        // it opens again where it was left; a row's watch button watches that row's level
        Clicker.Click(f.host, "Records");
        Assert.Equal(9, b.world);
        b.Show(0, 0);
        Clicker.Click(f.host, "Watch");
        Assert.Equal("classic:1:1", ReplayWatch.pending?.level);
        Assert.Equal(MainMenuScript.LoadingPanel, f.ActivePanel());
    }

    [Fact]
    public void AFreshStoreShowsNoTimesMedalsOrReplays()
    {
        using var f = new MenuFixture();
        RaceRecords.Open(dir.FullName);
        ReplayRecorder.Attach(f.host, new ReplayLibrary(dir.FullName));
        f.menu.openPanel(MainMenuScene.RecordsPanel);
        var b = Board(f);
        for (int w = 0; w < b.worlds.Length; w++)
            for (int p = 0; p < b.PageCount(w); p++)
            {
                b.Show(w, p);
                foreach (var r in b.rows.Where(r => r.root.activeSelf))
                {
                    Assert.Equal("-", r.best.text);
                    Assert.False(r.medal.transform.parent!.gameObject.activeSelf);
                    Assert.False(r.watch.activeSelf);
                    Assert.NotEqual("-", r.targets[0].text); // every level has targets
                }
                Assert.StartsWith("No times here yet", b.summary!.text);
            }
        Assert.False(File.Exists(Path.Combine(dir.FullName, RaceRecords.FileName))); // looking writes nothing
    }

    [Fact]
    public void TheLevelButtonStillStartsTheLevelAndADamagedReplayIsToldNotWatched()
    {
        using var f = new MenuFixture(p => p.Set(PrefKeys.UNLOCKLEVELSM1INDUS, 3));
        var library = new ReplayLibrary(dir.FullName);
        Assert.True(library.Keep(BestOf(2)));
        File.WriteAllText(library.BestPath("classic:1:3"), "# flipside replay 1\n# level classic:1:3\nnot a finish\n");
        ReplayRecorder.Attach(f.host, library);
        f.modes.allbtnsClick("industrialmodebtnclick");
        f.host.Step(2);
        var grid = f.menu.allLevelsIndustrial!.transform;
        GameObject Disc(int level) => grid.Find($"Level{level}")!.Find("WatchRim")!.gameObject;
        Assert.Equal((false, true, true), (Disc(1).activeSelf, Disc(2).activeSelf, Disc(3).activeSelf));

        // the disc of a damaged replay: a notice, and nothing else happens
        Disc(3).transform.Find("WatchReplay")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        Assert.Contains(f.host.Notices.All, n => n.text.Contains("couldn't be read"));
        Assert.Equal((ReplayRecorder.RunKind.Normal, (Replay?)null), (ReplayRecorder.kind, ReplayWatch.pending));
        Assert.Equal(MainMenuScene.ClassicLevelPanel(1), f.ActivePanel());

        // the level button itself, pressed as a player does: the showroom, as always
        Clicker.Click(f.host, "Level2");
        Assert.Equal(MainMenuScript.ShowroomPanel, f.ActivePanel());
        Assert.Equal(2, ModeSelectionCode.industriallevelsnum);
        Assert.Equal((ReplayRecorder.RunKind.Normal, (Replay?)null), (ReplayRecorder.kind, ReplayWatch.pending));
    }
}

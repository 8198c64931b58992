using System.Text.Json;
using Flipside.Content;
using Flipside.Content.Menus;
using Flipside.Desktop;
using Flipside.Desktop.Windowing;
using Flipside.Game;

namespace Flipside.Tests.Menus;

/// <summary>
/// MY LEVELS lists the player's own levels with their world, proof, medal and best time, plays
/// one with the keys alone as the level buttons play theirs, keeps a draft from being played,
/// and opens the editor on a level, or a new one.
/// </summary>
public sealed class MyLevelsTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("flipside-mylevels").FullName;

    public MyLevelsTests()
    {
        GameStatics.ResetAll();
        PlayerLevels.Open(data);
        RaceRecords.Open(data);
        var two = File.ReadAllText(LevelLibrary.Sets[0].LevelPath(2));
        Assert.True(PlayerLevels.Save("Copy Of Two", "# name: Copy Of Two\n# world: city\n" + two, draft: false).saved);
        Assert.Null(PlayerLevels.SaveProof("copy-of-two", new PlayerProof(10, 8, 14.2, []), "1 throttle down\n"));
        Assert.True(PlayerLevels.Save("Half Done", "# name: Half Done\n# world: iceland\n" + two.Replace("finish", ""), draft: true).saved);
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        PlayerLevels.Close();
        Flipside.Content.Editor.EditorSession.Reset();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    static HeadlessHost Menu()
    {
        var host = TestHost.Create(store: new PrefFile());
        ContentRegistry.RegisterAll(host);
        MenuKeys.Attach(host, Runner.KeysRide);
        host.LoadSceneNow("MainMenu");
        host.Step(30);
        return host;
    }

    static void Tap(HeadlessHost host, KeyCode key)
    {
        host.Input.SetKey(key, true);
        host.Step(12);
        host.Input.SetKey(key, false);
        host.Step(8);
    }

    static MyLevelsBoard Board => MainMenuScript.instance!.allPanels[MainMenuScene.MyLevelsPanel].GetComponent<MyLevelsBoard>()!;

    static void Press(GameObject button) => button.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void TheLevelsAreListedWithTheirWorldProofAndBestAndOneIsPlayedWithTheKeysAlone()
    {
        RaceRecords.NoteWin("user:copy-of-two", 9.1, LevelTimes.Gold);
        using var host = Menu();
        var menu = MainMenuScript.instance!;
        // from home: PLAY, then the mode panel's MY LEVELS card, with the keys
        Tap(host, KeyCode.Return);
        Assert.True(menu.allPanels[13].activeSelf);
        var events = PresentationWorld.Of(host).events;
        for (int i = 0; i < 12 && events.focused?.gameObject.name != "MyLevels"; i++) Tap(host, KeyCode.Tab);
        Assert.Equal("MyLevels", events.focused?.gameObject.name);
        Tap(host, KeyCode.Return);
        Assert.True(menu.allPanels[MainMenuScene.MyLevelsPanel].activeSelf);

        var rows = Board.rows;
        Assert.Equal(["COPY OF TWO", "CITY", "won 8 of 10", "9.10 s"], new[] { rows[0].name.text, rows[0].world.text, rows[0].proof.text, rows[0].best.text });
        Assert.True(rows[0].medal.transform.parent!.gameObject.activeSelf);
        Assert.True(rows[0].play.activeSelf);
        Assert.Equal("HALF DONE", rows[1].name.text);
        Assert.StartsWith("DRAFT: ", rows[1].proof.text, StringComparison.Ordinal);
        Assert.False(rows[1].play.activeSelf);
        Assert.False(rows[2].root.activeSelf);
        Assert.True(rows[0].edit!.activeSelf && rows[1].edit!.activeSelf);

        // the draft cannot be played, even asked for by its row
        Board.Play(1);
        Assert.True(menu.allPanels[MainMenuScene.MyLevelsPanel].activeSelf);

        // Tab to the first row's PLAY, Enter: the level loads under its world (city: classic row 4), no intro
        for (int i = 0; i < 12 && events.focused?.gameObject != rows[0].play; i++) Tap(host, KeyCode.Tab);
        Assert.Same(rows[0].play, events.focused?.gameObject);
        Tap(host, KeyCode.Return);
        Assert.True(host.RunUntil(() => GameManager.instance.IsAlive(), 30), "the level never started");
        Assert.Equal("GamePlay", SceneManager.GetActiveScene().name);
        Assert.Equal("user:copy-of-two", LevelRows.CurrentLevelId());
        Assert.Equal((0, 4, 0), LevelRows.Current());
        Assert.True(BeforeGM.instance!.built);
        Assert.Equal(0, BeforeGM.instance.introPlaying);

        // home again: the menu plays the shipped levels
        GameManager.loadingHome = true;
        host.LoadSceneNow("MainMenu");
        host.Step(2);
        Assert.False(PlayerLevelPlay.active);
    }

    [Fact]
    public void NewAndEditOpenTheEditorOnANewLevelOrOnTheRowsLevel()
    {
        using var host = Menu();
        var menu = MainMenuScript.instance!;
        menu.openPanel(MainMenuScene.MyLevelsPanel);
        host.Step(30);
        var rows = Board.rows;
        Assert.NotNull(rows[1].edit);
        Assert.True(rows[1].edit!.activeSelf);
        Press(rows[1].edit!);
        host.Step(2);
        Assert.Equal(MainMenuScene.EditorScene, SceneManager.GetActiveScene().name);
        Assert.Equal("half-done", Flipside.Content.Editor.EditorSession.savedAs);
        Assert.Equal("Half Done", Flipside.Content.Editor.EditorSession.course!.name);

        host.LoadSceneNow("MainMenu");
        host.Step(2);
        MainMenuScript.instance!.openPanel(MainMenuScene.MyLevelsPanel);
        host.Step(30);
        // Enter presses the panel's main button: NEW LEVEL
        Tap(host, KeyCode.Return);
        Assert.Equal(MainMenuScene.EditorScene, SceneManager.GetActiveScene().name);
        // a new course: not the one edited before, and saved under no name yet
        Assert.Equal("", Flipside.Content.Editor.EditorSession.savedAs);
        Assert.NotEqual("Half Done", Flipside.Content.Editor.EditorSession.course!.name);
    }

    [Fact]
    public void ALongListTurnsItsPagesAndADroppedFileShowsAtOnce()
    {
        var two = File.ReadAllText(LevelLibrary.Sets[0].LevelPath(2));
        for (int i = 1; i <= 4; i++) PlayerLevels.Save($"extra {i}", two, draft: false);
        using var host = Menu();
        MainMenuScript.instance!.openPanel(MainMenuScene.MyLevelsPanel);
        host.Step(30);
        Assert.Equal(6, Board.levels.Count);
        Assert.False(Board.next!.activeSelf);

        // a level file dropped while the panel is open joins the list on the next frame
        var dropped = Path.Combine(data, "outside.level");
        File.WriteAllText(dropped, "# name: Dropped In\n" + two);
        Assert.Equal("Imported dropped-in into MY LEVELS.", PlayerLevels.Import(dropped));
        host.Step(2);
        Assert.Equal(7, Board.levels.Count);
        Assert.Equal("PAGE 1 OF 2", Board.page!.text);
        Assert.True(Board.next!.activeSelf);
        Assert.False(Board.previous!.activeSelf);
        Press(Board.next);
        host.Step(2);
        Assert.Equal(1, Board.pageShown);
        Assert.Equal("HALF DONE", Board.rows[0].name.text);
        Assert.False(Board.rows[1].root.activeSelf);
        Assert.True(Board.previous!.activeSelf);
    }

    [Fact]
    public void ASecondProcessListsASavedLevelInMyLevelsAndWinsItByItsRecordedRide()
    {
        // saved and proven as the editor leaves a level: its proof and its ride beside it
        var ride = File.ReadAllText(LevelLibrary.Sets[0].RidePath(2));
        Assert.Null(PlayerLevels.SaveProof("copy-of-two", new PlayerProof(10, 8, 8.533, []), ride));
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"demoHogaya":1}""");

        // the menu, by clicks: PLAY, the MY LEVELS card, the first row's PLAY
        var walk = Path.Combine(data, "walk.txt");
        File.WriteAllText(walk, "240 click 280 315\n320 click 1030 370\n400 click 1060 215\n");
        var (code, stdout, err) = Flipside.Tests.Desktop.GameProcess.Run(false, null, "--headless", "--ads", "none", "--frames", "900", "--data-dir", data, "--input", walk);
        Assert.True(code == 0, err);
        var inLevel = JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last()).RootElement;
        Assert.Equal("GamePlay", inLevel.GetProperty("scene").GetString());
        Assert.Equal("classic", inLevel.GetProperty("mode").GetString());
        Assert.Equal(4, inLevel.GetProperty("env").GetInt32());     // city, the level's world
        Assert.Equal(0, inLevel.GetProperty("level").GetInt32());

        // and its recorded ride wins it
        var (won, line, why) = Flipside.Tests.Desktop.GameProcess.Run(false, null, "--headless", "--ads", "none", "--play", "user:copy-of-two", "--until-result",
            "--input", PlayerLevels.RidePath("copy-of-two"), "--data-dir", data);
        Assert.True(won == 0, why);
        var result = JsonDocument.Parse(line.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'))).RootElement;
        Assert.Equal("win", result.GetProperty("result").GetString());
        // the copy rides exactly as the shipped level does
        Assert.Equal(LevelTimes.Recorded("classic:1:2")!.Value, result.GetProperty("raceTime").GetDouble(), 3);
        Assert.Equal(0, result.GetProperty("progress").GetInt32());
    }
}

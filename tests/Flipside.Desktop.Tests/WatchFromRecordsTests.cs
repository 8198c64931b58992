using Flipside.Content;
using Flipside.Content.Menus;
using Flipside.Desktop.Windowing;
using Flipside.Game;
using Flipside.Tests.Menus;

namespace Flipside.Tests.Desktop;

/// <summary>Watching a level's best run from the level selection, in the window's replay watch.</summary>
public sealed class WatchFromRecordsTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("flipside-records");

    public void Dispose()
    {
        GameStatics.ResetAll();
        dir.Delete(recursive: true);
    }

    [Fact]
    public void WatchingFromALevelButtonRidesTheBestRunAndChangesNoProgressOrCash()
    {
        GameStatics.ResetAll();
        var prefs = new PrefFile();
        prefs.Set(PrefKeys.demoHogaya, 1);
        prefs.Set(PrefKeys.UNLOCKLEVELSM1INDUS, 2);
        prefs.Set(PrefKeys.TOTALSCORE, 500);
        prefs.Set(PrefKeys.Mode, 1); // last played a challenge
        using var host = new HeadlessHost(prefs) { RethrowScriptExceptions = true };
        ContentRegistry.RegisterAll(host);
        RaceRecords.Open(dir.FullName);
        var library = new ReplayLibrary(dir.FullName);
        var best = RecordsTests.BestOf(2);
        Assert.True(library.Keep(best));
        ReplayRecorder.Attach(host, library, () => host.Physics.PoseHash());
        // the window's frames: the watch takes over the script at the level start
        var window = new WindowOptions();
        var watch = new Flipside.Desktop.WindowReplayWatch(window, () => host.FrameCount + 1);
        void Step()
        {
            int frame = window.scriptFrame!();
            if (frame > 0) window.script?.Apply(host.Input, frame);
            host.Step();
        }
        host.LoadSceneNow(MainMenuScene.SceneName);
        host.Step(1);
        ModeSelectionCode.instance!.allbtnsClick("industrialmodebtnclick");
        Clicker.Click(host, "WatchReplay");
        Assert.Equal(MainMenuScript.LoadingPanel, Array.FindIndex(MainMenuScript.instance!.allPanels, p => p.activeSelf));

        for (int i = 0; i < 4000 && !(watch.Active && LevelReport.ResultShown()); i++) Step();
        var gm = GameManager.instance!;
        Assert.Equal("win", gm.resultShown);
        Assert.Equal((0, 1, 2), LevelRows.Current());
        Assert.Equal(best.raceTime, RideReport.Round(gm.raceTime!.Value, 3));
        Assert.Equal(ReplayRecorder.RunKind.Watching, ReplayRecorder.kind);
        Assert.Equal(BeforeGM.NoIntro, BeforeGM.forcedIntro);

        // seeking back from the win rides the same level again (its Mode kept in the scratch), still watched, to the same finish
        watch.Seek(1);
        for (int i = 0; i < 4000 && watch.Seeking; i++) Step();
        Assert.Equal((1, (0, 1, 2), ReplayRecorder.RunKind.Watching), (watch.Frame, LevelRows.Current(), ReplayRecorder.kind));
        for (int i = 0; i < 4000 && !LevelReport.ResultShown(); i++) Step();
        gm = GameManager.instance!;
        Assert.Equal(("win", best.raceTime), (gm.resultShown, RideReport.Round(gm.raceTime!.Value, 3)));

        gm.buttonsFunctions("homeButton");
        for (int i = 0; i < 600 && !(SceneManager.GetActiveScene().name == MainMenuScene.SceneName && ReplayRecorder.kind == ReplayRecorder.RunKind.Normal); i++) Step();
        Assert.Equal(ReplayRecorder.RunKind.Normal, ReplayRecorder.kind);
        Assert.Equal((500, 2, 1), (host.Store.Get(PrefKeys.TOTALSCORE), host.Store.Get(PrefKeys.UNLOCKLEVELSM1INDUS), host.Store.Get(PrefKeys.Mode)));
        Assert.Null(RaceRecords.Get(best.level));
        Assert.Single(library.Recent()); // only the kept best: the watched win is not kept
        Assert.Equal(BeforeGM.ChoiceTable, BeforeGM.forcedIntro); // the next normal level plays its intro again
    }
}

namespace Flipside.Game;

/// <summary>
/// Watching a kept replay in the window: the win panel's "WATCH" or a level's watch button in
/// the menu asks for it, the level is ridden again with the replay's input in place of the
/// player's, and the player can take over at any moment and ride on from there (practice).
/// Neither kind of run is recorded, pays, changes progress or logs events.
/// </summary>
public static class ReplayWatch
{
    /// <summary>The replay asked for, until its level start comes.</summary>
    public static Replay? pending;

    /// <summary>The intro choice a watch from the menu set aside (a watched level starts at once).</summary>
    static int? introBefore;

    /// <summary>
    /// Asks for the run just won (or the level's best) to be watched: the store opens its
    /// scratch with the settings the replay was ridden with, and the level loads again.
    /// </summary>
    public static bool Request(Replay? replay)
    {
        replay ??= ReplayRecorder.lastKept;
        var gm = GameManager.instance;
        if (replay == null || !gm.IsAlive() || !Host.HasCurrent) return false;
        BeginWatching(Host.Current, replay);
        gm.buttonsFunctions("restartButton");
        return true;
    }

    /// <summary>Whether a level has a best replay kept to watch.</summary>
    public static bool HasBest(string levelId) =>
        ReplayRecorder.keptIn is { } library && File.Exists(library.BestPath(levelId));

    /// <summary>
    /// From the menu: selects the level as the level buttons do (its bike, no intro), but in the
    /// store's scratch, and loads it through the loading panel to be ridden by its best replay.
    /// False, with nothing changed, when the replay is missing, unreadable or names another
    /// level or a bike this game does not have.
    /// </summary>
    public static bool WatchBest(int mode, int row, int level)
    {
        var menu = MainMenuScript.instance;
        if (!menu.IsAlive() || !Host.HasCurrent || !LevelRows.InTable(mode, row) || level < 1) return false;
        var id = Replay.LevelId(mode, row, level);
        var replay = ReplayRecorder.keptIn?.Best(id);
        if (replay == null || replay.level != id || replay.bike < 0 || replay.bike >= menu!.allbikeMM.Length) return false;
        var host = Host.Current;
        menu.click();
        BeginWatching(host, replay);
        // after the scratch opened: the player's own "Mode" stays as it was
        PrefStore.SetInt(PrefKeys.Mode, mode);
        if (mode == 0) ModeSelectionCode.modevalue = row;
        else ModeSelectionCode.new_mode_value = row;
        LevelRows.SetLevelNumber(mode, row, level);
        MainMenuScript.carSelected = replay.bike;
        introBefore ??= BeforeGM.forcedIntro;
        BeforeGM.forcedIntro = BeforeGM.NoIntro;
        menu.openPanel(MainMenuScript.LoadingPanel);
        return true;
    }

    /// <summary>The replay being watched (or about to be), until watching ends.</summary>
    public static Replay? watched { get; private set; }

    static void BeginWatching(Host host, Replay replay)
    {
        ReplayRecorder.SetKind(host, ReplayRecorder.RunKind.Watching);
        foreach (var (key, value) in replay.settings) host.Store.Set(key, value);
        pending = replay;
        watched = replay;
    }

    /// <summary>A watched or practised level was left for another one or the menu: back to normal runs.</summary>
    public static void End()
    {
        pending = null;
        watched = null;
        if (introBefore is int intro) BeforeGM.forcedIntro = intro;
        introBefore = null;
        if (Host.HasCurrent && ReplayRecorder.kind != ReplayRecorder.RunKind.Normal)
            ReplayRecorder.SetKind(Host.Current, ReplayRecorder.RunKind.Normal);
    }

    public static void ResetStatics()
    {
        pending = null;
        watched = null;
        introBefore = null;
    }
}

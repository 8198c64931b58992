namespace Flipside.Game;

/// <summary>
/// Watching a kept replay in the window: the win panel's "WATCH" asks for it, the level is
/// ridden again with the replay's input in place of the player's, and the player can take
/// over at any moment and ride on from there (practice). Neither kind of run is recorded,
/// pays, changes progress or logs events.
/// </summary>
public static class ReplayWatch
{
    /// <summary>The replay asked for, until its level start comes.</summary>
    public static Replay? pending;

    /// <summary>
    /// Asks for the run just won (or the level's best) to be watched: the store opens its
    /// scratch with the settings the replay was ridden with, and the level loads again.
    /// </summary>
    public static bool Request(Replay? replay)
    {
        replay ??= ReplayRecorder.lastKept;
        var gm = GameManager.instance;
        if (replay == null || !gm.IsAlive() || !Host.HasCurrent) return false;
        var host = Host.Current;
        ReplayRecorder.SetKind(host, ReplayRecorder.RunKind.Watching);
        foreach (var (key, value) in replay.settings) host.Store.Set(key, value);
        pending = replay;
        gm.buttonsFunctions("restartButton");
        return true;
    }

    /// <summary>A watched or practised level was left for another one or the menu: back to normal runs.</summary>
    public static void End()
    {
        pending = null;
        if (Host.HasCurrent && ReplayRecorder.kind != ReplayRecorder.RunKind.Normal)
            ReplayRecorder.SetKind(Host.Current, ReplayRecorder.RunKind.Normal);
    }

    public static void ResetStatics() => pending = null;
}

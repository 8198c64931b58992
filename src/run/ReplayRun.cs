using Flipside.Content;
using Flipside.Game;

namespace Flipside.Desktop;

/// <summary>
/// --replay: the replay's header picks the level and the bike and its events are the ride
/// script; the run is watched, so nothing of it is recorded. Without --replay every won run
/// is recorded into the data folder's replays.
/// </summary>
public static class ReplayRun
{
    /// <summary>The exit code of a headless replay that no longer reaches its recorded finish.</summary>
    public const int MismatchExitCode = 3;

    /// <summary>Headless, a replay that has not finished this long after its recorded finish never will.</summary>
    public const int GraceFrames = 600;

    /// <summary>Reads the replay named by --replay and turns it into --play, --bike and --input; a bad one is told and stops the run.</summary>
    public static bool TryPrepare(Options options, out Replay? replay)
    {
        replay = null;
        var path = options.ReplayFile!;
        string why;
        try
        {
            var r = Replay.Parse(BoundedText.ReadFile(path));
            if (!PlayId.TryParse(r.level, out var id, out why)) why = $"its level {Excerpt.Of(r.level)} is not in this game: {why}";
            else if (r.bike < 0 || r.bike >= BikeCatalog.Count) why = $"its bike {r.bike} is not in this game";
            else
            {
                options.Play = id;
                options.Bike = r.bike;
                options.InputFile = path;
                // headless, the run ends at its result; a window stays for the player to watch and seek
                if (options.Headless)
                {
                    options.Frames ??= r.finishFrame + GraceFrames;
                    options.UntilResult = true;
                }
                replay = r;
                return true;
            }
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "no such file",
                UnauthorizedAccessException => "not allowed to read it (or it is a folder)",
                FormatException => e.Message,
                _ => Excerpt.Of(e.Message, 120),
            };
        }
        Console.Error.WriteLine($"Flipside: {Excerpt.Of(path, 120)}: {why}");
        return false;
    }

    /// <summary>Records wins on this host, or, when a replay plays, watches it; returns the finish check of a replay.</summary>
    public static ReplayCheck? Attach(Host host, string dataDir, Replay? replay, PlayRun run)
    {
        RaceRecords.Open(dataDir);
        PlayerLevels.Open(dataDir);
        if (replay == null)
        {
            ReplayRecorder.SetKind(host, ReplayRecorder.RunKind.Normal);
            ReplayRecorder.Attach(host, new ReplayLibrary(dataDir), () => host.Physics.PoseHash());
            return null;
        }
        ReplayRecorder.SetKind(host, ReplayRecorder.RunKind.Watching);
        // into the scratch the watched run writes to: the player's own settings stay as they are
        foreach (var (key, value) in replay.settings) host.Store.Set(key, value);
        return new ReplayCheck(replay, host);
    }
}

/// <summary>Whether a replayed run reaches the finish its replay recorded: asked after every frame, it answers once.</summary>
public sealed class ReplayCheck
{
    readonly Replay replay;
    readonly Host host;
    bool done;

    public ReplayCheck(Replay replay, Host host)
    {
        this.replay = replay;
        this.host = host;
    }

    /// <summary>After a frame: the plain words for a run that went elsewhere, once; null while it may still match or once it did.</summary>
    public string? Check(int scriptFrame)
    {
        if (done || scriptFrame < 1) return null;
        var gm = GameManager.instance;
        var result = gm.IsAlive() ? gm.resultShown : "none";
        bool resultUp = result is "win" or "fail";
        if (!resultUp && scriptFrame < replay.finishFrame) return null;
        return Judge(scriptFrame, result);
    }

    /// <summary>At the end of the run: the words if the run never reached the recorded finish.</summary>
    public string? Final(int scriptFrame)
    {
        if (done) return null;
        var gm = GameManager.instance;
        return Judge(scriptFrame, gm.IsAlive() ? gm.resultShown : "none");
    }

    string? Judge(int scriptFrame, string result)
    {
        done = true;
        var gm = GameManager.instance;
        double? race = gm.IsAlive() && gm.raceTime is float t ? RideReport.Round(t, 3) : null;
        if (result == "win" && replay.SameFinish(scriptFrame, race, host.Physics.PoseHash())) return null;
        var words = replay.MismatchMessage(result, result == "win" ? race : null);
        Debug.LogWarning(words);
        return words;
    }
}

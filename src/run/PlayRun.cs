using Flipside.Content;
using Flipside.Game;

namespace Flipside.Desktop;

/// <summary>
/// How a run counts its script frames and when it ends. With --play the selection is set as
/// the menus set it, "GamePlay" is loaded, and frame 1 is the frame of the level start (with
/// --intro, the intro's first frame); the
/// run ends after --frames script frames, or with --until-result on the frame a win or fail
/// panel shows. Without --play, frame 1 is the run's first frame.
/// </summary>
public sealed class PlayRun
{
    /// <summary>A level that has not started after this many frames never will (its build failed).</summary>
    public const int MaxFramesBeforeStart = 600;

    readonly bool fromLevelStart;
    readonly int frames;
    readonly bool untilResult;
    int hostFrames;

    /// <summary>Script frames run so far.</summary>
    public int scriptFrames { get; private set; }
    public bool neverStarted { get; private set; }

    public PlayRun(Options options, int defaultFrames)
    {
        // with an intro, frame 1 is the intro's first frame: the scene's first
        fromLevelStart = options.Play != null && options.Intro == null;
        frames = options.Frames ?? defaultFrames;
        untilResult = options.UntilResult;
    }

    /// <summary>
    /// Sets the menu's selection statics and the store's "Mode" for the level, as the level
    /// selection does; the level is played from its start, with no intro unless one is asked for.
    /// </summary>
    public static void Select(PlayId id, int bike, int? intro = null)
    {
        if (TrySelect(id, bike, intro) is { } why) throw new InvalidOperationException(why);
    }

    /// <summary>As <see cref="Select"/>; a player's level that is missing or a draft is not selected: why, else null.</summary>
    public static string? TrySelect(PlayId id, int bike, int? intro = null)
    {
        BeforeGM.forcedIntro = intro ?? BeforeGM.NoIntro;
        MainMenuScript.carSelected = bike;
        if (id.user != null) return PlayerLevels.SelectForPlay(id.user);
        PlayerLevelPlay.Clear();
        PrefStore.SetInt(PrefKeys.Mode, id.mode);
        if (id.mode == 0) ModeSelectionCode.modevalue = id.row;
        else ModeSelectionCode.new_mode_value = id.row;
        LevelRows.SetLevelNumber(id.mode, id.row, id.level);
        return null;
    }

    /// <summary>The script frame of the coming frame (0: the level has not started yet).</summary>
    public int NextFrame()
    {
        hostFrames++;
        if (!fromLevelStart || scriptFrames > 0 || GameManager.levelStartPending) return ++scriptFrames;
        if (hostFrames > MaxFramesBeforeStart) neverStarted = true;
        return 0;
    }

    /// <summary>After a frame: whether the run is over.</summary>
    public bool Finished() =>
        neverStarted || scriptFrames >= frames || (untilResult && scriptFrames > 0 && LevelReport.ResultShown());

    /// <summary>
    /// The lines of --levels: id, level file and finishing ride, relative to the repository in a
    /// developer build; then the player's own levels in <paramref name="dataFolder"/>, "-" for
    /// no ride, "draft" after one that breaks a rule.
    /// </summary>
    public static IEnumerable<string> LevelLines(string? dataFolder = null)
    {
        var repo = RepositoryRoot();
        foreach (var (set, level) in LevelLibrary.All())
            yield return $"{set.PlayId(level)} {Shown(set.LevelPath(level), set, level, repo, ride: false)} {Shown(set.RidePath(level), set, level, repo, ride: true)}";
        if (dataFolder == null) yield break;
        PlayerLevels.Open(dataFolder);
        foreach (var l in PlayerLevels.List(import: false))
            yield return $"{l.id} {PlayerLevels.LevelPath(l.name)} {(l.hasRide && l.proven ? PlayerLevels.RidePath(l.name) : "-")}{(l.draft ? " draft" : "")}";
    }

    static string Shown(string runtimePath, LevelSet set, int level, string? repo, bool ride)
    {
        if (repo == null) return runtimePath;
        var source = Path.Combine(repo, SourceFolder, set.folder, ride ? LevelSet.RideName(level) : LevelSet.FileName(level));
        return File.Exists(source) || !File.Exists(runtimePath)
            ? Path.GetRelativePath(repo, source).Replace('\\', '/')
            : runtimePath;
    }

    /// <summary>Where the level files live in the repository.</summary>
    public const string SourceFolder = "src/content/Levels";

    /// <summary>The repository holding this build (a developer build), found by walking up from the binary; null when published.</summary>
    public static string? RepositoryRoot() => RepositoryRoot(AppContext.BaseDirectory);

    /// <summary>
    /// The repository above <paramref name="binaryFolder"/> when that is a build's bin folder in
    /// it; a release published into the checkout (out/) is still a release, and names its own files.
    /// </summary>
    public static string? RepositoryRoot(string binaryFolder)
    {
        for (var d = new DirectoryInfo(binaryFolder); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Flipside.sln")) && Directory.Exists(Path.Combine(d.FullName, SourceFolder)))
                return Path.GetRelativePath(d.FullName, binaryFolder).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).Contains("bin")
                    ? d.FullName : null;
        return null;
    }
}

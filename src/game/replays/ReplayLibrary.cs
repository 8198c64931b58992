using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Flipside.Game;

/// <summary>
/// The replays folder in the data folder: <c>best/LEVEL.replay</c>, the fastest win of each
/// level, kept for good; <c>recent/NNNNNN-LEVEL.replay</c>, the last <see cref="RecentKept"/>
/// wins of any level, oldest dropped first. Every file is written whole through
/// <see cref="AtomicFile"/>; a file that cannot be read counts as absent.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int RecentKept = 10;
    public const string Extension = ".replay";

    public string folder { get; }
    public string bestFolder => Path.Combine(folder, "best");
    public string recentFolder => Path.Combine(folder, "recent");

    public ReplayLibrary(string dataFolder)
    {
        folder = Path.Combine(dataFolder, FolderName);
        AtomicFile.RemoveLeftovers(bestFolder);
        AtomicFile.RemoveLeftovers(recentFolder);
    }

    public string BestPath(string levelId) => Path.Combine(bestFolder, Replay.FileStem(levelId) + Extension);

    /// <summary>The best run's poses, beside its replay, for the ghost.</summary>
    public string GhostPath(string levelId) => Path.Combine(bestFolder, Replay.FileStem(levelId) + GhostTrack.Extension);

    /// <summary>
    /// Re-simulates a kept best run from its file and says whether it still reaches the finish it
    /// claims (null: it could not be told). The desktop runs it in a fresh game process; without
    /// one (tests, tools) bests are taken as they read.
    /// </summary>
    public static Func<string, bool?>? verifier;

    /// <summary>How long a win waits for the check of the best it is compared with (it starts with the level, so it is normally done).</summary>
    public static readonly TimeSpan CheckWait = TimeSpan.FromSeconds(20);

    // one check per file as it is on disk (path, size, time), for the whole process
    static readonly ConcurrentDictionary<string, Task<bool?>> checks = new(StringComparer.Ordinal);

    /// <summary>
    /// The best replay of a level, or null when there is none, it cannot be read or it claims a
    /// finish no run makes. Reading it starts its re-simulation in the background; a best
    /// found not to reach its finish is set aside (with a notice) and reads as none.
    /// </summary>
    public Replay? Best(string levelId)
    {
        var path = BestPath(levelId);
        var replay = TryRead(path);
        if (replay == null) return null;
        if (!Plausible(replay))
        {
            SetAside(path, $"its race time {replay.raceTime.ToString("0.000", CultureInfo.InvariantCulture)} s was never ridden");
            return null;
        }
        if (StartCheck(path) is { IsCompleted: true } done && done.Result == false)
        {
            SetAside(path, "it no longer reaches its recorded finish");
            return null;
        }
        return replay;
    }

    /// <summary>The best, once its check is done (waiting up to <see cref="CheckWait"/>): what a new win is compared with.</summary>
    Replay? CheckedBest(string levelId)
    {
        var path = BestPath(levelId);
        var replay = Best(levelId);
        if (replay == null) return null;
        var check = StartCheck(path);
        if (check == null || !check.Wait(CheckWait) || check.Result != false) return replay;
        SetAside(path, "it no longer reaches its recorded finish");
        return null;
    }

    /// <summary>No ride finishes in no time: a best that claims to was never ridden.</summary>
    static bool Plausible(Replay r) => double.IsFinite(r.raceTime) && r.raceTime > 0;

    static Task<bool?>? StartCheck(string path)
    {
        if (verifier is not { } verify) return null;
        string key;
        try
        {
            var info = new FileInfo(path);
            key = $"{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return checks.GetOrAdd(key, _ => Task.Run(() => verify(path)));
    }

    /// <summary>Moves a best that is no best aside as <c>LEVEL.replay.set-aside-N</c> and tells the player.</summary>
    static void SetAside(string path, string why)
    {
        for (int n = 1; n <= AtomicFile.MaxAsides; n++)
        {
            var aside = $"{path}.set-aside-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside);
                AtomicFile.SyncFolder(Path.GetDirectoryName(path));
                Debug.LogWarning($"the best run {path} is set aside as {aside}: {why}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"the best run {path} ({why}) could not be set aside: {e.Message}");
            }
            break;
        }
        if (Host.HasCurrent) Host.Current.Notices.Post(Messages.BestSetAside);
    }

    public static class Messages
    {
        public const string BestSetAside = "A kept best run no longer reaches its finish in this version of the game, so it was set aside.";
    }

    /// <summary>No checker and no checks made (each test, each process starts so).</summary>
    public static void ResetStatics()
    {
        verifier = null;
        checks.Clear();
    }

    public static Replay? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return null;
            return Replay.Parse(BoundedText.ReadFile(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogWarning($"replay {path} skipped: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Keeps a win: always among the recent ones, and as the level's best when it is faster than
    /// the kept best (or there is none). Returns whether it became the best; a failed write is
    /// told to the player and retried with the progress store, and leaves the earlier files as
    /// they were meanwhile.
    /// </summary>
    public bool Keep(Replay replay)
    {
        var bytes = Encoding.UTF8.GetBytes(replay.ToText());
        var stem = Replay.FileStem(replay.level);
        var recent = Path.Combine(recentFolder, NextRecentNumber().ToString("D6", CultureInfo.InvariantCulture) + "-" + stem + Extension);
        // a failed write is told and retried with the progress store
        PrefStore.WriteFile(recent, bytes, "the replay of this run");
        PruneRecent();
        var best = CheckedBest(replay.level);
        if (best != null && best.raceTime <= replay.raceTime) return false;
        PrefStore.WriteFile(BestPath(replay.level), bytes, "the best run's replay");
        return true;
    }

    /// <summary>The recent replays, oldest first.</summary>
    public List<string> Recent()
    {
        var list = new List<string>();
        try
        {
            if (Directory.Exists(recentFolder))
                foreach (var f in Directory.EnumerateFiles(recentFolder, "*" + Extension))
                    if (Number(f) >= 0) list.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        list.Sort((a, b) => Number(a).CompareTo(Number(b)));
        return list;
    }

    int NextRecentNumber()
    {
        var all = Recent();
        return all.Count == 0 ? 1 : Number(all[^1]) + 1;
    }

    void PruneRecent()
    {
        var all = Recent();
        for (int i = 0; i < all.Count - RecentKept; i++)
            try { File.Delete(all[i]); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static int Number(string path)
    {
        var name = Path.GetFileName(path);
        int dash = name.IndexOf('-');
        return dash > 0 && int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }
}

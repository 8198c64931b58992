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

    /// <summary>The best replay of a level, or null when there is none or it cannot be read.</summary>
    public Replay? Best(string levelId) => TryRead(BestPath(levelId));

    public static Replay? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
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
        var best = Best(replay.level);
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

using System.Globalization;

namespace Flipside.Content;

/// <summary>
/// The three target times of each level, set from the race time of its recorded finishing ride
/// (<c>Levels/times.txt</c>), the proof rider's best over its seeds: gold that time, silver
/// within 25 % of it, bronze within 60 %, each rounded up to a tenth of a second. A level without a recorded time has no targets.
/// </summary>
public static class LevelTimes
{
    public const string FileName = "times.txt";
    public const int None = 0, Bronze = 1, Silver = 2, Gold = 3;
    public static readonly string[] MedalNames = { "", "BRONZE", "SILVER", "GOLD" };
    static readonly float[] Slack = { 0, 1.60f, 1.25f, 1.00f };

    static Dictionary<string, double>? recorded;
    // the level folder the table was read from: another folder (tests, tools) has its own table
    static string? recordedRoot;

    public static string FilePath => Path.Combine(LevelLibrary.Root, FileName);

    /// <summary>The recorded ride's race time of a level, or null.</summary>
    public static double? Recorded(string levelId)
    {
        if (recorded == null || !string.Equals(recordedRoot, LevelLibrary.Root, StringComparison.Ordinal))
        {
            recordedRoot = LevelLibrary.Root;
            recorded = Load();
        }
        return recorded.TryGetValue(levelId, out var t) ? t : null;
    }

    /// <summary>The time to beat for a medal (bronze, silver or gold), or null without targets.</summary>
    public static double? Target(string levelId, int medal)
    {
        // a player's level has the targets of its proof
        if (levelId.StartsWith(PlayerLevelPlay.IdPrefix, StringComparison.Ordinal)) return PlayerLevels.Target(levelId, medal);
        if (medal < Bronze || medal > Gold || Recorded(levelId) is not double t) return null;
        return Math.Ceiling(t * Slack[medal] * 10 - 1e-9) / 10;
    }

    /// <summary>The medal a finish in <paramref name="raceTime"/> earns: the best whose target it meets.</summary>
    public static int MedalFor(string levelId, double raceTime)
    {
        for (int m = Gold; m >= Bronze; m--)
            if (Target(levelId, m) is double target && raceTime <= target + 1e-9) return m;
        return None;
    }

    /// <summary>Parses the table: "id seconds" a line, "#" comments; a broken line is skipped with a warning.</summary>
    public static Dictionary<string, double> Parse(string text)
    {
        var d = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (number, parts, raw) in WordLines.Of(text))
        {
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && double.IsFinite(t) && t > 0)
                d[parts[0]] = t;
            else Debug.LogWarning($"{FileName} line {number} skipped: '{Excerpt.Of(raw.TrimEnd())}'");
        }
        return d;
    }

    static Dictionary<string, double> Load()
    {
        try
        {
            return File.Exists(FilePath) ? Parse(BoundedText.ReadFile(FilePath)) : new Dictionary<string, double>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogWarning($"level times not read: {e.Message}");
            return new Dictionary<string, double>();
        }
    }

    /// <summary>Seconds as the game shows them: "7.28".</summary>
    public static string Seconds(double t) => t.ToString("0.00", CultureInfo.InvariantCulture);
}

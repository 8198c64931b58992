using System.Globalization;
using System.Text;

namespace Flipside.Game;

/// <summary>
/// A finished run kept as an input script: the leading "#" lines say which format, level,
/// bike and build made it and where it finished, and the rest is what the player held,
/// frame by frame from the level start. The script parser skips the header as comments, so
/// a replay also rides with <c>--play ID --input FILE</c>. Since format 2 the header also lists
/// the frames the run stood still in (paused, a tutorial hint waiting, the settings open): they
/// stay in the script, so it re-simulates exactly, but are not part of the ride, which is how
/// long the timeline of a watched replay is; a watch runs them unseen.
/// </summary>
public sealed class Replay
{
    public const int FormatVersion = 2;
    public const string Magic = "flipside replay";

    /// <summary>"classic:E:L" or "new:S:L".</summary>
    public string level = "";
    public int bike;
    public string build = "";
    /// <summary>The script frame the win panel showed on (the run's last frame).</summary>
    public int finishFrame;
    /// <summary>Race time in game seconds, as the closing line rounds it (3 places).</summary>
    public double raceTime;
    /// <summary>Every body's pose at the finish frame (the physics hash), or "" when not known.</summary>
    public string pose = "";
    /// <summary>
    /// The stored settings the ride depends on, as they were at the level start (the tutorial's
    /// hints are built into the level and wait for keys; the control scheme decides what the
    /// lean keys do). A replay plays with these, whatever the player has now.
    /// </summary>
    public readonly SortedDictionary<string, int> settings = new(StringComparer.Ordinal);

    /// <summary>The store keys kept in <see cref="settings"/>.</summary>
    public static readonly string[] SettingKeys = { PrefKeys.demoHogaya, PrefKeys.control };

    /// <summary>The script body: event lines only.</summary>
    public string events = "";

    /// <summary>Runs of script frames (first, last) in which game time stood still; none in a format 1 replay.</summary>
    public readonly List<(int first, int last)> still = new();

    /// <summary>The frames of the ride itself: the run's frames less the frames it stood still.</summary>
    public int rideFrames => finishFrame - StillUpTo(finishFrame);

    /// <summary>Still frames from the start up to and including this script frame.</summary>
    public int StillUpTo(int frame)
    {
        int n = 0;
        foreach (var (first, last) in still)
        {
            if (first > frame) break;
            n += Math.Min(last, frame) - first + 1;
        }
        return n;
    }

    public bool IsStill(int frame)
    {
        foreach (var (first, last) in still)
        {
            if (first > frame) return false;
            if (frame <= last) return true;
        }
        return false;
    }

    /// <summary>The ride's frame of a script frame (a still frame counts as the ride frame before it).</summary>
    public int RideFrameOf(int frame) => frame - StillUpTo(frame);

    /// <summary>The script frame of a ride frame: the first one that far into the ride.</summary>
    public int ScriptFrameOf(int rideFrame)
    {
        int frame = rideFrame;
        foreach (var (first, last) in still)
        {
            if (first > frame) break;
            frame += last - first + 1;
        }
        return frame;
    }

    public static string LevelId(int mode, int row, int level) =>
        $"{(mode == 0 ? "classic" : "new")}:{row.ToString(CultureInfo.InvariantCulture)}:{level.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The level id as a file name part: "classic-1-3".</summary>
    public static string FileStem(string levelId) => levelId.Replace(':', '-');

    public string ToText()
    {
        var sb = new StringBuilder(events.Length + 200);
        sb.Append("# ").Append(Magic).Append(' ').Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("# level ").Append(level).Append('\n');
        sb.Append("# bike ").Append(bike.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("# build ").Append(build).Append('\n');
        if (settings.Count > 0)
        {
            sb.Append("# settings");
            foreach (var (k, v) in settings) sb.Append(' ').Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        if (still.Count > 0)
        {
            sb.Append("# still");
            foreach (var (first, last) in still)
                sb.Append(' ').Append(first.ToString(CultureInfo.InvariantCulture)).Append('-').Append(last.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        sb.Append("# finish frame=").Append(finishFrame.ToString(CultureInfo.InvariantCulture))
          .Append(" raceTime=").Append(raceTime.ToString("0.000", CultureInfo.InvariantCulture))
          .Append(" pose=").Append(pose.Length > 0 ? pose : "-").Append('\n');
        sb.Append(events);
        return sb.ToString();
    }

    /// <summary>
    /// Reads the header of a replay; the events stay as text for the script parser. A file
    /// without the header, of a newer format or with a broken header line throws a
    /// <see cref="FormatException"/> saying which.
    /// </summary>
    public static Replay Parse(string text)
    {
        var r = new Replay();
        bool magic = false, finish = false;
        int start = 0;
        int lineNo = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start).Trim();
            lineNo++;
            if (line.Length == 0 || line[0] != '#') break;
            start = end + 1;
            var body = line[1..].Trim().ToString();
            string Fail(string why) => throw new FormatException($"line {lineNo}: {why}: '{Excerpt.Of(body)}'");
            if (body.StartsWith(Magic + " ", StringComparison.Ordinal))
            {
                if (!int.TryParse(body.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1)
                    Fail("the format version is a whole number");
                if (v > FormatVersion) Fail($"this replay is of format {v}, newer than this game reads ({FormatVersion}): update the game");
                magic = true;
            }
            else if (body.StartsWith("level ", StringComparison.Ordinal)) r.level = body[6..].Trim();
            else if (body.StartsWith("bike ", StringComparison.Ordinal))
            {
                if (!int.TryParse(body.AsSpan(5).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out r.bike)) Fail("the bike is a number");
            }
            else if (body.StartsWith("build ", StringComparison.Ordinal)) r.build = body[6..].Trim();
            else if (body.StartsWith("settings ", StringComparison.Ordinal))
            {
                foreach (var part in body[9..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    int eq = part.IndexOf('=');
                    if (eq < 1 || !int.TryParse(part.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                        Fail("a setting is name=number");
                    var key = part[..eq];
                    // only the keys a ride depends on: a replay never writes anything else into the store
                    if (Array.IndexOf(SettingKeys, key) >= 0) r.settings[key] = v;
                }
            }
            else if (body.StartsWith("still ", StringComparison.Ordinal))
            {
                int after = 0;
                foreach (var part in body[6..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    int dash = part.IndexOf('-');
                    if (dash < 1 || !int.TryParse(part.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var first)
                        || !int.TryParse(part.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var last)
                        || first <= after || last < first)
                        Fail("the still frames are rising runs first-last");
                    r.still.Add((first, last));
                    after = last;
                }
            }
            else if (body.StartsWith("finish ", StringComparison.Ordinal))
            {
                foreach (var part in body[7..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    int eq = part.IndexOf('=');
                    if (eq < 0) Fail("expected name=value");
                    var value = part[(eq + 1)..];
                    switch (part[..eq])
                    {
                        case "frame":
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out r.finishFrame) || r.finishFrame < 1) Fail("the finish frame is a whole number from 1");
                            break;
                        case "raceTime":
                            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out r.raceTime) || !double.IsFinite(r.raceTime) || r.raceTime < 0) Fail("the race time is a number of seconds");
                            break;
                        case "pose":
                            r.pose = value == "-" ? "" : value;
                            break;
                    }
                }
                finish = true;
            }
        }
        if (!magic) throw new FormatException($"not a replay (it does not start with '# {Magic} {FormatVersion}')");
        if (r.level.Length == 0) throw new FormatException("the replay names no level");
        if (!finish) throw new FormatException("the replay has no finish line");
        if (r.still.Count > 0 && r.still[^1].last >= r.finishFrame) throw new FormatException("the still frames reach past the finish");
        r.events = start < text.Length ? text[start..] : "";
        return r;
    }

    /// <summary>Whether <paramref name="other"/> is this same run (its level, bike and finish).</summary>
    public bool SameRun(Replay other) =>
        other.level == level && other.bike == bike && other.finishFrame == finishFrame
        && Math.Abs(other.raceTime - raceTime) < 0.0005 && other.pose == pose;

    /// <summary>Whether a re-simulated run reached this replay's finish: the same frame, race time and (when both are known) poses.</summary>
    public bool SameFinish(int frame, double? race, string? poseHash) =>
        frame == finishFrame && race is double t && Math.Abs(t - raceTime) < 0.0005
        && (pose.Length == 0 || string.IsNullOrEmpty(poseHash) || pose == poseHash);

    /// <summary>The plain words for a replay that no longer reaches its finish.</summary>
    public string MismatchMessage(string? result, double? race) =>
        (build == BuildInfo.versionLine ? "this replay no longer reaches its finish" : $"this replay was made by {(build.Length > 0 ? build : "an unknown build")} and no longer reaches the same finish in {BuildInfo.versionLine}") + " "
        + $"(recorded: a win at {raceTime.ToString("0.000", CultureInfo.InvariantCulture)} s; now: "
        + (result == "win" && race is double t ? $"a win at {t.ToString("0.000", CultureInfo.InvariantCulture)} s" : result is "fail" or "secondChance" ? "a crash" : "no finish by then") + ")";
}

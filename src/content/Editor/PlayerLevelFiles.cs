using System.Globalization;
using System.Text;

namespace Flipside.Content.Editor;

/// <summary>
/// Where the editor keeps a player's courses: NAME.level in the data folder's levels/, with
/// its proof (NAME.proof: wins, best time, medal targets) and its recorded ride (NAME.ride)
/// beside it, every file written whole through <see cref="AtomicFile"/>. NAME is the course's
/// name made safe for a file (lower-case letters, digits and dashes), never a path.
/// </summary>
public static class PlayerLevelFiles
{
    public const string FolderName = "levels";
    public const string LevelExtension = ".level", RideExtension = ".ride", ProofExtension = ".proof";

    /// <summary>The data folder of the running game (beside its saved progress).</summary>
    public static string? DataFolder => Host.HasCurrent && Host.Current.Store.FilePath is { } f ? Path.GetDirectoryName(f) : null;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>"My Course 2" → "my-course-2": what a player level is called on disk and in "user:NAME".</summary>
    public static string FileStem(string courseName)
    {
        var s = new StringBuilder();
        foreach (var ch in courseName.ToLowerInvariant())
        {
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9') s.Append(ch);
            else if (s.Length > 0 && s[^1] != '-') s.Append('-');
        }
        var stem = s.ToString().Trim('-');
        return stem.Length == 0 ? "course" : stem.Length > 40 ? stem[..40].TrimEnd('-') : stem;
    }

    public static bool IsStem(string s) => s.Length > 0 && s == FileStem(s);

    /// <summary>The first "Course N" without a file yet.</summary>
    public static string FreeName(string dataFolder)
    {
        for (int n = 1; ; n++)
        {
            var name = $"Course {n}";
            if (!File.Exists(Path.Combine(Folder(dataFolder), FileStem(name) + LevelExtension))) return name;
        }
    }

    /// <summary>Writes the course; null when saved, else why not (one line).</summary>
    public static string? Save(string dataFolder, string stem, string text)
    {
        if (!IsStem(stem)) return "not a course name";
        var folder = Folder(dataFolder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Excerpt.Of(e.Message, 120); }
        var path = Path.Combine(folder, stem + LevelExtension);
        bool same = File.Exists(path) && ReadOrNull(path) == text;
        if (AtomicFile.TryWrite(path, Encoding.UTF8.GetBytes(text)) is { } error) return error;
        // a changed course is not the one proven: its proof and ride go with the old text
        if (same) return null;
        foreach (var old in new[] { RideExtension, ProofExtension })
        {
            var stale = Path.Combine(folder, stem + old);
            if (!File.Exists(stale)) continue;
            try { File.Delete(stale); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Excerpt.Of(e.Message, 120); }
        }
        return null;
    }

    static string? ReadOrNull(string path)
    {
        try { return BoundedText.ReadFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    /// <summary>A medal's time from the best: gold the best itself, silver 25 % over, bronze 60 % over, rounded up to a tenth.</summary>
    public static double MedalTarget(double best, int medal)
    {
        double factor = medal switch { 3 => 1.0, 2 => 1.25, _ => 1.6 };
        return Math.Ceiling(Math.Round(best * factor * 10.0, 6)) / 10.0;
    }

    /// <summary>The proof's text: what it won, its best time and the medal targets from it.</summary>
    public static string ProofText(EditorProof.Outcome o)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"wins {o.wins} of {o.seeds}\n");
        if (o.best is float b)
        {
            s.Append(CultureInfo.InvariantCulture, $"best {b:0.000} seed {o.bestSeed}\n");
            s.Append(CultureInfo.InvariantCulture, $"gold {MedalTarget(b, 3):0.0}\nsilver {MedalTarget(b, 2):0.0}\nbronze {MedalTarget(b, 1):0.0}\n");
        }
        foreach (var r in o.rides.Where(r => r.result != "win"))
            s.Append(CultureInfo.InvariantCulture, $"lost seed {r.seed}: {r.result} near x {r.reach:0}\n");
        return s.ToString();
    }

    /// <summary>Keeps a proof beside its course, and a proven course's fastest winning ride; null when saved, else why not.</summary>
    public static string? SaveProof(string dataFolder, string stem, EditorProof.Outcome o)
    {
        var folder = Folder(dataFolder);
        if (AtomicFile.TryWrite(Path.Combine(folder, stem + ProofExtension), Encoding.UTF8.GetBytes(ProofText(o))) is { } e1) return e1;
        if (o.proven && o.bestRide != null && AtomicFile.TryWrite(Path.Combine(folder, stem + RideExtension), Encoding.UTF8.GetBytes(o.bestRide)) is { } e2) return e2;
        return null;
    }
}

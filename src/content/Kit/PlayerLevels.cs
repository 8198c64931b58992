using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Flipside.Content;

/// <summary>
/// What the proof rider did on a player's level: how many of its seeds it won, its best race
/// time, where the others went wrong, and the medal targets the best time gives. It belongs to
/// one text of the level (<see cref="levelHash"/>): an edited level is not proven any more.
/// </summary>
public sealed record PlayerProof(int seeds, int won, double? best, IReadOnlyList<string> failures, string levelHash = "")
{
    /// <summary>Seeds a proof rides unless told.</summary>
    public const int DefaultSeeds = 10;
    /// <summary>Wins in ten that prove a course, as for a shipped level (the editor's proof).</summary>
    public const int MinWins = Editor.EditorProof.SeedsToWin;

    public bool proven => won >= MinWins && best is > 0;

    /// <summary>The time to beat for a medal (<see cref="LevelTimes"/>' bronze, silver, gold): the rider's best, +25 %, +60 %, rounded up to a tenth.</summary>
    public double? Target(int medal)
    {
        if (!proven || medal < LevelTimes.Bronze || medal > LevelTimes.Gold) return null;
        double slack = medal switch { LevelTimes.Gold => 1.0, LevelTimes.Silver => 1.25, _ => 1.60 };
        return Math.Ceiling(best!.Value * slack * 10 - 1e-9) / 10;
    }

    /// <summary>"won 7 of 10".</summary>
    public string Summary => $"won {won} of {seeds}";
}

/// <summary>One of the player's levels as MY LEVELS lists it.</summary>
public sealed record PlayerLevelInfo(string name, string title, string world, IReadOnlyList<LevelProblem> problems, PlayerProof? proof, bool hasRide)
{
    public string id => PlayerLevelPlay.IdPrefix + name;
    /// <summary>A level that breaks a rule: kept, edited, but neither played from the menu nor shared.</summary>
    public bool draft => problems.Count > 0;
    public bool proven => !draft && proof is { proven: true };
}

/// <summary>What a save did: the name it is kept under, whether it was written, and why not.</summary>
public sealed record PlayerLevelSave(bool saved, string name, bool draft, IReadOnlyList<LevelProblem> problems, string notice);

/// <summary>
/// The player's own levels: ".level" files (the shipped format) in the data folder's "levels",
/// each with, once proven, "NAME.proof" (the proof's result, a line a fact) and "NAME.ride"
/// (the rider's winning ride, a ride script). Every write goes through <see cref="AtomicFile"/>;
/// every read through <see cref="BoundedText"/>; a name, from a file's name or a header, is
/// cleaned to lower-case letters, digits and dashes, so nothing is ever written outside the folder.
/// </summary>
public static class PlayerLevels
{
    public const string FolderName = "levels";
    public const string Extension = ".level", ProofExtension = ".proof", RideExtension = ".ride";
    /// <summary>A level file is a few kilobytes; anything much bigger is not one.</summary>
    public const int MaxBytes = 256 << 10;
    public const int MaxNameLength = 40;

    /// <summary>
    /// The level the "Editor" scene opens: the name of one of these (MY LEVELS' EDIT), or null
    /// for a new one (NEW LEVEL). Set before the scene loads; the editor reads it as it starts.
    /// </summary>
    public static string? Editing;

    /// <summary>Raised after a level was written, imported or removed (MY LEVELS lists again).</summary>
    public static event Action? Changed;

    static void Tell() => Changed?.Invoke();

    /// <summary>The data folder's "levels", or null until <see cref="Open"/> (tests, tools).</summary>
    public static string? Folder { get; private set; }

    /// <summary>Uses the data folder's levels (made on the first save); leftovers of killed writes go.</summary>
    public static void Open(string dataFolder)
    {
        Folder = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
        AtomicFile.RemoveLeftovers(Folder);
        lock (checkedTexts) checkedTexts.Clear();
    }

    public static void Close() => Folder = null;

    static readonly string[] Reserved = { "con", "prn", "aux", "nul", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9" };

    /// <summary>
    /// A name as the folder keeps it: lower-case ASCII letters and digits, every other run of
    /// characters one dash, no dash at either end, at most 40 characters; null when nothing is
    /// left. "My Loop #2" is "my-loop-2", "../x" is "x", "C:\tmp\y" is "c-tmp-y".
    /// </summary>
    public static string? Clean(string? raw)
    {
        if (raw == null) return null;
        var sb = new StringBuilder(Math.Min(raw.Length, MaxNameLength));
        bool dash = false;
        foreach (var ch in raw)
        {
            char c = char.ToLowerInvariant(ch);
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                if (dash && sb.Length > 0) sb.Append('-');
                dash = false;
                sb.Append(c);
                if (sb.Length >= MaxNameLength) break;
            }
            else dash = true;
        }
        var name = sb.ToString().TrimEnd('-');
        if (name.Length == 0) return null;
        if (Array.IndexOf(Reserved, name) >= 0) name += "-level";
        return name;
    }

    /// <summary>Whether a name is one the folder keeps as it stands.</summary>
    public static bool IsClean(string name) => Clean(name) == name;

    static string PathOf(string name, string extension)
    {
        var folder = Folder ?? throw new InvalidOperationException("the player's levels are not open");
        if (!IsClean(name)) throw new ArgumentException($"'{Excerpt.Of(name)}' is not a level name", nameof(name));
        var path = Path.GetFullPath(Path.Combine(folder, name + extension));
        // a clean name has no separator or dot: this holds, and is checked all the same
        if (!string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal))
            throw new ArgumentException($"'{Excerpt.Of(name)}' is not a level name", nameof(name));
        return path;
    }

    public static string LevelPath(string name) => PathOf(name, Extension);
    public static string ProofPath(string name) => PathOf(name, ProofExtension);
    public static string RidePath(string name) => PathOf(name, RideExtension);

    public static bool Exists(string name) => Folder != null && IsClean(name) && File.Exists(LevelPath(name));

    // the content check of each text seen, so listing the panel again costs nothing
    static readonly Dictionary<string, IReadOnlyList<LevelProblem>> checkedTexts = new(StringComparer.Ordinal);

    /// <summary>The content check of a text, remembered.</summary>
    public static IReadOnlyList<LevelProblem> Check(string text, string name)
    {
        var key = Hash(text);
        lock (checkedTexts)
            if (checkedTexts.TryGetValue(key, out var known)) return known;
        var problems = LevelCheck.Run(text, name + Extension);
        lock (checkedTexts)
        {
            if (checkedTexts.Count > 500) checkedTexts.Clear();
            checkedTexts[key] = problems;
        }
        return problems;
    }

    /// <summary>A level file's text, or why it cannot be one: too big, a line too long, not text, not a regular file.</summary>
    public static string? ReadText(string path, out string why)
    {
        why = "";
        try
        {
            if (DataFile.WhyNotAFile(path) is { } notAFile) { why = notAFile; return null; }
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) { why = $"it is larger than {MaxBytes >> 10} KB, too big for a level"; return null; }
            var text = BoundedText.ReadFile(path, MaxBytes);
            if (text.Contains('\0', StringComparison.Ordinal)) { why = "it is not a text file"; return null; }
            return text;
        }
        catch (FormatException e) when (e.Message.StartsWith("the file is larger", StringComparison.Ordinal)) { why = $"it is larger than {MaxBytes >> 10} KB, too big for a level"; }
        catch (FormatException e) { why = e.Message.Replace("; is this a ride script?", "", StringComparison.Ordinal); }
        catch (FileNotFoundException) { why = "no such file"; }
        catch (DirectoryNotFoundException) { why = "no such file"; }
        catch (UnauthorizedAccessException) { why = "not allowed to read it (or it is a folder)"; }
        catch (IOException e) { why = Excerpt.Of(e.Message, 120); }
        return null;
    }

    /// <summary>The level's text, or null when it is missing or unreadable.</summary>
    public static string? Load(string name) => Exists(name) ? ReadText(LevelPath(name), out _) : null;

    /// <summary>
    /// Every level in the folder, by name. A file whose text breaks a rule is listed as a draft;
    /// one that cannot be a level file (too big, binary, unreadable) is left out with a notice;
    /// a ".level" put there by hand under a name the folder would not keep is imported (renamed
    /// to its clean name) when it keeps the rules, else left as it is with a notice; with
    /// <paramref name="import"/> false (a listing that holds no lock on the folder) it is only skipped.
    /// </summary>
    public static IReadOnlyList<PlayerLevelInfo> List(List<string>? notices = null, bool import = true)
    {
        var list = new List<PlayerLevelInfo>();
        if (Folder == null || !Directory.Exists(Folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(Folder, "*" + Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notices?.Add($"Your levels couldn't be listed: {Excerpt.Of(e.Message, 120)}");
            return list;
        }
        Array.Sort(files, StringComparer.Ordinal);
        // first the files put here by hand under a name the folder would not keep
        foreach (var path in files)
            if (import && !IsClean(Path.GetFileNameWithoutExtension(path)))
            {
                var notice = Import(path, move: true);
                notices?.Add(notice);
            }
        foreach (var path in Directory.GetFiles(Folder, "*" + Extension))
        {
            var stem = Path.GetFileNameWithoutExtension(path);
            if (!IsClean(stem)) continue;
            if (Info(stem, out var why) is { } info) list.Add(info);
            else notices?.Add($"{stem}{Extension} is not listed: {why}.");
        }
        list.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        return list;
    }

    /// <summary>One level's entry, or null with why it cannot be listed.</summary>
    public static PlayerLevelInfo? Info(string name, out string why)
    {
        why = "no such level";
        if (!Exists(name)) return null;
        var text = ReadText(LevelPath(name), out why);
        if (text == null) return null;
        var problems = Check(text, name);
        string title = LevelFile.Header(text, "name");
        string world = LevelFile.Header(text, "world");
        if (world.Length == 0)
            try { world = LevelLibrary.WorldOf(LevelCheck.WorldOf(LevelFile.Parse(text, name))!); }
            catch (LevelFormatException) { }
        return new PlayerLevelInfo(name, title.Length > 0 ? title : name, world, problems, Proof(name, text), File.Exists(RidePath(name)));
    }

    /// <summary>
    /// Saves a level's text under a cleaned name. A text that breaks a rule is written only as a
    /// draft (<paramref name="draft"/>); one that changed drops the old proof and ride, which
    /// were of the old course.
    /// </summary>
    public static PlayerLevelSave Save(string name, string text, bool draft)
    {
        var clean = Clean(name);
        if (clean == null) return new PlayerLevelSave(false, "", false, Array.Empty<LevelProblem>(), "A level needs a name with a letter or a digit in it.");
        if (Folder == null) return new PlayerLevelSave(false, clean, false, Array.Empty<LevelProblem>(), "There is no data folder to keep levels in.");
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxBytes || text.Contains('\0', StringComparison.Ordinal))
            return new PlayerLevelSave(false, clean, false, Array.Empty<LevelProblem>(), $"{clean} is too big to be a level ({bytes.Length >> 10} KB).");
        var problems = Check(text, clean);
        if (problems.Count > 0 && !draft)
            return new PlayerLevelSave(false, clean, true, problems, $"{clean} breaks a rule ({Excerpt.Of(problems[0].ToString(), 120)}): save it as a draft.");
        var old = Exists(clean) ? Load(clean) : null;
        if (old != text) Forget(clean);
        if (AtomicFile.TryWrite(LevelPath(clean), bytes) is { } error)
            return new PlayerLevelSave(false, clean, problems.Count > 0, problems, $"{clean} couldn't be saved: {Excerpt.Of(error, 120)}");
        Tell();
        return new PlayerLevelSave(true, clean, problems.Count > 0, problems, problems.Count > 0 ? $"Saved {clean} as a draft." : $"Saved {clean}.");
    }

    /// <summary>Removes a level with its proof and ride; false when it was not there.</summary>
    public static bool Delete(string name)
    {
        if (!Exists(name)) return false;
        Forget(name);
        try { File.Delete(LevelPath(name)); Tell(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static void Forget(string name)
    {
        foreach (var path in new[] { ProofPath(name), RidePath(name) })
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"{path} not removed: {e.Message}"); }
    }

    /// <summary>
    /// Imports a ".level" file (dropped on the window, or put in the folder by hand: then it is
    /// moved to its clean name). It is read through the bounded reader and checked; a bad file
    /// changes nothing. The name is the header's "# name:" (else the file's), cleaned; a name
    /// already taken by another level gets the first free "-2", "-3"... The one-line notice
    /// says what happened.
    /// </summary>
    public static string Import(string path, bool move = false)
    {
        string shown = Excerpt.Of(Path.GetFileName(path), 60);
        if (Folder == null) return $"Can't import {shown}: there is no data folder to keep levels in.";
        if (!path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)) return $"Can't import {shown}: only {Extension} files are levels.";
        var text = ReadText(path, out var why);
        if (text == null) return $"Can't import {shown}: {why}.";
        var stem = Path.GetFileNameWithoutExtension(path);
        var problems = Check(text, Clean(stem) ?? "level");
        if (problems.Count > 0) return $"Can't import {shown}: {Excerpt.Of(problems[0].ToString(), 140)}.";
        var name = Clean(LevelFile.Header(text, "name")) ?? Clean(stem) ?? "level";
        for (int n = 2; Exists(name); n++)
        {
            if (Load(name) == text)
            {
                if (move) TryDelete(path);
                return $"{shown} is already in MY LEVELS as {name}.";
            }
            var baseName = Clean(LevelFile.Header(text, "name")) ?? Clean(stem) ?? "level";
            var suffix = "-" + n.ToString(CultureInfo.InvariantCulture);
            name = (baseName.Length + suffix.Length > MaxNameLength ? baseName[..(MaxNameLength - suffix.Length)].TrimEnd('-') : baseName) + suffix;
            if (n > 999) return $"Can't import {shown}: too many levels are called {baseName}.";
        }
        if (AtomicFile.TryWrite(LevelPath(name), Encoding.UTF8.GetBytes(text)) is { } error) return $"Can't import {shown}: {Excerpt.Of(error, 120)}.";
        if (move) TryDelete(path);
        Tell();
        return $"Imported {name} into MY LEVELS.";
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"{path} not removed after its import: {e.Message}"); }
    }

    /// <summary>A short hash of a text: which version of a level a proof belongs to.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 12));

    /// <summary>
    /// Keeps a proof beside the level, and the winning ride when there is one. The proof is of
    /// the level as saved now; a ride without a proven result is not kept.
    /// </summary>
    public static string? SaveProof(string name, PlayerProof proof, string? ride)
    {
        var text = Load(name);
        if (text == null) return $"{name} is not saved, so its proof can't be kept.";
        proof = proof with { levelHash = Hash(text) };
        if (ride != null && proof.proven)
        {
            if (AtomicFile.TryWrite(RidePath(name), Encoding.UTF8.GetBytes(ride)) is { } rideError) return $"{name}'s ride couldn't be saved: {Excerpt.Of(rideError, 120)}";
        }
        else
            try { if (File.Exists(RidePath(name))) File.Delete(RidePath(name)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{name}'s old ride couldn't be removed: {Excerpt.Of(e.Message, 120)}"; }
        if (AtomicFile.TryWrite(ProofPath(name), Encoding.UTF8.GetBytes(ProofText(proof))) is { } error) return $"{name}'s proof couldn't be saved: {Excerpt.Of(error, 120)}";
        Tell();
        return null;
    }

    /// <summary>
    /// The proof file, as the editor writes it: "wins N of M", "best T", the medal targets, a
    /// "lost seed N: why" line for each seed lost; this writer adds "level HASH", the text proven.
    /// </summary>
    public static string ProofText(PlayerProof proof)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"wins {proof.won} of {proof.seeds}\n");
        if (proof.levelHash.Length > 0) sb.Append("level ").Append(proof.levelHash).Append('\n');
        if (proof.best is double b) sb.Append("best ").Append(b.ToString("0.000", CultureInfo.InvariantCulture)).Append('\n');
        for (int m = LevelTimes.Gold; m >= LevelTimes.Bronze; m--)
            if (proof.Target(m) is double t) sb.Append(LevelTimes.MedalNames[m].ToLowerInvariant()).Append(' ').Append(t.ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var f in proof.failures) sb.Append("lost ").Append(Excerpt.Of(f.ReplaceLineEndings(" "), 200)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a proof file; null when it is damaged. The medal lines are for people: the targets follow from the best time.</summary>
    public static PlayerProof? ParseProof(string text)
    {
        int seeds = -1, won = -1;
        double? best = null;
        string hash = "";
        var failures = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            int sp = line.IndexOf(' ');
            if (sp <= 0) continue;
            var (key, value) = (line[..sp], line[(sp + 1)..].Trim());
            var words = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (key)
            {
                case "wins":
                    // "wins 7 of 10"
                    if (words.Length != 3 || words[1] != "of" || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out won)
                        || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out seeds)) return null;
                    break;
                case "level": hash = value; break;
                case "best":
                    // "best 23.417", or with the seed that rode it: "best 23.417 seed 3"
                    if (words.Length == 0 || !double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t <= 0) return null;
                    best = t;
                    break;
                case "lost": failures.Add(value); break;
            }
        }
        if (seeds < 1 || won < 0 || won > seeds || (won > 0 && best == null)) return null;
        return new PlayerProof(seeds, won, best, failures, hash);
    }

    /// <summary>The level's proof, when it is of the level as saved now.</summary>
    public static PlayerProof? Proof(string name) => Load(name) is { } text ? Proof(name, text) : null;

    static PlayerProof? Proof(string name, string text)
    {
        var path = ProofPath(name);
        if (!File.Exists(path)) return null;
        var proofText = ReadText(path, out _);
        var proof = proofText == null ? null : ParseProof(proofText);
        // the editor drops a proof when it saves a change; a proof that names its text must name this one
        return proof != null && (proof.levelHash.Length == 0 || proof.levelHash == Hash(text)) ? proof : null;
    }

    /// <summary>The medal targets of a level id "user:NAME" from its proof; null for another id or an unproven level.</summary>
    public static double? Target(string levelId, int medal)
    {
        if (!levelId.StartsWith(PlayerLevelPlay.IdPrefix, StringComparison.Ordinal) || Folder == null) return null;
        var name = levelId[PlayerLevelPlay.IdPrefix.Length..];
        if (!IsClean(name)) return null;
        return CachedProof(name)?.Target(medal);
    }

    // the level being ridden asks for its targets every win: read its proof once per change
    static string? cachedName;
    static DateTime cachedStamp;
    static PlayerProof? cachedProof;

    static PlayerProof? CachedProof(string name)
    {
        DateTime stamp;
        try { stamp = File.GetLastWriteTimeUtc(ProofPath(name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (cachedName != name || cachedStamp != stamp)
        {
            cachedName = name;
            cachedStamp = stamp;
            cachedProof = Proof(name);
        }
        return cachedProof;
    }

    /// <summary>
    /// Selects a player's level to be played as the level buttons select one: its world's
    /// "Mode" and row, the course built from its file, no intro. Null when selected, else why
    /// not (missing, unreadable, or a draft that breaks a rule).
    /// </summary>
    public static string? SelectForPlay(string name)
    {
        if (Folder == null) return "there is no data folder with levels";
        if (!IsClean(name) || !Exists(name)) return $"there is no level '{Excerpt.Of(name)}' in MY LEVELS ({Folder})";
        var text = ReadText(LevelPath(name), out var why);
        if (text == null) return $"{name}: {why}";
        var problems = Check(text, name);
        if (problems.Count > 0) return $"{name} is a draft and can't be played: {Excerpt.Of(problems[0].ToString(), 140)}";
        var level = LevelFile.Parse(text, name + Extension);
        var set = LevelCheck.WorldOf(level)!;
        PrefStore.SetInt(PrefKeys.Mode, set.mode);
        if (set.mode == 0) ModeSelectionCode.modevalue = set.row;
        else ModeSelectionCode.new_mode_value = set.row;
        string title = level.title.Length > 0 ? level.title : name;
        var template = new Template($"user {name}", () => CourseBuilder.BuildLevel(level, set.palette, $"Level {title}"));
        PlayerLevelPlay.Select(name, title, template, level.isNewMode ? CourseBuilder.Measure(level) ?? Vector3.Zero : Vector3.Zero);
        return null;
    }
}

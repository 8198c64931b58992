using System.Text;
using System.Text.Json;

namespace Flipside.Game;

/// <summary>
/// The best race time and medal of each level, in <c>records.json</c> in the data folder (its
/// own file: the progress store's keys stay as they are). Written whole through
/// <see cref="AtomicFile"/> when a record improves; a damaged file is set aside as
/// <c>records.json.corrupt-N</c> and what could be read is kept. Without a folder (tests) the
/// records live in memory.
/// </summary>
public static class RaceRecords
{
    public const string FileName = "records.json";

    public readonly record struct Record(double best, int medal);

    static readonly SortedDictionary<string, Record> records = new(StringComparer.Ordinal);
    static string? path;

    public static string? FilePath => path;

    /// <summary>Larger files are not records: every level's record is a few kilobytes.</summary>
    public const int MaxReadBytes = 4 << 20;

    public static class Messages
    {
        public const string Damaged = "Some best times were damaged; every one that could be read was kept.";
        public const string Unreadable = "Your best times couldn't be read, so this session's are not saved.";
    }

    /// <summary>Reads the records kept in <paramref name="dataFolder"/>, entry by entry.</summary>
    public static void Open(string dataFolder)
    {
        records.Clear();
        path = Path.Combine(dataFolder, FileName);
        AtomicFile.RemoveLeftovers(dataFolder, FileName + ".tmp-*");
        var read = DataFile.Read(path, MaxReadBytes);
        if (read.state is DataFile.State.NotAFile or DataFile.State.Unreadable)
        {
            Debug.LogWarning($"records not read from {path}: {read.why}; the file is left as it is and this session's records are not saved");
            Tell(Messages.Unreadable);
            path = null;
        }
        // an empty file holds nothing to keep aside
        else if (read.HasBytes && read.bytes!.AsSpan().IndexOfAnyExcept(" \n\r\t"u8) >= 0)
        {
            bool clean = TryRead(read.bytes!, out var why) && read.state == DataFile.State.Read;
            if (!clean) SetAside(read.bytes!, read.why ?? why);
        }
    }

    static void Tell(string notice)
    {
        if (Host.HasCurrent) Host.Current.Notices.Post(notice);
    }

    /// <summary>Keeps every level whose entry reads; false (and why) when any had to be dropped.</summary>
    static bool TryRead(byte[] bytes, out string? why)
    {
        var salvage = JsonSalvage.Object(bytes);
        why = salvage.problem;
        bool clean = salvage.clean;
        using var doc = JsonDocument.Parse(salvage.json);
        foreach (var level in doc.RootElement.EnumerateObject())
        {
            // a name that was not text is no level of this game
            if (!level.Name.Contains('\uFFFD') && level.Value.ValueKind == JsonValueKind.Object
                && level.Value.TryGetProperty("best", out var b) && b.ValueKind == JsonValueKind.Number && b.TryGetDouble(out var best) && double.IsFinite(best) && best > 0
                && level.Value.TryGetProperty("medal", out var m) && m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out var medal) && medal is >= 0 and <= 3)
                records[level.Name] = new Record(best, medal);
            else
            {
                clean = false;
                why ??= $"the entry '{Excerpt.Of(level.Name)}' is not a record";
            }
        }
        return clean;
    }

    static void SetAside(byte[] bytes, string? why)
    {
        Tell(Messages.Damaged);
        if (AtomicFile.SetAside(path!, bytes) is not { } aside)
        {
            // the damaged file stays until a copy of it can be kept; what was read lives in memory
            Debug.LogWarning($"records in {path} were damaged ({why}) and could not be copied aside; kept {records.Count} readable, the file is left as it is");
            path = null;
            return;
        }
        Debug.LogWarning($"records in {path} were damaged ({why}): copied to {aside}, kept {records.Count} readable");
        Save();
    }

    public static Record? Get(string levelId) => records.TryGetValue(levelId, out var r) ? r : null;

    public static IReadOnlyDictionary<string, Record> All => records;

    /// <summary>
    /// A won normal run: keeps the time when it beats the best, and the medal when it is better.
    /// Returns whether the time is a new best. Watching and practice keep nothing.
    /// </summary>
    public static bool NoteWin(string levelId, double raceTime, int medal)
    {
        if (ReplayRecorder.kind != ReplayRecorder.RunKind.Normal || !double.IsFinite(raceTime)) return false;
        var old = Get(levelId);
        bool better = old is not { } o || raceTime < o.best;
        int bestMedal = Math.Max(medal, old?.medal ?? 0);
        if (!better && bestMedal == old!.Value.medal) return false;
        records[levelId] = new Record(better ? raceTime : old!.Value.best, bestMedal);
        Save();
        return better;
    }

    /// <summary>Writes the records with the store's next save: a win's time and its cash land together.</summary>
    static void Save()
    {
        if (path == null) return;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (id, r) in records)
            {
                w.WriteStartObject(id);
                w.WriteNumber("best", r.best);
                w.WriteNumber("medal", r.medal);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        PrefStore.WriteFile(path, ms.ToArray(), "the best times", withStore: true);
    }

    public static void ResetStatics()
    {
        records.Clear();
        path = null;
    }
}

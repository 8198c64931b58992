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

    /// <summary>Reads the records kept in <paramref name="dataFolder"/>.</summary>
    public static void Open(string dataFolder)
    {
        records.Clear();
        path = Path.Combine(dataFolder, FileName);
        AtomicFile.RemoveLeftovers(dataFolder);
        var bytes = AtomicFile.ReadIfThere(path, out var error);
        if (error != null)
        {
            Debug.LogWarning($"records not read from {path}: {error}; this session's records are not saved");
            path = null;
        }
        else if (bytes != null && !TryRead(bytes)) SetAside(bytes);
    }

    static bool TryRead(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            bool clean = true;
            foreach (var level in doc.RootElement.EnumerateObject())
            {
                if (level.Value.ValueKind == JsonValueKind.Object
                    && level.Value.TryGetProperty("best", out var b) && b.ValueKind == JsonValueKind.Number && b.TryGetDouble(out var best) && double.IsFinite(best) && best > 0
                    && level.Value.TryGetProperty("medal", out var m) && m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out var medal) && medal is >= 0 and <= 3)
                    records[level.Name] = new Record(best, medal);
                else clean = false;
            }
            return clean;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static void SetAside(byte[] bytes)
    {
        if (AtomicFile.SetAside(path!, bytes) is not { } aside) return;
        Debug.LogWarning($"records in {path} were damaged: copied to {aside}, kept {records.Count} readable");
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
        if (AtomicFile.TryWrite(path, ms.ToArray()) is { } error)
        {
            Debug.LogError($"could not save the records to {path}: {error}");
            if (Host.HasCurrent) Host.Current.Notices.Post("Your best times couldn't be saved (is the disk full?).");
        }
    }

    public static void ResetStatics()
    {
        records.Clear();
        path = null;
    }
}

using System.Collections.Concurrent;
using System.Text.Json;

namespace Flipside.Platform;

/// <summary>
/// The game's saved progress: integer values under exact, case-sensitive keys. A key never
/// written reads 0. Reads come from memory; changed values reach disk at the end of the
/// frame and at exit, through a temporary file and an atomic rename.
/// </summary>
public static class PrefStore
{
    public static int GetInt(string key) => Host.Current.Store.Get(key);
    public static void SetInt(string key, int value) => Host.Current.Store.Set(key, value);
}

/// <summary>One store, in memory or backed by a JSON file. Safe from any thread.</summary>
public sealed class PrefFile
{
    public const string FileName = "prefs.json";

    // Reads are lock-free (the menu reads hundreds of keys a frame); writes take the gate.
    readonly ConcurrentDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    readonly string? path;
    bool dirty;
    bool failing;
    int framesUntilRetry;

    /// <summary>How many times the file has been written: tests check that unchanged writes cost nothing.</summary>
    public int diskWrites { get; private set; }

    public string? FilePath => path;

    /// <summary>A store that lives only in memory.</summary>
    public PrefFile() { }

    /// <summary>A store kept in <paramref name="folder"/>/prefs.json, loaded now.</summary>
    public PrefFile(string folder)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, FileName);
        Load();
    }

    public int Get(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // An unchanged value, or 0 for a key never written, changes nothing.
            if (values.TryGetValue(key, out var old) ? old == value : value == 0) return;
            values[key] = value;
            dirty = true;
        }
    }

    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>Writes pending changes. A failed write is logged once and retried later; nothing is dropped.</summary>
    public void Flush(bool force = false)
    {
        if (path == null) { lock (gate) dirty = false; return; }
        byte[] bytes;
        lock (gate)
        {
            if (!dirty) return;
            if (failing && !force && --framesUntilRetry > 0) return;
            bytes = Serialize();
            dirty = false;
        }
        try
        {
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            lock (gate)
            {
                diskWrites++;
                if (failing) Debug.Log($"saved progress written again to {path}");
                failing = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                dirty = true;
                if (!failing) Debug.LogError($"cannot save progress to {path}: {e.Message} (will retry)");
                failing = true;
                framesUntilRetry = 60;
            }
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            var keys = new List<string>(values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string? problem = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "the file is not a JSON object";
            else
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                    else problem ??= $"the entry '{p.Name}' is not a 32-bit integer";
                }
            }
        }
        catch (JsonException e) { problem = $"it is not valid JSON ({e.Message})"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"it cannot be read ({e.Message})"; }

        if (problem == null) return;
        // Keep the damaged file for inspection; start from whatever could be read.
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
        try { File.Move(path, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = $"(could not move it: {e.Message})"; }
        Debug.LogError($"saved progress in {path} was set aside as {aside} because {problem}; " +
                       (values.Count > 0 ? $"kept {values.Count} readable entries" : "starting from defaults"));
        dirty = values.Count > 0;
    }
}

using System.Collections.Concurrent;
using System.Globalization;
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

/// <summary>
/// One store, in memory or backed by a JSON file. Safe from any thread.
/// Loading keeps everything it can read: a damaged file is salvaged, the salvage written and
/// synced, and only then is the damaged copy kept aside as prefs.json.corrupt-&lt;time&gt;. A file
/// that cannot be read at all is left alone and this run does not save.
/// </summary>
public sealed class PrefFile
{
    public const string FileName = "prefs.json";
    /// <summary>Frames between retries of a failed save (about a second).</summary>
    public const int RetryFrames = 60;
    /// <summary>Larger files are read this far: a store is a few kilobytes.</summary>
    public const int MaxReadBytes = 16 << 20;

    public static class Messages
    {
        public const string CannotRead = "Saved progress couldn't be opened. It is left as it was, and this session won't be saved.";
        public const string NoFolder = "Can't use the save folder, so progress from this session won't be saved.";
        public const string SaveFailing = "Progress couldn't be saved just now (is the disk full?). Trying again.";
        public const string SaveFailed = "Your latest progress couldn't be saved.";
        public const string FolderNotWritable = "Can't write to the save folder, so progress isn't being saved. Still trying.";
        public const string Repaired = "Saved progress was damaged; everything that could be read was kept.";
    }

    // Reads are lock-free (the menu reads hundreds of keys a frame); writes take the gate.
    readonly ConcurrentDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    // one writer at a time, so a later snapshot never lands before an earlier one
    readonly object writeGate = new();
    readonly ConcurrentQueue<string> notices = new();
    readonly string? path;
    // made with a folder: false for a store that is meant to live in memory
    readonly bool backed;
    bool dirty;
    bool failing;
    // counts changes, so an exit save that failed is not retried and reported again for nothing new
    int changes;
    int finalFailedAt = -1;
    int framesUntilRetry;
    // the damaged file still has to be copied aside before anything replaces it
    byte[]? damaged;

    /// <summary>How many times the file has been written: tests check that unchanged writes cost nothing.</summary>
    public int diskWrites { get; private set; }

    public string? FilePath => path;

    /// <summary>False when this run keeps progress only in memory (no folder, or a file it could not read).</summary>
    public bool CanSave { get; private set; }

    /// <summary>Where the damaged file was kept, when loading found one.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>A store that lives only in memory.</summary>
    public PrefFile() { }

    /// <summary>A store kept in <paramref name="folder"/>/prefs.json, loaded now. Never throws for a bad folder or file.</summary>
    public PrefFile(string folder) : this(folder, null) { }

    /// <summary>Tests make writes fail here (a full disk): called with each file about to be written.</summary>
    internal Func<string, Exception?>? writeFault;

    internal PrefFile(string folder, Func<string, Exception?>? writeFault)
    {
        this.writeFault = writeFault;
        backed = true;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
            CanSave = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"cannot use the data folder {folder}: {e.Message.TrimEnd('.')}; progress will not be saved this session");
            notices.Enqueue(Messages.NoFolder);
            return;
        }
        RemoveStaleTemps(folder);
        Load();
        if (CanSave && !failing) ProbeWritable();
    }

    /// <summary>A folder that exists but takes no files (read-only, full) is told at the start, not at the first save.</summary>
    void ProbeWritable()
    {
        var probe = $"{path}.tmp-{Environment.ProcessId}-probe";
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (writeFault?.Invoke(probe) is { } fault) throw fault;
                fs.WriteByte((byte)'\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"cannot write in the data folder {Path.GetDirectoryName(path)}: {e.Message.TrimEnd('.')}; progress is kept in memory and saving is retried");
            notices.Enqueue(Messages.FolderNotWritable);
            // the first failed save then stays quiet: the player has been told
            failing = true;
        }
        finally
        {
            TryDelete(probe);
        }
    }

    public int Get(string key)
    {
        if (scratch != null)
            lock (gate)
                if (scratch != null && scratch.TryGetValue(key, out var s)) return s;
        return values.TryGetValue(key, out var v) ? v : 0;
    }

    // Writes made while a scratch is open (a watched replay, a practice run): read back, never saved.
    Dictionary<string, int>? scratch;

    /// <summary>Whether writes go to a scratch that is thrown away instead of the saved values.</summary>
    public bool InScratch => scratch != null;

    /// <summary>From now on writes are kept apart, read back as usual, and never reach the disk.</summary>
    public void BeginScratch()
    {
        lock (gate) scratch ??= new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>Throws the scratch writes away: the saved values read as before it began.</summary>
    public void EndScratch()
    {
        lock (gate) scratch = null;
    }

    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (scratch != null)
            {
                scratch[key] = value;
                return;
            }
            // An unchanged value, or 0 for a key never written, changes nothing.
            if (values.TryGetValue(key, out var old) ? old == value : value == 0) return;
            values[key] = value;
            dirty = true;
            changes++;
        }
    }

    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>Notices for the player raised since the last call (the host shows them).</summary>
    public bool TryTakeNotice(out string text) => notices.TryDequeue(out text!);

    /// <summary>
    /// Writes pending changes; true when nothing is left unsaved. A failed write is logged once,
    /// shown to the player, and retried on later frames; <paramref name="final"/> (the exit save)
    /// tries at once, a few times, and reports a last failure as a loss.
    /// </summary>
    public bool Flush(bool final = false)
    {
        if (!backed)
        {
            lock (gate) dirty = false;
            return true;
        }
        if (!CanSave)
        {
            lock (gate) return !dirty;
        }
        lock (gate)
        {
            if (!dirty) return true;
            if (final && finalFailedAt == changes) return false;
            if (failing && !final && --framesUntilRetry > 0) return false;
        }
        int attempts = final ? 3 : 1;
        for (int attempt = 1; ; attempt++)
        {
            var error = TryWrite();
            if (error == null) return true;
            if (attempt >= attempts)
            {
                lock (gate)
                {
                    if (final)
                    {
                        finalFailedAt = changes;
                        Debug.LogError($"could not save progress to {path} at exit: {error}; the changes since the last save are lost");
                        notices.Enqueue(Messages.SaveFailed);
                    }
                    else if (!failing)
                    {
                        Debug.LogError($"cannot save progress to {path}: {error}; trying again every {RetryFrames} frames");
                        notices.Enqueue(Messages.SaveFailing);
                    }
                    failing = true;
                    framesUntilRetry = RetryFrames;
                }
                return false;
            }
#pragma warning disable RS0030 // the exit save, after the last frame: a short wait between tries freezes nothing
            Thread.Sleep(50 * attempt);
#pragma warning restore RS0030
        }
    }

    /// <summary>One write of the whole store; null on success, else why it failed.</summary>
    string? TryWrite()
    {
        lock (writeGate)
        {
            byte[] bytes;
            lock (gate)
            {
                if (!dirty) return null;
                bytes = Serialize();
                dirty = false;
            }
            try
            {
                if (damaged != null) SetAside();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate) dirty = true;
                return e.Message;
            }
            if (AtomicFile.TryWrite(path!, bytes, writeFault) is { } error)
            {
                lock (gate) dirty = true;
                return error;
            }
            lock (gate)
            {
                diskWrites++;
                if (failing) Debug.Log($"saved progress written again to {path}");
                failing = false;
            }
            return null;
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
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
            if (!File.Exists(path)) return;
            bytes = ReadCapped(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not damaged, just out of reach: keep it as it is and save nothing over it.
            CanSave = false;
            Debug.LogError($"cannot read saved progress in {path}: {e.Message}; the file is left as it is and this session will not be saved");
            notices.Enqueue(Messages.CannotRead);
            return;
        }
        if (bytes.AsSpan().IndexOfAnyExcept(" \n\r\t"u8) < 0) return; // empty: nothing to keep

        var result = PrefSalvage.Read(bytes);
        foreach (var (k, v) in result.values) values[k] = v;
        if (result.clean) return;

        // Write what could be read (the original is copied aside first, inside the write), so a
        // kill at any point leaves either the damaged file or the salvage in place, never nothing.
        damaged = bytes;
        dirty = true;
        var error = TryWrite();
        Debug.LogError($"saved progress in {path} was damaged because {result.problem}; " +
                       (values.IsEmpty ? "nothing in it could be read" : $"kept {values.Count} readable entries") +
                       (SetAsidePath != null ? $"; the damaged file is kept as {SetAsidePath}" : "") +
                       (error != null ? $"; the repaired file could not be written yet ({error})" : ""));
        if (error != null)
        {
            failing = true;
            framesUntilRetry = RetryFrames;
            notices.Enqueue(Messages.SaveFailing);
        }
        else if (!values.IsEmpty) notices.Enqueue(Messages.Repaired);
    }

    static byte[] ReadCapped(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while (ms.Length < MaxReadBytes && (n = fs.Read(buffer, 0, (int)Math.Min(buffer.Length, MaxReadBytes - ms.Length))) > 0) ms.Write(buffer, 0, n);
        return ms.ToArray();
    }

    /// <summary>Keeps the damaged bytes as prefs.json.corrupt-&lt;time&gt;, synced, never over an earlier one.</summary>
    void SetAside()
    {
#pragma warning disable RS0030 // the set-aside file's name tells the player when it was damaged
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{path}.corrupt-{stamp}";
        for (int i = 1; ; i++)
        {
            try
            {
                using (var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    try
                    {
                        if (writeFault?.Invoke(aside) is { } fault) throw fault;
                        // a file larger than what was read is copied whole
                        if (damaged!.Length >= MaxReadBytes)
                        {
                            using var src = new FileStream(path!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                            src.CopyTo(fs);
                        }
                        else fs.Write(damaged);
                        fs.Flush(flushToDisk: true);
                    }
                    catch
                    {
                        fs.Dispose();
                        TryDelete(aside);
                        throw;
                    }
                }
                break;
            }
            catch (IOException) when (File.Exists(aside) && i < 1000)
            {
                aside = $"{path}.corrupt-{stamp}-{i}";
            }
        }
        SetAsidePath = aside;
        damaged = null;
    }

    /// <summary>Temp files of writers that were killed mid-write (their process is gone).</summary>
    static void RemoveStaleTemps(string folder) => AtomicFile.RemoveLeftovers(folder, FileName + ".tmp*");

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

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

    /// <summary>
    /// Writes a file kept beside the progress (records, replays, ghosts, settings, window) through
    /// the running store, so a failed write is retried with the store's own retries and at exit
    /// (see <see cref="PrefFile.WriteFile"/>); without a host, straight through <see cref="AtomicFile"/>.
    /// </summary>
    public static bool WriteFile(string path, byte[] bytes, string what, bool withStore = false)
    {
        if (Host.HasCurrent) return Host.Current.Store.WriteFile(path, bytes, what, withStore);
        if (AtomicFile.TryWrite(path, bytes) is not { } error) return true;
        Debug.LogError($"could not save {what} to {path}: {error}");
        return false;
    }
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
        public const string NothingReadable = "Saved progress was damaged and nothing in it could be read; the damaged file is kept beside it.";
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
    static int tempCounter;

    /// <summary>A file waiting to be written with the store: the newest bytes win.</summary>
    readonly record struct PendingFile(byte[] bytes, string what, bool withStore);
    readonly Dictionary<string, PendingFile> pending = new(StringComparer.Ordinal);
    // files whose failure has been logged (once each while it lasts)
    readonly HashSet<string> failedFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// The files of one save that must land together (the store and a win's records): written
    /// here first, so a kill between the two renames is finished at the next start.
    /// </summary>
    public const string JournalName = "save.journal";
    const string JournalMagic = "FLIPSIDE-JOURNAL 1";

    /// <summary>Files written with the store still waiting for a write that works.</summary>
    public int PendingFiles
    {
        get { lock (gate) return pending.Count; }
    }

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
        FinishJournal(folder);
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

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through a temporary file and a
    /// rename. Tried at once, unless <paramref name="withStore"/>: then at the store's next save,
    /// both through one journal, so a kill leaves both old or both new (a win's records and its
    /// cash). A failure is told once and the write is retried with the store (about once a second
    /// and at exit), a newer write of the same file replacing it. True when it is on disk (or,
    /// with the store, queued).
    /// </summary>
    public bool WriteFile(string path, byte[] bytes, string what, bool withStore = false)
    {
        if (!backed)
        {
            if (AtomicFile.TryWrite(path, bytes) is not { } e) return true;
            Debug.LogError($"could not save {what} to {path}: {e}");
            return false;
        }
        lock (gate)
        {
            pending[path] = new PendingFile(bytes, what, withStore && CanSave);
            changes++;
            if (withStore && CanSave) return true;
        }
        if (WritePending(path) is not { } error) return true;
        lock (gate)
        {
            if (!failing)
            {
                failing = true;
                framesUntilRetry = RetryFrames;
                notices.Enqueue(Messages.SaveFailing);
            }
        }
        return false;
    }

    /// <summary>Writes one pending file if it is still the newest; null on success, else why not.</summary>
    string? WritePending(string file)
    {
        PendingFile p;
        lock (gate)
            if (!pending.TryGetValue(file, out p)) return null;
        var error = writeFault?.Invoke(file)?.Message ?? AtomicFile.TryWrite(file, p.bytes);
        lock (gate)
        {
            if (error == null)
            {
                if (pending.TryGetValue(file, out var now) && ReferenceEquals(now.bytes, p.bytes)) pending.Remove(file);
                if (failedFiles.Remove(file)) Debug.Log($"{p.what} written again to {file}");
                return null;
            }
            if (failedFiles.Add(file)) Debug.LogError($"cannot save {p.what} to {file}: {error}; trying again with the progress");
        }
        return $"{p.what}: {error}";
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
        lock (gate)
        {
            if (!(dirty && CanSave) && pending.Count == 0) return CanSave || !dirty;
            if (final && finalFailedAt == changes) return false;
            if (failing && !final && --framesUntilRetry > 0) return false;
        }
        int attempts = final ? 3 : 1;
        for (int attempt = 1; ; attempt++)
        {
            var error = TryWrite();
            if (error == null)
            {
                lock (gate)
                {
                    if (failing) Debug.Log($"everything waiting is saved again in {Path.GetDirectoryName(path)}");
                    failing = false;
                    return CanSave || !dirty;
                }
            }
            if (attempt >= attempts)
            {
                lock (gate)
                {
                    if (final)
                    {
                        finalFailedAt = changes;
                        if (dirty) Debug.LogError($"could not save progress to {path} at exit: {error}; the changes since the last save are lost");
                        foreach (var (file, p) in pending) Debug.LogError($"could not save {p.what} to {file} at exit; it is lost");
                        notices.Enqueue(Messages.SaveFailed);
                    }
                    else if (!failing)
                    {
                        Debug.LogError($"cannot save progress to {path}: {error}; trying again every {RetryFrames} frames");
                        notices.Enqueue(Messages.SaveFailing);
                    }
                    failing = true;
                    framesUntilRetry = RetryFrames;
                    lastError = error;
                }
                return false;
            }
#pragma warning disable RS0030 // the exit save, after the last frame: a short wait between tries freezes nothing
            Thread.Sleep(50 * attempt);
#pragma warning restore RS0030
        }
    }

    /// <summary>Why the last save failed, for a one-line report at exit (null when none did).</summary>
    public string? lastError { get; private set; }

    /// <summary>One save of everything waiting (the store, then the files); null on success, else why it failed.</summary>
    string? TryWrite()
    {
        lock (writeGate)
        {
            byte[]? bytes = null;
            List<KeyValuePair<string, PendingFile>> files;
            lock (gate)
            {
                if (dirty && CanSave)
                {
                    bytes = Serialize();
                    dirty = false;
                }
                files = new List<KeyValuePair<string, PendingFile>>(pending);
            }
            var together = files.FindAll(f => f.Value.withStore);
            string? error = null;
            string? journal = null;
            if (bytes != null && together.Count > 0)
            {
                journal = Path.Combine(Path.GetDirectoryName(path)!, JournalName);
                error = WriteJournal(journal, bytes, together);
            }
            if (error == null && bytes != null) error = WriteStore(bytes);
            if (error != null && bytes != null)
                lock (gate) dirty = true;
            var storeError = error;
            bool togetherDone = true;
            foreach (var (file, p) in files)
            {
                // what must land with the store waits for it
                if (p.withStore && storeError != null)
                {
                    togetherDone = false;
                    continue;
                }
                if (WritePending(file) is { } e)
                {
                    error ??= e;
                    if (p.withStore) togetherDone = false;
                }
            }
            if (journal != null && togetherDone)
            {
                TryDelete(journal);
                AtomicFile.SyncFolder(Path.GetDirectoryName(journal));
            }
            if (error != null) lastError = error;
            return error;
        }
    }

    /// <summary>The store and the files that go with it, in one file, synced and renamed into place.</summary>
    string? WriteJournal(string journal, byte[] store, List<KeyValuePair<string, PendingFile>> files)
    {
        using var body = new MemoryStream();
        void Entry(string name, byte[] data)
        {
            body.Write(System.Text.Encoding.UTF8.GetBytes($"{name}\n{data.Length.ToString(CultureInfo.InvariantCulture)}\n"));
            body.Write(data);
            body.WriteByte((byte)'\n');
        }
        Entry(FileName, store);
        foreach (var (file, p) in files) Entry(Path.GetFileName(file), p.bytes);
        var content = body.ToArray();
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(content));
        var all = System.Text.Encoding.UTF8.GetBytes($"{JournalMagic}\n{hash}\n").Concat(content).ToArray();
        if (writeFault?.Invoke(journal) is { } fault) return fault.Message;
        return AtomicFile.TryWrite(journal, all);
    }

    /// <summary>
    /// A journal left by a save that was killed before it finished: its files are written now,
    /// so the store and the records of one win are both new. One that does not check out was
    /// never whole (it is written by rename) and is dropped.
    /// </summary>
    void FinishJournal(string folder)
    {
        var journal = Path.Combine(folder, JournalName);
        var read = DataFile.Read(journal, 256 << 20);
        if (read.state == DataFile.State.Missing) return;
        var entries = read.state == DataFile.State.Read ? ParseJournal(read.bytes!) : null;
        if (entries == null)
        {
            Debug.LogWarning($"dropped the unfinished save {journal}: {read.why ?? "it does not check out"}");
            if (read.state != DataFile.State.NotAFile) TryDelete(journal);
            return;
        }
        foreach (var (name, data) in entries)
            if (AtomicFile.TryWrite(Path.Combine(folder, name), data) is { } error)
            {
                // kept for the next start; this run reads what is there
                Debug.LogError($"could not finish the last save from {journal}: {error}");
                return;
            }
        Debug.Log($"finished the last save from {journal} ({entries.Count} files)");
        TryDelete(journal);
        AtomicFile.SyncFolder(folder);
    }

    static List<(string name, byte[] data)>? ParseJournal(byte[] bytes)
    {
        var head = System.Text.Encoding.ASCII.GetBytes(JournalMagic + "\n");
        if (!bytes.AsSpan().StartsWith(head) || bytes.Length < head.Length + 65) return null;
        var hash = System.Text.Encoding.ASCII.GetString(bytes, head.Length, 64);
        if (bytes[head.Length + 64] != (byte)'\n') return null;
        var content = bytes.AsSpan(head.Length + 65);
        if (!string.Equals(hash, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(content)), StringComparison.Ordinal)) return null;
        var list = new List<(string, byte[])>();
        int at = 0;
        while (at < content.Length)
        {
            int nl = content[at..].IndexOf((byte)'\n');
            if (nl <= 0) return null;
            var name = System.Text.Encoding.UTF8.GetString(content.Slice(at, nl));
            at += nl + 1;
            nl = content[at..].IndexOf((byte)'\n');
            if (nl <= 0 || !int.TryParse(content.Slice(at, nl), NumberStyles.None, CultureInfo.InvariantCulture, out var length)) return null;
            at += nl + 1;
            if (length > content.Length - at - 1) return null;
            // only plain data files of this folder: a journal names nothing elsewhere
            if (name.IndexOfAny(['/', '\\', '\0']) >= 0 || name is "." or ".." || !name.EndsWith(".json", StringComparison.Ordinal)) return null;
            list.Add((name, content.Slice(at, length).ToArray()));
            at += length + 1;
        }
        return list;
    }

    /// <summary>One write of the whole store; null on success, else why it failed.</summary>
    string? WriteStore(byte[] bytes)
    {
        try
        {
            if (damaged != null) SetAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        if (AtomicFile.TryWrite(path!, bytes, writeFault) is { } error) return error;
        lock (gate) diskWrites++;
        return null;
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
        var read = DataFile.Read(path!, MaxReadBytes);
        if (read.state == DataFile.State.Missing) return;
        if (read.state is DataFile.State.NotAFile or DataFile.State.Unreadable)
        {
            // Not damaged, just out of reach (a folder, a pipe, a device): keep it as it is and save nothing over it.
            CanSave = false;
            Debug.LogError($"cannot read saved progress in {path}: {read.why}; the file is left as it is and this session will not be saved");
            notices.Enqueue(Messages.CannotRead);
            return;
        }
        var bytes = read.bytes!;
        if (bytes.AsSpan().IndexOfAnyExcept(" \n\r\t"u8) < 0) return; // empty: nothing to keep

        var result = PrefSalvage.Read(bytes);
        foreach (var (k, v) in result.values) values[k] = v;
        if (result.clean && read.state == DataFile.State.Read) return;
        if (read.state == DataFile.State.TooLarge) result = result with { problem = read.why };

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
        else notices.Enqueue(values.IsEmpty ? Messages.NothingReadable : Messages.Repaired);
    }

    /// <summary>Keeps the damaged bytes as prefs.json.corrupt-&lt;time&gt;, synced, never over an earlier one.</summary>
    void SetAside()
    {
#pragma warning disable RS0030 // the set-aside file's name tells the player when it was damaged
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string? tmp = $"{path}.tmp-{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}";
        try
        {
            // written whole under a temporary name first: a full disk leaves no empty or partial copy
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (writeFault?.Invoke(tmp) is { } fault) throw fault;
                // a file larger than what was read is copied whole (it is a regular file: it was read as one)
                if (damaged!.Length >= MaxReadBytes)
                {
                    using var src = new FileStream(path!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    src.CopyTo(fs);
                }
                else fs.Write(damaged);
                fs.Flush(flushToDisk: true);
            }
            for (int i = 0; ; i++)
            {
                var aside = i == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}";
                if (File.Exists(aside) || Directory.Exists(aside))
                {
                    if (i >= AtomicFile.MaxAsides) throw new IOException($"{AtomicFile.MaxAsides} damaged copies made in one second already");
                    continue;
                }
                File.Move(tmp, aside, overwrite: false);
                tmp = null;
                AtomicFile.SyncFolder(Path.GetDirectoryName(path));
                SetAsidePath = aside;
                damaged = null;
                return;
            }
        }
        finally
        {
            if (tmp != null) TryDelete(tmp);
        }
    }

    /// <summary>Temp files of writers that were killed mid-write (their process is gone), the store's and the files saved with it.</summary>
    static void RemoveStaleTemps(string folder)
    {
        AtomicFile.RemoveLeftovers(folder);
        AtomicFile.RemoveLeftovers(folder, FileName + ".tmp");
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

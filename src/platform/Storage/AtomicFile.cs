using System.Globalization;
using System.Runtime.InteropServices;

namespace Flipside.Platform;

/// <summary>
/// Whole-file writes that a kill or a full disk can never leave half done: the bytes go to a
/// uniquely named temporary file beside the target, synced, then renamed over it, so the
/// target is always either the old file or the new one. The folder is synced after the rename,
/// so a power cut does not bring the old file back.
/// </summary>
public static partial class AtomicFile
{
    static int counter;

    /// <summary>Writes the file; null on success, else why it failed (nothing is left behind).</summary>
    public static string? TryWrite(string path, ReadOnlySpan<byte> bytes) => TryWrite(path, bytes, null);

    /// <param name="fault">Tests: a failure to raise as the temporary file is written (a full disk, a folder gone read-only).</param>
    internal static string? TryWrite(string path, ReadOnlySpan<byte> bytes, Func<string, Exception?>? fault)
    {
        string? tmp = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            tmp = $"{path}.tmp-{Environment.ProcessId}-{Interlocked.Increment(ref counter)}";
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (fault?.Invoke(tmp) is { } e) throw e;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            tmp = null;
            SyncFolder(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            if (tmp != null)
                try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Keeps a copy of a damaged file beside it as <c>path.corrupt-N</c> (the first free N)
    /// before it is overwritten; the copy's path, or null when none could be written. The copy
    /// goes through a temporary file too, so a full disk leaves no empty or partial copies.
    /// </summary>
    public static string? SetAside(string path, ReadOnlySpan<byte> bytes)
    {
        for (int n = 1; n <= MaxAsides; n++)
        {
            var aside = $"{path}.corrupt-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            return TryWrite(aside, bytes) == null ? aside : null;
        }
        Debug.LogWarning($"{path}: {MaxAsides} damaged copies are kept already; no more are made");
        return null;
    }

    /// <summary>Damaged copies kept of one file at most: a file damaged at every start must not fill the disk with them.</summary>
    public const int MaxAsides = 100;

    /// <summary>
    /// Syncs a folder's own entry list after a rename in it, where the system allows (Linux,
    /// macOS; Windows keeps its own journal of names). Failing that, the rename still stands.
    /// </summary>
    public static void SyncFolder(string? folder)
    {
        if (folder == null || OperatingSystem.IsWindows() || noLibc) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            noLibc = true;
        }
    }

    static bool noLibc;

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int close(int fd);

    /// <summary>
    /// Removes temporary files killed writers left in a folder (never the files themselves, and
    /// never a temp file of a process still running: another copy's save in flight).
    /// </summary>
    public static void RemoveLeftovers(string folder, string pattern = "*.tmp-*")
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, pattern))
                if (!OwnerIsRunning(Path.GetFileName(f)))
                    try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether a temp file's name (<c>NAME.tmp-PID-N</c>) belongs to a process that is still running.</summary>
    internal static bool OwnerIsRunning(string name)
    {
        int at = name.LastIndexOf(".tmp-", StringComparison.Ordinal);
        if (at < 0) return false;
        var rest = name.AsSpan(at + 5);
        int dash = rest.IndexOf('-');
        if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}

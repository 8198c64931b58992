using System.Globalization;

namespace Flipside.Platform;

/// <summary>
/// Whole-file writes that a kill or a full disk can never leave half done: the bytes go to a
/// uniquely named temporary file beside the target, synced, then renamed over it, so the
/// target is always either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    static int counter;

    /// <summary>Writes the file; null on success, else why it failed (nothing is left behind).</summary>
    public static string? TryWrite(string path, ReadOnlySpan<byte> bytes)
    {
        string? tmp = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            tmp = $"{path}.tmp-{Environment.ProcessId}-{Interlocked.Increment(ref counter)}";
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            tmp = null;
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
    /// Reads a whole file an earlier session wrote: null when there is none; on a read error
    /// null with <paramref name="error"/> saying why.
    /// </summary>
    public static byte[]? ReadIfThere(string path, out string? error)
    {
        error = null;
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Keeps a copy of a damaged file beside it as <c>path.corrupt-N</c> (the first free N)
    /// before it is overwritten; the copy's path, or null when none could be written.
    /// </summary>
    public static string? SetAside(string path, ReadOnlySpan<byte> bytes)
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = $"{path}.corrupt-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(aside)) continue;
            return TryWrite(aside, bytes) == null ? aside : null;
        }
        return null;
    }

    /// <summary>Removes temporary files a killed writer left in a folder (never the files themselves).</summary>
    public static void RemoveLeftovers(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, "*.tmp-*"))
                try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

namespace Flipside.Platform;

/// <summary>
/// One copy of the game per data folder: an advisory lock on <c>flipside.lock</c> in the folder,
/// held while the game runs. Each copy writes its whole store, settings and records, so two at
/// once would undo each other's progress. The system drops the lock when the process ends, even
/// by a kill, so a crash never leaves the folder locked (flock on Linux and macOS, the share mode
/// on Windows, both through <see cref="FileShare.None"/>).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "flipside.lock";

    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Taken,
        /// <summary>Another live copy holds it: this one must leave without writing.</summary>
        Busy,
        /// <summary>The folder takes no lock file (read-only, not a folder): the run goes on and its saves fail as they would.</summary>
        Unavailable,
    }

    FileStream? stream;

    public string folder { get; }
    public Outcome outcome { get; }
    /// <summary>Why the lock is unavailable (for the log), when it is.</summary>
    public string? problem { get; }

    DataFolderLock(string folder, Outcome outcome, FileStream? stream, string? problem)
    {
        this.folder = folder;
        this.outcome = outcome;
        this.stream = stream;
        this.problem = problem;
    }

    /// <summary>The one line a second copy says.</summary>
    public static string BusyMessage(string folder) =>
        $"the game is already running with the data folder {Excerpt.Of(folder, 160)}; this copy closes without changing anything";

    /// <summary>Takes the folder's lock (making the folder if it is missing). Never throws.</summary>
    public static DataFolderLock Take(string folder)
    {
        var file = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // no write ever goes to the file: the open itself is the lock
            var fs = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(folder, Outcome.Taken, fs, null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new DataFolderLock(folder, Outcome.Busy, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderLock(folder, Outcome.Unavailable, null, e.Message);
        }
    }

    // EWOULDBLOCK from flock (Linux 11, macOS and the BSDs 35); a sharing or lock violation on Windows
    static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35);

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}

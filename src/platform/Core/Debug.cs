namespace Flipside.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The developer log: console and a log file in the data folder. Never shown to the player.
/// Safe from any thread.
/// </summary>
public static class Debug
{
    static readonly object gate = new();
    static StreamWriter? file;
    static long written;

    /// <summary>A run's log stops growing here (a loop that logs every frame must not fill the disk).</summary>
    public const long MaxFileBytes = 32 << 20;

    /// <summary>Echo to the console (stderr). Tools that print results on stdout keep it clean.</summary>
    public static bool toConsole = true;

    /// <summary>Raised for every line, on the thread that logged it: tests listen here.</summary>
    public static event Action<LogLevel, string>? Logged;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>
    /// Starts (or moves) the log file; the previous run's log is kept as .old, by a rename, so
    /// the rotation costs nothing whatever its size. A log that is not a regular file (a pipe, a
    /// link to a device) is left alone and the run logs to the console only.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            file = null;
            written = 0;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (DataFile.WhyNotAFile(path) is { } why)
                {
                    Console.Error.WriteLine($"[warning] the log file {path} is left alone: {why}; logging to the console only");
                    return;
                }
                if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"[warning] cannot write the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Logs into <paramref name="stream"/> in place of a file (tests: a disk that fills up).</summary>
    internal static void OpenStream(Stream stream)
    {
        lock (gate)
        {
            CloseFile();
            written = 0;
            file = new StreamWriter(stream) { AutoFlush = false };
        }
    }

    /// <summary>Closes the log file. Never throws: a full disk must not stop what comes after (the exit save).</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            var f = file;
            file = null;
            try { f?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
    }

    static void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        lock (gate)
        {
            if (toConsole) Console.Error.WriteLine(prefix + message);
            try
            {
                if (file != null && written < MaxFileBytes)
                {
                    written += message.Length + prefix.Length + 14;
#pragma warning disable RS0030 // the log's time stamps are for people reading it
                    file.WriteLine(written < MaxFileBytes
                        ? $"{DateTime.UtcNow:HH:mm:ss.fff} {prefix}{message}"
                        : $"{DateTime.UtcNow:HH:mm:ss.fff} [warning] the log is {MaxFileBytes >> 20} MB: nothing more is written to it this run");
#pragma warning restore RS0030
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
        Logged?.Invoke(level, message);
    }
}

namespace Flipside.Platform;

/// <summary>
/// Crash reports: an exception nothing caught is written to crash-&lt;time&gt;.txt in the data
/// folder, and saved progress is flushed, before the process ends.
/// </summary>
public static class CrashReports
{
    static string? folder;
    static bool installed;
    /// <summary>The crash-report collection switch.</summary>
    public static bool enabled = true;

    public static void Install(string dataFolder)
    {
        folder = dataFolder;
        if (installed) return;
        installed = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Write(ex);
        };
    }

    /// <summary>Writes the report; returns its path, or null when off, not installed or unwritable.</summary>
    public static string? Write(Exception e)
    {
        if (!enabled || folder == null) return null;
        string? path = null;
        try
        {
            Directory.CreateDirectory(folder);
#pragma warning disable RS0030 // a crash report is named and stamped by the wall clock, for people
            var now = DateTime.UtcNow;
#pragma warning restore RS0030
            path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss}.txt");
            for (int i = 1; File.Exists(path); i++) path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss}-{i}.txt");
            var text = $"Flipside {Application.version} crashed at {now:yyyy-MM-dd HH:mm:ss} UTC\n" +
                       $"{SystemInfo.operatingSystem}, {SystemInfo.processorCount} cores, {SystemInfo.systemMemorySize} MB\n\n{e}\n";
            File.WriteAllText(path, text);
            Debug.LogError($"crash report written to {path}");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] cannot write the crash report to {folder}: {io.Message}");
            return null;
        }
        try { if (Host.HasCurrent) Host.Current.Store.Flush(final: true); }
        catch (Exception flush) when (flush is IOException or UnauthorizedAccessException or InvalidOperationException) { }
        return path;
    }
}

using System.Text;
using System.Text.Json;

namespace Flipside.Platform;

/// <summary>
/// The analytics and crash-report service, kept on this machine: each event is one JSON line
/// (name, time, game build) in events.jsonl in the data folder; nothing goes over the network.
/// A store in memory only keeps the lines in memory (tests read <see cref="lines"/>).
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string EventsFileName = "events.jsonl";
    const int MemoryLines = 1000;
    static readonly UTF8Encoding NoBom = new(false);

    readonly AdLayer layer;
    readonly List<string> memory = new();
    object? app;
    bool writeFailed;

    /// <summary>What the dependency check answers (tests make it fail).</summary>
    public DependencyStatus dependencyAnswer = DependencyStatus.Available;
    /// <summary>The events file, or null to keep events in memory only.</summary>
    public string? eventsPath;
    /// <summary>Collection is on unless someone turns it off, as such services ship.</summary>
    public bool analyticsCollectionEnabled { get; private set; } = true;
    /// <summary>The crash-report switch (one per process: crashes end the process).</summary>
    public bool CrashCollectionEnabled
    {
        get => CrashReports.enabled;
        set { switchCalls++; CrashReports.enabled = value; }
    }
    /// <summary>How many times the game switched a collection switch on or off.</summary>
    public int switchCalls { get; private set; }
    public int eventsDropped { get; private set; }
    public bool appCreated => app != null;

    internal LocalAnalytics(AdLayer layer) => this.layer = layer;

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> lines
    {
        get { lock (memory) return memory.ToArray(); }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = new TaskCompletionSource<DependencyStatus>();
        // The answer comes from the service's thread a few frames later, like any network event.
        layer.After(layer.startFrames, () => layer.Raise(() => answer.SetResult(dependencyAnswer)));
        return answer.Task;
    }

    public object DefaultInstance => app ??= new object();

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        switchCalls++;
        analyticsCollectionEnabled = enabled;
    }

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!analyticsCollectionEnabled) { eventsDropped++; return; }
        var line = Line(name, DateTime.UtcNow, Application.version);
        lock (memory)
        {
            if (memory.Count == MemoryLines) memory.RemoveAt(0);
            memory.Add(line);
        }
        if (eventsPath == null) return;
        try
        {
            File.AppendAllText(eventsPath, line + "\n", NoBom);
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed) Debug.LogWarning($"cannot write analytics events to {eventsPath}: {e.Message}");
            writeFailed = true;
        }
    }

    public static string Line(string name, DateTime utc, string build)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("build", build);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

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
            var now = DateTime.UtcNow;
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

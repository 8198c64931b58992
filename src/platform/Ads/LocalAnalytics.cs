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
    /// <summary>The events file is moved to events.jsonl.old at this size, so it never fills a disk.</summary>
    public const long MaxFileBytes = 8 << 20;
    static readonly UTF8Encoding NoBom = new(false);

    readonly AdLayer layer;
    readonly List<string> memory = new();
    object? app;
    bool writeFailed;
    // the file was found not to be a regular file (a pipe would block the game): events stay in memory
    string? refused;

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
#pragma warning disable RS0030 // an event's time is the wall clock's: it is read by people, never by a ride
        var line = Line(name, DateTime.UtcNow, Application.version);
#pragma warning restore RS0030
        lock (memory)
        {
            if (memory.Count == MemoryLines) memory.RemoveAt(0);
            memory.Add(line);
        }
        if (eventsPath == null || eventsPath == refused) return;
        try
        {
            if (DataFile.WhyNotAFile(eventsPath) is { } why)
            {
                refused = eventsPath;
                Debug.LogWarning($"analytics events not written to {eventsPath}: {why}; it is left as it is");
                return;
            }
            var info = new FileInfo(eventsPath);
            if (info.Exists && info.Length + line.Length >= MaxFileBytes) File.Move(eventsPath, eventsPath + ".old", overwrite: true);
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

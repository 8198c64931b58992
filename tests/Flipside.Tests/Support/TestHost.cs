namespace Flipside.Tests;

/// <summary>A fresh headless host for one scenario, with an optional scene made by a lambda.</summary>
public static class TestHost
{
    public static HeadlessHost Create(Action? scene = null, PrefFile? store = null)
    {
        var host = new HeadlessHost(store) { RethrowScriptExceptions = true };
        if (scene != null)
        {
            host.RegisterScene("Test", scene);
            host.LoadSceneNow("Test");
        }
        return host;
    }
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel level, string text)> Lines = new();

    public LogCapture() => Debug.Logged += OnLog;

    void OnLog(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (Lines) return Lines.Exists(l => l.level == level && l.text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose() => Debug.Logged -= OnLog;
}

public static class HostSteps
{
    /// <summary>Steps frames until the condition holds or the seconds run out; true if it held.</summary>
    public static bool RunUntil(this HeadlessHost host, Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            if (condition()) return true;
        }
        return false;
    }
}

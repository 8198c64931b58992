using System.Diagnostics;
using System.Globalization;

namespace Flipside.Desktop;

/// <summary>
/// What a run cost: when its first frame was ready (from the process's start, so runtime
/// start-up and JIT count), and the cost of the game's frame (scripts, physics; not drawing)
/// in the first ten seconds against the rest: a cold process pays there for compiling its
/// code. Both go to the log, where the release benchmark reads them.
/// </summary>
public sealed class RunTimings
{
    public const double ColdSeconds = 10.0;

    double coldMs, warmMs;
    int coldFrames, warmFrames;

    public double? firstFrameMs { get; private set; }
    public double coldFrameMs => coldFrames > 0 ? coldMs / coldFrames : 0;
    public double warmFrameMs => warmFrames > 0 ? warmMs / warmFrames : 0;

    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Stamps the first finished frame (drawn, in a window); later calls do nothing.</summary>
    public void FirstFrameDone()
    {
        if (firstFrameMs != null) return;
        firstFrameMs = SinceProcessStartMs();
        Flipside.Platform.Debug.Log(string.Create(CultureInfo.InvariantCulture, $"first frame {firstFrameMs:0} ms after start"));
    }

    /// <summary>Counts one frame's cost; <paramref name="seconds"/> is how long the run had gone when it began.</summary>
    public void Add(double seconds, double frameMs)
    {
        if (seconds < ColdSeconds) { coldMs += frameMs; coldFrames++; }
        else { warmMs += frameMs; warmFrames++; }
    }

    /// <summary>One log line, e.g. "frame cost: first 10 s 0.800 ms, after 0.120 ms (1200 frames)".</summary>
    public string Summary()
    {
        var ci = CultureInfo.InvariantCulture;
        var text = string.Create(ci, $"frame cost: first {ColdSeconds:0} s {coldFrameMs:0.000} ms");
        if (warmFrames > 0) text += string.Create(ci, $", after {warmFrameMs:0.000} ms");
        return text + string.Create(ci, $" ({coldFrames + warmFrames} frames)");
    }
}

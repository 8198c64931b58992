using System.Text.Json;
using Flipside.Platform;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// The window's size and full-screen state from the last session, in <c>window.json</c> in the
/// data folder (its own file, written through <see cref="AtomicFile"/>). A missing file gives the
/// defaults, a damaged one keeps each value that reads; the command line's --size and --fullscreen win over it.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";

    public int width = 1280;
    public int height = 720;
    public bool fullscreen;

    /// <summary>A window file is a few dozen bytes.</summary>
    public const int MaxReadBytes = 64 << 10;

    public static WindowSettings Load(string dataFolder)
    {
        var s = new WindowSettings();
        var path = Path.Combine(dataFolder, FileName);
        var read = DataFile.Read(path, MaxReadBytes);
        if (read.state == DataFile.State.Missing) return s;
        if (!read.HasBytes)
        {
            Flipside.Platform.Debug.LogWarning($"window settings not read from {path}: {read.why}; using the defaults");
            return s;
        }
        // each value on its own: a damaged one takes its default
        var salvage = JsonSalvage.Object(read.bytes!);
        using var doc = JsonDocument.Parse(salvage.json);
        var r = doc.RootElement;
        if (r.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out var wv) && wv >= 640 && wv <= Options.MaxSize)
            s.width = wv;
        if (r.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out var hv) && hv >= 360 && hv <= Options.MaxSize)
            s.height = hv;
        if (r.TryGetProperty("fullscreen", out var f) && f.ValueKind is JsonValueKind.True or JsonValueKind.False) s.fullscreen = f.GetBoolean();
        if (!salvage.clean) Flipside.Platform.Debug.LogWarning($"window settings in {path} were damaged ({salvage.problem}); kept what could be read");
        return s;
    }

    /// <summary>Writes the window's state; a failure is retried with the progress store.</summary>
    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new { width, height, fullscreen });
        PrefStore.WriteFile(path, bytes, "the window's size");
    }
}

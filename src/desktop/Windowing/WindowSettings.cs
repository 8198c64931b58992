using System.Text.Json;
using Flipside.Platform;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// The window's size and full-screen state from the last session, in <c>window.json</c> in the
/// data folder (its own file, written through <see cref="AtomicFile"/>). A missing or damaged
/// file gives the defaults; the command line's --size and --fullscreen win over it.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";

    public int width = 1280;
    public int height = 720;
    public bool fullscreen;

    public static WindowSettings Load(string dataFolder)
    {
        var s = new WindowSettings();
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path)) return s;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return s;
            if (r.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out var wv)
                && r.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out var hv)
                && wv >= 640 && hv >= 360 && wv <= 16384 && hv <= 16384)
                (s.width, s.height) = (wv, hv);
            if (r.TryGetProperty("fullscreen", out var f) && f.ValueKind is JsonValueKind.True or JsonValueKind.False) s.fullscreen = f.GetBoolean();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Flipside.Platform.Debug.LogWarning($"window settings not read from {path}: {e.Message}; using the defaults");
        }
        return s;
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new { width, height, fullscreen });
        if (AtomicFile.TryWrite(path, bytes) is { } error) Flipside.Platform.Debug.LogWarning($"window settings not saved to {path}: {error}");
    }
}

using System.Text.Json;

namespace Flipside.Platform;

/// <summary>
/// The player's own settings beside the progress store (whose keys stay as they are), in
/// <c>settings.json</c> in the data folder: key and gamepad bindings, the sound and music
/// volumes (0..1; the on/off switches in the store still mute), whether the ghost rides and
/// the graphics choices (<see cref="graphics"/>; the window's size and full-screen state stay
/// in the window's own file).
/// Written whole through <see cref="AtomicFile"/>; a damaged file is set aside as
/// <c>settings.json.corrupt-N</c> and every setting that could be read is kept, the rest
/// take their defaults. Without a folder (tests) the settings live in memory.
/// </summary>
public static class PlayerSettings
{
    public const string FileName = "settings.json";
    const int FormatVersion = 1;
    // a slider dragged across writes once it rests, not every frame
    const double FlushDelay = 0.5;

    static float sound = 1f, music = 1f;
    static bool ghostOn = true;
    static string? path;
    static bool dirty;
    static double changedAt;
    static int savedBindings, savedGraphics;

    /// <summary>The graphics choices; the host applies them when <see cref="GraphicsChoices.version"/> moves.</summary>
    public static readonly GraphicsChoices graphics = new();

    /// <summary>The key and pad bindings (change them through its methods; <see cref="Save"/> or the frame's flush keeps them).</summary>
    public static readonly BindingSet bindings = new();

    public static string? FilePath => path;

    /// <summary>Sound effects' volume, 0..1 (default 1).</summary>
    public static float soundVolume
    {
        get => sound;
        set => Set(ref sound, Clamp(value));
    }

    /// <summary>Music's volume, 0..1 (default 1).</summary>
    public static float musicVolume
    {
        get => music;
        set => Set(ref music, Clamp(value));
    }

    /// <summary>Whether the ghost of the best run rides beside the player (default on).</summary>
    public static bool ghost
    {
        get => ghostOn;
        set
        {
            if (ghostOn == value) return;
            ghostOn = value;
            Touch();
        }
    }

    /// <summary>Reads the settings kept in <paramref name="dataFolder"/>; a missing file gives the defaults.</summary>
    public static void Open(string dataFolder)
    {
        ResetStatics();
        path = Path.Combine(dataFolder, FileName);
        AtomicFile.RemoveLeftovers(dataFolder);
        var bytes = AtomicFile.ReadIfThere(path, out var error);
        if (error != null)
        {
            Debug.LogWarning($"settings not read from {path}: {error}; using the defaults, and this session's changes are not saved");
            path = null;
        }
        else if (bytes != null && !TryRead(bytes)) SetAside(bytes);
        savedBindings = bindings.version;
        savedGraphics = graphics.version;
        dirty = false;
    }

    /// <summary>Writes the settings now if anything changed; false when the write failed.</summary>
    public static bool Save()
    {
        if (!dirty && savedBindings == bindings.version && savedGraphics == graphics.version) return true;
        dirty = false;
        savedBindings = bindings.version;
        savedGraphics = graphics.version;
        if (path == null) return true;
        if (AtomicFile.TryWrite(path, Serialize()) is not { } error) return true;
        Debug.LogError($"could not save the settings to {path}: {error}");
        if (Host.HasCurrent) Host.Current.Notices.Post("Your settings couldn't be saved (is the disk full?).");
        return false;
    }

    /// <summary>Called by the host each frame: saves a change that has rested a moment.</summary>
    internal static void FlushIfDue(double now)
    {
        if (savedBindings != bindings.version && !dirty) { dirty = true; changedAt = now; }
        if (savedGraphics != graphics.version && !dirty) { dirty = true; changedAt = now; }
        if (dirty && now - changedAt >= FlushDelay) Save();
    }

    public static void ResetStatics()
    {
        sound = music = 1f;
        ghostOn = true;
        bindings.ResetDefaults();
        BindingCapture.ResetStatics();
        graphics.ResetDefaults();
        savedBindings = bindings.version;
        savedGraphics = graphics.version;
        path = null;
        dirty = false;
        changedAt = 0;
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    static void Set(ref float field, float v)
    {
        if (field == v) return;
        field = v;
        Touch();
    }

    static void Touch()
    {
        if (!dirty) changedAt = Host.HasCurrent ? Host.Current.unscaledTime : 0;
        dirty = true;
    }

    /// <summary>Takes each setting that reads well; false when anything had to be dropped.</summary>
    static bool TryRead(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            bool clean = true;
            clean &= ReadVolume(root, "sound", ref sound);
            clean &= ReadVolume(root, "music", ref music);
            if (root.TryGetProperty("ghost", out var g))
            {
                if (g.ValueKind is JsonValueKind.True or JsonValueKind.False) ghostOn = g.GetBoolean();
                else clean = false;
            }
            clean &= ReadBindings(root);
            if (root.TryGetProperty("graphics", out var gfx)) clean &= graphics.Read(gfx);
            return clean;
        }
    }

    static bool ReadVolume(JsonElement root, string name, ref float field)
    {
        if (!root.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return false;
        field = (float)Math.Clamp(d, 0, 1);
        return d is >= 0 and <= 1;
    }

    static bool ReadBindings(JsonElement root)
    {
        bool hasKeys = root.TryGetProperty("keys", out var keys);
        bool hasPad = root.TryGetProperty("pad", out var pad);
        if (!hasKeys && !hasPad) return true;
        bool clean = true;
        if (hasKeys && keys.ValueKind != JsonValueKind.Object) { clean = false; hasKeys = false; }
        if (hasPad && pad.ValueKind != JsonValueKind.Object) { clean = false; hasPad = false; }
        var defaults = new BindingSet();
        var seenPads = new bool[BindingSet.PadButtons.Count];
        bindings.Clear();
        // first every action's own keys, in order: a key named twice stays with the first action
        for (int a = 0; a < BindingSet.ActionCount; a++)
        {
            var action = (RideAction)a;
            var id = BindingSet.Id(action);
            List<string?>? names = null;
            if (hasKeys && keys.TryGetProperty(id, out var list))
            {
                names = new List<string?>();
                if (list.ValueKind == JsonValueKind.Array)
                    foreach (var item in list.EnumerateArray())
                    {
                        if (item.ValueKind == JsonValueKind.String) names.Add(BindingSet.Normalize(item.GetString()!));
                        else if (item.ValueKind != JsonValueKind.Null) clean = false;
                    }
                else clean = false;
            }
            string? padName = defaults.Pad(action);
            if (hasPad && pad.TryGetProperty(id, out var p))
            {
                if (p.ValueKind == JsonValueKind.String) padName = BindingSet.Normalize(p.GetString()!);
                else if (p.ValueKind == JsonValueKind.Null) padName = null;
                else clean = false;
            }
            // an action the file leaves out (null names) keeps its free defaults: a file from before it existed
            clean &= bindings.Load(action, names, padName, seenPads);
        }
        return clean;
    }

    static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("sound", Math.Round(sound, 3));
            w.WriteNumber("music", Math.Round(music, 3));
            w.WriteBoolean("ghost", ghostOn);
            w.WriteStartObject("keys");
            for (int a = 0; a < BindingSet.ActionCount; a++)
            {
                var action = (RideAction)a;
                w.WriteStartArray(BindingSet.Id(action));
                for (int s = 0; s < BindingSet.KeySlots; s++)
                    if (bindings.Key(action, s) is { } k) w.WriteStringValue(k);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("pad");
            for (int a = 0; a < BindingSet.ActionCount; a++)
            {
                var action = (RideAction)a;
                if (bindings.Pad(action) is { } b) w.WriteString(BindingSet.Id(action), b);
                else w.WriteNull(BindingSet.Id(action));
            }
            w.WriteEndObject();
            graphics.Write(w);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    static void SetAside(byte[] bytes)
    {
        if (AtomicFile.SetAside(path!, bytes) is not { } aside) return;
        Debug.LogWarning($"settings in {path} were damaged: copied to {aside}, kept what could be read");
        dirty = true;
        Save();
    }
}

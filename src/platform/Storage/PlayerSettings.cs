using System.Text.Json;

namespace Flipside.Platform;

/// <summary>
/// The player's own settings beside the progress store (whose keys stay as they are), in
/// <c>settings.json</c> in the store's data folder, one per host as the store is: key and
/// gamepad bindings, the sound and music volumes (0..1; the on/off switches in the store still
/// mute), the game's own switches (named flags) and the graphics choices (<see cref="graphics"/>;
/// the window's size and full-screen state stay in the window's own file). Written whole through <see cref="AtomicFile"/>;
/// a damaged file is set aside as <c>settings.json.corrupt-N</c> and every setting that could be
/// read is kept, the rest take their defaults. Without a folder (tests) the settings live in memory.
/// What the bindings mean is the game's (<see cref="Bindings"/> takes its scheme); until then the
/// file's bindings are kept as they were read.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    const int FormatVersion = 1;
    // a slider dragged across writes once it rests, not every frame
    const double FlushDelay = 0.5;

    float sound = 1f, music = 1f;
    readonly List<(string name, bool on)> flags = new();
    readonly string? path;
    bool dirty;
    double changedAt;
    int savedBindings, savedGraphics;
    BindingSet bindings = new(BindingScheme.None);
    // the file's bindings until the game says what they mean; the damaged file's bytes until they are set aside
    JsonElement? fileKeys, filePad;
    byte[]? fileBytes;
    bool setAside;

    public string? FilePath => path;

    /// <summary>The graphics choices; the desktop host applies them when <see cref="GraphicsChoices.version"/> moves.</summary>
    public readonly GraphicsChoices graphics = new();

    /// <summary>Settings kept in memory only.</summary>
    public SettingsFile()
    {
        savedBindings = bindings.version;
        savedGraphics = graphics.version;
    }

    SettingsFile(string path) : this() => this.path = path;

    /// <summary>Larger files are not settings: a settings file is a few hundred bytes.</summary>
    public const int MaxReadBytes = 1 << 20;

    public static class Messages
    {
        public const string Damaged = "Some of your settings were damaged; everything that could be read was kept.";
        public const string Unreadable = "Your settings couldn't be read, so the defaults are used and changes won't be saved this session.";
    }

    // the store whose retries a failed write joins (null: written straight through AtomicFile)
    PrefFile? store;

    /// <summary>What opening the file has to tell the player, once (the host shows it).</summary>
    public string? TakeOpenNotice()
    {
        var n = openNotice;
        openNotice = null;
        return n;
    }

    string? openNotice;
    // the damaged file could not be copied aside: this session writes nothing over it
    bool frozen;

    /// <summary>
    /// Reads the settings kept in <paramref name="dataFolder"/> (a missing file gives the
    /// defaults) the one safe way: a pipe, device or folder in its place is left alone and this
    /// session's changes are not saved; damage costs only the settings it touches. Failed writes
    /// are retried with <paramref name="store"/>'s.
    /// </summary>
    public static SettingsFile Open(string dataFolder, PrefFile? store = null)
    {
        var file = new SettingsFile(Path.Combine(dataFolder, FileName)) { store = store };
        AtomicFile.RemoveLeftovers(dataFolder, FileName + ".tmp-*");
        var read = DataFile.Read(file.path!, MaxReadBytes);
        if (read.state is DataFile.State.NotAFile or DataFile.State.Unreadable)
        {
            Debug.LogWarning($"settings not read from {file.path}: {read.why}; using the defaults, and this session's changes are not saved");
            return new SettingsFile { openNotice = Messages.Unreadable };
        }
        // an empty file holds nothing to keep aside
        var bytes = read.HasBytes && read.bytes!.AsSpan().IndexOfAnyExcept(" \n\r\t"u8) >= 0 ? read.bytes : null;
        if (bytes != null && (!file.TryRead(bytes, out var why) || read.state == DataFile.State.TooLarge)) file.SetAside(bytes, read.why ?? why);
        else file.fileBytes = bytes;   // its bindings are checked once their scheme is known
        file.savedGraphics = file.graphics.version;
        return file;
    }

    /// <summary>Sound effects' volume, 0..1 (default 1).</summary>
    public float soundVolume
    {
        get => sound;
        set => Set(ref sound, Clamp(value));
    }

    /// <summary>Music's volume, 0..1 (default 1).</summary>
    public float musicVolume
    {
        get => music;
        set => Set(ref music, Clamp(value));
    }

    /// <summary>A named switch of the game's; <paramref name="fallback"/> until the player sets it.</summary>
    public bool GetFlag(string name, bool fallback)
    {
        foreach (var f in flags) if (f.name == name) return f.on;
        return fallback;
    }

    public void SetFlag(string name, bool on)
    {
        int i = flags.FindIndex(f => f.name == name);
        if (i >= 0 && flags[i].on == on) return;
        if (i >= 0) flags[i] = (name, on);
        else flags.Add((name, on));
        Touch();
    }

    /// <summary>
    /// The key and pad bindings for the game's <paramref name="scheme"/>, read from the file the
    /// first time it is asked for (change them through their methods; <see cref="Save"/> or the
    /// frame's flush keeps them).
    /// </summary>
    public BindingSet Bindings(BindingScheme scheme)
    {
        if (bindings.scheme == scheme) return bindings;
        bindings = new BindingSet(scheme);
        bool clean = ReadBindings();
        savedBindings = bindings.version;
        if (!clean && fileBytes != null) SetAside(fileBytes);
        else if (!clean && setAside)
        {
            // set aside already this start: the repair is written now, whole, not at the next flush
            dirty = true;
            Save();
        }
        else if (!clean) Touch();
        fileBytes = null;
        return bindings;
    }

    /// <summary>Writes the settings now if anything changed; false when the write failed (it is told and retried with the store).</summary>
    public bool Save()
    {
        if (!dirty && savedBindings == bindings.version && savedGraphics == graphics.version) return true;
        dirty = false;
        savedBindings = bindings.version;
        savedGraphics = graphics.version;
        if (path == null || frozen) return true;
        if (store != null) return store.WriteFile(path, Serialize(), "the settings");
        if (AtomicFile.TryWrite(path, Serialize()) is not { } error) return true;
        Debug.LogError($"could not save the settings to {path}: {error}");
        return false;
    }

    /// <summary>Called by the host each frame: saves a change that has rested a moment.</summary>
    internal void FlushIfDue(double now)
    {
        if ((savedBindings != bindings.version || savedGraphics != graphics.version) && !dirty) { dirty = true; changedAt = now; }
        if (dirty && now - changedAt >= FlushDelay) Save();
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    void Set(ref float field, float v)
    {
        if (field == v) return;
        field = v;
        Touch();
    }

    void Touch()
    {
        if (!dirty) changedAt = Host.HasCurrent ? Host.Current.unscaledTime : 0;
        dirty = true;
    }

    /// <summary>
    /// Takes each setting that reads well, one by one: a damaged or missing one keeps its
    /// default and costs no other. False (and why) when anything had to be dropped.
    /// </summary>
    bool TryRead(byte[] bytes, out string? why)
    {
        // whatever the bytes are (not UTF-8, a BOM, a cut-off tail, NaN), this is plain JSON of every entry that still reads
        var salvage = JsonSalvage.Object(bytes);
        why = salvage.problem;
        using var doc = JsonDocument.Parse(salvage.json);
        var root = doc.RootElement;
        bool clean = salvage.clean;
        foreach (var p in root.EnumerateObject())
        {
            bool ok = true;
            switch (p.Name)
            {
                case "version": break;
                case "sound": ok = ReadVolume(p.Value, ref sound); break;
                case "music": ok = ReadVolume(p.Value, ref music); break;
                case "keys":
                    if (p.Value.ValueKind == JsonValueKind.Object) fileKeys = p.Value.Clone();
                    else ok = false;
                    break;
                case "pad":
                    if (p.Value.ValueKind == JsonValueKind.Object) filePad = p.Value.Clone();
                    else ok = false;
                    break;
                case "graphics": ok = graphics.Read(p.Value); break;
                default:
                    // the game's switches
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) flags.Add((p.Name, p.Value.GetBoolean()));
                    else ok = false;
                    break;
            }
            if (ok) continue;
            clean = false;
            why ??= $"the setting '{Excerpt.Of(p.Name)}' could not be read";
        }
        return clean;
    }

    static bool ReadVolume(JsonElement v, ref float field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) return false;
        field = (float)Math.Clamp(d, 0, 1);
        return d is >= 0 and <= 1;
    }

    /// <summary>The file's bindings for the scheme now asked for; false when anything was dropped.</summary>
    bool ReadBindings()
    {
        if (fileKeys == null && filePad == null) return true;
        var defaults = new BindingSet(bindings.scheme);
        var seenPads = new bool[BindingSet.PadButtons.Count];
        bool clean = true;
        bindings.Clear();
        // first every action's own keys, in order: a key named twice stays with the first action
        for (int a = 0; a < bindings.actionCount; a++)
        {
            var id = bindings.scheme.Id(a);
            List<string?>? names = null;
            if (fileKeys is { } keys && keys.TryGetProperty(id, out var list))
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
            string? padName = defaults.Pad(a);
            if (filePad is { } pad && pad.TryGetProperty(id, out var p))
            {
                if (p.ValueKind == JsonValueKind.String) padName = BindingSet.Normalize(p.GetString()!);
                else if (p.ValueKind == JsonValueKind.Null) padName = null;
                else clean = false;
            }
            // an action the file leaves out (null names) keeps its free defaults: a file from before it existed
            clean &= bindings.Load(a, names, padName, seenPads);
        }
        fileKeys = filePad = null;
        return clean;
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("sound", Math.Round(sound, 3));
            w.WriteNumber("music", Math.Round(music, 3));
            foreach (var (name, on) in flags) w.WriteBoolean(name, on);
            if (bindings.actionCount == 0)
            {
                // not read yet for any scheme: written back as the file had them
                if (fileKeys is { } k) { w.WritePropertyName("keys"); k.WriteTo(w); }
                if (filePad is { } p) { w.WritePropertyName("pad"); p.WriteTo(w); }
            }
            else WriteBindings(w);
            graphics.Write(w);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    void WriteBindings(Utf8JsonWriter w)
    {
        var scheme = bindings.scheme;
        w.WriteStartObject("keys");
        for (int a = 0; a < scheme.actionCount; a++)
        {
            w.WriteStartArray(scheme.Id(a));
            for (int s = 0; s < BindingSet.KeySlots; s++)
                if (bindings.Key(a, s) is { } k) w.WriteStringValue(k);
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteStartObject("pad");
        for (int a = 0; a < scheme.actionCount; a++)
        {
            if (bindings.Pad(a) is { } b) w.WriteString(scheme.Id(a), b);
            else w.WriteNull(scheme.Id(a));
        }
        w.WriteEndObject();
    }

    void SetAside(byte[] bytes, string? why = null)
    {
        fileBytes = null;
        if (setAside) { dirty = true; Save(); return; }
        setAside = true;
        openNotice = Messages.Damaged;
        if (Host.HasCurrent && Host.Current.Settings == this) Host.Current.Notices.Post(Messages.Damaged);
        if (AtomicFile.SetAside(path!, bytes) is not { } aside)
        {
            // the damaged file must not be lost: it stays until a copy of it can be kept, and nothing is written over it
            frozen = true;
            Debug.LogWarning($"settings in {path} were damaged ({why ?? "a binding could not be read"}) and could not be copied aside; kept what could be read, the file is left as it is");
            return;
        }
        Debug.LogWarning($"settings in {path} were damaged ({why ?? "a binding could not be read"}): copied to {aside}, kept what could be read");
        dirty = true;
        Save();
    }
}

/// <summary>The running host's player settings (<see cref="Host.Settings"/>), as <see cref="PrefStore"/> is its store.</summary>
public static class PlayerSettings
{
    public const string FileName = SettingsFile.FileName;

    static SettingsFile S => Host.Current.Settings;

    public static float soundVolume
    {
        get => S.soundVolume;
        set => S.soundVolume = value;
    }

    public static float musicVolume
    {
        get => S.musicVolume;
        set => S.musicVolume = value;
    }

    public static bool GetFlag(string name, bool fallback) => S.GetFlag(name, fallback);
    public static void SetFlag(string name, bool on) => S.SetFlag(name, on);
    public static BindingSet Bindings(BindingScheme scheme) => S.Bindings(scheme);
    public static GraphicsChoices graphics => S.graphics;
    public static bool Save() => S.Save();
}

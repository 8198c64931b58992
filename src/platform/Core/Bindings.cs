namespace Flipside.Platform;

/// <summary>A key or pad button the player can bind: its stored name (raylib's, without KEY_) and what the panel shows.</summary>
public readonly record struct InputName(string name, string label);

/// <summary>
/// What a set of bindings means, given by the game: its actions (an id for the file, a label
/// for the panel), the key codes each one holds for the game, and each one's default keys
/// (up to <see cref="BindingSet.KeySlots"/>) and pad button.
/// </summary>
public sealed class BindingScheme
{
    readonly string[] ids, labels;
    readonly KeyCode[][] gameKeys;
    internal readonly string?[][] defaultKeys;
    internal readonly string?[] defaultPad;

    public BindingScheme(string[] ids, string[] labels, KeyCode[][] gameKeys, string?[][] defaultKeys, string?[] defaultPad)
    {
        int n = ids.Length;
        if (labels.Length != n || gameKeys.Length != n || defaultKeys.Length != n || defaultPad.Length != n)
            throw new ArgumentException("every action needs an id, a label, game keys, default keys and a default pad button");
        if (defaultKeys.Any(k => k.Length != BindingSet.KeySlots)) throw new ArgumentException($"each action has {BindingSet.KeySlots} default key slots");
        (this.ids, this.labels, this.gameKeys, this.defaultKeys, this.defaultPad) = (ids, labels, gameKeys, defaultKeys, defaultPad);
    }

    /// <summary>No actions: the bindings of a host whose game has not said what they mean.</summary>
    public static readonly BindingScheme None = new([], [], [], [], []);

    public int actionCount => ids.Length;
    public string Id(int action) => ids[action];
    public string Label(int action) => labels[action];

    /// <summary>The key codes the game reads for an action; the input layer holds them while a bound input is down.</summary>
    public ReadOnlySpan<KeyCode> GameKeys(int action) => gameKeys[action];

    public int IndexOf(string id) => Array.IndexOf(ids, id);
}

/// <summary>
/// Which physical keys and gamepad buttons stand for which of a scheme's actions. The game
/// itself reads fixed key codes (up/W throttle and so on); the input layer turns the player's
/// keys into those codes, so nothing that reads them changes when a key is remapped.
/// Each action has up to <see cref="KeySlots"/> keys and one pad button; a key or button
/// belongs to one action at most.
/// </summary>
public sealed class BindingSet
{
    public const int KeySlots = 2;

    /// <summary>Keys the player can bind. Escape (back, cancel), Enter and the function keys keep their own jobs.</summary>
    public static readonly IReadOnlyList<InputName> Keys = BuildKeys();

    /// <summary>Gamepad buttons by raylib's names (triggers count as buttons once pulled).</summary>
    public static readonly IReadOnlyList<InputName> PadButtons = new InputName[]
    {
        new("RIGHT_FACE_DOWN", "A"), new("RIGHT_FACE_RIGHT", "B"), new("RIGHT_FACE_LEFT", "X"), new("RIGHT_FACE_UP", "Y"),
        new("LEFT_FACE_UP", "D-pad up"), new("LEFT_FACE_DOWN", "D-pad down"),
        new("LEFT_FACE_LEFT", "D-pad left"), new("LEFT_FACE_RIGHT", "D-pad right"),
        new("LEFT_TRIGGER_1", "LB"), new("RIGHT_TRIGGER_1", "RB"), new("LEFT_TRIGGER_2", "LT"), new("RIGHT_TRIGGER_2", "RT"),
        new("MIDDLE_LEFT", "Back"), new("MIDDLE_RIGHT", "Start"), new("LEFT_THUMB", "Left stick"), new("RIGHT_THUMB", "Right stick"),
    };

    static readonly Dictionary<string, string> keyLabels = Keys.ToDictionary(k => k.name, k => k.label, StringComparer.Ordinal);
    static readonly Dictionary<string, string> padLabels = PadButtons.ToDictionary(k => k.name, k => k.label, StringComparer.Ordinal);

    readonly string?[,] keys;
    readonly string?[] pad;

    public readonly BindingScheme scheme;
    public int actionCount => scheme.actionCount;

    /// <summary>Counts every change, so readers rebuild what they derive only when it moves.</summary>
    public int version { get; private set; }

    public BindingSet(BindingScheme scheme)
    {
        this.scheme = scheme;
        keys = new string?[scheme.actionCount, KeySlots];
        pad = new string?[scheme.actionCount];
        ResetDefaults();
    }

    public static bool IsKey(string? name) => name != null && keyLabels.ContainsKey(name);
    public static bool IsPadButton(string? name) => name != null && padLabels.ContainsKey(name);
    public static string KeyLabel(string name) => keyLabels.TryGetValue(name, out var l) ? l : name;
    public static string PadLabel(string name) => padLabels.TryGetValue(name, out var l) ? l : name;

    /// <summary>A key or pad button name as stored: upper case, words joined by '_' (raylib's KEY_ names without the prefix).</summary>
    public static string Normalize(string name) => name.Trim().ToUpperInvariant();

    public string? Key(int action, int slot) => keys[action, slot];
    public string? Pad(int action) => pad[action];

    /// <summary>The action and slot a key is bound to, if any.</summary>
    public (int action, int slot)? FindKey(string name)
    {
        for (int a = 0; a < actionCount; a++)
            for (int s = 0; s < KeySlots; s++)
                if (keys[a, s] == name) return (a, s);
        return null;
    }

    public int? FindPad(string name)
    {
        for (int a = 0; a < actionCount; a++)
            if (pad[a] == name) return a;
        return null;
    }

    /// <summary>
    /// Binds a key to an action's slot. A key held by another slot swaps with this slot's old
    /// key, unless that would leave the other action with no key at all: then nothing changes.
    /// Returns null when bound, else what to tell the player.
    /// </summary>
    public string? BindKey(int action, int slot, string name)
    {
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        if (!IsKey(name)) return $"{name} can't be used for riding";
        int a = action;
        var old = keys[a, slot];
        if (old == name) return null;
        if (FindKey(name) is { } held)
        {
            int o = held.action;
            if (o != a && old == null && KeysOf(o) == 1)
                return $"{KeyLabel(name)} is the only key for {scheme.Label(o)}";
            keys[o, held.slot] = old;
            Compact(o);
        }
        keys[a, slot] = name;
        Compact(a);
        version++;
        return null;
    }

    /// <summary>Binds a pad button; one held by another action swaps with this action's old button.</summary>
    public string? BindPad(int action, string name)
    {
        if (!IsPadButton(name)) return $"{name} is not a gamepad button";
        int a = action;
        if (pad[a] == name) return null;
        if (FindPad(name) is int other) pad[other] = pad[a];
        pad[a] = name;
        version++;
        return null;
    }

    public void ResetDefaults()
    {
        for (int a = 0; a < actionCount; a++)
        {
            for (int s = 0; s < KeySlots; s++) keys[a, s] = scheme.defaultKeys[a][s];
            pad[a] = scheme.defaultPad[a];
        }
        version++;
    }

    public bool IsDefault()
    {
        for (int a = 0; a < actionCount; a++)
        {
            if (pad[a] != scheme.defaultPad[a]) return false;
            for (int s = 0; s < KeySlots; s++) if (keys[a, s] != scheme.defaultKeys[a][s]) return false;
        }
        return true;
    }

    public void CopyFrom(BindingSet other)
    {
        if (other.scheme != scheme) throw new ArgumentException("bindings of another scheme");
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.pad, pad, pad.Length);
        version++;
    }

    /// <summary>
    /// Takes an action's keys and button as read from a file: unknown names and names already
    /// bound earlier are dropped; an action left without keys gets its default keys that are
    /// still free. Returns false when anything was dropped.
    /// </summary>
    internal bool Load(int action, IReadOnlyList<string?>? keyNames, string? padName, bool[] seenPads)
    {
        int a = action;
        bool clean = true;
        int slot = 0;
        for (int s = 0; s < KeySlots; s++) keys[a, s] = null;
        if (keyNames != null)
            foreach (var n in keyNames)
            {
                if (n == null) continue;
                if (slot < KeySlots && IsKey(n) && FindKey(n) == null) keys[a, slot++] = n;
                else clean = false;
            }
        if (slot == 0)
        {
            if (keyNames != null) clean = false;
            foreach (var d in scheme.defaultKeys[a])
                if (d != null && FindKey(d) == null) keys[a, slot++] = d;
        }
        pad[a] = null;
        if (padName != null)
        {
            int p = IndexOfPad(padName);
            if (p >= 0 && !seenPads[p]) { pad[a] = padName; seenPads[p] = true; }
            else
            {
                clean = false;
                // a name that is no button (a damaged file) leaves the action its own button, if still free
                int d = scheme.defaultPad[a] is { } own ? IndexOfPad(own) : -1;
                if (p < 0 && d >= 0 && !seenPads[d]) { pad[a] = scheme.defaultPad[a]; seenPads[d] = true; }
            }
        }
        version++;
        return clean;
    }

    /// <summary>Unbinds everything (before a file's bindings are taken one action at a time).</summary>
    internal void Clear()
    {
        Array.Clear(keys);
        Array.Clear(pad);
        version++;
    }

    /// <summary>The button a pad name stands for, or null.</summary>
    public static PadButton? PadButtonOf(string name) => IndexOfPad(name) is >= 0 and var i ? (PadButton)i : null;

    internal static int IndexOfPad(string name)
    {
        for (int i = 0; i < PadButtons.Count; i++) if (PadButtons[i].name == name) return i;
        return -1;
    }

    int KeysOf(int a)
    {
        int n = 0;
        for (int s = 0; s < KeySlots; s++) if (keys[a, s] != null) n++;
        return n;
    }

    // an emptied first slot takes the second's key, so the panel never shows a gap before a key
    void Compact(int a)
    {
        if (keys[a, 0] == null && keys[a, 1] != null) (keys[a, 0], keys[a, 1]) = (keys[a, 1], null);
    }

    static InputName[] BuildKeys()
    {
        var list = new List<InputName>
        {
            new("UP", "Up"), new("DOWN", "Down"), new("LEFT", "Left"), new("RIGHT", "Right"), new("SPACE", "Space"),
        };
        for (char c = 'A'; c <= 'Z'; c++) list.Add(new(c.ToString(), c.ToString()));
        string[] digits = { "ZERO", "ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT", "NINE" };
        for (int i = 0; i < 10; i++) list.Add(new(digits[i], ((char)('0' + i)).ToString()));
        for (int i = 0; i < 10; i++) list.Add(new($"KP_{i}", $"Num {i}"));
        list.AddRange(new InputName[]
        {
            new("LEFT_SHIFT", "Left Shift"), new("RIGHT_SHIFT", "Right Shift"), new("LEFT_CONTROL", "Left Ctrl"),
            new("RIGHT_CONTROL", "Right Ctrl"), new("LEFT_ALT", "Left Alt"), new("RIGHT_ALT", "Right Alt"),
            new("TAB", "Tab"), new("BACKSPACE", "Backspace"), new("INSERT", "Insert"), new("DELETE", "Delete"),
            new("HOME", "Home"), new("END", "End"), new("PAGE_UP", "Page Up"), new("PAGE_DOWN", "Page Down"),
            new("COMMA", ","), new("PERIOD", "."), new("SLASH", "/"), new("SEMICOLON", ";"), new("APOSTROPHE", "'"),
            new("LEFT_BRACKET", "["), new("RIGHT_BRACKET", "]"), new("BACKSLASH", "\\"), new("MINUS", "-"),
            new("EQUAL", "="), new("GRAVE", "`"), new("KP_ENTER", "Num Enter"), new("KP_ADD", "Num +"),
            new("KP_SUBTRACT", "Num -"), new("KP_MULTIPLY", "Num *"), new("KP_DIVIDE", "Num /"), new("KP_DECIMAL", "Num ."),
        });
        return list.ToArray();
    }
}

/// <summary>
/// The settings panel asks for a new key here (click a row, then press the key); the input
/// layer, which sees the physical keys and buttons, offers what is pressed. Escape cancels.
/// While a capture waits the game gets no keys, so the press that answers it does nothing else.
/// </summary>
public static class BindingCapture
{
    /// <summary>The slot of a pad button in <see cref="slot"/>.</summary>
    public const int PadSlot = -1;

    static BindingSet? set;

    public static bool active { get; private set; }
    public static int action { get; private set; }
    /// <summary>0 or 1: a key slot; <see cref="PadSlot"/>: the pad button.</summary>
    public static int slot { get; private set; }
    /// <summary>What the last capture came to, for the panel to show ("" for nothing to say).</summary>
    public static string message { get; private set; } = "";
    /// <summary>Counts captures begun and ended, so the panel redraws only on a change.</summary>
    public static int version { get; private set; }

    /// <summary>Waits for the key (or with <see cref="PadSlot"/> the button) to bind to <paramref name="bindings"/>' action.</summary>
    public static void Begin(BindingSet bindings, int a, int s)
    {
        if (s != PadSlot && (uint)s >= BindingSet.KeySlots) throw new ArgumentOutOfRangeException(nameof(s));
        if ((uint)a >= bindings.actionCount) throw new ArgumentOutOfRangeException(nameof(a));
        (set, active, action, slot) = (bindings, true, a, s);
        var label = bindings.scheme.Label(a);
        message = s == PadSlot ? $"Press a gamepad button for {label}" : $"Press a key for {label}";
        version++;
    }

    /// <summary>Whether a capture waits for this action's slot.</summary>
    public static bool WaitsFor(int a, int s) => active && action == a && slot == s;

    public static void Cancel()
    {
        if (!active) return;
        active = false;
        message = "";
        version++;
    }

    /// <summary>A key went down (its stored name). Escape cancels; a key the game keeps for itself is refused and the capture waits on.</summary>
    public static void OfferKey(string name)
    {
        if (!active || set == null) return;
        if (name == "ESCAPE") { Cancel(); return; }
        if (slot == PadSlot) return;
        var before = set.FindKey(name);
        if (set.BindKey(action, slot, name) is { } refused)
        {
            message = refused;
            version++;
            if (!BindingSet.IsKey(name)) return;   // a key with a job of its own: try another
            active = false;
            return;
        }
        active = false;
        message = before is { } b && b.action != action ? $"{BindingSet.KeyLabel(name)} moved here from {set.scheme.Label(b.action)}" : "";
        version++;
    }

    /// <summary>A gamepad button went down (its stored name).</summary>
    public static void OfferPad(string name)
    {
        if (!active || set == null || slot != PadSlot) return;
        var before = set.FindPad(name);
        if (set.BindPad(action, name) is { } refused)
        {
            message = refused;
            version++;
            return;
        }
        active = false;
        message = before is { } b && b != action ? $"{BindingSet.PadLabel(name)} moved here from {set.scheme.Label(b)}" : "";
        version++;
    }

    public static void ResetStatics()
    {
        set = null;
        active = false;
        action = 0;
        slot = 0;
        message = "";
        version = 0;
    }
}

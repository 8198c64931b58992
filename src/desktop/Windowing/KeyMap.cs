using System.Text;
using Flipside.Platform;
using Raylib_cs;

namespace Flipside.Desktop.Windowing;

/// <summary>
/// The player's bindings between the physical keys and buttons and the key codes the game
/// reads: while any input bound to an action is down, every game key of that action is held
/// (throttle holds up and W, and so on), so the bike controller, the tutorial and the pause
/// keys read the same codes whatever the player pressed. Also answers the settings panel's
/// key capture with the next key or button pressed.
/// </summary>
internal sealed class KeyMap
{
    static readonly Dictionary<string, KeyboardKey> keyByName = new(StringComparer.Ordinal);
    static readonly Dictionary<KeyboardKey, string> nameByKey = new();
    static readonly Dictionary<string, GamepadButton> padByName = new(StringComparer.Ordinal);
    static readonly Dictionary<GamepadButton, string> nameByPad = new();

    static KeyMap()
    {
        foreach (var k in BindingSet.Keys)
            if (Resolve<KeyboardKey>(k.name) is { } key) { keyByName[k.name] = key; nameByKey[key] = k.name; }
        nameByKey[KeyboardKey.Escape] = "ESCAPE";
        foreach (var b in BindingSet.PadButtons)
            if (Resolve<GamepadButton>(b.name) is { } button) { padByName[b.name] = button; nameByPad[button] = b.name; }
    }

    /// <summary>The raylib key a stored name stands for (LEFT_SHIFT → LeftShift, KP_0 → Kp0), or null.</summary>
    public static KeyboardKey? KeyFor(string name) => keyByName.TryGetValue(name, out var k) ? k : null;
    public static GamepadButton? PadFor(string name) => padByName.TryGetValue(name, out var b) ? b : null;

    /// <summary>The stored name of a raylib key: the table's, or its enum name in the same style (for messages).</summary>
    public static string NameOf(KeyboardKey key) => nameByKey.TryGetValue(key, out var n) ? n : Snake(key.ToString());

    static T? Resolve<T>(string name) where T : struct, Enum =>
        Enum.TryParse<T>(name.Replace("_", "", StringComparison.Ordinal), ignoreCase: true, out var v) ? v : null;

    static string Snake(string pascal)
    {
        var sb = new StringBuilder(pascal.Length + 4);
        for (int i = 0; i < pascal.Length; i++)
        {
            char c = pascal[i];
            if (i > 0 && char.IsLower(pascal[i - 1]) && (char.IsUpper(c) || char.IsDigit(c))) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    readonly bool[] down = new bool[BindingSet.ActionCount];
    // keys stay released after a capture until every key is let go, so the answering press does nothing else
    bool holdOff;

    /// <summary>Whether an action's input was down at the last poll.</summary>
    public bool Down(RideAction a) => down[(int)a];

    /// <summary>True while the game must not see the keyboard (a capture waits, or its key is still held).</summary>
    public bool withheld => BindingCapture.active || holdOff;

    /// <summary>Window: reads the bound keys and the first gamepad's buttons; feeds a waiting capture.</summary>
    public void PollWindow(bool pad)
    {
        if (BindingCapture.active)
        {
            for (int k = Raylib.GetKeyPressed(); k != 0 && BindingCapture.active; k = Raylib.GetKeyPressed())
                BindingCapture.OfferKey(NameOf((KeyboardKey)k));
            if (pad)
                foreach (var (button, name) in nameByPad)
                    if (BindingCapture.active && Raylib.IsGamepadButtonPressed(0, button)) BindingCapture.OfferPad(name);
            holdOff = true;
        }
        var set = PlayerSettings.bindings;
        bool any = false;
        for (int a = 0; a < BindingSet.ActionCount; a++)
        {
            bool d = false;
            for (int s = 0; s < BindingSet.KeySlots; s++)
                if (set.Key((RideAction)a, s) is { } n && keyByName.TryGetValue(n, out var key) && Raylib.IsKeyDown(key)) d = true;
            if (pad && set.Pad((RideAction)a) is { } p && padByName.TryGetValue(p, out var button) && Raylib.IsGamepadButtonDown(0, button)) d = true;
            down[a] = d;
            any |= d;
        }
        if (holdOff && !BindingCapture.active && !any && !AnyKeyDown()) holdOff = false;
    }

    /// <summary>A scripted run's physical keys (press and pad lines) through the same bindings; feeds a waiting capture.</summary>
    public void PollScript(InputScript script)
    {
        var pressed = script.wentDownNow;
        for (int i = 0; i < pressed.Count && BindingCapture.active; i++)
        {
            var n = pressed[i];
            if (n.StartsWith("pad:", StringComparison.Ordinal)) BindingCapture.OfferPad(n[4..]);
            else BindingCapture.OfferKey(n);
            holdOff = true;
        }
        if (BindingCapture.active) holdOff = true;
        var set = PlayerSettings.bindings;
        bool any = false;
        for (int a = 0; a < BindingSet.ActionCount; a++)
        {
            bool d = false;
            for (int s = 0; s < BindingSet.KeySlots; s++)
                if (set.Key((RideAction)a, s) is { } n && script.KeyHeld(n)) d = true;
            if (set.Pad((RideAction)a) is { } p && script.PadHeld(p)) d = true;
            down[a] |= d;
            any |= d;
        }
        if (holdOff && !BindingCapture.active && !any && !script.AnyHeld) holdOff = false;
    }

    /// <summary>Puts the actions' states into the game's key codes (all released while the keyboard is withheld).</summary>
    public void Write(InputState input, InputScript? script = null)
    {
        for (int a = 0; a < BindingSet.ActionCount; a++)
        {
            bool d = down[a] && !withheld;
            foreach (var code in BindingSet.GameKeys((RideAction)a))
                input.SetKey(code, d || (script?.Holds(code) ?? false));
        }
    }

    public void Clear() => Array.Clear(down);

    // the riding keys' codes by the script name of their own key (UP → up arrow, W → W)
    static readonly (string name, KeyCode code)[] ownKeys =
        InputScript.KeyNames.Where(k => IsActionCode(k.Value)).Select(k => (BindingSet.Normalize(k.Key), k.Value)).ToArray();

    /// <summary>Outside the riding scenes: a script's pressed keys hold their own codes, as the window's keys do there.</summary>
    public static void WriteUnbound(InputState input, InputScript script)
    {
        foreach (var (name, code) in ownKeys) input.SetKey(code, script.KeyHeld(name) || script.Holds(code));
    }

    static bool AnyKeyDown()
    {
        foreach (var key in keyByName.Values)
            if (Raylib.IsKeyDown(key)) return true;
        return Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.Enter);
    }

    /// <summary>Whether a game key code is an action's (the map writes it; the window's own poll leaves it alone).</summary>
    public static bool IsActionCode(KeyCode code)
    {
        for (int a = 0; a < BindingSet.ActionCount; a++)
            foreach (var c in BindingSet.GameKeys((RideAction)a))
                if (c == code) return true;
        return false;
    }
}

/*
 * Translates between the names bindings are stored under and raylib's key and button enums, and
 * answers input questions by those names. The static constructor fills a forward and a reverse
 * table for keys and for pad buttons once, from BindingSet; the queries then only look names up. A
 * name with no raylib match reads as not pressed.
 */
using System.Text;
using Flipside.Platform;
using Raylib_cs;

namespace Flipside.Desktop.Windowing;

/// <summary>The window's keyboard and first gamepad by the bindings' stored names (LEFT_SHIFT, KP_0, FACE_DOWN).</summary>
internal sealed class WindowKeys : IKeyboardState
{
    static readonly Dictionary<string, KeyboardKey> keyByName = new(StringComparer.Ordinal);
    static readonly Dictionary<KeyboardKey, string> nameByKey = new();
    static readonly Dictionary<string, GamepadButton> padByName = new(StringComparer.Ordinal);
    static readonly Dictionary<GamepadButton, string> nameByPad = new();

    static WindowKeys()
    {
        // A name that does not resolve is left out of both tables, so KeyFor gives null for it.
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

    /// <summary>
    /// Dropping underscores and ignoring case is enough to match: KP_0 becomes KP0, which parses as
    /// Kp0.
    /// </summary>
    static T? Resolve<T>(string name) where T : struct, Enum =>
        Enum.TryParse<T>(name.Replace("_", "", StringComparison.Ordinal), ignoreCase: true, out var v) ? v : null;

    static string Snake(string pascal)
    {
        var sb = new StringBuilder(pascal.Length + 4);
        for (int i = 0; i < pascal.Length; i++)
        {
            char c = pascal[i];
            // A break goes only after a lowercase letter: LeftShift gives LEFT_SHIFT and Kp0 gives
            // KP_0, while F10 stays whole.
            if (i > 0 && char.IsLower(pascal[i - 1]) && (char.IsUpper(c) || char.IsDigit(c))) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    public bool KeyDown(string name) => keyByName.TryGetValue(name, out var key) && InputSource.KeyDown(key);

    public bool PadDown(string name) => padByName.TryGetValue(name, out var button) && Raylib.IsGamepadButtonDown(0, button);

    public bool AnyKeyDown()
    {
        foreach (var key in keyByName.Values)
            if (Raylib.IsKeyDown(key)) return true;
        // Escape and Enter count even when the binding table does not list them.
        return Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.Enter);
    }

    public void OfferPressed(bool pad)
    {
        // GetKeyPressed takes keys off raylib's queue and returns 0 when it is empty; capture is
        // checked again before each offer, so none is made once it ends.
        for (int k = Raylib.GetKeyPressed(); k != 0 && BindingCapture.active; k = Raylib.GetKeyPressed())
            BindingCapture.OfferKey(NameOf((KeyboardKey)k));
        if (pad)
            foreach (var (button, name) in nameByPad)
                if (BindingCapture.active && Raylib.IsGamepadButtonPressed(0, button)) BindingCapture.OfferPad(name);
    }
}

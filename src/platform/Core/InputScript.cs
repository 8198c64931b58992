using System.Globalization;

namespace Flipside.Platform;

/// <summary>
/// A scripted ride: one event a line, "&lt;frame&gt; &lt;control&gt; down|up" with the controls
/// throttle, brake, left, right, jump; "&lt;frame&gt; tilt &lt;x&gt;" (a tilt reading in g);
/// "&lt;frame&gt; key NAME down|up" with a keyboard key's name (ENTER, ESCAPE, P, SPACE, UP,
/// LEFT_SHIFT...); "&lt;frame&gt; click X Y" (press, released the next frame) and
/// "&lt;frame&gt; pointer X Y down|up" (a second down while held drags), X and Y in the
/// 1280×720 reference canvas, origin top left, y down; "&lt;frame&gt; press NAME down|up" and
/// "&lt;frame&gt; pad BUTTON down|up" press a physical key or gamepad button by its bindable name
/// (K, LEFT_SHIFT, RIGHT_TRIGGER_2...), which acts through the player's bindings as in the
/// window. "#" starts a comment. Controls and keys act as the keys the game reads; the
/// pointer as the mouse.
/// </summary>
public sealed class InputScript
{
    public enum Kind { Key, Tilt, Pointer, Press, Pad }

    public readonly record struct Event(int frame, KeyCode key, bool down, float tilt, bool isTilt, Kind kind = Kind.Key, Vector2 point = default, string? name = null);

    /// <summary>The key each control stands for (the first of the keyboard's pair).</summary>
    public static readonly IReadOnlyDictionary<string, KeyCode> Controls = new Dictionary<string, KeyCode>(StringComparer.Ordinal)
    {
        ["throttle"] = KeyCode.UpArrow,
        ["brake"] = KeyCode.DownArrow,
        ["left"] = KeyCode.LeftArrow,
        ["right"] = KeyCode.RightArrow,
        ["jump"] = KeyCode.Space,
    };

    /// <summary>Keyboard keys by their names without the KEY_ prefix (any case): the keys the game reads.</summary>
    public static readonly IReadOnlyDictionary<string, KeyCode> KeyNames = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
    {
        ["LEFT"] = KeyCode.LeftArrow, ["RIGHT"] = KeyCode.RightArrow, ["UP"] = KeyCode.UpArrow, ["DOWN"] = KeyCode.DownArrow,
        ["A"] = KeyCode.A, ["D"] = KeyCode.D, ["W"] = KeyCode.W, ["S"] = KeyCode.S, ["Q"] = KeyCode.Q, ["E"] = KeyCode.E,
        ["R"] = KeyCode.R, ["P"] = KeyCode.P, ["M"] = KeyCode.M, ["SPACE"] = KeyCode.Space, ["ESCAPE"] = KeyCode.Escape,
        ["ENTER"] = KeyCode.Return, ["TAB"] = KeyCode.Tab, ["BACKSPACE"] = KeyCode.Backspace, ["LEFT_SHIFT"] = KeyCode.LeftShift,
        ["F1"] = KeyCode.F1, ["F2"] = KeyCode.F2, ["F3"] = KeyCode.F3, ["F11"] = KeyCode.F11,
        ["LEFT_CONTROL"] = KeyCode.LeftControl, ["DELETE"] = KeyCode.Delete, ["Z"] = KeyCode.Z, ["Y"] = KeyCode.Y,
        ["T"] = KeyCode.T, ["G"] = KeyCode.G, ["C"] = KeyCode.C, ["V"] = KeyCode.V, ["F"] = KeyCode.F, ["H"] = KeyCode.H,
        ["N"] = KeyCode.N, ["O"] = KeyCode.O, ["X"] = KeyCode.X, ["EQUAL"] = KeyCode.Equals, ["MINUS"] = KeyCode.Minus,
        ["HOME"] = KeyCode.Home, ["END"] = KeyCode.End, ["PAGE_UP"] = KeyCode.PageUp, ["PAGE_DOWN"] = KeyCode.PageDown,
    };

    readonly Event[] events;
    int cursor;
    // What the script holds now, re-applied every frame so a window's keyboard poll cannot undo it.
    readonly Dictionary<KeyCode, bool> held = new();
    // physical keys and pad buttons by name, read through the bindings by the input layer
    readonly Dictionary<string, bool> pressed = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> padHeld = new(StringComparer.Ordinal);
    readonly List<string> wentDown = new();
    // the pad buttons the script has touched, as the buttons themselves (closing an ad, the menus)
    readonly bool?[] padButtons = new bool?[Enum.GetValues<PadButton>().Length];
    float? tilt;
    bool pointerTouched, pointerDown;
    Vector2 pointerAt;

    InputScript(Event[] events)
    {
        this.events = events;
        pressesKeys = events.Any(e => e.kind is Kind.Press or Kind.Pad);
    }

    /// <summary>Reads and parses a script file; an oversized file or line is refused before parsing.</summary>
    public static InputScript Load(string path) => Parse(BoundedText.ReadFile(path));

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming its line number.</summary>
    public static InputScript Parse(string text)
    {
        var list = new List<Event>();
        foreach (var (number, parts, raw) in WordLines.Of(text))
        {
            string Fail(string why) => throw new FormatException($"line {number}: {why}: '{Excerpt.Of(raw.TrimEnd())}'");
            if (parts.Length < 3) Fail("expected '<frame> <control>|key NAME|press NAME|pad NAME down|up', '<frame> tilt <x>', '<frame> click X Y' or '<frame> pointer X Y down|up'");
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                Fail("the frame must be a whole number from 1");
            if (parts[1] is "click" or "pointer")
            {
                bool click = parts[1] == "click";
                if (parts.Length != (click ? 4 : 5)) Fail(click ? "a click is '<frame> click X Y'" : "a pointer line is '<frame> pointer X Y down|up'");
                if (!TryCanvas(parts[2], Canvas.referenceResolution.X, out var px) || !TryCanvas(parts[3], Canvas.referenceResolution.Y, out var py))
                    Fail("X and Y are numbers in the 1280x720 canvas");
                var at = new Vector2(px, py);
                if (click)
                {
                    list.Add(new Event(frame, KeyCode.None, true, 0, false, Kind.Pointer, at));
                    list.Add(new Event(frame + 1, KeyCode.None, false, 0, false, Kind.Pointer, at));
                    continue;
                }
                if (parts[4] is not ("down" or "up")) Fail("a pointer is either down or up");
                list.Add(new Event(frame, KeyCode.None, parts[4] == "down", 0, false, Kind.Pointer, at));
                continue;
            }
            if (parts[1] is "press" or "pad")
            {
                bool isPad = parts[1] == "pad";
                if (parts.Length != 4) Fail(isPad ? "a pad line is '<frame> pad BUTTON down|up'" : "a press line is '<frame> press NAME down|up'");
                var name = BindingSet.Normalize(parts[2]);
                if (isPad ? !BindingSet.IsPadButton(name) : !BindingSet.IsKey(name) && name != "ESCAPE")
                    Fail(isPad ? "unknown gamepad button" : "not a key that can be bound");
                if (parts[3] is not ("down" or "up")) Fail("a key is either down or up");
                list.Add(new Event(frame, KeyCode.None, parts[3] == "down", 0, false, isPad ? Kind.Pad : Kind.Press, name: name));
                continue;
            }
            if (parts[1] == "key")
            {
                if (parts.Length != 4) Fail("a key line is '<frame> key NAME down|up'");
                if (!KeyNames.TryGetValue(parts[2], out var named)) Fail($"unknown key (the game reads {string.Join(", ", KeyNames.Keys)})");
                if (parts[3] is not ("down" or "up")) Fail("a key is either down or up");
                list.Add(new Event(frame, named, parts[3] == "down", 0, false));
                continue;
            }
            if (parts.Length != 3) Fail("expected '<frame> <control> down|up' or '<frame> tilt <x>'");
            if (parts[1] == "tilt")
            {
                if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x))
                    Fail("a tilt needs a number in g");
                list.Add(new Event(frame, KeyCode.None, false, x, true));
                continue;
            }
            if (!Controls.TryGetValue(parts[1], out var key))
                Fail($"unknown control (use {string.Join(", ", Controls.Keys)} or tilt)");
            bool down = parts[2] switch { "down" => true, "up" => false, _ => false };
            if (parts[2] is not ("down" or "up")) Fail("a control is either down or up");
            list.Add(new Event(frame, key, down, 0, false));
        }
        // Stable by frame: events of one frame keep their order in the file.
        var ordered = list.Select((e, i) => (e, i)).OrderBy(p => p.e.frame).ThenBy(p => p.i).Select(p => p.e).ToArray();
        return new InputScript(ordered);
    }

    /// <summary>Whether the script has physical key or pad lines (only then does the input layer read them).</summary>
    public bool pressesKeys { get; }

    /// <summary>A physical key (bindable name) the script holds now.</summary>
    public bool KeyHeld(string name) => pressed.TryGetValue(name, out var d) && d;

    /// <summary>Whether the script holds any physical key or pad button now.</summary>
    public bool AnyHeld => pressed.ContainsValue(true) || padHeld.ContainsValue(true);

    /// <summary>A gamepad button the script holds now.</summary>
    public bool PadHeld(string name) => padHeld.TryGetValue(name, out var d) && d;

    /// <summary>A key code the script's own key and control lines hold now.</summary>
    public bool Holds(KeyCode code) => held.TryGetValue(code, out var d) && d;

    /// <summary>The physical keys (and "pad:" buttons) that went down in the last <see cref="Apply"/>.</summary>
    public IReadOnlyList<string> wentDownNow => wentDown;

    static bool TryCanvas(string s, float max, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= 0 && v <= max;

    /// <summary>
    /// Applies the events due by this frame (numbered from 1), then puts every control the
    /// script has touched into the input the host will snapshot.
    /// </summary>
    public void Apply(InputState input, int frame)
    {
        wentDown.Clear();
        while (cursor < events.Length && events[cursor].frame <= frame)
        {
            var e = events[cursor++];
            if (e.isTilt) tilt = e.tilt;
            else if (e.kind is Kind.Press or Kind.Pad)
            {
                var map = e.kind == Kind.Pad ? padHeld : pressed;
                if (e.down && !(map.TryGetValue(e.name!, out var was) && was)) wentDown.Add(e.kind == Kind.Pad ? "pad:" + e.name : e.name!);
                map[e.name!] = e.down;
                if (e.kind == Kind.Pad && BindingSet.PadButtonOf(e.name!) is { } b) padButtons[(int)b] = e.down;
            }
            else if (e.kind == Kind.Pointer)
            {
                pointerTouched = true;
                pointerDown = e.down;
                pointerAt = e.point;
            }
            else held[e.key] = e.down;
        }
        foreach (var (key, down) in held) input.SetKey(key, down);
        for (int b = 0; b < padButtons.Length; b++)
            if (padButtons[b] is bool down) input.SetPadButton((PadButton)b, down);
        if (tilt is float x) input.acceleration = new Vector3(x, input.acceleration.Y, input.acceleration.Z);
        if (pointerTouched)
        {
            var screen = CanvasToScreen(pointerAt, PresentationWorld.Current.display);
            input.mouseDelta = screen - input.mousePosition;
            input.mousePosition = screen;
            input.SetMouseButton(pointerDown);
        }
    }

    /// <summary>
    /// A point of the 1280×720 reference canvas (origin top left, y down) in window pixels
    /// (origin bottom left), scaled as the UI scales its canvas for the window's shape.
    /// </summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint, DisplayState display)
    {
        float scale = Canvas.ScaleFor(display);
        float height = Canvas.SizeFor(display).Y;
        return new Vector2(canvasPoint.X, height - canvasPoint.Y) * scale;
    }
}

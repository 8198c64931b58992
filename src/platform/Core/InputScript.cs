using System.Globalization;

namespace Flipside.Platform;

/// <summary>
/// A scripted ride: one event a line, "&lt;frame&gt; &lt;control&gt; down|up" with the controls
/// throttle, brake, left, right, jump, or "&lt;frame&gt; tilt &lt;x&gt;" (a tilt reading in g).
/// "#" starts a comment. Controls act as the keys a player holds.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Event(int frame, KeyCode key, bool down, float tilt, bool isTilt);

    /// <summary>The key each control stands for (the first of the keyboard's pair).</summary>
    public static readonly IReadOnlyDictionary<string, KeyCode> Controls = new Dictionary<string, KeyCode>(StringComparer.Ordinal)
    {
        ["throttle"] = KeyCode.UpArrow,
        ["brake"] = KeyCode.DownArrow,
        ["left"] = KeyCode.LeftArrow,
        ["right"] = KeyCode.RightArrow,
        ["jump"] = KeyCode.Space,
    };

    readonly Event[] events;
    int cursor;
    // What the script holds now, re-applied every frame so a window's keyboard poll cannot undo it.
    readonly Dictionary<KeyCode, bool> held = new();
    float? tilt;

    InputScript(Event[] events) => this.events = events;

    /// <summary>Reads and parses a script file; an oversized file or line is refused before parsing.</summary>
    public static InputScript Load(string path) => Parse(BoundedText.ReadFile(path));

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming its line number.</summary>
    public static InputScript Parse(string text)
    {
        var list = new List<Event>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string Fail(string why) => throw new FormatException($"line {n + 1}: {why}: '{Excerpt.Of(lines[n].TrimEnd())}'");
            if (parts.Length != 3) Fail("expected '<frame> <control> down|up' or '<frame> tilt <x>'");
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                Fail("the frame must be a whole number from 1");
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

    /// <summary>
    /// Applies the events due by this frame (numbered from 1), then puts every control the
    /// script has touched into the input the host will snapshot.
    /// </summary>
    public void Apply(InputState input, int frame)
    {
        while (cursor < events.Length && events[cursor].frame <= frame)
        {
            var e = events[cursor++];
            if (e.isTilt) tilt = e.tilt;
            else held[e.key] = e.down;
        }
        foreach (var (key, down) in held) input.SetKey(key, down);
        if (tilt is float x) input.acceleration = new Vector3(x, input.acceleration.Y, input.acceleration.Z);
    }
}

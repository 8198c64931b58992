using System.Globalization;
using System.Text;

namespace Flipside.Content.Editor;

/// <summary>
/// The course being edited, without a window: an ordered list of piece lines with their
/// parameters, the world it is ridden in, its name, and an unlimited undo history. Every edit
/// goes through here; the level text it writes is what is saved, ridden and proven, and undo
/// puts back the text exactly (each step keeps the text from before it, and reads it back).
/// </summary>
public sealed class EditorCourse
{
    /// <summary>One line of the course: a kit piece and its parameter values, in the piece's order.</summary>
    public sealed class Part
    {
        public readonly KitPiece piece;
        public readonly float[] values;
        string? line;

        public Part(KitPiece piece, float[]? values = null)
        {
            this.piece = piece;
            this.values = values ?? Array.ConvertAll(piece.parameters, p => p.defaultValue);
        }

        public Part Copy() => new(piece, (float[])values.Clone());

        internal void Changed() => line = null;

        /// <summary>The piece's line of the level file ("kicker length=6 angle=25 ..."), kept until a value changes.</summary>
        public string Line
        {
            get
            {
                if (line != null) return line;
                var s = new StringBuilder(piece.name);
                for (int i = 0; i < values.Length; i++)
                    s.Append(' ').Append(piece.parameters[i].name).Append('=').Append(Format(values[i]));
                return line = s.ToString();
            }
        }

        public float this[string name] => values[Array.FindIndex(piece.parameters, p => p.name == name)];
    }

    /// <summary>Header lines before the pieces: the name, the world and the editor's mark.</summary>
    public const int HeaderLines = 3;
    public const string Mark = "# made in the course editor";

    readonly List<Part> parts = new();
    readonly List<string> undo = new(), redo = new();
    string? gestureStart;

    public IReadOnlyList<Part> Parts => parts;
    public string name { get; private set; } = "My Course";
    /// <summary>Index of the world in <see cref="LevelLibrary.Sets"/>.</summary>
    public int world { get; private set; }
    public LevelSet World => LevelLibrary.Sets[world];
    /// <summary>Counts every change (undo and redo too): the views redraw when it moves.</summary>
    public int version { get; private set; }
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public int UndoDepth => undo.Count;

    /// <summary>A new course that keeps every rule: a run-up with the level's three coins over it, and the world's finish.</summary>
    public static EditorCourse New(int world = 0)
    {
        var c = new EditorCourse { world = world };
        c.parts.Add(new Part(EditorKit.Find("flat")!, [40f]));
        var coins = new Part(EditorKit.Find("coins")!);
        coins.values[0] = 8f;
        coins.values[2] = 3f;
        coins.values[3] = 8f;
        c.parts.Insert(0, coins);
        c.parts.Add(new Part(FinishFor(c.World)));
        return c;
    }

    static KitPiece FinishFor(LevelSet set) => EditorKit.Find(set.mode == 0 ? "finish" : "endpoint")!;

    /// <summary>The file line of a part (from 1), as <see cref="ToText"/> writes it.</summary>
    public static int LineOf(int part) => HeaderLines + part + 1;
    /// <summary>The part a file line holds, or −1 for the header.</summary>
    public int PartAt(int line) => line > HeaderLines && line - HeaderLines - 1 < parts.Count ? line - HeaderLines - 1 : -1;

    public static string Format(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The level file: the header, then one piece a line, every parameter written out.</summary>
    public string ToText()
    {
        var s = new StringBuilder();
        s.Append("# name: ").Append(name).Append('\n');
        s.Append("# world: ").Append(LevelLibrary.WorldOf(World)).Append('\n');
        s.Append(Mark).Append('\n');
        foreach (var p in parts) s.Append(p.Line).Append('\n');
        return s.ToString();
    }

    /// <summary>
    /// Reads a level text into a course. Unknown pieces and keys are left out and values are
    /// brought into their range, each with a line in <paramref name="notes"/>; a player's
    /// hand-edited file still opens.
    /// </summary>
    public static EditorCourse FromText(string text, List<string>? notes = null)
    {
        var c = new EditorCourse();
        c.Read(text, notes);
        return c;
    }

    void Read(string text, List<string>? notes)
    {
        parts.Clear();
        name = Header(text, "name") is { Length: > 0 } n ? SafeName(n) : "My Course";
        var set = LevelLibrary.WorldSet(Header(text, "world") ?? "");
        world = set != null ? Array.IndexOf(LevelLibrary.Sets, set) : 0;
        foreach (var line in WordLines.Of(text))
        {
            var piece = EditorKit.Find(line.words[0]);
            if (piece == null)
            {
                notes?.Add($"line {line.number}: no piece '{Excerpt.Of(line.words[0])}', left out");
                continue;
            }
            var part = new Part(piece);
            for (int i = 1; i < line.words.Length; i++)
            {
                var word = line.words[i];
                int eq = word.IndexOf('=');
                int k = eq > 0 ? Array.FindIndex(piece.parameters, p => p.name == word[..eq]) : -1;
                if (k < 0 || !float.TryParse(word[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                {
                    notes?.Add($"line {line.number}: '{Excerpt.Of(word)}' left out");
                    continue;
                }
                var entry = piece.parameters[k];
                float kept = Clamp(entry, v);
                if (kept != v) notes?.Add($"line {line.number}: {entry.name} {Format(v)} brought to {Format(kept)}");
                part.values[k] = kept;
            }
            parts.Add(part);
        }
    }

    static string? Header(string text, string key)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!line.StartsWith('#')) break;
            var body = line[1..].TrimStart();
            if (body.StartsWith(key + ":", StringComparison.Ordinal)) return body[(key.Length + 1)..].Trim();
        }
        return null;
    }

    /// <summary>A name a player may give: letters, digits, spaces and a few marks, at most 32 characters.</summary>
    public static string SafeName(string s)
    {
        var b = new StringBuilder();
        foreach (var ch in s.Trim())
            if (b.Length < 32 && (char.IsLetterOrDigit(ch) || ch is ' ' or '-' or '_' or '!' or '\'')) b.Append(ch);
        var t = b.ToString().Trim();
        return t.Length > 0 ? t : "My Course";
    }

    public static float Clamp(KitParam p, float v)
    {
        v = Math.Clamp(v, p.min, p.max);
        return p.integer ? MathF.Round(v) : MathF.Round(v, 3);
    }

    // ---------------- edits ----------------

    /// <summary>Keeps the text from before an edit (a gesture keeps one for its whole drag).</summary>
    void Before()
    {
        if (gestureStart != null) return;
        undo.Add(ToText());
        redo.Clear();
    }

    void After() => version++;

    /// <summary>Starts a drag: its many small changes undo as one.</summary>
    public void BeginGesture() => gestureStart ??= ToText();

    public void EndGesture()
    {
        if (gestureStart == null) return;
        var start = gestureStart;
        gestureStart = null;
        if (start == ToText()) return;
        undo.Add(start);
        redo.Clear();
    }

    public bool inGesture => gestureStart != null;

    /// <summary>Adds a piece at <paramref name="index"/> (clamped); returns where it went.</summary>
    public int Insert(int index, KitPiece piece)
    {
        index = Math.Clamp(index, 0, parts.Count);
        Before();
        parts.Insert(index, new Part(piece));
        After();
        return index;
    }

    public void Remove(int index)
    {
        if (index < 0 || index >= parts.Count) return;
        Before();
        parts.RemoveAt(index);
        After();
    }

    /// <summary>A copy of the piece right after it; returns the copy's index.</summary>
    public int Duplicate(int index)
    {
        if (index < 0 || index >= parts.Count) return index;
        Before();
        parts.Insert(index + 1, parts[index].Copy());
        After();
        return index + 1;
    }

    /// <summary>Moves a piece to another place in the order; returns where it is.</summary>
    public int Move(int from, int to)
    {
        if (from < 0 || from >= parts.Count) return from;
        to = Math.Clamp(to, 0, parts.Count - 1);
        if (to == from) return from;
        Before();
        var p = parts[from];
        parts.RemoveAt(from);
        parts.Insert(to, p);
        After();
        return to;
    }

    /// <summary>Sets a parameter, kept in its range (whole numbers stay whole).</summary>
    public void Set(int index, int param, float value)
    {
        if (index < 0 || index >= parts.Count) return;
        var part = parts[index];
        if (param < 0 || param >= part.values.Length) return;
        float v = Clamp(part.piece.parameters[param], value);
        if (v == part.values[param]) return;
        Before();
        part.values[param] = v;
        part.Changed();
        After();
    }

    /// <summary>Another world; the finish follows it (a classic finish, or a new-mode endpoint).</summary>
    public void SetWorld(int index)
    {
        index = Math.Clamp(index, 0, LevelLibrary.Sets.Length - 1);
        if (index == world) return;
        Before();
        world = index;
        var finish = FinishFor(World);
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].piece.kind == "finish" && parts[i].piece != finish)
                parts[i] = new Part(finish, (float[])parts[i].values.Clone());
        After();
    }

    public void Rename(string newName)
    {
        var n = SafeName(newName);
        if (n == name) return;
        Before();
        name = n;
        After();
    }

    public bool Undo() => Step(undo, redo);
    public bool Redo() => Step(redo, undo);

    bool Step(List<string> from, List<string> to)
    {
        EndGesture();
        if (from.Count == 0) return false;
        to.Add(ToText());
        var text = from[^1];
        from.RemoveAt(from.Count - 1);
        Read(text, null);
        version++;
        return true;
    }
}

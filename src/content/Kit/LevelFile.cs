using System.Globalization;

namespace Flipside.Content;

/// <summary>
/// A level file: one piece a line, "&lt;piece&gt; key=value ...", laid out along +x from the
/// start, where the bike spawns. "#" starts a comment. Pieces that shape the ground move the
/// course's cursor (its end and height); coins, checkpoints and markers sit at the cursor.
/// A file that breaks a rule is rejected whole, with its name, line and the rule. The comment
/// lines before the first piece are its header: "# name: ..." is the level's own name and
/// "# idea: ..." the one thing it asks of the rider (both shown on the loading panel).
/// </summary>
public sealed class LevelFile
{
    public string name { get; }
    public IReadOnlyList<Piece> pieces { get; }
    /// <summary>The level's own name and its one-line idea, from the header ("" when it has none).</summary>
    public string title { get; }
    public string idea { get; }
    /// <summary>The environment a player's level names in its header ("# world: iceland"), or "".</summary>
    public string world { get; }

    LevelFile(string name, List<Piece> pieces, string title, string idea, string world)
    {
        this.name = name;
        this.pieces = pieces;
        this.title = title;
        this.idea = idea;
        this.world = world;
    }

    /// <summary>The value of a "# key: value" line of the header, or "".</summary>
    public static string Header(string text, string key) => HeaderLine(text, key).value;

    /// <summary>The value of a "# key: value" line of the header and its line number (0: none).</summary>
    public static (string value, int line) HeaderLine(string text, string key)
    {
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!line.StartsWith('#')) break;
            var body = line[1..].TrimStart();
            if (body.StartsWith(key + ":", StringComparison.Ordinal)) return (body[(key.Length + 1)..].Trim(), number);
        }
        return ("", 0);
    }

    public static LevelFile Load(string path) => Parse(BoundedText.ReadFile(path), path);

    /// <summary>Parses and checks a level; a problem throws a <see cref="LevelFormatException"/>.</summary>
    public static LevelFile Parse(string text, string name)
    {
        var list = new List<Piece>();
        foreach (var (number, parts, _) in WordLines.Of(text))
        {
            var entry = PieceCatalog.Find(parts[0]);
            var args = new PieceArgs(name, number, parts, entry);
            if (entry == null)
                throw new LevelFormatException(name, number, $"unknown piece '{parts[0]}' (known: {string.Join(", ", PieceCatalog.Entries.Select(s => s.name))})");
            var piece = entry.parse(args);
            args.CheckAllUsed();
            list.Add(piece);
        }
        var level = new LevelFile(name, list, Header(text, "name"), Header(text, "idea"), Header(text, "world"));
        level.Check();
        return level;
    }

    /// <summary>Whole-level rules: one way to finish, and nothing left after it.</summary>
    void Check()
    {
        int finishes = 0;
        KickerPiece? kicker = null;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i] is KickerPiece k) kicker = k;
            if (pieces[i] is BombPiece { table: true } && kicker is not { table: > 0 })
                throw new LevelFormatException(name, pieces[i].line, "a bomb on a table needs a kicker with a table before it");
            if (pieces[i] is FinishPiece or EndpointPiece)
            {
                finishes++;
                if (finishes > 1) throw new LevelFormatException(name, pieces[i].line, "a level has one finish or endpoint");
            }
        }
        if (finishes == 0) throw new LevelFormatException(name, 0, "a level needs a finish (classic) or an endpoint (new mode)");
        if (pieces[^1] is not (FinishPiece or EndpointPiece))
            throw new LevelFormatException(name, pieces[^1].line, "the finish or endpoint is the last piece");
    }

    public bool isNewMode => pieces[^1] is EndpointPiece;
}

/// <summary>A level file that breaks a rule: the file, the line (0: the whole file) and the rule.</summary>
public sealed class LevelFormatException : FormatException
{
    public int line { get; }
    public string rule { get; }

    public LevelFormatException(string file, int line, string rule)
        : base(line > 0 ? $"{file}:{line}: {rule}" : $"{file}: {rule}")
    {
        this.line = line;
        this.rule = rule;
    }
}

/// <summary>
/// The key=value arguments of one line, read by a piece's parser with the ranges its catalogue
/// entry gives; leftovers are an error.
/// </summary>
public sealed class PieceArgs
{
    readonly string file;
    readonly PieceEntry? entry;
    public int line { get; }
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly HashSet<string> used = new(StringComparer.Ordinal);

    public PieceArgs(string file, int line, string[] parts, PieceEntry? entry)
    {
        this.file = file;
        this.line = line;
        this.entry = entry;
        for (int i = 1; i < parts.Length; i++)
        {
            int eq = parts[i].IndexOf('=');
            if (eq <= 0 || eq == parts[i].Length - 1) throw Fail($"expected key=value, got '{parts[i]}'");
            if (!values.TryAdd(parts[i][..eq], parts[i][(eq + 1)..])) throw Fail($"'{parts[i][..eq]}' is given twice");
        }
    }

    public LevelFormatException Fail(string rule) => new(file, line, rule);

    PieceParam Param(string key, bool integer)
    {
        var p = entry?.Param(key) ?? throw new InvalidOperationException($"the catalogue has no key '{key}' for '{entry?.name}'");
        if (p.integer != integer) throw new InvalidOperationException($"'{entry!.name} {key}' is {(p.integer ? "" : "not ")}a whole number in the catalogue");
        return p;
    }

    /// <summary>A number within the key's range; without a default the key is required.</summary>
    public float Float(string key)
    {
        var p = Param(key, integer: false);
        used.Add(key);
        if (!values.TryGetValue(key, out var s))
            return p.defaultValue ?? throw Fail($"'{key}' is required");
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw Fail($"'{key}' must be a number, got '{s}'");
        if (v < p.min || v > p.max) throw Fail($"'{key}' must be from {p.min.ToString(CultureInfo.InvariantCulture)} to {p.max.ToString(CultureInfo.InvariantCulture)}, got {s}");
        return v;
    }

    /// <summary>A whole number within the key's range.</summary>
    public int Int(string key)
    {
        var p = Param(key, integer: true);
        used.Add(key);
        int min = (int)p.min, max = (int)p.max;
        if (!values.TryGetValue(key, out var s))
            return p.defaultValue is { } d ? (int)d : throw Fail($"'{key}' is required");
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw Fail($"'{key}' must be a whole number, got '{s}'");
        if (v < min || v > max) throw Fail($"'{key}' must be from {min} to {max}, got {s}");
        return v;
    }

    /// <summary>A 0/1 switch.</summary>
    public bool Switch(string key) => Int(key) == 1;

    internal void CheckAllUsed()
    {
        foreach (var k in values.Keys)
            if (!used.Contains(k)) throw Fail($"unknown key '{k}'");
    }
}

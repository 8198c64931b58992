namespace Flipside.Content.Editor;

/// <summary>One parameter of a piece as the editor offers it: its range, default and step.</summary>
public sealed record KitParam(string name, float min, float max, float defaultValue, bool integer, string meaning)
{
    /// <summary>The step of a slider's key press and of snapping: whole numbers, half metres, whole degrees.</summary>
    public float snap => integer ? 1f : name is "angle" or "lip" ? 1f : max - min <= 2f ? 0.05f : 0.5f;
    public float fine => integer ? 1f : max - min <= 2f ? 0.01f : 0.1f;
}

/// <summary>One kit piece in the palette: its file name, what it is, its kind and its parameters.</summary>
public sealed record KitPiece(string name, string description, string kind, KitParam[] parameters);

/// <summary>
/// The kit as the editor sees it: the piece catalogue's pieces, with the ranges the parser
/// accepts, grouped for the palette (ground, things on the course, the finishes, moving
/// pieces, hazards).
/// </summary>
public static class EditorKit
{
    /// <summary>What a new piece starts with where the kit has no default (a required key).</summary>
    static readonly Dictionary<string, float> StartValues = new(StringComparer.Ordinal)
    {
        ["flat length"] = 10, ["ramp length"] = 10, ["ramp angle"] = 10, ["gap length"] = 4, ["bumps count"] = 4, ["wall height"] = 0.8f,
    };

    static string KindOf(PieceEntry s) => s.name is "finish" or "endpoint" ? "finish" : s.kind switch
    {
        PieceKind.Ground => "ground",
        PieceKind.Marker => "marker",
        PieceKind.Moving => "moving",
        _ => "hazard",
    };

    /// <summary>The catalogue's pieces in its (the palette's) order, each key with the value a new piece starts with.</summary>
    public static readonly KitPiece[] Pieces = PieceCatalog.Entries.Select(s => new KitPiece(s.name, s.description.TrimEnd('.'), KindOf(s),
        s.parameters.Select(p => new KitParam(p.name, p.min, p.max, StartValues.GetValueOrDefault($"{s.name} {p.name}", p.Typical), p.integer, p.meaning)).ToArray())).ToArray();

    public static KitPiece? Find(string name) => Array.Find(Pieces, p => p.name == name);

    /// <summary>Whether a piece leaves the course's cursor where it was (it sits on the course, it lays no ground).</summary>
    public static bool SitsOnCourse(KitPiece p) => p.name is "coins" or "checkpoint" or "crates" or "bomb";
}

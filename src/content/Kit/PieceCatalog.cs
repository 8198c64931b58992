using System.Globalization;
using System.Reflection;

namespace Flipside.Content;

/// <summary>What a piece is for, as the editor's palette groups them.</summary>
public enum PieceKind
{
    /// <summary>Shapes the ground and moves the cursor.</summary>
    Ground,
    /// <summary>Coins, checkpoints, the finish and the endpoint.</summary>
    Marker,
    /// <summary>Loops, wheel bridges, doors, fans: pieces with parts that move.</summary>
    Moving,
    /// <summary>Containers, houses, presses, drawbridges, crates, bombs.</summary>
    Hazard,
}

/// <summary>
/// One key of a piece's line: its range, its default (null: the key is required), whether it
/// takes whole numbers only (a 0..1 whole number is a switch), and what it means.
/// </summary>
public sealed record PieceParam(string name, float min, float max, float? defaultValue, bool integer, string meaning)
{
    public bool required => defaultValue == null;
    /// <summary>A value the parser accepts: the default, else the middle of the range.</summary>
    public float Typical => defaultValue ?? (integer ? MathF.Round((min + max) * 0.5f) : (min + max) * 0.5f);
    public bool Accepts(float v) => float.IsFinite(v) && v >= min && v <= max && (!integer || v == MathF.Round(v));
}

/// <summary>One piece a level file may name: its word, a line about it, its keys and its parser.</summary>
public sealed record PieceEntry(string name, string description, PieceKind kind, IReadOnlyList<PieceParam> parameters, Func<PieceArgs, Piece> parse)
{
    public PieceParam? Param(string key)
    {
        foreach (var p in parameters) if (p.name == key) return p;
        return null;
    }

    /// <summary>The record type the parser makes.</summary>
    public Type pieceType => parse.Method.DeclaringType!;
}

/// <summary>
/// Every piece a level file may name, in the palette's order, with each key's range: the one
/// place the parser, the content check and the editor read them from.
/// </summary>
public static class PieceCatalog
{
    static PieceParam F(string name, float min, float max, float? def, string meaning) => new(name, min, max, def, false, meaning);
    static PieceParam I(string name, int min, int max, int? def, string meaning) => new(name, min, max, def, true, meaning);

    public static readonly IReadOnlyList<PieceEntry> Entries = new PieceEntry[]
    {
        new("flat", "Flat ground.", PieceKind.Ground,
            new[] { F("length", 1f, 400f, null, "metres of ground") }, FlatPiece.Parse),
        new("ramp", "A slope up or down to a new ground height, eased in and out.", PieceKind.Ground,
            new[] { F("length", 2f, 60f, null, "metres along the track"), F("angle", -35f, 35f, null, "degrees, up positive") }, RampPiece.Parse),
        new("kicker", "A jump: a kicker to its lip, a table, an optional gap and a landing back down.", PieceKind.Ground,
            new[]
            {
                F("length", 2f, 20f, 6f, "metres of the kicker up to its lip"),
                F("angle", 8f, 40f, 25f, "degrees of the lip"),
                F("table", 0f, 40f, 6f, "metres of table at the lip's height"),
                F("gap", 0f, 30f, 0f, "metres of open air after the table"),
                F("landing", 6f, 35f, 15f, "metres of landing slope"),
                F("drop", 0f, 8f, 0f, "metres the ground is lower after it (a step-down)"),
            }, KickerPiece.Parse),
        new("gap", "Open air over a pit: a rider who falls in crashes on its floor.", PieceKind.Ground,
            new[] { F("length", 1f, 30f, null, "metres across") }, GapPiece.Parse),
        new("bumps", "Rounded rollers, close enough that a fast bike skims them.", PieceKind.Ground,
            new[]
            {
                I("count", 1, 30, null, "how many rollers"),
                F("spacing", 2f, 10f, 3.4f, "metres from one roller to the next"),
                F("height", 0.1f, 1f, 0.3f, "metres each roller rises"),
            }, BumpsPiece.Parse),
        new("wall", "A wall across the track, to jump or wheelie over.", PieceKind.Ground,
            new[] { F("height", 0.2f, 3f, null, "metres tall"), F("thickness", 0.2f, 4f, 0.6f, "metres along the track") }, WallPiece.Parse),
        new("coins", "Coins in a row ahead of the cursor; three in a level give its stars.", PieceKind.Marker,
            new[]
            {
                F("dx", -50f, 100f, 0f, "metres ahead of the cursor to the first coin"),
                F("height", 0.3f, 12f, 1.3f, "metres above the cursor"),
                I("count", 1, 10, 1, "how many coins"),
                F("spacing", 0.5f, 20f, 2f, "metres from one coin to the next"),
            }, CoinPiece.Parse),
        new("checkpoint", "A checkpoint on the ground ahead of the cursor: a crash past it rides again from there.", PieceKind.Marker,
            new[] { F("dx", -50f, 100f, 0f, "metres ahead of the cursor") }, CheckpointPiece.Parse),
        new("finish", "The classic finish line, with flat ground after it to stop on; the last piece.", PieceKind.Marker,
            new[] { F("runout", 15f, 100f, 30f, "metres of ground after the line") }, FinishPiece.Parse),
        new("endpoint", "Where a new-mode level's finish stands, with ground after it; the last piece.", PieceKind.Marker,
            new[] { F("runout", 15f, 100f, 30f, "metres of ground after it") }, EndpointPiece.Parse),
        new("loop", "A full loop on flat ground; hold the throttle, no lean.", PieceKind.Moving,
            new[] { F("radius", 3.5f, 7f, 4.5f, "metres of the loop's radius") }, LoopPiece.Parse),
        new("wheel", "A pit bridged by a big wheel's deck, which turns flat when the rider passes its trigger.", PieceKind.Moving,
            new[] { F("gap", 4f, 9f, 7f, "metres of pit"), F("lead", 10f, 40f, 18f, "metres from the trigger to the pit") }, WheelPlatformPiece.Parse),
        new("door", "A roller door that rolls up when the rider passes its trigger; shut, it is a wall.", PieceKind.Moving,
            new[] { F("lead", 6f, 40f, 14f, "metres from the trigger to the door") }, DoorPiece.Parse),
        new("fan", "A lip, a pit of fans whose updraft carries the bike across, and a landing.", PieceKind.Moving,
            new[]
            {
                F("length", 6f, 24f, 14f, "metres of pit"),
                F("lip", 0f, 25f, 12f, "degrees of the take-off lip"),
                F("height", 4f, 12f, 8f, "metres the updraft reaches over the track"),
            }, FanPiece.Parse),
        new("container", "A shipping container ridden straight through; keep both wheels down inside.", PieceKind.Hazard,
            new[]
            {
                F("length", 6f, 30f, 12f, "metres long"),
                F("height", 3f, 5f, 3.4f, "metres inside, floor to roof"),
                I("tint", 0, Hazards.ContainerColors.Length - 1, 0, "which colour"),
            }, ContainerPiece.Parse),
        new("house", "A house the track runs through, door to door; its ceiling and lintels are solid.", PieceKind.Hazard,
            new[]
            {
                F("length", 6f, 30f, 10f, "metres long"),
                F("height", 3f, 5f, 3.6f, "metres inside, floor to ceiling"),
                I("tint", 0, Hazards.HouseColors.Length - 1, 0, "which colour"),
            }, HousePiece.Parse),
        new("press", "A press over 7 m of ground whose head slams down after the rider reaches it.", PieceKind.Hazard,
            new[] { F("clearance", 2.8f, 4.5f, 3.2f, "metres from the track to the raised head") }, PressPiece.Parse),
        new("drawbridge", "A deck over a gap that swings down when the rider passes its trigger.", PieceKind.Hazard,
            new[] { F("span", 3f, 12f, 6f, "metres of gap"), F("lead", 12f, 60f, 24f, "metres of ground from the trigger to the gap") }, DrawbridgePiece.Parse),
        new("crates", "Breakable crates on the ground ahead of the cursor; ride straight through.", PieceKind.Hazard,
            new[]
            {
                F("dx", 0f, 100f, 2f, "metres ahead of the cursor to the first crate"),
                I("count", 1, 6, 1, "how many crates"),
                F("spacing", 0.9f, 10f, 1.2f, "metres from one crate to the next"),
                F("size", 0.5f, 1.2f, Hazards.CrateSize, "metres each side"),
                I("tap", 0, 1, 0, "1: a click breaks one too"),
                F("timer", 0f, 120f, 0f, "seconds after the load it breaks by itself (0: never)"),
            }, CratesPiece.Parse),
        new("bomb", "Bombs on the ground ahead of the cursor, or on the last kicker's table; jump them.", PieceKind.Hazard,
            new[]
            {
                F("dx", 0f, 100f, 3f, "metres ahead of the cursor (or past the lip) to the first bomb"),
                I("count", 1, 4, 1, "how many bombs"),
                F("spacing", 1f, 10f, 1.5f, "metres from one bomb to the next"),
                I("table", 0, 1, 0, "1: on the table of the kicker just before"),
            }, BombPiece.Parse),
    };

    static readonly Dictionary<string, PieceEntry> byName = Entries.ToDictionary(s => s.name, StringComparer.Ordinal);
    static readonly Dictionary<Type, PieceEntry> byType = Entries.ToDictionary(s => s.pieceType);

    /// <summary>The piece a level file's word names, or null.</summary>
    public static PieceEntry? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The catalogue entry of a parsed piece.</summary>
    public static PieceEntry Of(Piece piece) => byType[piece.GetType()];

    /// <summary>The word a level file names the piece by.</summary>
    public static string NameOf(Piece piece) => byType.TryGetValue(piece.GetType(), out var s) ? s.name : piece.GetType().Name;

    /// <summary>The parse function of each piece, by its word.</summary>
    public static readonly IReadOnlyDictionary<string, Func<PieceArgs, Piece>> Parsers = Entries.ToDictionary(s => s.name, s => s.parse, StringComparer.Ordinal);

    /// <summary>A parsed piece's value for one of its keys (a switch reads 0 or 1).</summary>
    public static float Value(Piece piece, PieceParam param)
    {
        var prop = piece.GetType().GetProperty(param.name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"{piece.GetType().Name} has no '{param.name}'");
        return prop.GetValue(piece) switch
        {
            float f => f,
            int i => i,
            bool b => b ? 1f : 0f,
            var other => throw new InvalidOperationException($"{piece.GetType().Name}.{param.name} is a {other?.GetType().Name}"),
        };
    }

    /// <summary>The piece as one level-file line, every key written out, that parses back to the same piece.</summary>
    public static string Format(Piece piece)
    {
        var entry = Of(piece);
        var sb = new System.Text.StringBuilder(entry.name);
        foreach (var p in entry.parameters)
            sb.Append(' ').Append(p.name).Append('=').Append(FormatValue(p, Value(piece, p)));
        return sb.ToString();
    }

    /// <summary>A value as a level file writes it: whole numbers plain, others in the shortest form that reads back the same.</summary>
    public static string FormatValue(PieceParam param, float v) =>
        param.integer ? ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) : v.ToString("R", CultureInfo.InvariantCulture);
}

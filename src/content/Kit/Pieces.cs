namespace Flipside.Content;

/// <summary>
/// One line of a level file. Each piece parses its own arguments and builds itself at the
/// course's cursor; adding a piece is a record here and a line in <see cref="PieceCatalog"/>.
/// Lengths are metres along +x, heights metres above the cursor, angles degrees (up positive).
/// </summary>
public abstract record Piece(int line)
{
    public abstract void Build(CourseBuilder b);
}

/// <summary>Flat ground.</summary>
public sealed record FlatPiece(int line, float length) : Piece(line)
{
    public static FlatPiece Parse(PieceArgs a) => new(a.line, a.Float("length", 1f, 400f));
    public override void Build(CourseBuilder b) => b.Flat(length);
}

/// <summary>A slope up (or down) to a new ground height, eased in and out.</summary>
public sealed record RampPiece(int line, float length, float angle) : Piece(line)
{
    public static RampPiece Parse(PieceArgs a) => new(a.line, a.Float("length", 2f, 60f), a.Float("angle", -35f, 35f));
    public override void Build(CourseBuilder b) => b.Ramp(length, angle);
}

/// <summary>
/// A jump: a kicker up to its lip, then a table at the lip's height (short jumps land on it),
/// an optional gap of open air, and a landing slope back down to the ground, or <c>drop</c>
/// metres below it (a step-down: a long landing for a long flight; the course carries on lower).
/// The landing's run-out ends level with the ground it comes down to.
/// </summary>
public sealed record KickerPiece(int line, float length, float angle, float table, float gap, float landing, float drop = 0f) : Piece(line)
{
    public static KickerPiece Parse(PieceArgs a) => new(a.line,
        a.Float("length", 2f, 20f, 6f), a.Float("angle", 8f, 40f, 25f), a.Float("table", 0f, 40f, 6f),
        a.Float("gap", 0f, 30f, 0f), a.Float("landing", 6f, 35f, 15f), a.Float("drop", 0f, 8f, 0f));
    public override void Build(CourseBuilder b) => b.Kicker(length, angle, table, gap, landing, drop);
}

/// <summary>Open air over a pit: a rider who falls in crashes on its floor.</summary>
public sealed record GapPiece(int line, float length) : Piece(line)
{
    public static GapPiece Parse(PieceArgs a) => new(a.line, a.Float("length", 1f, 30f));
    public override void Build(CourseBuilder b) => b.Gap(length);
}

/// <summary>Rounded rollers, close enough that a fast bike skims them.</summary>
public sealed record BumpsPiece(int line, int count, float spacing, float height) : Piece(line)
{
    public static BumpsPiece Parse(PieceArgs a) => new(a.line, a.Int("count", 1, 30), a.Float("spacing", 2f, 10f, 3.4f), a.Float("height", 0.1f, 1f, 0.3f));
    public override void Build(CourseBuilder b) => b.Bumps(count, spacing, height);
}

/// <summary>A wall across the track, to jump or wheelie over.</summary>
public sealed record WallPiece(int line, float height, float thickness) : Piece(line)
{
    public static WallPiece Parse(PieceArgs a) => new(a.line, a.Float("height", 0.2f, 3f), a.Float("thickness", 0.2f, 4f, 0.6f));
    public override void Build(CourseBuilder b) => b.Wall(height, thickness);
}

/// <summary>Coins in a row, starting <c>dx</c> ahead of the cursor, <c>height</c> above it; the cursor stays.</summary>
public sealed record CoinPiece(int line, float dx, float height, int count, float spacing) : Piece(line)
{
    public static CoinPiece Parse(PieceArgs a) => new(a.line, a.Float("dx", -50f, 100f, 0f), a.Float("height", 0.3f, 12f, 1.3f),
        a.Int("count", 1, 10, 1), a.Float("spacing", 0.5f, 20f, 2f));
    public override void Build(CourseBuilder b)
    {
        for (int i = 0; i < count; i++) b.Coin(dx + i * spacing, height);
    }
}

/// <summary>A checkpoint on the ground <c>dx</c> ahead of the cursor; the cursor stays.</summary>
public sealed record CheckpointPiece(int line, float dx) : Piece(line)
{
    public static CheckpointPiece Parse(PieceArgs a) => new(a.line, a.Float("dx", -50f, 100f, 0f));
    public override void Build(CourseBuilder b) => b.Checkpoint(dx);
}

/// <summary>The classic finish line at the cursor, with flat ground after it to stop on.</summary>
public sealed record FinishPiece(int line, float runout) : Piece(line)
{
    public static FinishPiece Parse(PieceArgs a) => new(a.line, a.Float("runout", 15f, 100f, 30f));
    public override void Build(CourseBuilder b) => b.Finish(runout);
}

/// <summary>Where a new-mode level's finish is placed (the level controller places it there), with ground after it.</summary>
public sealed record EndpointPiece(int line, float runout) : Piece(line)
{
    public static EndpointPiece Parse(PieceArgs a) => new(a.line, a.Float("runout", 15f, 100f, 30f));
    public override void Build(CourseBuilder b) => b.Endpoint(runout);
}

/// <summary>Every piece a level file may name.</summary>
public static class PieceCatalog
{
    public static readonly IReadOnlyDictionary<string, Func<PieceArgs, Piece>> Parsers = new Dictionary<string, Func<PieceArgs, Piece>>(StringComparer.Ordinal)
    {
        ["flat"] = FlatPiece.Parse,
        ["ramp"] = RampPiece.Parse,
        ["kicker"] = KickerPiece.Parse,
        ["gap"] = GapPiece.Parse,
        ["bumps"] = BumpsPiece.Parse,
        ["wall"] = WallPiece.Parse,
        ["coins"] = CoinPiece.Parse,
        ["checkpoint"] = CheckpointPiece.Parse,
        ["finish"] = FinishPiece.Parse,
        ["endpoint"] = EndpointPiece.Parse,
        ["loop"] = LoopPiece.Parse,
        ["wheel"] = WheelPlatformPiece.Parse,
        ["door"] = DoorPiece.Parse,
        ["fan"] = FanPiece.Parse,
        ["container"] = ContainerPiece.Parse,
        ["house"] = HousePiece.Parse,
        ["press"] = PressPiece.Parse,
        ["drawbridge"] = DrawbridgePiece.Parse,
        ["crates"] = CratesPiece.Parse,
        ["bomb"] = BombPiece.Parse,
    };
}

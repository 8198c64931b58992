namespace Flipside.Content;

/// <summary>
/// One line of a level file. Each piece parses its own arguments (their ranges are in
/// <see cref="PieceCatalog"/>) and builds itself at the course's cursor; adding a piece is a
/// record here and an entry in the catalogue.
/// Lengths are metres along +x, heights metres above the cursor, angles degrees (up positive).
/// </summary>
public abstract record Piece(int line)
{
    public abstract void Build(CourseBuilder b);
}

/// <summary>Flat ground.</summary>
public sealed record FlatPiece(int line, float length) : Piece(line)
{
    public static FlatPiece Parse(PieceArgs a) => new(a.line, a.Float("length"));
    public override void Build(CourseBuilder b) => b.Flat(length);
}

/// <summary>A slope up (or down) to a new ground height, eased in and out.</summary>
public sealed record RampPiece(int line, float length, float angle) : Piece(line)
{
    public static RampPiece Parse(PieceArgs a) => new(a.line, a.Float("length"), a.Float("angle"));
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
        a.Float("length"), a.Float("angle"), a.Float("table"),
        a.Float("gap"), a.Float("landing"), a.Float("drop"));
    public override void Build(CourseBuilder b) => b.Kicker(length, angle, table, gap, landing, drop);
}

/// <summary>Open air over a pit: a rider who falls in crashes on its floor.</summary>
public sealed record GapPiece(int line, float length) : Piece(line)
{
    public static GapPiece Parse(PieceArgs a) => new(a.line, a.Float("length"));
    public override void Build(CourseBuilder b) => b.Gap(length);
}

/// <summary>Rounded rollers, close enough that a fast bike skims them.</summary>
public sealed record BumpsPiece(int line, int count, float spacing, float height) : Piece(line)
{
    public static BumpsPiece Parse(PieceArgs a) => new(a.line, a.Int("count"), a.Float("spacing"), a.Float("height"));
    public override void Build(CourseBuilder b) => b.Bumps(count, spacing, height);
}

/// <summary>A wall across the track, to jump or wheelie over.</summary>
public sealed record WallPiece(int line, float height, float thickness) : Piece(line)
{
    public static WallPiece Parse(PieceArgs a) => new(a.line, a.Float("height"), a.Float("thickness"));
    public override void Build(CourseBuilder b) => b.Wall(height, thickness);
}

/// <summary>Coins in a row, starting <c>dx</c> ahead of the cursor, <c>height</c> above it; the cursor stays.</summary>
public sealed record CoinPiece(int line, float dx, float height, int count, float spacing) : Piece(line)
{
    public static CoinPiece Parse(PieceArgs a) => new(a.line, a.Float("dx"), a.Float("height"),
        a.Int("count"), a.Float("spacing"));
    public override void Build(CourseBuilder b)
    {
        for (int i = 0; i < count; i++) b.Coin(dx + i * spacing, height);
    }
}

/// <summary>A checkpoint on the ground <c>dx</c> ahead of the cursor; the cursor stays.</summary>
public sealed record CheckpointPiece(int line, float dx) : Piece(line)
{
    public static CheckpointPiece Parse(PieceArgs a) => new(a.line, a.Float("dx"));
    public override void Build(CourseBuilder b) => b.Checkpoint(dx);
}

/// <summary>The classic finish line at the cursor, with flat ground after it to stop on.</summary>
public sealed record FinishPiece(int line, float runout) : Piece(line)
{
    public static FinishPiece Parse(PieceArgs a) => new(a.line, a.Float("runout"));
    public override void Build(CourseBuilder b) => b.Finish(runout);
}

/// <summary>Where a new-mode level's finish is placed (the level controller places it there), with ground after it.</summary>
public sealed record EndpointPiece(int line, float runout) : Piece(line)
{
    public static EndpointPiece Parse(PieceArgs a) => new(a.line, a.Float("runout"));
    public override void Build(CourseBuilder b) => b.Endpoint(runout);
}

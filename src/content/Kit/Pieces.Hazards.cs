namespace Flipside.Content;

/// <summary>
/// A shipping container over the track, ridden straight through: its shell turns see-through
/// while the rider is inside. It builds its own floor (the cursor moves on by its length).
/// Riding: any speed on the flat; inside, keep both wheels down — a jump or a wheelie over
/// about 1 m hits the roof (<c>height</c>, 3.4 m inside by default) and crashes.
/// </summary>
public sealed record ContainerPiece(int line, float length, float height, int tint) : Piece(line)
{
    public static ContainerPiece Parse(PieceArgs a) => new(a.line,
        a.Float("length"), a.Float("height"), a.Int("tint"));
    public override void Build(CourseBuilder b) => b.Container(length, height, tint);
}

/// <summary>
/// A house the track runs through, in at one doorway and out at the other; its walls turn
/// see-through while the rider is inside. It builds its own floor. Riding: as a container —
/// the ceiling (<c>height</c>, 3.6 m by default) and the lintels over the doorways are solid.
/// </summary>
public sealed record HousePiece(int line, float length, float height, int tint) : Piece(line)
{
    public static HousePiece Parse(PieceArgs a) => new(a.line,
        a.Float("length"), a.Float("height"), a.Int("tint"));
    public override void Build(CourseBuilder b) => b.House(length, height, tint);
}

/// <summary>
/// A press over 7 m of flat ground it builds: its head (2 m long, from 2 m in) slams down
/// onto the track half a second after the rider's body reaches its footprint ("animgo"),
/// stays down 0.9 s and rises. Riding: pass under it at 8 m/s or more and do not stop
/// beneath it; a jump into the raised head (<c>clearance</c> over the track) also crashes.
/// </summary>
public sealed record PressPiece(int line, float clearance) : Piece(line)
{
    public static PressPiece Parse(PieceArgs a) => new(a.line, a.Float("clearance"));
    public override void Build(CourseBuilder b) => b.Press(clearance);
}

/// <summary>
/// A drawbridge over a gap of <c>span</c>: <c>lead</c> metres of ground, the gap, 3 m of far
/// bank. The deck stands up on the far bank until the rider's body passes the trigger at
/// the start of the lead ("animgo"), then swings down in 0.9 s. Riding: with the default
/// lead it is down in time at any speed up to 25 m/s; ride across it on the throttle.
/// </summary>
public sealed record DrawbridgePiece(int line, float span, float lead) : Piece(line)
{
    public static DrawbridgePiece Parse(PieceArgs a) => new(a.line, a.Float("span"), a.Float("lead"));
    public override void Build(CourseBuilder b) => b.Drawbridge(span, lead);
}

/// <summary>
/// Breakable crates standing on the ground from <c>dx</c> ahead of the cursor, <c>spacing</c>
/// apart (the cursor stays; the ground there must be flat). A wheel that hits one bursts
/// it; <c>tap</c>=1 lets a click break it too, and a <c>timer</c> breaks it by itself that
/// many seconds after the level loads, intro and countdown included (0: never). Riding:
/// straight through on the throttle (three at 13 m/s cost the bike about 1 m/s); the
/// rider's body may touch them, and their flying boards, without crashing.
/// </summary>
public sealed record CratesPiece(int line, float dx, int count, float spacing, float size, bool tap, float timer) : Piece(line)
{
    public static CratesPiece Parse(PieceArgs a) => new(a.line, a.Float("dx"), a.Int("count"),
        a.Float("spacing"), a.Float("size"), a.Switch("tap"), a.Float("timer"));
    public override void Build(CourseBuilder b)
    {
        for (int i = 0; i < count; i++) b.Crate(dx + i * spacing, size, tap, timer);
    }
}

/// <summary>
/// Bombs <c>dx</c> ahead of the cursor on the ground, <c>spacing</c> apart, or with
/// <c>table</c>=1 on the table of the kicker just before, <c>dx</c> past its lip (the cursor
/// stays). A wheel that touches one throws the bike and crashes the rider 0.1 s later;
/// it re-arms after 4 s (0.7 m tall, its volume 0.8 m across). Riding: jump it — on a
/// table, put it 4–6 m past the lip (the top of the flight) and leave the lip at 12 m/s or
/// more (20 m of throttle from rest before a 6 m, 22° kicker clears one 5 m past the lip);
/// on the ground, fly over it from a kicker, or jump it with the jump button.
/// </summary>
public sealed record BombPiece(int line, float dx, int count, float spacing, bool table) : Piece(line)
{
    public static BombPiece Parse(PieceArgs a) => new(a.line, a.Float("dx"), a.Int("count"),
        a.Float("spacing"), a.Switch("table"));
    public override void Build(CourseBuilder b)
    {
        for (int i = 0; i < count; i++) b.Bomb(dx + i * spacing, table);
    }
}

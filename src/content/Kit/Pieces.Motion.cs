namespace Flipside.Content;

/// <summary>
/// A full loop the bike rides round: flat ground, then a circle of track standing on it.
/// The rider reaching its top (the "active" volume) swaps which lower quarter is solid, so
/// the climb does not stop the way out and the way down does not block the way in; the
/// climb comes back once the bike is clear of the loop. Going round counts as a back flip.
/// Riding: hold the throttle from the run-up until past the loop, no lean. Under throttle
/// 5 m/s at its foot is enough for every radius (3.5 to 7: the drive carries the bike up);
/// coasting in is not (the climb eats the speed, even from 17 m/s at radius 4.5).
/// Lays radius·2 + 4 m of ground; the bottom is radius + 1.5 m in.
/// </summary>
public sealed record LoopPiece(int line, float radius) : Piece(line)
{
    public static LoopPiece Parse(PieceArgs a) => new(a.line, a.Float("radius"));
    public override void Build(CourseBuilder b) => b.Loop(radius);
}

/// <summary>
/// A turning bridge over a pit: a big wheel whose deck stands upright across the pit until
/// the rider passes the "WheelTurnEff" trigger at the piece's start, <c>lead</c> metres
/// before the pit; the wheel then turns anticlockwise (0.8 s) and lays the deck flat over
/// the pit. The "WheelReverseEff" trigger 3 m past the pit stands it back up (1.2 s) and
/// re-arms the first one. Riding: throttle across, no lean; the deck is flat 0.8 s after the
/// trigger, so the front wheel may reach the pit at most (lead − 1.3) / 0.8 m/s fast: the
/// default lead of 18 m allows 20 m/s. Lays lead + gap + 6 m.
/// </summary>
public sealed record WheelPlatformPiece(int line, float gap, float lead) : Piece(line)
{
    public static WheelPlatformPiece Parse(PieceArgs a) => new(a.line, a.Float("gap"), a.Float("lead"));
    public override void Build(CourseBuilder b) => b.WheelPlatform(gap, lead);
}

/// <summary>
/// A roller door across the track that rolls up (0.6 s) when the rider passes its "door"
/// trigger at the piece's start, <c>lead</c> metres before the door; shut, it is a wall
/// the rider crashes into. Riding: throttle through, no lean; the leaf clears the rider's
/// head 0.45 s after the trigger, so a lead of 14 m is good up to 28 m/s and 6 m up to
/// 10 m/s. Lays lead + 4 m of ground.
/// </summary>
public sealed record DoorPiece(int line, float lead) : Piece(line)
{
    public static DoorPiece Parse(PieceArgs a) => new(a.line, a.Float("lead"));
    public override void Build(CourseBuilder b) => b.Door(lead);
}

/// <summary>
/// A fan pit: a take-off lip of <c>lip</c> degrees, a pit <c>length</c> metres long with
/// turning fans in it, and a landing at the lip's height sloping back down. The updraft
/// (a "fan" volume up to <c>height</c> over the track) pushes the rider's body up (and a
/// little forward) while it is in it, so the bike floats across a pit it could never jump;
/// a rider who drops into the pit crashes on the blades. Riding: throttle held; in the air
/// lean back whenever the nose drops (and forward when it rises) to stay level, since the
/// updraft tips the bike nose-down: without the lean it lands on its head. With that lean a
/// 14 m pit is crossed from 7 to 21 m/s at the lip, 18 m from 9 m/s, 24 m from 11 m/s.
/// Lays about 3 + length + 8 m (the landing slope falls back to the ground's height).
/// </summary>
public sealed record FanPiece(int line, float length, float lip, float height) : Piece(line)
{
    public static FanPiece Parse(PieceArgs a) => new(a.line,
        a.Float("length"), a.Float("lip"), a.Float("height"));
    public override void Build(CourseBuilder b) => b.Fan(length, lip, height);
}

namespace Flipside.Content;

/// <summary>
/// A full loop the bike rides round: flat ground, then a circle of track standing on it.
/// The rider reaching its top (the "active" volume) swaps which lower quarter is solid, so
/// the climb does not stop the way out and the way down does not block the way in; the
/// climb comes back once the bike is clear of the loop.
/// Riding: full throttle, no lean. Radius 4.5 needs about 14 m/s where the loop starts
/// (from rest, 50 m of flat run-up is enough for every bike); each metre of radius more needs
/// about 1.2 m/s more. The piece lays radius·2 + 4 m of ground.
/// </summary>
public sealed record LoopPiece(int line, float radius) : Piece(line)
{
    public static LoopPiece Parse(PieceArgs a) => new(a.line, a.Float("radius", 3.5f, 7f, 4.5f));
    public override void Build(CourseBuilder b) => b.Loop(radius);
}

/// <summary>
/// A turning bridge over a pit: a big wheel whose deck stands upright across the pit until
/// the rider passes the "WheelTurnEff" trigger <c>lead</c> metres before it; the wheel then
/// turns anticlockwise (0.8 s) and lays the deck flat over the pit. The "WheelReverseEff"
/// trigger 3 m past the pit turns it back upright and re-arms the first one.
/// Riding: throttle across; arrive at the pit no sooner than 0.9 s after the trigger (the
/// default lead of 18 m allows up to 20 m/s). The piece lays lead + gap + 6 m.
/// </summary>
public sealed record WheelPlatformPiece(int line, float gap, float lead) : Piece(line)
{
    public static WheelPlatformPiece Parse(PieceArgs a) => new(a.line, a.Float("gap", 4f, 9f, 7f), a.Float("lead", 10f, 40f, 18f));
    public override void Build(CourseBuilder b) => b.WheelPlatform(gap, lead);
}

/// <summary>
/// A roller door across the track that rolls up (0.6 s) when the rider passes its "door"
/// trigger <c>lead</c> metres before it; shut, it is a wall the rider crashes into.
/// Riding: throttle through; the door is open above the rider's head 0.5 s after the
/// trigger, so a lead of 14 m is good up to 25 m/s. The piece lays lead + 4 m of ground.
/// </summary>
public sealed record DoorPiece(int line, float lead) : Piece(line)
{
    public static DoorPiece Parse(PieceArgs a) => new(a.line, a.Float("lead", 6f, 40f, 14f));
    public override void Build(CourseBuilder b) => b.Door(lead);
}

/// <summary>
/// A fan pit: a take-off lip of <c>lip</c> degrees, a pit <c>length</c> metres long with
/// fans on its floor, and a landing at the lip's height sloping back down. The updraft
/// (a "fan" volume up to <c>height</c> over the track) holds the rider up while the body
/// is in it, so the bike floats across a pit it could never jump.
/// Riding: throttle to the lip, let go of the lean in the air; see the record's builder
/// notes for the speeds: a 14 m pit with a 12° lip wants 11-16 m/s at the lip.
/// The piece lays about 3 + length + 8 m.
/// </summary>
public sealed record FanPiece(int line, float length, float lip, float height) : Piece(line)
{
    public static FanPiece Parse(PieceArgs a) => new(a.line,
        a.Float("length", 6f, 24f, 14f), a.Float("lip", 0f, 25f, 12f), a.Float("height", 4f, 12f, 8f));
    public override void Build(CourseBuilder b) => b.Fan(length, lip, height);
}

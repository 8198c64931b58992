namespace Flipside.Content;

/// <summary>
/// How hard a bike pulls on the throttle: a(v) = pull − fade·v on the flat, up to its top speed
/// (the rear wheel's spin limit). Measured on a 800 m flat (`Flipside.Courses speeds 0 13`).
/// </summary>
public readonly record struct BikePull(string name, float pull, float fade, float top)
{
    /// <summary>The first bike, the one every proof rides.</summary>
    public static readonly BikePull First = new("the first bike", 4.1f, 0.075f, 27.4f);
    /// <summary>The showroom's fastest bike.</summary>
    public static readonly BikePull Fastest = new("the fastest bike", 4.85f, 0.064f, 35.6f);

    public float Drive(float v) => v < top ? MathF.Max(0f, pull - fade * v) : 0f;
}

/// <summary>
/// The riding line of a built level and what a bike at full throttle does along it. The line
/// is the top of the course builder's own ground (the root's direct box children: flats, ramp
/// and kicker slabs, tables, landings, rollers, pit floors); walls are kept aside as obstacles,
/// and the pits under a wheel bridge or a drawbridge count as bridged (their deck is down by
/// the time a rider gets there). Its rules, each naming the level file's line:
/// no rise on the line (a box whose top starts above the ground just before it), and no flight
/// at the first or the fastest bike's full-throttle speed that comes down past its kicker's
/// landing, falls into a pit, or has a wall, a kicker's face or a pit inside it.
/// </summary>
public sealed class CourseGeometry
{
    /// <summary>Heights are sampled this far apart along x.</summary>
    public const float Step = 0.05f;
    /// <summary>A rise up to this is a seam, not a step.</summary>
    public const float StepTolerance = 0.01f;
    /// <summary>Shorter hops than these (a point mass over a slab seam or a roller) are not flights that can land anyone anywhere.</summary>
    const float MinFlightSeconds = 0.25f, MinFlightLength = 2f;

    const float Gravity = 9.81f;

    public enum Kind { Ground, Pit, FanPit, Bridged }

    readonly record struct Box(Transform t, string name, Piece? owner, Vector2[] corners, float minX, float maxX)
    {
        /// <summary>The top of the box's outline at x (NaN where it does not reach).</summary>
        public float Top(float x)
        {
            float best = float.NaN;
            for (int i = 0; i < 4; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) & 3];
                if ((x < a.X && x < b.X) || (x > a.X && x > b.X)) continue;
                float y = MathF.Abs(b.X - a.X) < 1e-6f ? MathF.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
                if (float.IsNaN(best) || y > best) best = y;
            }
            return best;
        }

        /// <summary>The top corner nearest the start: where the box's top face begins.</summary>
        public Vector2 TopLeft()
        {
            // of the two leftmost corners, the higher
            var sorted = corners.OrderBy(c => c.X).ToArray();
            return sorted[0].Y >= sorted[1].Y ? sorted[0] : sorted[1];
        }
    }

    public readonly record struct Span(Piece piece, float from, float to, float top);

    /// <summary>One flight of the point mass: where it left the line and came down, and how fast it left.</summary>
    public readonly record struct Flight(float from, float to, float speed, float seconds, Piece? piece, Kind landedOn);

    readonly List<Box> ground = new();
    readonly float start, end;
    readonly float[] heights;
    readonly Kind[] kinds;
    readonly Piece?[] owners;
    public readonly List<Span> walls = new(), kickerFaces = new(), pits = new();
    /// <summary>Each kicker and fan: from its foot to the end of its landing's run-out, and its lip.</summary>
    public readonly List<(Piece piece, float from, float lip, float to)> kickers = new();

    public float Start => start;
    public float End => end;

    public CourseGeometry(GameObject root, IReadOnlyList<(Piece piece, int from, int to)> made)
    {
        var owner = new Piece?[root.transform.childCount];
        foreach (var (piece, from, to) in made)
            for (int i = from; i < to; i++) owner[i] = piece;
        float startWall = float.MinValue, endWall = float.MaxValue;
        var kickerSpan = new Dictionary<Piece, (float from, float lip, float to)>();
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var t = root.transform.GetChild(i);
            var p = owner[i];
            if (p != null)
            {
                // every direct child of a kicker (or a fan's kicker), to know where the piece lies
                if (p is KickerPiece or FanPiece && t.gameObject.GetComponent<BoxCollider>() is { } any && !t.gameObject.name.StartsWith("Pit", StringComparison.Ordinal))
                {
                    var bb = BoxOf(t, any, p);
                    var s = kickerSpan.TryGetValue(p, out var k) ? k : (float.MaxValue, float.MinValue, float.MinValue);
                    float lip = t.gameObject.name.StartsWith("Kicker", StringComparison.Ordinal) && !t.gameObject.name.StartsWith("KickerBack", StringComparison.Ordinal) ? bb.maxX : s.Item2;
                    kickerSpan[p] = (MathF.Min(s.Item1, bb.minX), MathF.Max(s.Item2, lip), MathF.Max(s.Item3, bb.maxX));
                }
            }
            var go = t.gameObject;
            if (!go.activeInHierarchy || !go.CompareTag("Ground")) continue;
            var box = go.GetComponent<BoxCollider>();
            if (box == null || box.isTrigger || !box.enabled) continue;
            var b = BoxOf(t, box, p);
            string name = go.name;
            if (name.StartsWith("StartWall", StringComparison.Ordinal)) { startWall = MathF.Max(startWall, b.maxX); continue; }
            if (name.StartsWith("EndWall", StringComparison.Ordinal)) { endWall = MathF.Min(endWall, b.minX); continue; }
            if (name.StartsWith("Wall", StringComparison.Ordinal) && p != null) { walls.Add(new Span(p, b.minX, b.maxX, b.corners.Max(c => c.Y))); continue; }
            if (name.StartsWith("Kicker", StringComparison.Ordinal) && !name.StartsWith("KickerBack", StringComparison.Ordinal) && p != null)
                AddTo(kickerFaces, p, b);
            if (name.StartsWith("Pit", StringComparison.Ordinal) && p != null)
                pits.Add(new Span(p, b.minX + 0.1f, b.maxX - 0.1f, b.corners.Max(c => c.Y)));
            ground.Add(b);
        }
        foreach (var (p, s) in kickerSpan) kickers.Add((p, s.from, s.lip, s.to));
        kickers.Sort((a, b) => a.from.CompareTo(b.from));
        start = startWall == float.MinValue ? ground.Min(g => g.minX) : startWall;
        end = endWall == float.MaxValue ? ground.Max(g => g.maxX) : endWall;
        ground.Sort((a, b) => a.minX.CompareTo(b.minX));

        int n = Math.Max(2, (int)((end - start) / Step) + 1);
        heights = new float[n];
        kinds = new Kind[n];
        owners = new Piece?[n];
        int next = 0;
        var active = new List<Box>();
        for (int i = 0; i < n; i++)
        {
            float x = start + i * Step;
            while (next < ground.Count && ground[next].minX <= x) active.Add(ground[next++]);
            active.RemoveAll(b => b.maxX < x);
            float h = float.NaN;
            Box top = default;
            foreach (var b in active)
            {
                float y = b.Top(x);
                if (!float.IsNaN(y) && (float.IsNaN(h) || y > h)) { h = y; top = b; }
            }
            if (float.IsNaN(h)) h = i > 0 ? heights[i - 1] : 0f;
            var kind = Kind.Ground;
            if (top.name != null && top.name.StartsWith("Pit", StringComparison.Ordinal))
            {
                if (top.owner is WheelPlatformPiece or DrawbridgePiece) { kind = Kind.Bridged; h += CourseBuilder.PitDepth; }
                else kind = top.owner is FanPiece ? Kind.FanPit : Kind.Pit;
            }
            heights[i] = h;
            kinds[i] = kind;
            owners[i] = top.owner;
        }
    }

    static void AddTo(List<Span> spans, Piece p, Box b)
    {
        int k = spans.FindIndex(s => ReferenceEquals(s.piece, p));
        if (k < 0) spans.Add(new Span(p, b.minX, b.maxX, b.corners.Max(c => c.Y)));
        else spans[k] = spans[k] with { from = MathF.Min(spans[k].from, b.minX), to = MathF.Max(spans[k].to, b.maxX), top = MathF.Max(spans[k].top, b.corners.Max(c => c.Y)) };
    }

    static Box BoxOf(Transform t, BoxCollider c, Piece? owner)
    {
        var h = c.size * 0.5f;
        var corners = new Vector2[4];
        int k = 0;
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var w = t.TransformPoint(c.center + new Vector3(h.X * sx, h.Y * sy, 0));
            corners[k++] = new Vector2(w.X, w.Y);
        }
        return new Box(t, t.gameObject.name, owner, corners, corners.Min(p => p.X), corners.Max(p => p.X));
    }

    /// <summary>Builds a level in a host of its own and reads its line.</summary>
    public static CourseGeometry Of(LevelFile level, KitPalette palette)
    {
        CourseGeometry? geometry = null;
        using var host = new HeadlessHost();
        host.RegisterScene("CourseGeometry", () =>
        {
            var made = new List<(Piece, int, int)>();
            var root = CourseBuilder.BuildLevel(level, palette, level.name, made);
            geometry = new CourseGeometry(root, made);
        });
        host.LoadSceneNow("CourseGeometry");
        return geometry!;
    }

    int Index(float x) => Math.Clamp((int)MathF.Round((x - start) / Step), 0, heights.Length - 1);

    /// <summary>The line's height at x, blended between samples.</summary>
    public float Height(float x)
    {
        float f = (x - start) / Step;
        int i = Math.Clamp((int)MathF.Floor(f), 0, heights.Length - 2);
        float u = Math.Clamp(f - i, 0f, 1f);
        return heights[i] + (heights[i + 1] - heights[i]) * u;
    }

    public Kind KindAt(float x) => kinds[Index(x)];
    public Piece? PieceAt(float x) => owners[Index(x)];

    /// <summary>Every rise on the line: where a box's top begins above the ground just before it (x, how high, the box's piece, the piece before).</summary>
    public IEnumerable<(float x, float rise, Piece? piece, Piece? before)> Steps()
    {
        foreach (var b in ground)
        {
            var c = b.TopLeft();
            if (c.X <= start + Step || c.X >= end - Step) continue;
            // the ground just before the corner, from every other box
            float left = float.NaN;
            Piece? before = null;
            bool pit = false;
            foreach (var o in ground)
            {
                if (o.minX > c.X || o.maxX < c.X - 0.002f || ReferenceEquals(o.t, b.t)) continue;
                float y = o.Top(c.X - 0.002f);
                if (!float.IsNaN(y) && (float.IsNaN(left) || y > left))
                {
                    left = y;
                    before = o.owner;
                    pit = o.name.StartsWith("Pit", StringComparison.Ordinal);
                }
            }
            // the far side of a pit rises from its floor: that is the pit's edge, not a step on the line
            if (float.IsNaN(left) || pit) continue;
            float rise = c.Y - left;
            if (rise > StepTolerance) yield return (c.X, rise, b.owner, before);
        }
    }

    /// <summary>
    /// Rides the line as a point mass on the throttle from the start: the drive's pull minus the
    /// slope's, airborne wherever the ground falls away faster than a thrown body, landing with
    /// the speed along the ground it meets. Walls are taken as jumped (speed kept), a fan pit as
    /// crossed on the updraft to its landing.
    /// </summary>
    public List<Flight> Ride(BikePull bike)
    {
        var flights = new List<Flight>();
        const float dt = 1f / 120f;
        float x = 0f, v = 0.5f;
        int guard = 0;
        while (x < end - 1f && guard++ < 400000)
        {
            float slope = (Height(x + 0.1f) - Height(x - 0.1f)) / 0.2f;
            float cos = 1f / MathF.Sqrt(1f + slope * slope), sin = slope * cos;
            v += (bike.Drive(v) - Gravity * sin) * dt;
            if (v <= 0.05f) break;   // it cannot climb this: nothing further is reached at full throttle
            v = MathF.Min(v, bike.top);
            float y = Height(x);
            float vx = v * cos, vy = v * sin;
            float nx = x + vx * dt;
            float thrown = y + vy * dt - 0.5f * Gravity * dt * dt;
            if (Height(nx) >= thrown - 0.002f)
            {
                x = nx;
                continue;
            }
            var fan = kickers.Find(k => k.piece is FanPiece && x >= k.from - 0.2f && x <= k.lip + 0.5f);
            if (fan.piece != null)
            {
                // carried over the fans: on to the far bank at the speed of the lip
                var pit = pits.Find(p => ReferenceEquals(p.piece, fan.piece));
                x = MathF.Max(nx, pit.to + 0.5f);
                continue;
            }
            // airborne
            float fx = x, fy = y, t = 0f;
            var from = PieceAt(x);
            while (true)
            {
                fx += vx * dt;
                vy -= Gravity * dt;
                fy += vy * dt;
                t += dt;
                if (fx >= end - 1f) break;
                float g = Height(fx);
                if (fy <= g)
                {
                    fy = g;
                    break;
                }
            }
            float ls = (Height(fx + 0.1f) - Height(fx - 0.1f)) / 0.2f;
            float lc = 1f / MathF.Sqrt(1f + ls * ls);
            flights.Add(new Flight(x, fx, v, t, from, KindAt(fx)));
            v = MathF.Max(0.5f, vx * lc + vy * ls * lc);
            x = fx + 0.01f;
        }
        return flights;
    }

    public static string Line(Piece? p) => p == null ? "the run-up" : $"line {p.line} ({PieceCatalog.NameOf(p)})";

    public enum Rule { Step, Overshoot, IntoPit, WallInside, FaceInside, PitInside }

    /// <summary>One broken rule: the piece whose flight or face breaks it, the piece in the way, and by how much (metres).</summary>
    public readonly record struct Problem(Rule rule, Piece? source, Piece? obstacle, float amount, string text, float speed = 0f);

    /// <summary>Every geometry fault of the line, each naming its line and the rule.</summary>
    public IEnumerable<string> Faults() => Problems().Select(p => p.text);

    public List<Problem> Problems()
    {
        var list = new List<Problem>();
        foreach (var (x, rise, piece, before) in Steps())
            list.Add(new Problem(Rule.Step, piece, before, rise,
                $"{Line(piece)} starts {rise * 100:0} cm above the ground before it ({Line(before)}) at x {x:0.0}: a step up on the riding line"));
        var told = new HashSet<(Rule, Piece?, Piece?)>();
        foreach (var bike in new[] { BikePull.First, BikePull.Fastest })
            foreach (var f in FlightProblems(bike))
                if (told.Add((f.rule, f.source, f.obstacle))) list.Add(f);
        return list;
    }

    /// <summary>How many kicker flights come down past their landing on a bike.</summary>
    public int Overshoots(BikePull bike) => FlightProblems(bike).Count(f => f.rule == Rule.Overshoot);

    public IEnumerable<Problem> FlightProblems(BikePull bike)
    {
        foreach (var f in Ride(bike))
        {
            if (f.seconds < MinFlightSeconds && f.to - f.from < MinFlightLength || f.to - f.from < 0.5f) continue;
            var kicker = kickers.FirstOrDefault(k => f.from >= k.from - 0.2f && f.from <= k.lip + 0.3f);
            var source = kicker.piece ?? f.piece;
            string what = $"the flight off {Line(source)} at {f.speed:0} m/s on {bike.name} (x {f.from:0} to {f.to:0})";
            if (kicker.piece != null && f.to > kicker.to + 0.2f)
                yield return new Problem(Rule.Overshoot, kicker.piece, kicker.piece, f.to - kicker.to, $"{what} comes down {f.to - kicker.to:0.0} m past its landing", f.speed);
            if (f.landedOn is Kind.Pit or Kind.FanPit)
            {
                var pit = pits.FirstOrDefault(p => f.to >= p.from - 0.2f && f.to <= p.to + 0.2f);
                yield return new Problem(Rule.IntoPit, source, pit.piece ?? PieceAt(f.to), pit.piece != null ? f.to - pit.from : 0f, $"{what} falls into the pit of {Line(pit.piece ?? PieceAt(f.to))}");
            }
            foreach (var w in walls)
                if (w.to > f.from && w.from < f.to)
                    yield return new Problem(Rule.WallInside, source, w.piece, f.to - w.from, $"{what} has the wall of {Line(w.piece)} inside it");
            foreach (var k in kickerFaces)
                if (!ReferenceEquals(k.piece, kicker.piece) && k.to > f.from + 0.5f && k.from < f.to)
                    yield return new Problem(Rule.FaceInside, source, k.piece, f.to - k.from, $"{what} has the kicker face of {Line(k.piece)} inside it");
            foreach (var p in pits)
                // (a pit that starts where the flight leaves is the one it jumps)
                if (!ReferenceEquals(p.piece, kicker.piece) && !(p.piece is WheelPlatformPiece or DrawbridgePiece) && MathF.Abs(p.from - f.from) > 0.6f
                    && p.to > f.from && p.from < f.to && f.landedOn is not (Kind.Pit or Kind.FanPit))
                    yield return new Problem(Rule.PitInside, source, p.piece, f.to - p.from, $"{what} has the pit of {Line(p.piece)} inside it");
        }
    }
}

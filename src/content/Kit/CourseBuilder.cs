namespace Flipside.Content;

/// <summary>Colours of a level set's course pieces.</summary>
public sealed record KitPalette(Color ground, Color groundSide, Color ramp, Color metal, Color accent);

/// <summary>
/// Builds a level's pieces one after another along +x under one root. The cursor is where
/// the ground ends so far (x) and its height (y). Every surface is tagged "Ground", so the
/// rider's body crashes on touching one; coins, checkpoints and the finish are triggers.
/// </summary>
public sealed partial class CourseBuilder
{
    public const float TrackDepth = 4f;
    public const float RampDepth = 3f;
    /// <summary>The ground's blocks reach down to here (or 3 m under a lower top), so there is never a hole under a strip.</summary>
    public const float BaseY = -3f;

    static float Bottom(float top) => MathF.Min(BaseY, top - 3f);
    public const float PitDepth = 5f;
    public const float StartBack = 14f;

    static readonly PhysicMaterial groundSurface = new("ground", 0.6f, 0f);

    public readonly Transform root;
    public readonly KitPalette palette;
    public Vector2 cursor;
    /// <summary>Where a new-mode level's finish goes (level space), once the endpoint is built.</summary>
    public Vector3? endpoint;
    int count;
    /// <summary>Lays the course out without making anything: for where its endpoint falls.</summary>
    readonly bool dry;

    public CourseBuilder(Transform root, KitPalette palette)
    {
        this.root = root;
        this.palette = palette;
    }

    CourseBuilder(KitPalette palette)
    {
        root = null!;
        this.palette = palette;
        dry = true;
    }

    /// <summary>What a dry layout would have made, box by box (the course editor's side view).</summary>
    public delegate void BoxSketch(string name, Vector3 centre, Vector3 size, float zDegrees, Color color);
    BoxSketch? sketch;

    /// <summary>A builder that makes nothing and tells <paramref name="onBox"/> of each box of ground it would make.</summary>
    public static CourseBuilder Sketcher(KitPalette palette, BoxSketch onBox) => new(palette) { sketch = onBox };

    /// <summary>A new-mode level's endpoint in level space (null for a classic level), without building it.</summary>
    public static Vector3? Measure(LevelFile level)
    {
        var b = new CourseBuilder(new KitPalette(default, default, default, default, default));
        foreach (var p in level.pieces) p.Build(b);
        return b.endpoint;
    }

    /// <summary>Builds a whole level under a new root: a short run-up behind the start, then its pieces in order.</summary>
    public static GameObject BuildLevel(LevelFile level, KitPalette palette, string name) => BuildLevel(level, palette, name, null);

    /// <summary>
    /// The same, also saying which of the root's children each piece made (from, to: a range of
    /// child indices), so a check can tell the seams inside a piece from one piece cutting into another.
    /// The run-up's two blocks come first and belong to no piece.
    /// </summary>
    public static GameObject BuildLevel(LevelFile level, KitPalette palette, string name, List<(Piece piece, int from, int to)>? made)
    {
        BikeLayers.Define();
        var go = new GameObject(name);
        var b = new CourseBuilder(go.transform, palette);
        b.Block("StartGround", new Vector3(-StartBack * 0.5f, (BaseY) * 0.5f, 0), new Vector3(StartBack, -BaseY, TrackDepth), 0, palette.ground);
        b.Block("StartWall", new Vector3(-StartBack - 1f, 3f, 0), new Vector3(2f, 12f, TrackDepth), 0, palette.metal);
        float lowest = 0f;
        foreach (var p in level.pieces)
        {
            int from = go.transform.childCount;
            p.Build(b);
            made?.Add((p, from, go.transform.childCount));
            lowest = MathF.Min(lowest, b.cursor.Y);
        }
        go.AddComponent<CourseDepth>().lowest = lowest;
        return go;
    }

    // ---------------- ground ----------------

    public void Flat(float length)
    {
        float top = cursor.Y;
        float bottom = Bottom(top);
        Block(Name("Flat"), new Vector3(cursor.X + length * 0.5f, (top + bottom) * 0.5f, 0), new Vector3(length + 0.02f, top - bottom, TrackDepth), 0, palette.ground);
        cursor.X += length;
    }

    public void Ramp(float length, float angle)
    {
        const float ease = 1.5f;
        var start = cursor;
        var p = Curve(Name("RampIn"), cursor, 0f, angle, ease, 3, palette.ramp);
        p = Slope(Name("Ramp"), p, length, angle, palette.ramp);
        p = Curve(Name("RampOut"), p, angle, 0f, ease, 3, palette.ramp);
        // Fill under the slope down to the base, so the ramp stands on something.
        float low = MathF.Min(start.Y, p.Y);
        float under = Bottom(low);
        if (low - under > 0.05f)
            Block(Name("RampBase"), new Vector3((start.X + p.X) * 0.5f, (low + under) * 0.5f - 0.3f, 0),
                new Vector3(p.X - start.X, low - under - 0.6f, RampDepth), 0, palette.groundSide);
        cursor = p;
    }

    public void Kicker(float length, float angle, float table, float gap, float landing, float drop = 0f)
    {
        var lip = Curve(Name("Kicker"), cursor, 0f, angle, length, 6, palette.ramp);
        float bottom = Bottom(cursor.Y - drop);
        Block(Name("KickerBack"), new Vector3(lip.X - 0.2f, (lip.Y - 0.3f + bottom) * 0.5f, 0), new Vector3(0.4f, lip.Y - 0.3f - bottom, RampDepth), 0, palette.ramp);
        var p = lip;
        lastTable = table > 0 ? new Vector3(lip.X, lip.X + table, lip.Y - 0.02f) : null;
        if (table > 0)
        {
            Block(Name("Table"), new Vector3(p.X + table * 0.5f, (p.Y - 0.02f + bottom) * 0.5f, 0), new Vector3(table, p.Y - 0.02f - bottom, RampDepth), 0, palette.ramp);
            p.X += table;
        }
        if (gap > 0)
        {
            Pit(new Vector2(p.X, cursor.Y), gap);
            p.X += gap;
            // the landing's own back wall, facing the gap
            Block(Name("LandingBack"), new Vector3(p.X + 0.2f, (p.Y - 0.3f + bottom) * 0.5f, 0), new Vector3(0.4f, p.Y - 0.3f - bottom, RampDepth), 0, palette.ramp);
        }
        LandingDown(p, cursor.Y - drop, landing);
    }

    /// <summary>The landing's run-out bends back to level over about this radius, so a bike rolls out of it at speed.</summary>
    public const float RunOutRadius = 14f;
    const float BrowLength = 1.5f;

    /// <summary>
    /// From the end of a table at <paramref name="from"/> down to the ground at <paramref name="ground"/>:
    /// a brow, a slope at the landing's angle and a run-out that ends exactly level with the ground,
    /// so the next piece carries on flush. Too little height for the whole bend makes both bends shorter.
    /// </summary>
    void LandingDown(Vector2 from, float ground, float landing)
    {
        float top = from.Y - 0.02f;
        float fall = top - ground;
        int runSegments = Math.Max(3, (int)MathF.Ceiling(landing / 3f));
        float runLength = MathF.Max(3f, RunOutRadius * landing * Mathf.Deg2Rad);
        float browDrop = -CurveEnd(Vector2.Zero, 0f, -landing, BrowLength, 3).Y;
        float runDrop = -CurveEnd(Vector2.Zero, -landing, 0f, runLength, runSegments).Y;
        float k = fall >= browDrop + runDrop ? 1f : fall / (browDrop + runDrop);
        if (k < 0.02f)
        {
            cursor = new Vector2(from.X, ground);
            return;
        }
        var brow = Curve(Name("LandingBrow"), new Vector2(from.X, top), 0f, -landing, BrowLength * k, 3, palette.ramp);
        float slopeLength = (fall - (browDrop + runDrop) * k) / GameMath.Sin(landing * Mathf.Deg2Rad);
        var foot = slopeLength > 0.01f ? Slope(Name("Landing"), brow, slopeLength, -landing, palette.ramp) : brow;
        var end = Curve(Name("LandingRunOut"), foot, -landing, 0f, runLength * k, runSegments, palette.ramp);
        float bottom = Bottom(ground);
        Block(Name("LandingBase"), new Vector3((from.X + end.X) * 0.5f, (ground + bottom) * 0.5f - 0.3f, 0),
            new Vector3(end.X - from.X, ground - bottom - 0.6f, RampDepth), 0, palette.groundSide);
        cursor = new Vector2(end.X, ground);
    }

    public void Gap(float length)
    {
        Pit(cursor, length);
        cursor.X += length;
    }

    /// <summary>Open air from x for a length, over a floor the rider crashes on.</summary>
    void Pit(Vector2 at, float length)
    {
        float floor = at.Y - PitDepth;
        Block(Name("Pit"), new Vector3(at.X + length * 0.5f, floor - 0.5f, 0), new Vector3(length + 0.2f, 1f, TrackDepth), 0, palette.groundSide);
        if (dry) return;
        // A bike that lands on the floor on its wheels would sit there for good: the rider's body
        // crashes on this untagged volume over the floor, well under any line a jump takes.
        var zone = Child(Name("PitZone"), root, new Vector3(at.X + length * 0.5f, floor + PitZoneHeight * 0.5f, 0));
        zone.layer = LayerMask.IgnoreRaycast;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(length, PitZoneHeight, 3f);
    }

    /// <summary>How high over a pit's floor the rider crashes: above a rider sitting on a bike there.</summary>
    const float PitZoneHeight = 2.5f;

    public void Bumps(int n, float spacing, float height)
    {
        float start = cursor.X;
        float rise = 1.2f, top = 0.8f;
        // the roller's angle for the wanted height over its rise
        float angle = GameMath.Atan2(height, rise + top * 0.25f) * Mathf.Rad2Deg * 1.6f;
        for (int i = 0; i < n; i++)
        {
            var p = new Vector2(start + i * spacing, cursor.Y);
            p = Curve(Name("BumpUp"), p, 0f, angle, rise, 3, palette.groundSide);
            p = Curve(Name("BumpTop"), p, angle, -angle, top, 4, palette.groundSide);
            Curve(Name("BumpDown"), p, -angle, 0f, rise, 3, palette.groundSide);
        }
        float length = (n - 1) * spacing + rise * 2 + top + 0.5f;
        Flat(length);
    }

    public void Wall(float height, float thickness)
    {
        Block(Name("Wall"), new Vector3(cursor.X + thickness * 0.5f, cursor.Y + height * 0.5f, 0), new Vector3(thickness, height, RampDepth), 0, palette.metal);
        Flat(thickness);
    }

    // ---------------- things on the course ----------------

    public void Coin(float dx, float height)
    {
        if (!dry) Kit.Coin(root, Name("Coin"), new Vector3(cursor.X + dx, cursor.Y + height, 0));
    }

    public void Checkpoint(float dx)
    {
        if (!dry) Kit.Checkpoint(root, Name("Checkpoint"), new Vector3(cursor.X + dx, cursor.Y, 0), palette);
    }

    public void Finish(float runout)
    {
        if (!dry) Kit.ClassicFinish(root, new Vector3(cursor.X, cursor.Y, 0), palette);
        Flat(runout);
        EndWall();
    }

    public void Endpoint(float runout)
    {
        endpoint = new Vector3(cursor.X, cursor.Y, 0);
        if (!dry)
        {
            var marker = new GameObject(Kit.EndpointName);
            marker.transform.SetParent(root, false);
            marker.transform.localPosition = endpoint.Value;
        }
        Flat(runout);
        EndWall();
    }

    void EndWall() => Block(Name("EndWall"), new Vector3(cursor.X + 1f, cursor.Y + 3f, 0), new Vector3(2f, 12f, TrackDepth), 0, palette.metal);

    // ---------------- shapes ----------------

    string Name(string kind) => $"{kind}{count++}";

    /// <summary>A solid box of ground.</summary>
    public GameObject? Block(string name, Vector3 centre, Vector3 size, float zDegrees, Color color)
    {
        if (dry)
        {
            sketch?.Invoke(name, centre, size, zDegrees, color);
            return null;
        }
        var go = Kit.Shape(name, root, Mesh.Box, centre, size, color, zDegrees != 0 ? Quaternions.Euler(0, 0, zDegrees) : null);
        go.tag = "Ground";
        go.AddComponent<BoxCollider>().sharedMaterial = groundSurface;
        return go;
    }

    /// <summary>A slab whose top face runs from <paramref name="start"/> for a length at an angle; returns the top's far end.</summary>
    public Vector2 Slope(string name, Vector2 start, float length, float degrees, Color color)
    {
        const float thickness = 0.6f;
        float rad = degrees * Mathf.Deg2Rad;
        var dir = new Vector2(GameMath.Cos(rad), GameMath.Sin(rad));
        var normal = new Vector2(-dir.Y, dir.X);
        var end = start + dir * length;
        var centre = (start + end) * 0.5f - normal * (thickness * 0.5f);
        Block(name, new Vector3(centre, 0), new Vector3(length, thickness, RampDepth), degrees, color);
        return end;
    }

    /// <summary>A ramp that bends smoothly from one angle to another, made of short slabs; returns its far end.</summary>
    public Vector2 Curve(string name, Vector2 start, float fromDegrees, float toDegrees, float length, int segments, Color color)
    {
        float step = length / segments;
        var p = start;
        for (int i = 0; i < segments; i++)
        {
            float a = fromDegrees + (toDegrees - fromDegrees) * (i + 0.5f) / segments;
            // A little overlap so the wheels roll over the seams.
            Slope($"{name}_{i}", p, step + 0.05f, a, color);
            p += new Vector2(GameMath.Cos(a * Mathf.Deg2Rad), GameMath.Sin(a * Mathf.Deg2Rad)) * step;
        }
        return p;
    }
}

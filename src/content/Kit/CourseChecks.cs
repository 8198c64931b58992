namespace Flipside.Content;

/// <summary>Course rules that look at a built level piece by piece (which root children each level-file line made).</summary>
public static class CourseChecks
{
    /// <summary>Deeper than this is a cut, not a seam: pieces laid end to end overlap by a few centimetres on purpose.</summary>
    public const float SeamDepth = 0.1f;

    /// <summary>Tags of what the rider rides through or along inside: their solids may stand in other pieces.</summary>
    static readonly HashSet<string> RiddenThrough = new(StringComparer.Ordinal) { "containers", "houses", "active", "door" };

    static string Line(Piece p) => CourseGeometry.Line(p);

    /// <summary>The piece that made each of the root's children (null: the run-up, made by no piece).</summary>
    public static Piece?[] Owners(GameObject root, IReadOnlyList<(Piece piece, int from, int to)> made)
    {
        var owners = new Piece?[root.transform.childCount];
        foreach (var (piece, from, to) in made)
            for (int i = from; i < to; i++) owners[i] = piece;
        return owners;
    }

    /// <summary>Which of the root's children the object is, or is under.</summary>
    public static int ChildIndex(Transform root, Transform t)
    {
        while (t.parent != root) t = t.parent!;
        for (int i = 0; i < root.childCount; i++) if (root.GetChild(i) == t) return i;
        return -1;
    }

    static bool UnderTag(Transform t, Transform root, HashSet<string> tags)
    {
        for (; t != null && t != root; t = t.parent!) if (tags.Contains(t.gameObject.tag)) return true;
        return false;
    }

    /// <summary>Every solid of one piece that cuts into a solid of another, named by both lines and objects (the later line's).</summary>
    public static IEnumerable<LevelProblem> SolidOverlaps(GameObject root, IReadOnlyList<(Piece piece, int from, int to)> made)
    {
        var owners = Owners(root, made);
        var solids = root.GetComponentsInChildren<Collider>()
            .Where(c => c.enabled && !c.isTrigger && !UnderTag(c.transform, root.transform, RiddenThrough))
            .Select(c => (box: SolidBox.Of(c), owner: owners[ChildIndex(root.transform, c.transform)]))
            .OrderBy(s => s.box.MinX).ToList();
        var seen = new HashSet<(Piece?, Piece?)>();
        for (int i = 0; i < solids.Count; i++)
        {
            var a = solids[i];
            float end = a.box.MaxX;
            for (int j = i + 1; j < solids.Count && solids[j].box.MinX < end - SeamDepth; j++)
            {
                var b = solids[j];
                if (a.owner == b.owner) continue;
                float depth = a.box.Depth(b.box);
                if (depth <= SeamDepth) continue;
                var (first, second) = (a.owner?.line ?? 0) <= (b.owner?.line ?? 0) ? (a, b) : (b, a);
                if (!seen.Add((first.owner, second.owner))) continue;
                yield return new LevelProblem(second.owner?.line ?? 0,
                    $"solid '{second.box.collider.gameObject.name}' of {(second.owner is { } s ? Line(s) : "the run-up")} cuts {depth:0.00} m into " +
                    $"'{first.box.collider.gameObject.name}' of {(first.owner is { } f ? Line(f) : "the run-up")}");
            }
        }
    }

    /// <summary>
    /// Every piece whose colliders are all off the rider's way: beside the riding plane, or
    /// outside the stretch from the start wall to the end wall.
    /// </summary>
    public static IEnumerable<LevelProblem> Unreachable(GameObject root, IReadOnlyList<(Piece piece, int from, int to)> made)
    {
        var colliders = root.GetComponentsInChildren<Collider>(true);
        var boxes = colliders.Where(c => c.gameObject.activeInHierarchy).Select(SolidBox.Of).ToList();
        var walls = boxes.Where(b => b.collider.gameObject.name.StartsWith("StartWall", StringComparison.Ordinal)
            || b.collider.gameObject.name.StartsWith("EndWall", StringComparison.Ordinal)).ToList();
        float from = walls.Count > 0 ? walls.Min(w => w.MaxX) : float.MinValue;
        float to = walls.Count > 0 ? walls.Max(w => w.MinX) : float.MaxValue;
        foreach (var (piece, first, last) in made)
        {
            var own = boxes.Where(b => ChildIndex(root.transform, b.collider.transform) is var k && k >= first && k < last).ToList();
            if (own.Count == 0) continue;   // a marker or a piece that only shapes the cursor
            bool onTheWay(SolidBox b) => b.MaxX > from && b.MinX < to
                && MathF.Abs(b.centre.Z) <= b.Reach(Vector3.UnitZ) + 0.5f;
            if (!own.Any(onTheWay)) yield return new LevelProblem(piece.line, $"{Line(piece)} is off the rider's way (beside the track or outside the walls)");
        }
    }

    static bool HasTrigger(GameObject g) => g.GetComponents<Collider>().Any(c => c.isTrigger);

    static Animator? AnimatorUp(Transform? t)
    {
        for (; t != null; t = t.parent) if (t.gameObject.GetComponent<Animator>() is { } a) return a;
        return null;
    }

    /// <summary>What the game's contacts expect of each tagged course object; <paramref name="lineOf"/> names the line that made it.</summary>
    public static IEnumerable<LevelProblem> TagRules(IReadOnlyList<GameObject> all, Func<GameObject, int> lineOf)
    {
        foreach (var g in all)
        {
            string rule = g.tag switch
            {
                "WheelTurnEff" when g.GetComponent<BoxCollider>() is not { isTrigger: true } || g.GetComponent<Animator>() == null
                    => "a wheel turn is a trigger box with an animator of its own",
                "WheelReverseEff" or "fan" or "door" or "active" or "animgo" or "containers" or "houses" when !HasTrigger(g)
                    => "is touched by the rider's body and needs a trigger",
                "door" or "active" when AnimatorUp(g.transform) == null
                    => "needs an animator on it or above it",
                "animgo" when g.transform.parent?.gameObject.GetComponentsInChildren<Animation>(true).Length is null or 0
                    => "starts the animations beside it and there are none",
                "containers" or "houses" when g.GetComponent<MeshRenderer>() == null
                    => "turns see-through and needs a renderer",
                _ => "",
            };
            if (rule.Length > 0) yield return new LevelProblem(lineOf(g), $"'{g.name}' tagged '{g.tag}' {rule}");
            if (g.GetComponent<destruction>() != null
                && (g.GetComponent<MeshRenderer>() == null || g.GetComponent<Collider>() is not { isTrigger: false } || g.GetComponent<Rigidbody>() == null))
                yield return new LevelProblem(lineOf(g), $"breakable '{g.name}' needs a renderer, a solid collider and a rigid body");
            if (g.GetComponent<BombBlast>() != null && !HasTrigger(g))
                yield return new LevelProblem(lineOf(g), $"bomb '{g.name}' needs a trigger volume");
        }
    }

    /// <summary>
    /// The shipped chains' rule for levels 6, 16 and 25, whose bombs reverse a wheel turn: the
    /// level needs an active one.
    /// </summary>
    public static IEnumerable<LevelProblem> WheelLevelRule(IReadOnlyList<GameObject> all, int level)
    {
        if (Array.IndexOf(WheelLevels, level) >= 0
            && !all.Any(g => g.CompareTag("WheelTurnEff") && g.activeInHierarchy && g.GetComponent<Animator>() != null && g.GetComponent<BoxCollider>() != null))
            yield return new LevelProblem(0, $"level {level} needs an active wheel turn (tagged WheelTurnEff, with an animator and a box collider) for its bombs to reverse");
    }

    /// <summary>The level numbers, in every chain, whose bombs reverse a wheel turn.</summary>
    public static readonly int[] WheelLevels = { 6, 16, 25 };
}

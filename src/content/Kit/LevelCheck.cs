namespace Flipside.Content;

/// <summary>One broken rule of a level: the file's line (0: the level as a whole) and the rule in words.</summary>
public sealed record LevelProblem(int line, string rule)
{
    public override string ToString() => line > 0 ? $"line {line}: {rule}" : rule;
}

/// <summary>
/// The content check: every rule a level file keeps, the shipped levels in the tests and a
/// player's level in the editor and on import alike. It parses the text, then builds the level
/// in a headless host of its own (giving the running game's host back afterwards) and reads
/// the built course: one finish or endpoint, three coins and every checkpoint over ground in
/// the rider's reach and not inside a solid, only the tags the game reacts to, solids tagged
/// "Ground" (or "BreakableObjects"), what each tagged object's contacts expect of it, wheel
/// reversals after a wheel turn, no piece cutting into another or lying off the rider's way,
/// and the riding line's geometry (<see cref="CourseGeometry"/>).
/// </summary>
public static class LevelCheck
{
    /// <summary>Every tag the game reacts to on a course.</summary>
    public static readonly IReadOnlySet<string> KnownTags = new HashSet<string>(StringComparer.Ordinal)
    {
        "Untagged", "Ground", "Coins", "Checkpoint", "FinishTrigger", "fan", "BreakableObjects", "WheelTurnEff", "WheelReverseEff",
        "animgo", "brake", "checkp", "flip", "jump", "containers", "houses", "demofinish", "active", "door", "dosracam", "Effects",
    };

    /// <summary>
    /// Checks a level file's text. A header's "# world: NAME" picks the environment (and so
    /// classic or new mode); without one a finish rides in the first classic world and an
    /// endpoint in the first new-mode set. Empty: the level keeps every rule.
    /// </summary>
    public static IReadOnlyList<LevelProblem> Run(string text, string name)
    {
        LevelFile level;
        try { level = LevelFile.Parse(text, name); }
        catch (LevelFormatException e) { return new[] { new LevelProblem(e.line, e.rule) }; }

        var problems = new List<LevelProblem>();
        var set = WorldOf(level);
        if (level.world.Length > 0 && set == null)
        {
            problems.Add(new LevelProblem(LevelFile.HeaderLine(text, "world").line,
                $"unknown world '{Excerpt.Of(level.world)}' (known: {string.Join(", ", LevelLibrary.Worlds)})"));
            return problems;
        }
        if (set!.mode == 1 != level.isNewMode)
            problems.Add(new LevelProblem(level.pieces[^1].line, set.mode == 1
                ? $"a level in {set.title} (new mode) ends in an endpoint"
                : $"a level in {set.title} (classic) ends in a finish"));
        problems.AddRange(Run(level, set.palette));
        return problems;
    }

    /// <summary>The set a parsed level plays in: its header's world, else the first classic or new-mode set by its ending (null: an unknown world).</summary>
    public static LevelSet? WorldOf(LevelFile level) =>
        level.world.Length > 0 ? LevelLibrary.WorldSet(level.world) : LevelLibrary.Sets.First(s => s.mode == (level.isNewMode ? 1 : 0));

    /// <summary>The rules of the built course for a parsed level; <paramref name="chainLevel"/> adds the shipped chains' rule for its number (0: none).</summary>
    public static IReadOnlyList<LevelProblem> Run(LevelFile level, KitPalette palette, int chainLevel = 0)
    {
        var problems = new List<LevelProblem>();
        GameObject? root = null;
        var made = new List<(Piece piece, int from, int to)>();
        using var host = new HeadlessHost();
        host.RegisterScene("LevelCheck", () => root = CourseBuilder.BuildLevel(level, palette, level.name, made));
        host.LoadSceneNow("LevelCheck");
        // one frame, so the colliders are in the physics world the reach rules cast into
        host.Step();
        Built(root!, made, chainLevel, problems);
        return problems;
    }

    static IEnumerable<GameObject> Tree(Transform t)
    {
        yield return t.gameObject;
        foreach (var c in t.children)
            foreach (var g in Tree(c)) yield return g;
    }

    static void Built(GameObject root, List<(Piece piece, int from, int to)> made, int chainLevel, List<LevelProblem> problems)
    {
        var owners = CourseChecks.Owners(root, made);
        int LineOf(GameObject g) => g == root ? 0 : CourseChecks.ChildIndex(root.transform, g.transform) is var i && i >= 0 ? owners[i]?.line ?? 0 : 0;

        problems.AddRange(CourseChecks.SolidOverlaps(root, made));
        problems.AddRange(CourseChecks.Unreachable(root, made));
        var all = Tree(root.transform).ToList();
        problems.AddRange(CourseChecks.TagRules(all, LineOf));
        problems.AddRange(CourseChecks.WheelLevelRule(all, chainLevel));

        int finishes = all.Count(g => g.CompareTag("FinishTrigger")) + all.Count(g => g.name == Kit.EndpointName);
        if (finishes != 1) problems.Add(new LevelProblem(0, $"has {finishes} finishes or endpoints, not one"));
        var coins = all.Where(g => g.CompareTag("Coins")).ToList();
        if (coins.Count != 3) problems.Add(new LevelProblem(0, $"has {coins.Count} coins, not three"));
        foreach (var g in all.Where(g => !KnownTags.Contains(g.tag)))
            problems.Add(new LevelProblem(LineOf(g), $"'{g.name}' carries the unknown tag '{g.tag}'"));
        // breakables are solid but harmless to the rider: the wheels burst them
        foreach (var c in root.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger && !c.gameObject.CompareTag("Ground") && !c.gameObject.CompareTag("BreakableObjects")))
            problems.Add(new LevelProblem(LineOf(c.gameObject), $"solid '{c.gameObject.name}' is not tagged Ground (the rider would crash on it untold)"));

        // the rider's body (up to about 1.7 m over the wheels) passes through every coin and checkpoint
        foreach (var g in coins.Concat(all.Where(g => g.CompareTag("Checkpoint"))))
        {
            // a checkpoint stands on the ground: look from the middle of its gate
            var p = g.transform.position + (g.CompareTag("Checkpoint") ? new Vector3(0, 1f, 0) : Vector3.Zero);
            if (!Physics.Raycast(p + new Vector3(0, 0.01f, 0), -Vector3.UnitY, out var hit, 30f) || !hit.collider.gameObject.CompareTag("Ground"))
                problems.Add(new LevelProblem(LineOf(g), $"'{g.name}' at x {p.X:0.0} is over no ground"));
            else if (hit.distance > (g.CompareTag("Coins") ? 2.2f : 1.2f))
                problems.Add(new LevelProblem(LineOf(g), $"'{g.name}' at x {p.X:0.0} floats {hit.distance:0.0} m over the ground, out of the rider's reach"));
            if (Physics.OverlapSphere(p, 0.05f).Any(c => !c.isTrigger))
                problems.Add(new LevelProblem(LineOf(g), $"'{g.name}' at x {p.X:0.0} is inside a solid piece"));
        }

        // every wheel reversal comes after a wheel turn along the course
        var turns = all.Where(g => g.CompareTag("WheelTurnEff")).Select(g => g.transform.position.X).ToList();
        foreach (var r in all.Where(g => g.CompareTag("WheelReverseEff")))
            if (!turns.Any(x => x < r.transform.position.X)) problems.Add(new LevelProblem(LineOf(r), $"'{r.name}' reverses a wheel before any wheel turn"));

        foreach (var g in new CourseGeometry(root, made).Problems())
            problems.Add(new LevelProblem(g.source?.line ?? 0, g.text));
    }
}

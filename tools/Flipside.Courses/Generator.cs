using System.Globalization;
using System.Text;
using Flipside.Content;

namespace Flipside.Courses;

/// <summary>
/// Writes a level file from its chain's lesson plan. Every level has one idea: levels 1 to 5
/// teach the basics one at a time (the throttle, hills, rollers, a lip to lean back after, a
/// wall to jump); from the sixth on each chain brings in its kit one piece at a time (the
/// chain's own favourites first), each new piece on a level of its own with one known thing
/// after it, and the levels between combine what was learnt, more of it and bigger further
/// down the chain. A piece's parameters follow from the idea and the level's place in the
/// chain; the seed only varies the flat run-ins between beats when a level is made again.
/// Then <see cref="Fit"/> sizes every landing to the flights the first and the fastest bike
/// make and moves anything that stands inside a flight out of it. Exactly three coins, a
/// checkpoint halfway from the eighth level on, a turning bridge in levels 6, 16 and 25.
/// </summary>
public static class Generator
{
    /// <summary>A chain's title and the kit pieces it brings in first.</summary>
    public sealed record Style(string title, string[] likes);

    public static readonly Dictionary<string, Style> Styles = new()
    {
        ["industrial"] = new("Industrial", new[] { "container", "press", "crates" }),
        ["railyard"] = new("Railyard", new[] { "container", "drawbridge", "crates" }),
        ["iceland"] = new("Iceland", new[] { "fan", "loop", "crates" }),
        ["city"] = new("City", new[] { "house", "door", "press" }),
        ["park"] = new("Park", new[] { "loop", "crates", "fan" }),
        ["seaview"] = new("Seaview", new[] { "drawbridge", "fan", "bomb" }),
        ["newmode1"] = new("Jungle Run", new[] { "crates", "bomb", "loop" }),
        ["newmode2"] = new("Desert Dash", new[] { "loop", "bomb", "fan" }),
        ["newmode3"] = new("Village Rush", new[] { "house", "crates", "door" }),
        ["newmode4"] = new("Snow Ride", new[] { "fan", "loop", "container" }),
    };

    /// <summary>The first line of every level file the generator writes says so.</summary>
    public const string Mark = "made by tools/Flipside.Courses";

    public static int Seed(string set, int level, int attempt) =>
        unchecked(Fnv(set) * 31 + level * 7919 + attempt * 104729);

    static int Fnv(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }

    /// <summary>What each beat is called when it is a level's idea, and what it asks of the rider.</summary>
    static readonly Dictionary<string, (string name, string idea)> Lessons = new()
    {
        ["throttle"] = ("First Gear", "hold the throttle all the way to the finish"),
        ["hill"] = ("Over the Hump", "ride the hills on the throttle"),
        ["rollers"] = ("Roller Row", "keep the front down over the rollers"),
        ["kicker"] = ("Lip and Lean", "lean back after a lip"),
        ["wall"] = ("The Wall", "jump the wall"),
        ["wheel"] = ("Turning Bridge", "ride onto the turning bridge once it lies flat"),
        ["container"] = ("Box Run", "keep both wheels down inside the container"),
        ["house"] = ("Front Door", "ride through the house with both wheels down"),
        ["press"] = ("Under the Press", "keep going under the press"),
        ["drawbridge"] = ("Drawbridge", "time the drawbridge"),
        ["door"] = ("Roller Door", "keep going: the door rolls up as you come"),
        ["crates"] = ("Crate Smash", "burst the crates on the way through"),
        ["loop"] = ("Loop the Loop", "full throttle round the loop, hands off the lean"),
        ["fan"] = ("Fan Pit", "float over the fans and hold the bike level"),
        ["bomb"] = ("Bomb Alley", "jump the bomb"),
        ["gap"] = ("Mind the Gap", "clear the gap off the kicker"),
        ["crest"] = ("Crest Control", "brake before a crest"),
        ["flip"] = ("Big Air", "flip off the big kicker and land on its long slope"),
    };

    /// <summary>Short names for a level that combines beats.</summary>
    static readonly Dictionary<string, string> Short = new()
    {
        ["hill"] = "hills", ["rollers"] = "rollers", ["kicker"] = "kickers", ["wall"] = "walls", ["wheel"] = "the bridge",
        ["container"] = "containers", ["house"] = "houses", ["press"] = "the press", ["drawbridge"] = "drawbridges",
        ["door"] = "doors", ["crates"] = "crates", ["loop"] = "loops", ["fan"] = "fans", ["bomb"] = "bombs",
        ["gap"] = "gaps", ["crest"] = "crests", ["flip"] = "flips",
    };

    /// <summary>The levels whose course must hold a wheel-turn platform, in every chain.</summary>
    public static readonly int[] WheelLevels = { 6, 16, 25 };

    /// <summary>The order a chain brings in its kit from the sixth level: the bridge, its favourites, then the rest.</summary>
    public static List<string> Order(string set)
    {
        var likes = Styles[set].likes.Where(PieceCatalog.Parsers.ContainsKey).ToList();
        var rest = new[] { "container", "house", "press", "drawbridge", "door", "crates", "loop", "fan", "bomb" }
            .Where(k => PieceCatalog.Parsers.ContainsKey(k) && !likes.Contains(k)).ToList();
        var order = new List<string> { "wheel" };
        order.Add(likes[0]);
        order.Add("gap");
        if (likes.Count > 1) order.Add(likes[1]);
        order.Add("crest");
        if (likes.Count > 2) order.Add(likes[2]);
        order.Add("flip");
        order.AddRange(rest);
        return order;
    }

    /// <summary>A level's name, idea and beats, in order along the course.</summary>
    public static (string name, string idea, List<string> beats) Plan(string set, int level, int count)
    {
        switch (level)
        {
            case 1: return Single("throttle", new() { "throttle" });
            case 2: return Single("hill", new() { "hill", "hill" });
            case 3: return Single("rollers", new() { "rollers" });
            case 4: return Single("kicker", new() { "kicker" });
            case 5: return Single("wall", new() { "wall" });
        }
        var order = Order(set);
        int step = count <= 30 ? 2 : 3;
        int k = (level - 6) / step;
        // the last two levels of a chain put everything together
        bool intro = (level - 6) % step == 0 && k < order.Count && level <= count - 2;
        var known = new List<string> { "rollers", "kicker", "wall", "hill" };
        // what earlier levels brought in (a level at a new piece's place brings in nothing more)
        known.AddRange(order.Take((level - 6) % step == 0 ? k : Math.Min(order.Count, k + 1)));
        if (intro)
        {
            var fresh = order[k];
            // one known thing after the new one, a wall the throttle alone cannot ride over
            const string after = "wall";
            var (n, idea) = Lessons[fresh];
            var beats = new List<string> { fresh, after };
            if (WheelLevels.Contains(level) && fresh != "wheel")
            {
                beats.Insert(0, "wheel");
                idea = "cross the turning bridge, then " + idea;
            }
            return (n, $"{idea}, then {Lessons[after].idea}", beats);
        }
        // a combination: more beats further down the chain, drawn in turn from what is known
        float d = (level - 1) / (float)(count - 1);
        int many = 2 + (int)MathF.Round(d * 6f);
        // the newest piece leads, then the rest in turn
        var list = new List<string> { known[^1] };
        for (int i = 0; list.Count < many && i < 40; i++)
        {
            var pick = known[(level * 5 + i * 3) % known.Count];
            if (list.Count > 0 && list[^1] == pick) continue;
            list.Add(pick);
        }
        // a good landing forgives a kicker ridden on the throttle alone: a wall does not
        if (!list.Contains("wall")) list.Add("wall");
        if (WheelLevels.Contains(level) && !list.Contains("wheel")) list.Insert(list.Count / 2, "wheel");
        var names = list.Distinct().Select(b => Short[b]).ToList();
        string title = names.Count == 1 ? Cap(names[0]) : $"{Cap(names[0])} and {Cap(names[1])}";
        string mixed = names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
        return (title, $"put it together: {mixed}", list);
    }

    static (string, string, List<string>) Single(string beat, List<string> beats) => (Lessons[beat].name, Lessons[beat].idea, beats);

    static string Cap(string s) => string.Join(' ', s.Split(' ').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>The level file's text. <paramref name="ease"/> (0..) softens a level that could not be ridden.</summary>
    public static string Level(string set, int level, int count, bool newMode, int attempt, int ease = 0)
    {
        var style = Styles[set];
        var rng = new Random(Seed(set, level, attempt));
        float d = MathF.Max(0f, (level - 1) / (float)(count - 1) - ease * 0.15f);
        var (name, idea, beats) = Plan(set, level, count);
        var parts = new List<string>();
        var flats = new List<int>();
        float height = 0;

        void Flat(float length)
        {
            flats.Add(parts.Count);
            parts.Add($"flat length={F(length)}");
        }
        // room to settle before the next beat: a little more on a retry
        float Room(float at) => at + rng.Next(0, 3 + attempt % 4);

        Flat(Room(20));
        bool onTable = false;
        foreach (var beat in beats)
        {
            switch (beat)
            {
                case "throttle":
                    parts.Add("ramp length=6 angle=6");
                    Flat(8);
                    parts.Add("ramp length=6 angle=-6");
                    break;
                case "hill":
                {
                    float angle = 6 + d * 5;
                    parts.Add($"ramp length=6 angle={F(angle)}");
                    Flat(5);
                    parts.Add($"ramp length=6 angle={F(-angle)}");
                    break;
                }
                case "rollers":
                    parts.Add($"bumps count={4 + (int)(d * 5)} spacing=3.6 height={F(0.15f + d * 0.2f)}");
                    break;
                case "kicker":
                    parts.Add($"kicker length=6 angle={F(14 + d * 8)} table=4 gap=0 landing=14");
                    break;
                case "wall":
                    Flat(Room(10));
                    parts.Add($"wall height={F(level <= 5 ? 0.5f : 0.75f + d * 0.35f)} thickness=0.5");
                    break;
                case "gap":
                    parts.Add($"kicker length=6 angle={F(16 + d * 6)} table=2 gap={F(2 + d * 5)} landing=14");
                    break;
                case "crest":
                {
                    // up to a crest that throws a fast bike down the long far side
                    float angle = 9 + d * 4;
                    parts.Add($"ramp length=8 angle={F(angle)}");
                    Flat(3);
                    parts.Add($"ramp length=14 angle={F(-angle)}");
                    break;
                }
                case "flip":
                {
                    // a step-down: up a ramp first, so the landing can be long and the course comes back down
                    float rise = 3f;
                    if (height < rise)
                    {
                        float len = rise / MathF.Sin(10f * MathF.PI / 180f);
                        parts.Add($"ramp length={F(len)} angle=10");
                        Flat(Room(14));
                        height += rise;
                    }
                    parts.Add($"kicker length=8 angle={F(28 + d * 4)} table=0 gap={F(4 + d * 2)} landing=24 drop={F(rise)}");
                    height -= rise;
                    break;
                }
                case "container":
                    Flat(16);
                    parts.Add($"container length={F(10 + d * 6)} tint={level % 4}");
                    break;
                case "house":
                    Flat(16);
                    parts.Add($"house length={F(9 + d * 4)} tint={level % 3}");
                    break;
                case "press":
                    Flat(16);
                    parts.Add("press");
                    break;
                case "crates":
                    parts.Add($"crates dx=7 count={1 + (int)(d * 2.5f)} spacing=1.6");
                    Flat(16);
                    break;
                case "drawbridge":
                    parts.Add($"drawbridge span={F(4 + d * 4)} lead=30");
                    break;
                case "door":
                    parts.Add("door lead=20");
                    break;
                case "wheel":
                    parts.Add($"wheel gap={F(5 + d * 2)} lead=26");
                    break;
                case "loop":
                    // a long run-up: the loop wants speed where it starts
                    Flat(26);
                    parts.Add($"loop radius={F(4.5f + d * 0.5f)}");
                    break;
                case "fan":
                    parts.Add($"fan length={F(10 + d * 6)} lip=12 height=8");
                    break;
                case "bomb":
                    if (onTable || d < 0.5f)
                    {
                        parts.Add("bomb dx=10 count=1");
                        Flat(20);
                    }
                    else
                    {
                        // on a long table, where the flight from the lip passes over it
                        parts.Add("kicker length=6 angle=22 table=9 gap=0 landing=14");
                        parts.Add("bomb dx=5 table=1");
                        onTable = true;
                    }
                    break;
            }
            Flat(Room(beat == "wall" ? 12 : 10));
        }
        if (height > 0.3f)
        {
            float length = MathF.Max(2f, height / MathF.Sin(10f * MathF.PI / 180f));
            parts.Add($"ramp length={F(length)} angle=-10");
            Flat(10);
        }
        Flat(Room(14));

        // three coins on three flats spread along the course, a checkpoint halfway from level 8
        var coinAt = new[] { flats[Math.Min(1, flats.Count - 1)], flats[flats.Count / 2], flats[Math.Max(0, flats.Count - 2)] }.ToList();
        for (int i = 1; i < coinAt.Count; i++) if (coinAt[i] <= coinAt[i - 1]) coinAt[i] = -1;
        var lines = new List<string>();
        int checkpointAfter = level >= 8 ? flats[flats.Count / 2] : -1;
        int coins = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            if (coinAt.Contains(i) && coins < 3)
            {
                lines.Add($"coins dx={F(3 + coins)} height=1.2");
                coins++;
            }
            if (i == checkpointAfter) lines.Add("checkpoint dx=1");
            lines.Add(parts[i]);
        }
        // any coins still owed go on the last flat, a few metres apart
        var tail = new List<string>();
        while (coins < 3)
        {
            tail.Add($"coins dx={F(2 + coins * 3)} height=1.2");
            coins++;
        }
        lines.InsertRange(lines.Count - 1, tail);

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# {style.title} {level}: {Mark} (seed {Seed(set, level, attempt)})\n");
        sb.Append(CultureInfo.InvariantCulture, $"# name: {name}\n");
        sb.Append(CultureInfo.InvariantCulture, $"# idea: {idea}\n");
        foreach (var l in lines) sb.Append(l).Append('\n');
        sb.Append(newMode ? "endpoint\n" : "finish\n");
        return sb.ToString();
    }

    /// <summary>
    /// Reshapes a level until its geometry keeps the rules: a kicker whose flight comes down past
    /// its landing gets a longer table (or a steeper drop when it has one), and a piece that
    /// stands inside a flight gets flat ground before it, enough to be out of the flight. Lines
    /// are edited in place, so a level's header and comments stay. What it could not mend is
    /// left in <paramref name="left"/>.
    /// </summary>
    public static string Fit(string text, LevelSet set, out List<string> left)
    {
        left = new List<string>();
        for (int round = 0; round < 16; round++)
        {
            var file = LevelFile.Parse(text, "fit");
            var problems = CourseGeometry.Of(file, set.palette).Problems();
            if (problems.Count == 0) return text;
            var lines = text.Split('\n').ToList();
            // per line: more table, a deeper step-down, and flat ground to put before it
            var table = new Dictionary<int, float>();
            var gap = new Dictionary<int, float>();
            var drop = new Dictionary<int, float>();
            var before = new Dictionary<int, float>();
            var shorter = new HashSet<int>();
            var flatter = new HashSet<int>();
            var stuck = new List<string>();
            var first = problems.Where(p => p.rule == CourseGeometry.Rule.Overshoot && p.text.Contains(BikePull.First.name, StringComparison.Ordinal))
                .Select(p => p.source!.line).ToHashSet();
            foreach (var p in problems)
            {
                switch (p.rule)
                {
                    // so fast that the flight goes high: a flatter lip, for a lower and shorter flight that still has air
                    case CourseGeometry.Rule.Overshoot when p.source is KickerPiece k && k.angle > 10.5f && Apex(p.speed, k.angle) > 2f
                        && p.text.Contains(BikePull.First.name, StringComparison.Ordinal):
                        flatter.Add(k.line);
                        break;
                    // the first bike flies past: move the landing out to where it comes down
                    case CourseGeometry.Rule.Overshoot when p.source is KickerPiece k && first.Contains(k.line) && p.text.Contains(BikePull.First.name, StringComparison.Ordinal)
                        && (k.gap > 0 ? k.gap + p.amount + 1f <= 30f : k.table + p.amount + 1f <= 40f):
                        // over a gap the gap grows (a table before it would drop a slow rider in)
                        (k.gap > 0 ? gap : table)[k.line] = MathF.Max(table.GetValueOrDefault(k.line), p.amount + 1f);
                        break;
                    case CourseGeometry.Rule.Overshoot when p.source is KickerPiece k && first.Contains(k.line):
                        // no room left to move the landing out: a flatter lip, or give up on it
                        if (k.angle > 8.5f && p.text.Contains(BikePull.First.name, StringComparison.Ordinal)) flatter.Add(k.line);
                        else if (p.text.Contains(BikePull.First.name, StringComparison.Ordinal)) stuck.Add(p.text);
                        break;
                    // only the fastest flies past: over a gap a longer landing, stepping down further; else a longer table
                    case CourseGeometry.Rule.Overshoot when p.source is KickerPiece k && k.gap > 0 && k.drop < 6f:
                        drop[k.line] = MathF.Min(6f - k.drop, (p.amount + 1f) * MathF.Tan(k.landing * MathF.PI / 180f));
                        break;
                    case CourseGeometry.Rule.Overshoot when p.source is KickerPiece k && k.table + p.amount + 1f <= 40f:
                        table[k.line] = MathF.Max(table.GetValueOrDefault(k.line), p.amount + 1f);
                        break;
                    case CourseGeometry.Rule.Overshoot when p.source is KickerPiece k && k.angle > 8.5f:
                        flatter.Add(k.line);
                        break;
                    case CourseGeometry.Rule.IntoPit when p.source is KickerPiece own && ReferenceEquals(p.obstacle, own) && own.gap >= 1f:
                        // the first bike falls short into the kicker's own gap
                        shorter.Add(own.line);
                        break;
                    case CourseGeometry.Rule.WallInside or CourseGeometry.Rule.FaceInside or CourseGeometry.Rule.PitInside or CourseGeometry.Rule.IntoPit
                        when p.obstacle != null && !ReferenceEquals(p.obstacle, p.source) && p.amount > 0:
                        before[p.obstacle.line] = MathF.Max(before.GetValueOrDefault(p.obstacle.line), MathF.Min(60f, p.amount + 4f));
                        break;
                    default:
                        stuck.Add(p.text);
                        break;
                }
            }
            foreach (var line in flatter) { table.Remove(line); drop.Remove(line); }
            foreach (var line in flatter) gap.Remove(line);
            foreach (var line in shorter) gap.Remove(line);
            if (table.Count == 0 && gap.Count == 0 && before.Count == 0 && shorter.Count == 0 && drop.Count == 0 && flatter.Count == 0)
            {
                left = stuck;
                return text;
            }
            foreach (var (line, more) in table)
                lines[line - 1] = SetKey(lines[line - 1], "table", v => v + more);
            foreach (var line in flatter)
                lines[line - 1] = SetKey(lines[line - 1], "angle", v => MathF.Max(8f, v * 0.85f));
            foreach (var line in shorter)
                lines[line - 1] = SetKey(lines[line - 1], "gap", v => MathF.Max(0f, v - 1f));
            foreach (var (line, more) in gap)
                lines[line - 1] = SetKey(lines[line - 1], "gap", v => v + more, 0f);
            foreach (var (line, more) in drop)
                lines[line - 1] = SetKey(lines[line - 1], "drop", v => v + more, 0f);
                foreach (var (line, length) in before.OrderByDescending(kv => kv.Key))
                lines.Insert(line - 1, $"flat length={F(length)}");
            text = string.Join('\n', lines);
        }
        left = CourseGeometry.Of(LevelFile.Parse(text, "fit"), set.palette).Faults().ToList();
        return text;
    }

    /// <summary>How high a flight off a lip rises over it.</summary>
    static float Apex(float speed, float degrees) => MathF.Pow(speed * MathF.Sin(degrees * MathF.PI / 180f), 2) / (2f * 9.81f);

    static string SetKey(string line, string key, Func<float, float> change, float missing = 6f)
    {
        var words = line.Split(' ').ToList();
        int i = words.FindIndex(w => w.StartsWith(key + "=", StringComparison.Ordinal));
        float v = i >= 0 ? float.Parse(words[i][(key.Length + 1)..], CultureInfo.InvariantCulture) : missing;
        var next = $"{key}={F(change(v))}";
        if (i >= 0) words[i] = next; else words.Add(next);
        return string.Join(' ', words);
    }

    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

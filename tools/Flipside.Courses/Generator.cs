using System.Globalization;
using System.Text;
using Flipside.Content;

namespace Flipside.Courses;

/// <summary>
/// Writes a level file from its chain's hand-set style, its place in the chain and a seed.
/// Early levels teach (flat runs, small ramps), the middle adds bumps, kickers and walls to
/// jump, the last ones gaps, bigger kickers, more walls and steep kickers with air for a flip. Exactly three coins, on flat
/// ground where the rider passes; a checkpoint halfway from the eighth level on.
/// </summary>
public static class Generator
{
    /// <summary>How a chain likes its courses: how often each feature comes up (weights), its own names, and the kit pieces it favours.</summary>
    public sealed record Style(string title, float ramps, float bumps, float kickers, float walls, float gaps, float hills, string[] likes);

    public static readonly Dictionary<string, Style> Styles = new()
    {
        ["industrial"] = new("Industrial", ramps: 1.0f, bumps: 1.2f, kickers: 1.0f, walls: 1.4f, gaps: 0.6f, hills: 0.6f, likes: new[] { "container", "press", "crates" }),
        ["railyard"] = new("Railyard", ramps: 0.8f, bumps: 0.8f, kickers: 1.4f, walls: 1.0f, gaps: 1.0f, hills: 0.4f, likes: new[] { "container", "drawbridge", "wheel" }),
        ["iceland"] = new("Iceland", ramps: 1.2f, bumps: 1.6f, kickers: 0.9f, walls: 0.8f, gaps: 0.6f, hills: 1.0f, likes: new[] { "fan", "loop", "crates" }),
        ["city"] = new("City", ramps: 0.8f, bumps: 0.6f, kickers: 1.1f, walls: 1.6f, gaps: 1.2f, hills: 0.5f, likes: new[] { "house", "door", "press" }),
        ["park"] = new("Park", ramps: 1.4f, bumps: 1.2f, kickers: 1.0f, walls: 0.9f, gaps: 0.7f, hills: 1.2f, likes: new[] { "loop", "crates", "fan" }),
        ["seaview"] = new("Seaview", ramps: 0.9f, bumps: 0.7f, kickers: 1.5f, walls: 0.9f, gaps: 1.5f, hills: 0.7f, likes: new[] { "drawbridge", "fan", "bomb" }),
        ["newmode1"] = new("Jungle Run", ramps: 1.0f, bumps: 1.5f, kickers: 1.2f, walls: 0.9f, gaps: 0.9f, hills: 1.0f, likes: new[] { "crates", "bomb", "wheel" }),
        ["newmode2"] = new("Desert Dash", ramps: 1.3f, bumps: 0.7f, kickers: 1.4f, walls: 0.8f, gaps: 1.1f, hills: 1.3f, likes: new[] { "loop", "bomb", "fan" }),
        ["newmode3"] = new("Village Rush", ramps: 1.0f, bumps: 1.3f, kickers: 1.0f, walls: 1.3f, gaps: 0.8f, hills: 0.9f, likes: new[] { "house", "crates", "door" }),
        ["newmode4"] = new("Snow Ride", ramps: 1.4f, bumps: 1.0f, kickers: 1.1f, walls: 1.0f, gaps: 0.9f, hills: 1.4f, likes: new[] { "fan", "wheel", "loop" }),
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

    /// <summary>The level file's text. <paramref name="ease"/> (0..) softens a level that could not be ridden.</summary>
    public static string Level(string set, int level, int count, bool newMode, int attempt, int ease = 0)
    {
        var style = Styles[set];
        var rng = new Random(Seed(set, level, attempt));
        float t = (level - 1) / (float)(count - 1);          // 0 at the first level, 1 at the last
        float hard = MathF.Max(0, t - ease * 0.15f);
        var sb = new StringBuilder();
        var parts = new List<string>();
        float height = 0;
        int segments = 3 + (int)MathF.Round(hard * 8f) + (level >= 6 ? 1 : 0);
        bool teach = level <= 5;
        int walls = 0, flipKickers = 0, wheels = 0;
        var flats = new List<int>();

        void Flat(float length)
        {
            flats.Add(parts.Count);
            parts.Add($"flat length={F(length)}");
        }

        Flat(18 + rng.Next(0, 8));
        for (int s = 0; s < segments; s++)
        {
            var choices = new List<(string kind, float weight)>
            {
                ("ramp", style.ramps),
                ("bumps", teach && level < 3 ? 0 : style.bumps),
                ("kicker", teach && level < 4 ? 0 : style.kickers),
                ("wall", teach ? 0 : style.walls * (0.6f + hard)),
                ("gap", level < 10 ? 0 : style.gaps * hard * 1.5f),
                ("hill", level < 3 ? 0 : style.hills * 0.6f),
                // a steep kicker over a long gap: air enough for a flip that pays
                ("flipkicker", t < 0.45f ? 0 : style.kickers * (hard - 0.3f)),
            };
            // the moving and breaking kit comes in along the chain, each piece from its own point on
            // (industrial's first ten stay as they were first made)
            if (!(set == "industrial" && level <= 10))
                foreach (var (piece, from) in KitFrom)
                    if (t >= from && PieceCatalog.Parsers.ContainsKey(piece)) choices.Add((piece, KitWeight * (style.likes.Contains(piece) ? 2.2f : 1f) * MathF.Min(1f, 0.5f + (t - from) * 3f)));
            string kind = Pick(choices, rng);
            switch (kind)
            {
                case "ramp":
                {
                    float angle = 6 + rng.Next(0, 5) + hard * 8;
                    bool down = height > 1.5f && rng.NextDouble() < 0.5;
                    float length = 5 + rng.Next(0, 6);
                    float rise = length * MathF.Sin(angle * MathF.PI / 180f);
                    if (down && height - rise < 0) length = MathF.Max(2f, height / MathF.Sin(angle * MathF.PI / 180f));
                    if (!down && height + rise > 9) down = true;
                    if (down && height < 0.5f) down = false;
                    parts.Add($"ramp length={F(length)} angle={F(down ? -angle : angle)}");
                    height += (down ? -1 : 1) * length * MathF.Sin(angle * MathF.PI / 180f);
                    height = MathF.Max(0, height);
                    break;
                }
                case "bumps":
                    parts.Add($"bumps count={3 + rng.Next(0, 3 + (int)(hard * 5))} spacing={F(3.2f + (float)rng.NextDouble() * 1.2f)} height={F(0.18f + hard * 0.2f)}");
                    break;
                case "kicker":
                {
                    float angle = 14 + rng.Next(0, 6) + hard * 10;
                    float table = hard > 0.5f && rng.NextDouble() < 0.4 ? 0 : 3 + rng.Next(0, 5);
                    float gap = level >= 10 ? (float)Math.Round(hard * (2 + rng.Next(0, 4)), 1) : 0;
                    if (table == 0 && gap == 0) table = 2;
                    parts.Add($"kicker length={F(5 + rng.Next(0, 3))} angle={F(angle)} table={F(table)} gap={F(gap)} landing={F(12 + rng.Next(0, 5))}");
                    break;
                }
                case "wall":
                    parts.Add($"wall height={F(0.6f + hard * 0.35f + (float)rng.NextDouble() * 0.15f)} thickness={F(0.4f + (float)rng.NextDouble() * 0.4f)}");
                    walls++;
                    break;
                case "gap":
                    parts.Add($"kicker length=6 angle={F(16 + hard * 6)} table=2 gap={F(3 + hard * 5)} landing=14");
                    break;
                case "flipkicker":
                    parts.Add(FlipKicker(rng, hard));
                    flipKickers++;
                    break;
                // roofed pieces come after a flat run-in, so the bike arrives on its wheels
                case "container":
                    parts.Add($"flat length={F(16 + rng.Next(0, 5))}");
                    parts.Add($"container length={F(8 + rng.Next(0, 9))} tint={rng.Next(0, 4)}");
                    break;
                case "house":
                    parts.Add($"flat length={F(16 + rng.Next(0, 5))}");
                    parts.Add($"house length={F(8 + rng.Next(0, 6))} tint={rng.Next(0, 3)}");
                    break;
                case "crates":
                    // on a flat of their own: the wheels burst them on the way through
                    parts.Add($"crates dx={F(4 + rng.Next(0, 4))} count={1 + rng.Next(0, 3)} spacing={F(1.4f + (float)rng.NextDouble())}");
                    parts.Add($"flat length={F(14 + rng.Next(0, 5))}");
                    break;
                case "drawbridge":
                    parts.Add($"drawbridge span={F(4 + rng.Next(0, 3) + hard * 3)} lead=30");
                    break;
                case "door":
                    parts.Add("door lead=20");
                    break;
                case "press":
                    parts.Add($"flat length={F(16 + rng.Next(0, 5))}");
                    parts.Add("press");
                    break;
                case "wheel":
                    parts.Add(Wheel(rng, hard));
                    wheels++;
                    break;
                case "loop":
                    // a long run-up: the loop wants speed where it starts
                    parts.Add($"flat length={F(26 + rng.Next(0, 6))}");
                    parts.Add($"loop radius={F(4.5f + rng.Next(0, 3) * 0.25f)}");
                    break;
                case "fan":
                    parts.Add($"fan length={F(10 + rng.Next(0, 5) + hard * 2)} lip=12 height=8");
                    break;
                case "bomb":
                    if (rng.NextDouble() < 0.4)
                    {
                        // on a long table, where the flight from the lip passes over it
                        parts.Add($"kicker length=6 angle=22 table=9 gap=0 landing=14");
                        parts.Add("bomb dx=5 table=1");
                    }
                    else
                    {
                        // on the ground, to jump
                        parts.Add($"bomb dx={F(9 + rng.Next(0, 4))} count=1");
                        parts.Add($"flat length={F(18 + rng.Next(0, 4))}");
                    }
                    break;
                case "hill":
                {
                    float angle = 8 + rng.Next(0, 5);
                    float length = 4 + rng.Next(0, 4);
                    parts.Add($"ramp length={F(length)} angle={F(angle)}");
                    Flat(4 + rng.Next(0, 6));
                    parts.Add($"ramp length={F(length)} angle={F(-angle)}");
                    break;
                }
            }
            // room to land and settle before the next feature
            Flat(kind == "wall" ? 10 + rng.Next(0, 6) : 9 + rng.Next(0, 8));
        }
        // Levels 6, 16 and 25 of every chain carry a turning bridge (the bombs of those levels reverse it).
        if (WheelLevels.Contains(level) && wheels == 0 && PieceCatalog.Parsers.ContainsKey("wheel"))
        {
            parts.Add(Wheel(rng, hard));
            Flat(12 + rng.Next(0, 4));
        }
        // The later levels of a chain always offer a flip.
        if (t >= 0.55f && flipKickers == 0)
        {
            parts.Add(FlipKicker(rng, hard));
            Flat(14 + rng.Next(0, 4));
        }
        // From the sixth level on, throttle alone must not be enough: there is always a wall to jump.
        if (level >= 6 && walls == 0)
        {
            parts.Add($"wall height={F(0.65f + hard * 0.3f)} thickness=0.5");
            Flat(12);
        }
        if (height > 0.3f)
        {
            // back down to the start's height before the finish, gently
            float length = MathF.Max(2f, height / MathF.Sin(10f * MathF.PI / 180f));
            float angle = MathF.Asin(MathF.Min(1f, height / length)) * 180f / MathF.PI;
            parts.Add($"ramp length={F(length)} angle={F(-angle)}");
            Flat(10);
        }
        Flat(14 + rng.Next(0, 6));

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

        sb.Append(CultureInfo.InvariantCulture, $"# {style.title} {level}: {Mark} (seed {Seed(set, level, attempt)})\n");
        foreach (var l in lines) sb.Append(l).Append('\n');
        sb.Append(newMode ? "endpoint\n" : "finish\n");
        return sb.ToString();
    }

    /// <summary>The levels whose course must hold a wheel-turn platform, in every chain.</summary>
    public static readonly int[] WheelLevels = { 6, 16, 25 };

    /// <summary>Where along a chain (0 first level, 1 last) each kit piece may start to come up.</summary>
    static readonly (string kind, float from)[] KitFrom =
    {
        ("container", 0.15f), ("house", 0.15f), ("crates", 0.2f), ("drawbridge", 0.28f), ("door", 0.28f),
        ("wheel", 0.3f), ("loop", 0.35f), ("press", 0.4f), ("fan", 0.45f), ("bomb", 0.5f),
    };

    const float KitWeight = 0.55f;

    /// <summary>A turning bridge with a trigger far enough ahead for the fastest bike.</summary>
    static string Wheel(Random rng, float hard) => $"wheel gap={F(5 + rng.Next(0, 2) + hard * 2)} lead=26";

    /// <summary>A steep kicker, no table, a long gap and a long landing: over a second in the air.</summary>
    static string FlipKicker(Random rng, float hard) =>
        $"kicker length=8 angle={F(29 + rng.Next(0, 4) + hard * 2)} table=0 gap={F(8 + rng.Next(0, 4) + hard * 1.5f)} landing={F(22 + rng.Next(0, 3))}";

    static string Pick(List<(string kind, float weight)> choices, Random rng)
    {
        float total = choices.Sum(c => c.weight);
        float r = (float)rng.NextDouble() * total;
        foreach (var (kind, weight) in choices)
        {
            if (r < weight) return kind;
            r -= weight;
        }
        return choices[0].kind;
    }

    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

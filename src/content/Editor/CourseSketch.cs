namespace Flipside.Content.Editor;

/// <summary>
/// The course laid out by the kit itself without building it: every box of ground the
/// builder would make, and where each piece starts and ends along the riding line. The
/// editor's side view draws it; picking and dragging read the spans.
/// </summary>
public sealed class CourseSketch
{
    public readonly record struct SketchBox(int part, Vector2 centre, Vector2 size, float degrees, Color color);

    /// <summary>Where a piece starts and ends (the cursor before and after it).</summary>
    public readonly record struct Span(Vector2 from, Vector2 to);

    public readonly List<SketchBox> boxes = new();
    /// <summary>The floors of the pits (of gaps, kickers' gaps, wheel bridges, drawbridges, fans): open air over them.</summary>
    public readonly List<SketchBox> pits = new();
    public readonly List<Span> spans = new();
    /// <summary>Parts whose line the kit's parser refused (values are kept in range, so only a rule between lines can).</summary>
    public readonly List<(int part, string rule)> refused = new();
    public float start => -CourseBuilder.StartBack;
    public float end { get; private set; }
    public float low { get; private set; }
    public float high { get; private set; }

    int current;

    public void Lay(EditorCourse course)
    {
        boxes.Clear();
        pits.Clear();
        spans.Clear();
        refused.Clear();
        var palette = course.World.palette;
        var b = CourseBuilder.Sketcher(palette, OnBox);
        current = -1;
        low = CourseBuilder.BaseY;
        high = 4f;
        boxes.Add(new SketchBox(-1, new Vector2(-CourseBuilder.StartBack * 0.5f, CourseBuilder.BaseY * 0.5f), new Vector2(CourseBuilder.StartBack, -CourseBuilder.BaseY), 0, palette.ground));
        boxes.Add(new SketchBox(-1, new Vector2(-CourseBuilder.StartBack - 1f, 3f), new Vector2(2f, 12f), 0, palette.metal));
        var parts = course.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            current = i;
            var from = b.cursor;
            try
            {
                var words = parts[i].Line.Split(' ');
                var entry = PieceCatalog.Find(words[0])!;
                var piece = entry.parse(new PieceArgs(course.name, EditorCourse.LineOf(i), words, entry));
                piece.Build(b);
            }
            catch (LevelFormatException e) { refused.Add((i, e.rule)); }
            spans.Add(new Span(from, b.cursor));
            high = MathF.Max(high, b.cursor.Y + 6f);
            low = MathF.Min(low, b.cursor.Y - 6f);
        }
        end = b.cursor.X;
    }

    void OnBox(string name, Vector3 centre, Vector3 size, float degrees, Color color)
    {
        var box = new SketchBox(current, new Vector2(centre.X, centre.Y), new Vector2(size.X, size.Y), degrees, color);
        boxes.Add(box);
        if (name.StartsWith("Pit", StringComparison.Ordinal)) pits.Add(box);
    }

    /// <summary>The part whose ground holds x (markers are found by the view), or −1.</summary>
    public int PartAt(float x, EditorCourse course)
    {
        for (int i = 0; i < spans.Count; i++)
        {
            if (EditorKit.SitsOnCourse(course.Parts[i].piece)) continue;
            if (x >= spans[i].from.X && x < spans[i].to.X) return i;
        }
        return -1;
    }

    /// <summary>The ground's height at x from the spans (straight between a piece's ends), for placing labels.</summary>
    public float HeightAt(float x)
    {
        for (int i = 0; i < spans.Count; i++)
        {
            var s = spans[i];
            if (x >= s.from.X && x <= s.to.X && s.to.X > s.from.X)
                return s.from.Y + (s.to.Y - s.from.Y) * (x - s.from.X) / (s.to.X - s.from.X);
        }
        return 0f;
    }
}

/*
 * Tests the editor's course model without a scene: edits and their undo history, the text it reads
 * and writes, the rule checks and the side-view sketch. Most tests start from a small sample or a
 * new course, change pieces by index, then compare the text or the pieces. Indices shift with
 * every insert and remove, so the order of edits matters. The written text is also given to the
 * kit's own parser, which keeps the editor and the game in agreement.
 */
using Flipside.Content;
using Flipside.Content.Editor;

namespace Flipside.Tests.Editor;

public class EditorCourseTests
{
    /// <summary>
    /// Names are expected to exist in the kit; a misspelt one yields null and fails where the piece
    /// is used.
    /// </summary>
    static KitPiece K(string name) => EditorKit.Find(name)!;

    /// <summary>Edit sequences over a course with a bit of everything; each ends somewhere else than it began.</summary>
    public static TheoryData<string> Sequences => new()
    {
        "insert kicker 1; set 1 2 12.5; insert coins 2; set 2 0 4",
        "remove 0; undo-point; insert wall 0; set 0 0 1.1",
        "move 0 2; move 2 1; duplicate 1; set 2 0 55",
        "world 7; world 3; insert bomb 1; set 1 3 1",
        "duplicate 0; duplicate 0; remove 1; move 0 3; set 0 0 3",
        "gesture set 0 0 11 set 0 0 12 set 0 0 13.25 end; insert loop 1",
        "rename Roller Coaster; insert house 1; set 1 2 2; world 9",
    };

    /// <summary>
    /// Part indices follow the lines after the header: flat 0, ramp 1, gap 2, flat 3, checkpoint 4,
    /// coins 5, finish 6. The sequences and the sketch test rely on them.
    /// </summary>
    const string SampleText = "# name: Sample\n# world: industrial\nflat length=30\nramp length=10 angle=10\ngap length=4\nflat length=10\n" +
        "checkpoint\ncoins dx=-8 count=3 spacing=3\nfinish\n";

    static EditorCourse Sample() => EditorCourse.FromText(SampleText);

    /// <summary>
    /// Plays a sequence as a flat list of words and returns how many undo steps it should leave.
    /// For the gesture sequence the three sets count nothing by themselves, "end" adds one and the
    /// insert another, so the result is 2.
    /// </summary>
    static int Apply(EditorCourse c, string sequence)
    {
        int steps = 0;
        // Semicolons only help the reader. Each case must move i past its own operands, or they
        // would be read as commands.
        var w = sequence.Replace(";", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < w.Length; i++)
        {
            switch (w[i])
            {
                case "insert": c.Insert(int.Parse(w[i + 2]), K(w[i + 1])); i += 2; steps++; break;
                case "remove": c.Remove(int.Parse(w[++i])); steps++; break;
                case "move": c.Move(int.Parse(w[i + 1]), int.Parse(w[i + 2])); i += 2; steps++; break;
                case "duplicate": c.Duplicate(int.Parse(w[++i])); steps++; break;
                case "set":
                    c.Set(int.Parse(w[i + 1]), int.Parse(w[i + 2]), float.Parse(w[i + 3], System.Globalization.CultureInfo.InvariantCulture));
                    i += 3;
                    // Inside a gesture the values change at once but share a single undo step,
                    // which is counted at "end".
                    if (!c.inGesture) steps++;
                    break;
                case "world": c.SetWorld(int.Parse(w[++i])); steps++; break;
                case "rename": c.Rename(w[i + 1] + " " + w[i + 2]); i += 2; steps++; break;
                case "gesture": c.BeginGesture(); break;
                case "end": c.EndGesture(); steps++; break;
                case "undo-point": break;
            }
        }
        return steps;
    }

    [Theory, MemberData(nameof(Sequences))]
    public void Undo_puts_back_the_saved_text_byte_for_byte_and_redo_the_edits(string sequence)
    {
        var c = Sample();
        var before = c.ToText();
        int steps = Apply(c, sequence);
        var after = c.ToText();
        Assert.NotEqual(before, after);
        // Equal counts show that no edit was merged with its neighbour or recorded twice, which
        // comparing the texts alone would miss.
        Assert.Equal(steps, c.UndoDepth);
        // Undo returns false once the history is empty, which ends the loop.
        while (c.Undo()) { }
        Assert.Equal(before, c.ToText());
        Assert.False(c.CanUndo);
        while (c.Redo()) { }
        Assert.Equal(after, c.ToText());
        // the text reads back as the same course
        Assert.Equal(after, EditorCourse.FromText(after).ToText());
    }

    [Fact]
    public void A_new_edit_after_undo_drops_the_redo_history()
    {
        var c = Sample();
        c.Insert(1, K("wall"));
        c.Undo();
        Assert.True(c.CanRedo);
        c.Insert(1, K("bumps"));
        Assert.False(c.CanRedo);
    }

    [Fact]
    public void Values_stay_inside_the_ranges_the_kit_accepts_and_whole_numbers_stay_whole()
    {
        var c = Sample();
        // Insert returns the index of the new piece. The bumps go in at 1 further down and push
        // the kicker along, so k is only good until then.
        int k = c.Insert(1, K("kicker"));
        c.Set(k, 1, 90f);                  // angle 8..40
        Assert.Equal(40f, c.Parts[k].values[1]);
        int b = c.Insert(1, K("bumps"));
        // Bumps take a whole number here, so 7.6 is rounded to 8 rather than cut to 7.
        c.Set(b, 0, 7.6f);
        Assert.Equal(8f, c.Parts[b].values[0]);
        // every line the editor writes is one the kit's parser takes
        LevelFile.Parse(c.ToText(), "course");
    }

    [Fact]
    public void A_hand_edited_file_opens_with_what_reads_and_says_what_it_left_out()
    {
        var notes = new List<string>();
        // The path in the name is reduced to its last part. The unknown spring line is dropped
        // whole, while the ramp with an unreadable angle stays a piece and the length of 900 comes
        // in as 400.
        var c = EditorCourse.FromText("# name: ../../etc\n# world: park\nflat length=900\nspring power=3\nramp length=5 angle=x\nfinish\n", notes);
        Assert.Equal("etc", c.name);
        Assert.Equal("park", c.World.id);
        Assert.Contains("# world: park\n", c.ToText());
        Assert.Equal(["flat", "ramp", "finish"], c.Parts.Select(p => p.piece.name));
        Assert.Equal(400f, c.Parts[0].values[0]);
        Assert.Equal(3, notes.Count);
    }

    [Fact]
    public void A_new_mode_world_ends_the_course_in_an_endpoint()
    {
        var c = EditorCourse.New();
        // SetWorld takes an index into LevelLibrary.Sets, so the first new-mode set is looked up
        // rather than fixed by number. The switch itself turns the closing finish into an
        // endpoint.
        c.SetWorld(Array.FindIndex(LevelLibrary.Sets, s => s.mode == 1));
        Assert.Equal("endpoint", c.Parts[^1].piece.name);
        Assert.True(LevelFile.Parse(c.ToText(), "c").isNewMode);
        Assert.Empty(EditorChecks.Run(c));
    }

    /// <summary>
    /// The number is the index of the piece the problem must point at, after the edit; -1 stands
    /// for the course as a whole, as with the count of coins.
    /// </summary>
    [Theory]
    [InlineData("bomb table", 1, "a bomb on a table needs a kicker with a table before it")]
    [InlineData("after finish", 3, "the finish or endpoint is the last piece")]
    [InlineData("two finishes", 3, "a level has one finish or endpoint")]
    [InlineData("classic endpoint", 2, "a level in Industrial (classic) ends in a finish")]
    [InlineData("four coins", -1, "has 4 coins, not three")]
    [InlineData("coin in the air", 0, "out of the rider's reach")]
    public void A_broken_rule_names_its_piece(string broken, int part, string rule)
    {
        // A new course is coins, flat, finish, at 0, 1 and 2, so inserting at 3 puts a piece after
        // the finish.
        var c = EditorCourse.New();
        Assert.Empty(EditorChecks.Run(c));
        switch (broken)
        {
            case "bomb table": c.Set(c.Insert(1, K("bomb")), 3, 1); break;
            case "after finish": c.Insert(3, K("flat")); break;
            case "two finishes": c.Insert(3, K("finish")); break;
            case "classic endpoint": c.Insert(3, K("endpoint")); c.Remove(2); break;
            case "four coins": c.Set(0, 2, 4); break;
            default: c.Set(0, 1, 9); break;
        }
        // One edit may break several rules, so only the messages for this rule are kept. The check
        // for an empty list is needed because Assert.All passes on one.
        var matching = EditorChecks.Run(c).Where(p => p.rule.Contains(rule, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(matching);
        Assert.All(matching, p => Assert.Equal(part, p.part));
    }

    [Fact]
    public void The_sketch_lays_each_piece_where_the_kit_builds_it()
    {
        var c = Sample();
        var sketch = new CourseSketch();
        sketch.Lay(c);
        Assert.Equal(c.Parts.Count, sketch.spans.Count);
        // flat 30, ramp, gap 4, flat 10, checkpoint, coins, finish: the pieces follow on without a break
        for (int i = 1; i < sketch.spans.Count; i++) Assert.Equal(sketch.spans[i - 1].to, sketch.spans[i].from);
        Assert.Equal(30f, sketch.spans[0].to.X);
        Assert.True(sketch.spans[1].to.Y > 1f, "a 10° ramp over 10 m climbs");
        // A checkpoint takes up no ground, so its span starts and ends at the same point.
        Assert.Equal(sketch.spans[4].from, sketch.spans[4].to);
        // the ground the sketch shows is the kit's own: a new-mode endpoint falls where the kit measures it
        c.SetWorld(6);
        // The world change alters the last piece, so the course is laid again before it is
        // compared with the kit's measure.
        sketch.Lay(c);
        var measured = CourseBuilder.Measure(LevelFile.Parse(c.ToText(), "c"))!.Value;
        Assert.Equal(measured.X, sketch.spans[^1].from.X, 3);
        Assert.Contains(sketch.boxes, b => b.part == 2 && b.centre.Y < sketch.spans[2].from.Y - 5f);   // the gap's pit floor
    }
}
